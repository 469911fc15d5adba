using System.Numerics;

namespace Touchline.Platform;

// The shapes of the physics the game sees. The simulation behind them lives in PhysicsWorld; no
// type of the physics library appears here.

/// <summary>A rigid body: mass, gravity, drag, velocities, impulses and sleep.</summary>
/// <remarks>
/// The body's colliders are the collider components on the same object. Settings take effect at
/// once; the body joins the simulation at the next fixed step after it is enabled.
/// </remarks>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool useGravity = true;
    private float drag;
    private float angularDrag = 0.05f;
    private bool isKinematic;
    private bool freezeRotation;
    // Used while the body is not in the simulation (before its first step, or disabled).
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private bool sleepRequested;

    internal BodyState? State { get; set; }
    internal bool Registered { get; set; }

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                LogBad($"mass {value}", $"{mass}");
                return;
            }
            mass = value;
            State?.ApplySettings();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; State?.ApplySettings(); }
    }

    /// <summary>Each fixed step the velocity is multiplied by max(0, 1 - drag x step).</summary>
    public float Drag
    {
        get => drag;
        set => drag = NonNegative(value, "drag");
    }

    /// <summary>Each fixed step the angular velocity is multiplied by max(0, 1 - angular drag x step).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = NonNegative(value, "angular drag");
    }

    /// <summary>A kinematic body follows its transform and is not pushed by anything.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            // A body let go from its transform starts at rest, as one moved by hand would.
            if (!value) { velocity = Vector3.Zero; angularVelocity = Vector3.Zero; }
            State?.ApplySettings();
        }
    }

    /// <summary>Rotation is not changed by the simulation (a character stays upright).</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; State?.ApplySettings(); }
    }

    /// <summary>World-space velocity in metres per second. Writing it wakes the body; a kinematic body ignores writes.</summary>
    public Vector3 Velocity
    {
        get => State != null ? State.Velocity : velocity;
        set
        {
            if (!IsFinite(value)) { LogBad($"velocity {value}", "unchanged"); return; }
            sleepRequested = false;
            if (State != null) State.SetVelocity(value);
            else if (!isKinematic) velocity = value;
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => State != null ? State.AngularVelocity : angularVelocity;
        set
        {
            if (!IsFinite(value)) { LogBad($"angular velocity {value}", "unchanged"); return; }
            sleepRequested = false;
            if (State != null) State.SetAngularVelocity(value);
            else if (!isKinematic) angularVelocity = value;
        }
    }

    public float Speed => Velocity.Length();

    /// <summary>True while the body is at rest and not simulated (put to sleep, or settled by itself).</summary>
    public bool IsSleeping => sleepRequested || (State != null && State.IsAsleep);

    /// <summary>An instant change of momentum: the velocity changes by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (isKinematic) return;
        Velocity += impulse / mass;
    }

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    public void AddVelocityChange(Vector3 change)
    {
        if (isKinematic) return;
        Velocity += change;
    }

    /// <summary>Stops the body and keeps it still until an impulse, a velocity write or a wake-up.</summary>
    public void Sleep()
    {
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        sleepRequested = true;
        State?.Sleep();
    }

    public void WakeUp()
    {
        sleepRequested = false;
        State?.WakeUp();
    }

    internal bool SleepRequested { get => sleepRequested; set => sleepRequested = value; }

    /// <summary>Keeps the simulated motion when the body leaves the simulation.</summary>
    internal void StoreMotion(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    protected internal override void OnEnable() => Physics.Register(this);
    protected internal override void OnDisable() => Physics.Unregister(this);
    protected internal override void OnDestroy() => Physics.Unregister(this);

    private float NonNegative(float value, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        LogBad($"{what} {value}", "0");
        return 0f;
    }

    private void LogBad(string what, string replacement)
    {
        Log.Write($"Rigidbody on '{GameObject.Name}': bad {what}; using {replacement}.");
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>Base of the collider shapes: offset, friction, bounciness and the trigger flag.</summary>
/// <remarks>
/// A collider on an object with a Rigidbody moves with that body, and so does a collider on a
/// child of such an object (one shape of a compound body, at its offset from the body when the
/// body was built, turned with the body); without a body above it a collider is static (it still
/// follows its transform if game code moves it). Callbacks go to the collider's own object. A trigger takes no part in collisions and
/// reports overlaps instead.
/// </remarks>
public abstract class Collider : Component
{
    private Vector3 center;
    private float friction = 0.5f;
    private float bounciness;
    private bool isTrigger;

    // Only the shapes below exist; the simulation builds each of them.
    private protected Collider() { }

    internal ColliderState? State { get; set; }
    internal bool Registered { get; set; }

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>Sliding friction; a contact uses the larger of the two sides' values.</summary>
    public float Friction
    {
        get => friction;
        set { friction = Checked(value, 0f, float.MaxValue, "friction", friction); ShapeChanged(); }
    }

    /// <summary>Restitution 0..1; a contact uses the larger of the two sides' values.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Checked(value, 0f, 1f, "bounciness", float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : bounciness); ShapeChanged(); }
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>The rigid body this collider moves with: the one on its object, else the nearest on an object above it.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The world-space centre of the shape (its transform's pose plus the offset).</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    private protected void ShapeChanged()
    {
        if (Registered) Physics.MarkDirty(GameObject);
    }

    private protected float Checked(float value, float min, float max, string what, float fallback)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return value;
        Log.Write($"{GetType().Name} on '{GameObject.Name}': bad {what} {value}; using {fallback}.");
        return fallback;
    }

    protected internal override void OnEnable() => Physics.Register(this);
    protected internal override void OnDisable() => Physics.Unregister(this);
    protected internal override void OnDestroy() => Physics.Unregister(this);
}

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = Checked(value, 1e-4f, float.MaxValue, "radius", radius); ShapeChanged(); }
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full edge lengths along the object's local axes.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            var s = new Vector3(
                Checked(value.X, 1e-4f, float.MaxValue, "size", size.X),
                Checked(value.Y, 1e-4f, float.MaxValue, "size", size.Y),
                Checked(value.Z, 1e-4f, float.MaxValue, "size", size.Z));
            size = s;
            ShapeChanged();
        }
    }
}

/// <summary>A capsule standing along the object's up axis; the height includes both rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set { radius = Checked(value, 1e-4f, float.MaxValue, "radius", radius); ShapeChanged(); }
    }

    /// <summary>Total height; a height below twice the radius makes a sphere.</summary>
    public float Height
    {
        get => height;
        set { height = Checked(value, 0f, float.MaxValue, "height", height); ShapeChanged(); }
    }
}

/// <summary>One point of a contact: where, the normal pointing from the other collider towards this one, and both sides.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>What a collision callback receives: the other side and the contact points.</summary>
/// <remarks>
/// While <see cref="PhysicsWorld.ReuseCollisions"/> is on (the default) the world hands out the same
/// few objects step after step: read what you need during the callback, or copy it.
/// </remarks>
public sealed class Collision
{
    private readonly ContactList contacts;

    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        this.contacts = new ContactList(contacts.Count);
        for (int i = 0; i < contacts.Count; i++) this.contacts.Add(contacts[i]);
        RelativeVelocity = relativeVelocity;
    }

    internal Collision() : this(null!, Array.Empty<ContactPoint>(), Vector3.Zero) { }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; private set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public IReadOnlyList<ContactPoint> Contacts => contacts;
    /// <summary>The other side's velocity relative to this one, just before the impact.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    internal void Reset(Collider collider, Vector3 relativeVelocity)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        contacts.Clear();
    }

    internal void AddContact(in ContactPoint point) => contacts.Add(point);

    /// <summary>A growable list of contact points that keeps its storage when cleared.</summary>
    private sealed class ContactList : IReadOnlyList<ContactPoint>
    {
        private ContactPoint[] items;
        private int count;

        public ContactList(int capacity) { items = new ContactPoint[Math.Max(4, capacity)]; }

        public int Count => count;
        public ContactPoint this[int index] => (uint)index < (uint)count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public void Clear() => count = 0;

        public void Add(in ContactPoint point)
        {
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[count++] = point;
        }

        public IEnumerator<ContactPoint> GetEnumerator()
        {
            for (int i = 0; i < count; i++) yield return items[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
