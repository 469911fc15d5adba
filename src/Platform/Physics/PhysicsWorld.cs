using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Touchline.Platform.PhysicsMath;

namespace Touchline.Platform;

/// <summary>The simulation: steps the bodies, raises trigger and collision callbacks.</summary>
/// <remarks>
/// Each fixed step: rebuild objects whose physics components changed; push transforms that game
/// code moved (teleports for simulated bodies, target poses for kinematic ones); apply drag; step
/// the solver (deterministic, single-threaded); catch any body that still crossed a solid; write
/// the poses back; then raise the callbacks. The trigger search and the tunnelling guard keep, for
/// each shape on a simulated body, the list of colliders without a rigid body near it, made again
/// only when the shape's path leaves the box it was made for or one of them moves, comes or goes;
/// the few colliders on rigid bodies are looked at every step. Trigger and collision callbacks go
/// to the components of both objects of a pair, each with the other side's collider, as in the
/// usual engines.
/// Callbacks of one step come in this order: collision enters, trigger exits, then trigger enters
/// and stays, each group by collider creation order. A trigger pair enters on its first overlapping
/// step and stays on each later one; a collider that is disabled or destroyed leaves its pairs
/// without an exit. A collision enters once per contact, however long it rests there.
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable",
    Justification = "The runtime owns the world's lifetime and releases it in Shutdown; game code is not offered a Dispose.")]
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body moved further than this in one step is placed, not swept (a restart, not a run).</summary>
    private const float KinematicTeleportDistance = 1.0f;
    private const float KinematicTeleportAngle = 0.5f;
    /// <summary>Closest approach that counts as touching for collision callbacks.</summary>
    private const float TouchMargin = 0.01f;
    private const float TunnelBackOff = 0.002f;

    /// <summary>The physics library's assembly, for whoever must tell one build's physics from another's.</summary>
    public static System.Reflection.Assembly EngineAssembly => typeof(World).Assembly;

    private readonly GameRuntime runtime;
    private World? world;
    private readonly Dictionary<ulong, ColliderState> collidersByShape = new();
    private readonly List<BodyState> rigidBodies = new();   // Rigidbody components, by component id
    private readonly List<BodyState> dynamicBodies = new(); // the simulated ones among them, this step
    private readonly List<BodyState> staticBodies = new();  // static solid colliders, by collider id
    private readonly List<ColliderState> colliders = new(); // every registered collider, by id
    private readonly List<ColliderState> triggers = new();  // trigger colliders, by id
    private readonly List<ColliderState> solids = new();    // non-trigger colliders, by id
    private readonly RescaleFlag anyRescaled = new();
    private readonly List<GameObject> dirtyObjects = new();
    private readonly HashSet<GameObject> dirtySet = new();
    private readonly List<Collider> scratchColliders = new();
    /// <summary>Children whose colliders rode on a body that was just taken down.</summary>
    private readonly List<GameObject> orphans = new();

    // Sized for more pairs than a match ever has at once (the ball in a few triggers, players in
    // the set pieces' areas), so that the first crowded step of a match grows none of them.
    private const int PairRoom = 64;
    private HashSet<ColliderPair> triggerPrevious = new(PairRoom);
    private HashSet<ColliderPair> triggerCurrent = new(PairRoom);
    private readonly List<ColliderPair> triggerPreviousList = new(PairRoom);
    /// <summary>Bumped whenever a collider without a rigid body moves, or any collider comes or goes.</summary>
    private int stillVersion;
    private int movingVersion = -1;
    private readonly List<ColliderState> movingColliders = new();
    private readonly List<ColliderState> movingTriggers = new();
    private readonly List<ColliderState> movingSolids = new();
    private readonly List<ColliderPair> triggerCurrentList = new(PairRoom);
    private HashSet<ColliderPair> contactPrevious = new(PairRoom);
    private HashSet<ColliderPair> contactCurrent = new(PairRoom);
    private readonly List<ColliderPair> contactEnters = new(PairRoom);
    private readonly List<GuardHit> guardHits = new(PairRoom);
    private readonly List<PendingCallback> callbacks = new(2 * PairRoom);
    private readonly List<(Vector3 Point, Vector3 Normal)> scratchPoints = new(4);

    private const int PooledCollisions = 8;
    private readonly List<Collision> collisionPool = new(PooledCollisions);
    private int collisionsHandedOut;
    private long stepCount;
    /// <summary>Bodies or shapes were rebuilt since the last step.</summary>
    private bool rebuilt;

    internal PhysicsWorld(GameRuntime runtime) { this.runtime = runtime; }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>
    /// Hand the same collision objects to the callbacks of every step (no garbage per impact); off,
    /// each callback gets a new object that may be kept.
    /// </summary>
    public bool ReuseCollisions { get; set; } = true;

    /// <summary>Fixed steps simulated so far.</summary>
    public long StepCount => stepCount;

    // ---- registration ----------------------------------------------------------------------

    internal void Register(Rigidbody body)
    {
        if (body.Registered) return;
        body.Registered = true;
        MarkDirty(body.GameObject);
    }

    internal void Unregister(Rigidbody body)
    {
        if (!body.Registered) return;
        body.Registered = false;
        MarkDirty(body.GameObject);
    }

    internal void Register(Collider collider)
    {
        if (collider.Registered) return;
        collider.Registered = true;
        MarkDirty(collider.GameObject);
    }

    internal void Unregister(Collider collider)
    {
        if (!collider.Registered) return;
        collider.Registered = false;
        MarkDirty(collider.GameObject);
    }

    /// <summary>The object's bodies and shapes are rebuilt before the next step.</summary>
    internal void MarkDirty(GameObject obj)
    {
        if (dirtySet.Add(obj)) dirtyObjects.Add(obj);
    }

    private World EnsureWorld()
    {
        if (world != null) return world;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        NewWorldSettings.StartSmall(world, runtime.Log);
        NewWorldSettings.WarmDeepContacts();
        NewWorldSettings.RoomInArbiterPool(world);
        // The collisions of a busy step (the ball against a player and the ground, both sides
        // hearing of each) come from the pool, which so has them before play starts.
        while (collisionPool.Count < PooledCollisions) collisionPool.Add(new Collision());
        return world;
    }

    /// <summary>Frees the solver's native buffers at the end of a run (every object is gone by then).</summary>
    internal void Release()
    {
        world?.Dispose();
        world = null;
    }

    private void RebuildDirty()
    {
        if (anyRescaled.Raised)
        {
            anyRescaled.Raised = false;
            for (int i = 0; i < colliders.Count; i++)
                if (colliders[i].Rescaled) MarkDirty(colliders[i].Collider.GameObject);
        }
        if (dirtyObjects.Count == 0) return;
        // Index loop: a body that left the simulation hands its children's colliders back to the
        // list, to be rebuilt as colliders of their own.
        rebuilt = true;
        for (int i = 0; i < dirtyObjects.Count; i++) Rebuild(dirtyObjects[i]);
        dirtyObjects.Clear();
        dirtySet.Clear();
    }

    private void Rebuild(GameObject obj)
    {
        var rb = RegisteredBody(obj);
        if (rb == null)
        {
            // A collider on a child of a rigid body is one of that body's shapes.
            var owner = BodyAbove(obj);
            if (owner != null)
            {
                TearDown(obj);
                Rebuild(owner);
                return;
            }
        }
        orphans.Clear();
        TearDown(obj);
        if (rb == null)
            foreach (var o in orphans) if (!o.IsDestroyed) dirtyObjects.Add(o);
        var w = EnsureWorld();
        scratchColliders.Clear();
        foreach (var c in obj.Components)
            if (c is Collider col && col.Registered && !col.IsDestroyed) scratchColliders.Add(col);
        int own = scratchColliders.Count;
        if (rb != null) GatherChildColliders(obj.Transform);
        if (rb == null && scratchColliders.Count == 0) return;

        BodyState? rbState = null;
        if (rb != null)
        {
            var body = w.CreateRigidBody();
            rbState = new BodyState(body, rb, obj, rb.Id);
            body.Tag = rbState;
            body.Damping = (0f, 0f);
            Insert(rigidBodies, rbState);
        }

        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var col = scratchColliders[i];
            bool child = i >= own;
            var cs = new ColliderState(col, child ? obj.Transform : col.Transform) { IsTrigger = col.IsTrigger, AnyRescaled = anyRescaled };
            BuildShapes(cs, col.Transform.LossyScale);
            if (child) cs.ScaledCenter = OffsetFromBody(obj.Transform, col);
            col.State = cs;
            Insert(colliders, cs);
            Insert(cs.IsTrigger ? triggers : solids, cs);
            if (rbState != null)
            {
                cs.Body = rbState;
                rbState.Colliders.Add(cs);
                if (!cs.IsTrigger) AttachShape(rbState, cs);
            }
            else if (!cs.IsTrigger)
            {
                var body = w.CreateRigidBody();
                var st = new BodyState(body, null, obj, col.Id);
                body.Tag = st;
                cs.Body = st;
                st.Colliders.Add(cs);
                AttachShape(st, cs);
                body.MotionType = MotionType.Static;
                body.Position = J(obj.Transform.Position);
                body.Orientation = J(obj.Transform.Rotation);
                st.Stamp = StampOf(obj.Transform);
                st.StampParent = obj.Transform.Parent;
                Insert(staticBodies, st);
            }
            cs.RefreshPose(force: true);
        }

        if (rbState != null)
        {
            var body = rbState.Body;
            body.Position = J(obj.Transform.Position);
            body.Orientation = J(obj.Transform.Rotation);
            rbState.Stamp = StampOf(obj.Transform);
            rbState.StampParent = obj.Transform.Parent;
            rbState.ApplySettings();
            rb!.State = rbState;
            if (rbState.IsDynamic)
            {
                body.Velocity = J(rb.StoredVelocity);
                body.AngularVelocity = J(rb.FreezeRotation ? Vector3.Zero : rb.StoredAngularVelocity);
                if (rb.SleepRequested) body.SetActivationState(false);
            }
        }
    }

    private static Rigidbody? RegisteredBody(GameObject obj)
    {
        foreach (var c in obj.Components)
            if (c is Rigidbody r && r.Registered && !r.IsDestroyed) return r;
        return null;
    }

    /// <summary>The nearest object above this one whose rigid body is in the simulation.</summary>
    private static GameObject? BodyAbove(GameObject obj)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
            if (RegisteredBody(t.GameObject) != null) return t.GameObject;
        return null;
    }

    /// <summary>The colliders of the children, down to (not into) any child with a rigid body of its own.</summary>
    private void GatherChildColliders(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var obj = child.GameObject;
            if (RegisteredBody(obj) != null) continue;
            foreach (var c in obj.Components)
                if (c is Collider col && col.Registered && !col.IsDestroyed) scratchColliders.Add(col);
            GatherChildColliders(child);
        }
    }

    /// <summary>
    /// Where a child's collider sits on its body, in the body's frame, as it stands when the body
    /// is built. The shape turns with the body (a child turned against it keeps the body's axes).
    /// </summary>
    private static Vector3 OffsetFromBody(Transform body, Collider col)
    {
        var world = col.Transform.TransformPoint(col.Center);
        return Rotations.Rotate(Quaternion.Conjugate(body.Rotation), world - body.Position);
    }

    private void AttachShape(BodyState state, ColliderState cs)
    {
        var col = cs.Collider;
        // The solver keeps one friction and bounciness per body: the largest of its shapes'.
        bool first = state.Body.Shapes.Count == 0;
        state.Body.Friction = first ? col.Friction : MathF.Max(state.Body.Friction, col.Friction);
        state.Body.Restitution = first ? col.Bounciness : MathF.Max(state.Body.Restitution, col.Bounciness);
        var shape = CreateShape(col, cs.Scale);
        RigidBodyShape sim = cs.ScaledCenter == Vector3.Zero ? shape : new TransformedShape(shape, J(cs.ScaledCenter));
        cs.SimShape = sim;
        collidersByShape[sim.ShapeId] = cs;
        state.Body.AddShape(sim, MassInertiaUpdateMode.Preserve);
    }

    private void BuildShapes(ColliderState cs, Vector3 scale)
    {
        var abs = Vector3.Abs(scale);
        cs.Scale = abs;
        cs.ScaledCenter = cs.Collider.Center * scale;
        cs.QueryShape = CreateShape(cs.Collider, abs);
        cs.CoreRadius = 0.5f * SmallestHalfExtent(cs.Collider, abs);
        cs.CoreShape = new SphereShape(cs.CoreRadius);
        collidersByShape[cs.QueryShape.ShapeId] = cs;
    }

    private static RigidBodyShape CreateShape(Collider col, Vector3 scale)
    {
        switch (col)
        {
            case SphereCollider s:
                return new SphereShape(s.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
            case BoxCollider b:
                return new BoxShape(J(b.Size * scale));
            case CapsuleCollider c:
            {
                float r = c.Radius * MathF.Max(scale.X, scale.Z);
                float h = c.Height * scale.Y;
                return new CapsuleShape(r, MathF.Max(0f, h - 2f * r));
            }
            default:
                throw new NotSupportedException($"Collider type {col.GetType().Name} is not supported.");
        }
    }

    private static float SmallestHalfExtent(Collider col, Vector3 scale) => col switch
    {
        SphereCollider s => s.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)),
        BoxCollider b => 0.5f * MathF.Min(b.Size.X * scale.X, MathF.Min(b.Size.Y * scale.Y, b.Size.Z * scale.Z)),
        CapsuleCollider c => c.Radius * MathF.Max(scale.X, scale.Z),
        _ => 0.01f,
    };

    private void TearDown(GameObject obj)
    {
        for (int i = rigidBodies.Count - 1; i >= 0; i--)
        {
            var b = rigidBodies[i];
            if (b.Owner != obj) continue;
            var rb = b.Component!;
            if (b.IsDynamic) rb.StoreMotion(b.Velocity, b.AngularVelocity);
            rb.State = null;
            RemoveBody(b);
            rigidBodies.RemoveAt(i);
        }
        for (int i = staticBodies.Count - 1; i >= 0; i--)
        {
            var b = staticBodies[i];
            if (b.Owner != obj) continue;
            RemoveBody(b);
            staticBodies.RemoveAt(i);
        }
        bool removed = false;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            var cs = colliders[i];
            var of = cs.Collider.GameObject;
            // A child's collider goes with the body it rides on.
            bool onThisBody = cs.Body != null && cs.Body.Component != null && cs.Body.Owner == obj;
            if (of != obj && !onThisBody) continue;
            collidersByShape.Remove(cs.QueryShape.ShapeId);
            if (cs.SimShape != null) collidersByShape.Remove(cs.SimShape.ShapeId);
            cs.Collider.State = null;
            colliders.RemoveAt(i);
            (cs.IsTrigger ? triggers : solids).Remove(cs);
            removed = true;
            if (of == obj) continue;
            ForgetPairsOf(of);
            if (!orphans.Contains(of)) orphans.Add(of);
        }
        if (removed) ForgetPairsOf(obj);
    }

    private void RemoveBody(BodyState b)
    {
        if (world != null && b.Body.IsValid) world.Remove(b.Body);
    }

    /// <summary>Pairs with a collider that left go without callbacks, as a disabled collider's do.</summary>
    private void ForgetPairsOf(GameObject obj)
    {
        RemovePairsOf(triggerPrevious, obj);
        RemovePairsOf(contactPrevious, obj);
        for (int i = triggerPreviousList.Count - 1; i >= 0; i--)
        {
            var p = triggerPreviousList[i];
            if (p.A.Collider.GameObject == obj || p.B.Collider.GameObject == obj) triggerPreviousList.RemoveAt(i);
        }
    }

    private static void RemovePairsOf(HashSet<ColliderPair> set, GameObject obj) =>
        set.RemoveWhere(p => p.A.Collider.GameObject == obj || p.B.Collider.GameObject == obj);

    private static void Insert(List<BodyState> list, BodyState item)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].OrderId > item.OrderId) i--;
        list.Insert(i, item);
    }

    private static void Insert(List<ColliderState> list, ColliderState item)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > item.Id) i--;
        list.Insert(i, item);
    }
}
