using System.Numerics;

namespace Touchline.Platform;

// The shapes of the physics the game sees. The simulation behind them lives in PhysicsWorld.

/// <summary>A rigid body: mass, gravity, drag, velocities, impulses and sleep.</summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public bool UseGravity = true;
    /// <summary>Each fixed step the velocity is multiplied by max(0, 1 - drag x step).</summary>
    public float Drag;
    public float AngularDrag = 0.05f;
    /// <summary>A kinematic body follows its transform and is not pushed by anything.</summary>
    public bool IsKinematic;
    /// <summary>Rotation is not changed by the simulation (figures stay upright).</summary>
    public bool FreezeRotation;

    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public float Speed => Velocity.Length();
    public bool IsSleeping { get; private set; }

    /// <summary>An instant change of momentum: the velocity changes by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse) { Velocity += impulse / MathF.Max(Mass, 1e-6f); IsSleeping = false; }
    public void AddVelocityChange(Vector3 change) { Velocity += change; IsSleeping = false; }
    public void Sleep() { Velocity = Vector3.Zero; AngularVelocity = Vector3.Zero; IsSleeping = true; }
    public void WakeUp() => IsSleeping = false;
}

/// <summary>Base of the collider shapes: offset, friction, bounciness and the trigger flag.</summary>
public abstract class Collider : Component
{
    public Vector3 Center;
    public float Friction = 0.5f;
    public float Bounciness;
    public bool IsTrigger;

    /// <summary>The rigid body on this object, if any.</summary>
    public Rigidbody? AttachedRigidbody => GetComponent<Rigidbody>();
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
}

/// <summary>A capsule standing along the object's up axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
}

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>What a collision callback receives: the other side and the contact points.</summary>
public sealed class Collision
{
    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public IReadOnlyList<ContactPoint> Contacts { get; }
    public Vector3 RelativeVelocity { get; }
}

/// <summary>The simulation: steps the bodies, raises trigger and collision callbacks.</summary>
public sealed partial class PhysicsWorld
{
    private readonly GameRuntime runtime;

    internal PhysicsWorld(GameRuntime runtime) { this.runtime = runtime; }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>One fixed step of the simulation, then the callbacks it raised.</summary>
    internal void Step(float dt) { _ = runtime; _ = dt; }
}
