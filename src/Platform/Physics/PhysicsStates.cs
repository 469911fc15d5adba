using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Touchline.Platform;

/// <summary>Conversions between the game's System.Numerics values and the physics library's.</summary>
internal static class PhysicsMath
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// A number that changes whenever the transform or any of its parents changes pose; the
    /// versions only grow, so their sum does too.
    /// </summary>
    public static long StampOf(Transform t)
    {
        long stamp = t.Version + 1;
        for (var p = t.Parent; p != null; p = p.Parent) stamp += p.Version + 1;
        return stamp;
    }
}

/// <summary>The simulation's view of one collider component.</summary>
internal sealed class ColliderState
{
    public ColliderState(Collider collider, Transform poseSource)
    {
        Collider = collider;
        PoseSource = poseSource;
        scaleSource = collider.Transform;
    }

    public readonly Collider Collider;
    /// <summary>The collider's own transform, whose scale the shapes were built at.</summary>
    private readonly Transform scaleSource;
    /// <summary>
    /// The transform the shape's pose is read from: the collider's own, or, for a collider on a
    /// child of a rigid body, the body's (its offset is then part of <see cref="ScaledCenter"/>).
    /// </summary>
    public readonly Transform PoseSource;
    public long Id => Collider.Id;
    public bool IsTrigger;
    /// <summary>The body carrying the shape: the object's rigid body, or the collider's own static body (null for a static trigger).</summary>
    public BodyState? Body;
    /// <summary>A free-standing copy of the shape, centred on the collider, for overlap and sweep tests.</summary>
    public RigidBodyShape QueryShape = null!;
    /// <summary>The shape attached to the simulated body (solid colliders only).</summary>
    public RigidBodyShape? SimShape;
    /// <summary>A sphere well inside the shape: if its path crosses a solid, the shape tunnelled.</summary>
    public SphereShape CoreShape = null!;
    public float CoreRadius;
    /// <summary>Centre of the shape in the frame of <see cref="PoseSource"/> (world units, unscaled).</summary>
    public Vector3 ScaledCenter;
    public Vector3 Scale;
    /// <summary>The object's scale changed since the shapes were built: they are rebuilt before the next step.</summary>
    public bool Rescaled;
    /// <summary>Set with <see cref="Rescaled"/> on every collider of the world, so the step looks only when one was.</summary>
    public RescaleFlag? AnyRescaled;

    // World pose of the shape's centre, refreshed when its transform changes.
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public JBoundingBox Bounds;
    public long Stamp = long.MinValue;
    public Transform? StampParent;
    /// <summary>Centre before the current step (bodies that move).</summary>
    public Vector3 StartPosition;

    // The trigger search's candidates for a collider on a simulated body: the colliders without a
    // rigid body whose bounds meet NearBox, by id, as they stood at the world's NearVersion.
    public List<ColliderState>? Near;
    public JBoundingBox NearBox;
    public int NearVersion = -1;

    public bool OnDynamicBody => Body != null && Body.IsDynamic;
    public bool OnRigidbody => Body != null && Body.Component != null;

    /// <summary>Reads the pose again if the transform or a parent changed; true if it did.</summary>
    public bool RefreshPose(bool force = false)
    {
        var t = PoseSource;
        long stamp = PhysicsMath.StampOf(t);
        if (!force && stamp == Stamp && t.Parent == StampParent) return false;
        Stamp = stamp;
        StampParent = t.Parent;
        NoteScale();
        Rotation = t.Rotation;
        Position = t.Position + Rotations.Rotate(Rotation, ScaledCenter);
        var jr = PhysicsMath.J(Rotation);
        var jp = PhysicsMath.J(Position);
        QueryShape.CalculateBoundingBox(in jr, in jp, out Bounds);
        return true;
    }

    /// <summary>The pose of a transform that moved, read once by the caller, with its stamp.</summary>
    public void RefreshPose(in Vector3 position, in Quaternion rotation, long stamp, Transform? parent)
    {
        Stamp = stamp;
        StampParent = parent;
        NoteScale();
        Rotation = rotation;
        Position = position + Rotations.Rotate(rotation, ScaledCenter);
        var jr = PhysicsMath.J(Rotation);
        var jp = PhysicsMath.J(Position);
        QueryShape.CalculateBoundingBox(in jr, in jp, out Bounds);
    }

    /// <summary>
    /// The transform moved, and the pose is read again only when next asked for (the scale is
    /// looked at now, so that a rescaled shape is still rebuilt before the next step).
    /// </summary>
    public void PoseMoved()
    {
        Stamp = long.MinValue;
        NoteScale();
    }

    /// <summary>Shapes are built at one scale; a rescaled object is rebuilt before the next step.</summary>
    private void NoteScale()
    {
        if (Vector3.Abs(scaleSource.LossyScale) == Scale) return;
        Rescaled = true;
        if (AnyRescaled != null) AnyRescaled.Raised = true;
    }

    /// <summary>Pose from the simulated body, for bodies the step just moved.</summary>
    public void PoseFromBody(in JVector bodyPosition, in JQuaternion bodyOrientation, long stamp, Transform? parent)
    {
        Rotation = PhysicsMath.Q(bodyOrientation);
        Position = PhysicsMath.V(bodyPosition) + Rotations.Rotate(Rotation, ScaledCenter);
        var jp = PhysicsMath.J(Position);
        QueryShape.CalculateBoundingBox(in bodyOrientation, in jp, out Bounds);
        Stamp = stamp;
        StampParent = parent;
    }
}

/// <summary>Raised when any collider of a world finds its object rescaled.</summary>
internal sealed class RescaleFlag
{
    public bool Raised;
}

/// <summary>One simulated body: a Rigidbody component's, or a static collider's.</summary>
internal sealed class BodyState
{
    public BodyState(RigidBody body, Rigidbody? component, GameObject owner, long orderId)
    {
        Body = body;
        Component = component;
        Owner = owner;
        Transform = owner.Transform;
        OrderId = orderId;
    }

    public readonly RigidBody Body;
    /// <summary>Null for the body of a static collider.</summary>
    public readonly Rigidbody? Component;
    public readonly GameObject Owner;
    /// <summary>The owner's transform, which the body follows or moves.</summary>
    public readonly Transform Transform;
    public readonly long OrderId;
    /// <summary>Every collider moving with this body, triggers included.</summary>
    public readonly List<ColliderState> Colliders = new();
    public long Stamp = long.MinValue;
    public Transform? StampParent;
    public Vector3 StartVelocity;
    public Vector3 StartBodyPosition;
    /// <summary>The solver has put the body to sleep since the last Sleep() call.</summary>
    public bool SleepSettled;
    /// <summary>A kinematic body that moved last step (so it is stopped once its transform rests).</summary>
    public bool KinematicMoving;

    private float appliedMass = -1f;
    private bool appliedFreeze;
    private bool settingsApplied;

    public bool IsDynamic => Component != null && !Component.IsKinematic;
    public bool IsKinematic => Component != null && Component.IsKinematic;
    public bool IsAsleep => IsDynamic && !Body.IsActive && !WakePending;
    /// <summary>Woken since the last step; the solver applies it at the next.</summary>
    public bool WakePending;

    public Vector3 Velocity => Component != null ? PhysicsMath.V(Body.Velocity) : Vector3.Zero;
    public Vector3 AngularVelocity => Component != null ? PhysicsMath.V(Body.AngularVelocity) : Vector3.Zero;

    public void SetVelocity(Vector3 v)
    {
        if (!IsDynamic) return;
        Body.Velocity = PhysicsMath.J(v);
        Body.SetActivationState(true);
        WakePending = true;
    }

    public void SetAngularVelocity(Vector3 v)
    {
        if (!IsDynamic) return;
        Body.AngularVelocity = PhysicsMath.J(Component!.FreezeRotation ? Vector3.Zero : v);
        Body.SetActivationState(true);
        WakePending = true;
    }

    public void Sleep()
    {
        if (!IsDynamic) return;
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        Body.SetActivationState(false);
        SleepSettled = false;
        WakePending = false;
    }

    public void WakeUp()
    {
        if (!IsDynamic) return;
        Body.SetActivationState(true);
        WakePending = true;
    }

    /// <summary>Pushes the component's settings to the simulated body (only what changed).</summary>
    public void ApplySettings()
    {
        var c = Component;
        if (c == null) return;
        var type = c.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!settingsApplied || Body.MotionType != type)
        {
            Body.MotionType = type;
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            KinematicMoving = false;
        }
        // The solver's continuous detection stops a fast body dead at the surface (no bounce); the
        // world's own swept guard catches tunnelling instead.
        Body.EnableCcd = false;
        Body.AffectedByGravity = c.UseGravity;
        if (appliedMass != c.Mass)
        {
            Body.SetMassInertia(c.Mass);
            appliedMass = c.Mass;
        }
        // Kinematic bodies turn as their transforms do; the restriction is for simulated ones.
        bool freeze = c.FreezeRotation && type == MotionType.Dynamic;
        if (!settingsApplied || freeze != appliedFreeze)
        {
            Body.AllowedMotion = freeze ? MotionAxes.Linear : MotionAxes.All;
            appliedFreeze = freeze;
        }
        settingsApplied = true;
    }
}

/// <summary>An unordered pair of colliders, the lower id first.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>, IComparable<ColliderPair>
{
    public ColliderPair(ColliderState a, ColliderState b)
    {
        if (a.Id <= b.Id) { A = a; B = b; }
        else { A = b; B = a; }
    }

    public readonly ColliderState A;
    public readonly ColliderState B;

    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);
    // Ids are creation numbers, small and distinct: a multiply and a mix spread them well enough
    // for the few pairs a step keeps, at a fraction of the general combiner's cost.
    public override int GetHashCode()
    {
        ulong h = (ulong)A.Id * 0x9E3779B97F4A7C15UL ^ (ulong)B.Id;
        return (int)(h ^ (h >> 32));
    }

    public int CompareTo(ColliderPair other)
    {
        int c = A.Id.CompareTo(other.A.Id);
        return c != 0 ? c : B.Id.CompareTo(other.B.Id);
    }
}
