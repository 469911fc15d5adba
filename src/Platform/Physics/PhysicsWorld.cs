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
/// the poses back; then raise the callbacks. Trigger and collision callbacks go to the components
/// of both objects of a pair, each with the other side's collider, as in the usual engines.
/// Callbacks of one step come in this order: collision enters, trigger exits, then trigger enters
/// and stays, each group by collider creation order. A trigger pair enters on its first overlapping
/// step and stays on each later one; a collider that is disabled or destroyed leaves its pairs
/// without an exit. A collision enters once per contact, however long it rests there.
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body moved further than this in one step is placed, not swept (a restart, not a run).</summary>
    private const float KinematicTeleportDistance = 1.0f;
    private const float KinematicTeleportAngle = 0.5f;
    /// <summary>Closest approach that counts as touching for collision callbacks.</summary>
    private const float TouchMargin = 0.01f;
    private const float TunnelBackOff = 0.002f;

    private readonly GameRuntime runtime;
    private World? world;
    private readonly Dictionary<ulong, ColliderState> collidersByShape = new();
    private readonly List<BodyState> rigidBodies = new();   // Rigidbody components, by component id
    private readonly List<BodyState> staticBodies = new();  // static solid colliders, by collider id
    private readonly List<ColliderState> colliders = new(); // every registered collider, by id
    private readonly List<ColliderState> triggers = new();  // trigger colliders, by id
    private readonly List<ColliderState> solids = new();    // non-trigger colliders, by id
    private readonly List<GameObject> dirtyObjects = new();
    private readonly HashSet<GameObject> dirtySet = new();
    private readonly List<Collider> scratchColliders = new();
    /// <summary>Children whose colliders rode on a body that was just taken down.</summary>
    private readonly List<GameObject> orphans = new();

    private HashSet<ColliderPair> triggerPrevious = new();
    private HashSet<ColliderPair> triggerCurrent = new();
    private readonly List<ColliderPair> triggerPreviousList = new();
    private readonly List<ColliderPair> triggerCurrentList = new();
    private HashSet<ColliderPair> contactPrevious = new();
    private HashSet<ColliderPair> contactCurrent = new();
    private readonly List<ColliderPair> contactEnters = new();
    private readonly List<GuardHit> guardHits = new();
    private readonly List<PendingCallback> callbacks = new();
    private readonly List<(Vector3 Point, Vector3 Normal)> scratchPoints = new(4);

    private long stepCount;

    internal PhysicsWorld(GameRuntime runtime) { this.runtime = runtime; }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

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
        return world;
    }

    private void RebuildDirty()
    {
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].Rescaled) MarkDirty(colliders[i].Collider.GameObject);
        if (dirtyObjects.Count == 0) return;
        // Index loop: a body that left the simulation hands its children's colliders back to the
        // list, to be rebuilt as colliders of their own.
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
            var cs = new ColliderState(col, child ? obj.Transform : col.Transform) { IsTrigger = col.IsTrigger };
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
        foreach (var child in parent.Children)
        {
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

    // ---- the step --------------------------------------------------------------------------

    /// <summary>One fixed step of the simulation, then the callbacks it raised.</summary>
    internal void Step(float dt)
    {
        RebuildDirty();
        if (world == null || !(dt > 0f)) return;
        stepCount++;
        world.Gravity = J(Gravity);

        PushStatics();
        PushRigidBodies(dt);
        world.Step(dt, multiThread: false);
        guardHits.Clear();
        PullRigidBodies();
        FindContacts();
        FindTriggerOverlaps();
        RaiseCallbacks();
    }

    private void PushStatics()
    {
        for (int i = 0; i < staticBodies.Count; i++)
        {
            var b = staticBodies[i];
            var t = b.Owner.Transform;
            long stamp = StampOf(t);
            if (stamp == b.Stamp && t.Parent == b.StampParent) continue;
            b.Stamp = stamp;
            b.StampParent = t.Parent;
            b.Body.Position = J(t.Position);
            b.Body.Orientation = J(t.Rotation);
            for (int k = 0; k < b.Colliders.Count; k++) b.Colliders[k].RefreshPose();
        }
    }

    private void PushRigidBodies(float dt)
    {
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var b = rigidBodies[i];
            var rb = b.Component!;
            var t = b.Owner.Transform;
            long stamp = StampOf(t);
            bool moved = stamp != b.Stamp || t.Parent != b.StampParent;
            if (moved)
            {
                b.Stamp = stamp;
                b.StampParent = t.Parent;
                for (int k = 0; k < b.Colliders.Count; k++) b.Colliders[k].RefreshPose();
            }
            if (b.IsKinematic)
            {
                if (moved) FollowTransform(b, t, dt);
                else if (b.KinematicMoving)
                {
                    b.KinematicMoving = false;
                    b.Body.Velocity = JVector.Zero;
                    b.Body.AngularVelocity = JVector.Zero;
                }
                continue;
            }

            var body = b.Body;
            if (moved)
            {
                // Game code put the body somewhere: take the pose, keep whatever velocity it set.
                body.Position = J(t.Position);
                body.Orientation = J(t.Rotation);
                if (rb.SleepRequested)
                {
                    body.SetActivationState(false);
                    b.SleepSettled = false;
                }
            }
            b.StartBodyPosition = V(body.Position);
            // A body woken since the last step is activated by the solver only inside the coming
            // step, so it is treated as awake here. The solver also skips working out that step's
            // change of velocity for it and adds the one left from the body's last awake step
            // (with the gravity switch it had then): it is set here from the present settings.
            if (b.WakePending)
            {
                ref var woken = ref body.Data;
                woken.DeltaVelocity = rb.UseGravity ? J(Gravity) * dt : JVector.Zero;
                woken.DeltaAngularVelocity = JVector.Zero;
            }
            if ((body.IsActive || b.WakePending) && !rb.SleepRequested)
            {
                ref var data = ref body.Data;
                float linear = MathF.Max(0f, 1f - rb.Drag * dt);
                float angular = MathF.Max(0f, 1f - rb.AngularDrag * dt);
                data.Velocity *= linear;
                data.AngularVelocity *= angular;
            }
            b.StartVelocity = V(body.Velocity);
            var pos = body.Position;
            var ori = body.Orientation;
            var rot = Q(ori);
            var origin = V(pos);
            for (int k = 0; k < b.Colliders.Count; k++)
            {
                var cs = b.Colliders[k];
                cs.StartPosition = origin + Rotations.Rotate(rot, cs.ScaledCenter);
            }
        }
    }

    /// <summary>A kinematic body moves to its transform's pose over the step, so what it meets is pushed, not jumped over.</summary>
    private static void FollowTransform(BodyState b, Transform t, float dt)
    {
        var body = b.Body;
        var target = t.Position;
        var targetRot = t.Rotation;
        var delta = target - V(body.Position);
        if (delta.Length() > KinematicTeleportDistance)
        {
            body.Position = J(target);
            body.Orientation = J(targetRot);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            b.KinematicMoving = false;
            return;
        }
        body.Velocity = J(delta / dt);
        var current = Q(body.Orientation);
        var turn = Rotations.Multiply(targetRot, Quaternion.Conjugate(current));
        if (turn.W < 0f) turn = -turn;
        float sinHalf = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        float angle = 2f * MathF.Atan2(sinHalf, turn.W);
        if (angle > KinematicTeleportAngle)
        {
            body.Orientation = J(targetRot);
            body.AngularVelocity = JVector.Zero;
        }
        else if (sinHalf > 1e-7f)
        {
            var axis = new Vector3(turn.X, turn.Y, turn.Z) / sinHalf;
            body.AngularVelocity = J(axis * (angle / dt));
        }
        else body.AngularVelocity = JVector.Zero;
        b.KinematicMoving = true;
    }

    private void PullRigidBodies()
    {
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var b = rigidBodies[i];
            if (!b.IsDynamic) continue;
            var rb = b.Component!;
            var body = b.Body;
            b.WakePending = false;
            if (rb.SleepRequested)
            {
                if (!body.IsActive) { b.SleepSettled = true; continue; }
                if (b.SleepSettled) rb.SleepRequested = false; // something woke it since: it is awake now
                else
                {
                    // The solver puts a body to sleep one step late: hold it still until then.
                    body.Position = J(b.StartBodyPosition);
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    body.SetActivationState(false);
                    continue;
                }
            }
            if (!body.IsActive) continue;
            GuardTunnelling(b);
            var pos = body.Position;
            var ori = body.Orientation;
            var t = b.Owner.Transform;
            t.Position = V(pos);
            if (!rb.FreezeRotation) t.Rotation = Q(ori);
            b.Stamp = StampOf(t);
            b.StampParent = t.Parent;
            for (int k = 0; k < b.Colliders.Count; k++) b.Colliders[k].PoseFromBody(in pos, in ori, b.Stamp, t.Parent);
        }
    }

    /// <summary>
    /// The solver's own continuous detection misses the odd fast body; a sphere well inside each
    /// shape is swept along the step's path, and if it met a solid the body is put back at the
    /// first touch and bounced off it.
    /// </summary>
    private void GuardTunnelling(BodyState b)
    {
        var body = b.Body;
        var pos = body.Position;
        var ori = body.Orientation;
        var rot = Q(ori);
        for (int k = 0; k < b.Colliders.Count; k++)
        {
            var cs = b.Colliders[k];
            if (cs.IsTrigger) continue;
            var start = cs.StartPosition;
            var end = V(pos) + Rotations.Rotate(rot, cs.ScaledCenter);
            var disp = end - start;
            float length = disp.Length();
            if (length <= cs.CoreRadius) continue;

            var sweepBox = SweptBox(start, end, cs.CoreRadius);
            ColliderState? hit = null;
            float best = 1f;
            var jStart = J(start);
            var jDisp = J(disp);
            var identity = JQuaternion.Identity;
            var zero = JVector.Zero;
            for (int j = 0; j < solids.Count; j++)
            {
                var other = solids[j];
                if (other.Body == b || other.OnDynamicBody) continue;
                other.RefreshPose();
                if (!Overlaps(sweepBox, other.Bounds)) continue;
                var oRot = J(other.Rotation);
                var oPos = J(other.Position);
                if (NarrowPhase.Sweep(in other.QueryShape, in cs.CoreShape, in oRot, in identity, in oPos, in jStart,
                        in zero, in jDisp, out _, out _, out _, out float lambda)
                    && lambda > 0f && lambda < best)
                {
                    best = lambda;
                    hit = other;
                }
            }
            if (hit == null) continue;

            var hRot = J(hit.Rotation);
            var hPos = J(hit.Position);
            var startRot = ori;
            var direction = disp / length;
            Vector3 normal;
            Vector3 point;
            float touch;
            if (NarrowPhase.Sweep(in hit.QueryShape, in cs.QueryShape, in hRot, in startRot, in hPos, in jStart,
                    in zero, in jDisp, out var pA, out _, out var n, out float full) && full > 0f && n.LengthSquared() > 0.5f)
            {
                touch = MathF.Min(full, best);
                normal = V(n);
                point = V(pA) + disp * touch;
            }
            else
            {
                touch = 0f;
                normal = -direction;
                point = start;
            }
            var center = start + disp * touch - direction * TunnelBackOff;
            body.Position = J(center - Rotations.Rotate(rot, cs.ScaledCenter));
            var v = V(body.Velocity);
            float vn = Vector3.Dot(v, normal);
            if (vn < 0f)
            {
                float e = MathF.Max(cs.Collider.Bounciness, hit.Collider.Bounciness);
                body.Velocity = J(v - (1f + e) * vn * normal);
            }
            guardHits.Add(new GuardHit(cs, hit, point, normal));
            return;
        }
    }

    private static JBoundingBox SweptBox(Vector3 a, Vector3 b, float radius) => SweptBox(a, b, new Vector3(radius));

    private static JBoundingBox SweptBox(Vector3 a, Vector3 b, Vector3 half) =>
        new(J(Vector3.Min(a, b) - half), J(Vector3.Max(a, b) + half));

    private static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    // ---- collisions ------------------------------------------------------------------------

    /// <summary>
    /// A pair is in contact from the step its shapes first touch until the solver drops the pair;
    /// predicted contacts (shapes not yet touching) do not count.
    /// </summary>
    private void FindContacts()
    {
        contactCurrent.Clear();
        contactEnters.Clear();
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var b = rigidBodies[i];
            if (!b.IsDynamic) continue;
            foreach (var arbiter in b.Body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (!collidersByShape.TryGetValue(data.Key.Key1, out var c1) ||
                    !collidersByShape.TryGetValue(data.Key.Key2, out var c2)) continue;
                var pair = new ColliderPair(c1, c2);
                if (contactCurrent.Contains(pair)) continue;
                if (!contactPrevious.Contains(pair))
                {
                    if ((data.UsageMask & 0xFF) == 0 || !(Pressed(ref data) || Touching(c1, c2))) continue;
                    contactEnters.Add(pair);
                }
                contactCurrent.Add(pair);
            }
        }
        for (int i = 0; i < guardHits.Count; i++)
        {
            var pair = new ColliderPair(guardHits[i].Moving, guardHits[i].Solid);
            if (contactCurrent.Add(pair) && !contactPrevious.Contains(pair)) contactEnters.Add(pair);
        }
        (contactPrevious, contactCurrent) = (contactCurrent, contactPrevious);
        if (contactEnters.Count > 1) contactEnters.Sort();
        for (int i = 0; i < contactEnters.Count; i++) QueueCollision(contactEnters[i]);
    }

    /// <summary>Whether the solver pushed the shapes apart this step (an impact, even one it resolved before they met).</summary>
    private static bool Pressed(ref ContactData data)
    {
        uint used = (data.UsageMask | (data.UsageMask >> 4)) & 0xF;
        return ((used & ContactData.MaskContact0) != 0 && data.Contact0.Impulse > 0f)
            || ((used & ContactData.MaskContact1) != 0 && data.Contact1.Impulse > 0f)
            || ((used & ContactData.MaskContact2) != 0 && data.Contact2.Impulse > 0f)
            || ((used & ContactData.MaskContact3) != 0 && data.Contact3.Impulse > 0f);
    }

    private static bool Touching(ColliderState a, ColliderState b)
    {
        a.RefreshPose();
        b.RefreshPose();
        var ra = J(a.Rotation);
        var rb = J(b.Rotation);
        var pa = J(a.Position);
        var pb = J(b.Position);
        if (!NarrowPhase.Distance(in a.QueryShape, in b.QueryShape, in ra, in rb, in pa, in pb, out _, out _, out _, out float distance))
            return true; // overlapping
        return distance <= TouchMargin;
    }

    private void QueueCollision(ColliderPair pair)
    {
        // Contact points from the solver's manifold, else from the tunnelling guard.
        var points = scratchPoints;
        points.Clear();
        CollectManifold(pair, points);
        if (points.Count == 0)
        {
            for (int i = 0; i < guardHits.Count; i++)
            {
                var g = guardHits[i];
                if (new ColliderPair(g.Moving, g.Solid).Equals(pair))
                {
                    // Normal from the solid towards the moving side.
                    points.Add((g.Point, ReferenceEquals(pair.A, g.Moving) ? g.Normal : -g.Normal));
                    break;
                }
            }
        }
        if (points.Count == 0)
        {
            var mid = (pair.A.Position + pair.B.Position) * 0.5f;
            var n = pair.A.Position - pair.B.Position;
            points.Add((mid, n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY));
        }
        // "points" carry the normal pointing from B towards A.
        var va = VelocityBefore(pair.A);
        var vb = VelocityBefore(pair.B);
        var forA = new ContactPoint[points.Count];
        var forB = new ContactPoint[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            forA[i] = new ContactPoint(points[i].Point, points[i].Normal, pair.A.Collider, pair.B.Collider);
            forB[i] = new ContactPoint(points[i].Point, -points[i].Normal, pair.B.Collider, pair.A.Collider);
        }
        callbacks.Add(PendingCallback.Hit(pair.A.Collider.GameObject, new Collision(pair.B.Collider, forA, vb - va)));
        callbacks.Add(PendingCallback.Hit(pair.B.Collider.GameObject, new Collision(pair.A.Collider, forB, va - vb)));
    }

    private void CollectManifold(ColliderPair pair, List<(Vector3, Vector3)> points)
    {
        var body = pair.A.OnDynamicBody ? pair.A.Body! : pair.B.Body!;
        foreach (var arbiter in body.Body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if (!collidersByShape.TryGetValue(data.Key.Key1, out var c1) ||
                !collidersByShape.TryGetValue(data.Key.Key2, out var c2)) continue;
            if (!new ColliderPair(c1, c2).Equals(pair)) continue;
            // The manifold's normal points from the first body towards the second.
            bool aIsSecond = ReferenceEquals(c2, pair.A);
            uint mask = (data.UsageMask | (data.UsageMask >> 4)) & 0xF;
            var p1 = arbiter.Body1.Position;
            var p2 = arbiter.Body2.Position;
            AddContact(points, mask & ContactData.MaskContact0, ref data.Contact0, p1, p2, aIsSecond);
            AddContact(points, mask & ContactData.MaskContact1, ref data.Contact1, p1, p2, aIsSecond);
            AddContact(points, mask & ContactData.MaskContact2, ref data.Contact2, p1, p2, aIsSecond);
            AddContact(points, mask & ContactData.MaskContact3, ref data.Contact3, p1, p2, aIsSecond);
            return;
        }
    }

    private static void AddContact(List<(Vector3, Vector3)> points, uint used, ref ContactData.Contact c,
        JVector body1, JVector body2, bool aIsSecond)
    {
        if (used == 0) return;
        var onFirst = V(body1 + c.RelativePosition1);
        var onSecond = V(body2 + c.RelativePosition2);
        var n = V(c.Normal);
        points.Add(((onFirst + onSecond) * 0.5f, aIsSecond ? n : -n));
    }

    private static Vector3 VelocityBefore(ColliderState c) =>
        c.Body == null || c.Body.Component == null ? Vector3.Zero
        : c.Body.IsDynamic ? c.Body.StartVelocity : c.Body.Velocity;

    // ---- triggers --------------------------------------------------------------------------

    /// <summary>
    /// Every collider overlapping a trigger, where one side has a simulated (non-kinematic) body.
    /// A moving shape that crossed a trigger within the step counts as overlapping on that step.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        triggerCurrent.Clear();
        triggerCurrentList.Clear();
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var b = rigidBodies[i];
            if (!b.IsDynamic) continue;
            bool asleep = !b.Body.IsActive;
            for (int k = 0; k < b.Colliders.Count; k++)
            {
                var mine = b.Colliders[k];
                mine.RefreshPose();
                var others = mine.IsTrigger ? colliders : triggers;
                for (int j = 0; j < others.Count; j++)
                {
                    var other = others[j];
                    if (other.Body == b) continue;
                    // A pair of two simulated bodies is met from the one listed first.
                    if (other.OnDynamicBody && other.Body!.OrderId < b.OrderId) continue;
                    other.RefreshPose();
                    var pair = new ColliderPair(mine, other);
                    if (triggerCurrent.Contains(pair)) continue;
                    bool overlap = Overlap(mine, other) || (!asleep && Crossed(mine, other));
                    if (!overlap) continue;
                    triggerCurrent.Add(pair);
                    triggerCurrentList.Add(pair);
                }
            }
        }

        // Left since the last step (pairs whose collider went away were dropped already).
        for (int i = 0; i < triggerPreviousList.Count; i++)
        {
            var p = triggerPreviousList[i];
            if (triggerCurrent.Contains(p)) continue;
            callbacks.Add(PendingCallback.Trigger(TriggerKind.Exit, p.A.Collider.GameObject, p.B.Collider));
            callbacks.Add(PendingCallback.Trigger(TriggerKind.Exit, p.B.Collider.GameObject, p.A.Collider));
        }
        for (int i = 0; i < triggerCurrentList.Count; i++)
        {
            var p = triggerCurrentList[i];
            var kind = triggerPrevious.Contains(p) ? TriggerKind.Stay : TriggerKind.Enter;
            callbacks.Add(PendingCallback.Trigger(kind, p.A.Collider.GameObject, p.B.Collider));
            callbacks.Add(PendingCallback.Trigger(kind, p.B.Collider.GameObject, p.A.Collider));
        }
        (triggerPrevious, triggerCurrent) = (triggerCurrent, triggerPrevious);
        triggerPreviousList.Clear();
        triggerPreviousList.AddRange(triggerCurrentList);
    }

    private static bool Overlap(ColliderState a, ColliderState b)
    {
        if (!Overlaps(a.Bounds, b.Bounds)) return false;
        var ra = J(a.Rotation);
        var rb = J(b.Rotation);
        var pa = J(a.Position);
        var pb = J(b.Position);
        return NarrowPhase.Overlap(in a.QueryShape, in b.QueryShape, in ra, in rb, in pa, in pb);
    }

    /// <summary>Whether the moving shape's straight path over the step met the other shape.</summary>
    private static bool Crossed(ColliderState moving, ColliderState other)
    {
        var start = moving.StartPosition;
        var disp = moving.Position - start;
        if (disp.LengthSquared() < 1e-10f) return false;
        var half = 0.5f * (V(moving.Bounds.Max) - V(moving.Bounds.Min));
        if (!Overlaps(SweptBox(start, moving.Position, half), other.Bounds)) return false;
        var ro = J(other.Rotation);
        var rm = J(moving.Rotation);
        var po = J(other.Position);
        var ps = J(start);
        var zero = JVector.Zero;
        var sweep = J(disp);
        return NarrowPhase.Sweep(in other.QueryShape, in moving.QueryShape, in ro, in rm, in po, in ps,
                   in zero, in sweep, out _, out _, out _, out float lambda)
               && lambda >= 0f && lambda <= 1f;
    }

    // ---- callbacks -------------------------------------------------------------------------

    private void RaiseCallbacks()
    {
        // Callbacks may enable, disable or move things: those changes reach the next step.
        for (int i = 0; i < callbacks.Count; i++)
        {
            var cb = callbacks[i];
            switch (cb.Kind)
            {
                case TriggerKind.Enter:
                    runtime.Dispatch(cb.Target, cb.Other!, static (c, a) => c.OnTriggerEnter(a));
                    break;
                case TriggerKind.Stay:
                    runtime.Dispatch(cb.Target, cb.Other!, static (c, a) => c.OnTriggerStay(a));
                    break;
                case TriggerKind.Exit:
                    runtime.Dispatch(cb.Target, cb.Other!, static (c, a) => c.OnTriggerExit(a));
                    break;
                case TriggerKind.Collision:
                    runtime.Dispatch(cb.Target, cb.Collision!, static (c, a) => c.OnCollisionEnter(a));
                    break;
            }
        }
        callbacks.Clear();
    }

    private enum TriggerKind { Enter, Stay, Exit, Collision }

    private readonly struct PendingCallback
    {
        private PendingCallback(TriggerKind kind, GameObject target, Collider? other, Collision? collision)
        {
            Kind = kind;
            Target = target;
            Other = other;
            Collision = collision;
        }

        public readonly TriggerKind Kind;
        public readonly GameObject Target;
        public readonly Collider? Other;
        public readonly Collision? Collision;

        public static PendingCallback Trigger(TriggerKind kind, GameObject target, Collider other) => new(kind, target, other, null);
        public static PendingCallback Hit(GameObject target, Collision collision) => new(TriggerKind.Collision, target, null, collision);
    }

    private readonly record struct GuardHit(ColliderState Moving, ColliderState Solid, Vector3 Point, Vector3 Normal);
}
