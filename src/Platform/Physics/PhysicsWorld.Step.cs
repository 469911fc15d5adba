using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Touchline.Platform.PhysicsMath;

namespace Touchline.Platform;

/// <summary>One fixed step: transforms in, drag, the solver, the tunnelling guard, poses out.</summary>
public sealed partial class PhysicsWorld
{
    // ---- the step --------------------------------------------------------------------------

    /// <summary>One fixed step of the simulation, then the callbacks it raised.</summary>
    internal void Step(float dt)
    {
        RebuildDirty();
        if (world == null || !(dt > 0f)) return;
        stepCount++;
        world.Gravity = J(Gravity);

        if (rebuilt) WatchStill();
        bool moved = PushStill(out bool stillMoved) | rebuilt;
        // The searches below keep what they found near each body while nothing that stands still
        // moved, came or went.
        if (stillMoved || rebuilt) stillVersion++;
        rebuilt = false;
        moved |= PushRigidBodies(dt);
        // With every simulated body asleep and nothing moved by game code the solver would only
        // scan its pairs and find them as they were: the step is left out (callbacks still run).
        if (moved) world.Step(dt, multiThread: false);
        else quietSteps++;
        guardHits.Clear();
        PullRigidBodies();
        FindContacts();
        FindTriggerOverlaps();
        RaiseCallbacks();
    }

    /// <summary>The broad phase's pair table: its slots and the pairs in it (for the benchmarks).</summary>
    internal (int Slots, int Pairs) PairTableInfo => world?.DynamicTree.HashSetInfo ?? (0, 0);

    /// <summary>Steps in which nothing moved, so the solver was not run.</summary>
    public long QuietSteps => quietSteps;
    private long quietSteps;

    /// <summary>
    /// The transforms of everything without a rigid body (static solids and triggers), each with its
    /// stamp when last read, side by side so that the step's look over them stays quick.
    /// </summary>
    private void WatchStill()
    {
        stillWatches.Clear();
        for (int i = 0; i < staticBodies.Count; i++)
        {
            var b = staticBodies[i];
            stillWatches.Add(new StillWatch(b.Transform, b.Stamp, b.StampParent, b, null));
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            var cs = triggers[i];
            if (cs.Body == null) stillWatches.Add(new StillWatch(cs.PoseSource, cs.Stamp, cs.StampParent, null, cs));
        }
    }

    /// <summary>
    /// Puts moved static colliders where their objects are and reads the poses of moved triggers
    /// without a rigid body; true if a static collider moved (the solver must step), and whether
    /// anything that stands still moved at all.
    /// </summary>
    private bool PushStill(out bool stillMoved)
    {
        bool any = false;
        stillMoved = false;
        var watches = CollectionsMarshal.AsSpan(stillWatches);
        for (int i = 0; i < watches.Length; i++)
        {
            ref var w = ref watches[i];
            var t = w.Transform;
            long stamp = StampOf(t);
            if (stamp == w.Stamp && t.Parent == w.Parent) continue;
            w.Stamp = stamp;
            w.Parent = t.Parent;
            stillMoved = true;
            if (w.Trigger != null)
            {
                w.Trigger.RefreshPose();
                continue;
            }
            var b = w.Body!;
            any = true;
            b.Stamp = stamp;
            b.StampParent = t.Parent;
            var position = t.Position;
            var rotation = t.Rotation;
            b.Body.Position = J(position);
            b.Body.Orientation = J(rotation);
            for (int k = 0; k < b.Colliders.Count; k++) b.Colliders[k].RefreshPose(in position, in rotation, stamp, b.StampParent);
        }
        return any;
    }

    private readonly List<StillWatch> stillWatches = new();

    private struct StillWatch
    {
        public StillWatch(Transform transform, long stamp, Transform? parent, BodyState? body, ColliderState? trigger)
        {
            Transform = transform;
            Stamp = stamp;
            Parent = parent;
            Body = body;
            Trigger = trigger;
        }

        public readonly Transform Transform;
        public long Stamp;
        public Transform? Parent;
        /// <summary>A static collider's body, or else a trigger without a rigid body.</summary>
        public readonly BodyState? Body;
        public readonly ColliderState? Trigger;
    }

    /// <summary>Game code's moves and velocities into the solver; true if anything will move in the step.</summary>
    private bool PushRigidBodies(float dt)
    {
        bool any = false;
        // Nothing changes a body's kind inside the step: the rest of it walks the simulated ones alone.
        dynamicBodies.Clear();
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var b = rigidBodies[i];
            var rb = b.Component!;
            var t = b.Transform;
            long stamp = StampOf(t);
            bool moved = stamp != b.Stamp || t.Parent != b.StampParent;
            Vector3 position = default;
            Quaternion rotation = default;
            if (moved)
            {
                // The colliders of a body all take their pose from the body's transform. Those of a
                // kinematic body are read when something asks for them: most steps nothing does.
                b.Stamp = stamp;
                b.StampParent = t.Parent;
                position = t.Position;
                rotation = t.Rotation;
                bool kinematic = b.IsKinematic;
                for (int k = 0; k < b.Colliders.Count; k++)
                {
                    if (kinematic) b.Colliders[k].PoseMoved();
                    else b.Colliders[k].RefreshPose(in position, in rotation, stamp, b.StampParent);
                }
            }
            if (b.IsKinematic)
            {
                any |= moved || b.KinematicMoving;
                if (moved) FollowTransform(b, position, rotation, dt);
                else if (b.KinematicMoving)
                {
                    b.KinematicMoving = false;
                    b.Body.Velocity = JVector.Zero;
                    b.Body.AngularVelocity = JVector.Zero;
                }
                continue;
            }

            dynamicBodies.Add(b);
            var body = b.Body;
            any |= moved || body.IsActive || b.WakePending || rb.SleepRequested;
            if (moved)
            {
                // Game code put the body somewhere: take the pose, keep whatever velocity it set.
                body.Position = J(position);
                body.Orientation = J(rotation);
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
        return any;
    }

    /// <summary>A kinematic body moves to its transform's pose over the step, so what it meets is pushed, not jumped over.</summary>
    private static void FollowTransform(BodyState b, Vector3 target, Quaternion targetRot, float dt)
    {
        var body = b.Body;
        ref var data = ref body.Data;
        var delta = target - V(data.Position);
        var current = Q(data.Orientation);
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
        if (movingVersion != stillVersion) ListMovingColliders();
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            var b = dynamicBodies[i];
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
            var t = b.Transform;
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
            // Static solids had their poses brought up to date when they were pushed; a kinematic
            // one's pose is read only once the solver's box round its shape, where the step left
            // it, comes near the sweep.
            var near = SweptBox(start, end, cs.CoreRadius + KinematicBoxMargin);
            var walk = new NearAndMoving(NearStill(cs, sweepBox), movingSolids);
            while (walk.Next(out var other, out bool still))
            {
                if (other.IsTrigger) continue;
                if (!still)
                {
                    if (!Overlaps(near, other.SimShape!.WorldBoundingBox) || other.Body == b || other.OnDynamicBody) continue;
                    other.RefreshPose();
                }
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

    /// <summary>Room for the solver's pose of a kinematic body to differ from its transform's by rounding.</summary>
    private const float KinematicBoxMargin = 0.01f;

    private static JBoundingBox SweptBox(Vector3 a, Vector3 b, float radius) => SweptBox(a, b, new Vector3(radius));

    private static JBoundingBox SweptBox(Vector3 a, Vector3 b, Vector3 half) =>
        new(J(Vector3.Min(a, b) - half), J(Vector3.Max(a, b) + half));

    private static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}
