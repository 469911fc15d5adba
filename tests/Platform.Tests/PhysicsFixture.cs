/*
 * Supplies the scene, the ready-made objects and the recording components that the physics tests
 * are built from. PhysicsScene registers a build function as a scene, opens it in a headless host
 * and advances it a step at a time, while its static helpers create ground, balls, boxes and
 * players inside that function. Those helpers attach an EventRecorder, which tests later fetch
 * from the object to read the callbacks in order of arrival. FixedScript lets a test run its own
 * code within the step loop.
 */
using System.Numerics;

namespace Touchline.Platform.Tests;

/// <summary>What a physics callback delivered, and on which step.</summary>
public readonly record struct PhysicsEvent(string Kind, long Step, Collider Other, Collision? Collision);

/// <summary>Records every trigger and collision callback its object receives.</summary>
public sealed class EventRecorder : Component
{
    /// <summary>
    /// In order of arrival and never cleared, so counts and stories cover the whole run since the
    /// scene was opened.
    /// </summary>
    public readonly List<PhysicsEvent> Events = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add(new("enter", Physics.StepCount, other, null));
    protected internal override void OnTriggerStay(Collider other) => Events.Add(new("stay", Physics.StepCount, other, null));
    protected internal override void OnTriggerExit(Collider other) => Events.Add(new("exit", Physics.StepCount, other, null));
    // The world reuses its collision objects from step to step: keep a copy.
    protected internal override void OnCollisionEnter(Collision collision) =>
        Events.Add(new("collision", Physics.StepCount, collision.Collider, new Collision(collision.Collider, collision.Contacts, collision.RelativeVelocity)));

    public int Count(string kind)
    {
        int n = 0;
        foreach (var e in Events) if (e.Kind == kind) n++;
        return n;
    }

    /// <summary>The kinds in order, runs of "stay" folded into one "stay*".</summary>
    public string Story()
    {
        var parts = new List<string>();
        foreach (var e in Events)
        {
            // Folding lets a test state the order of events without the number of steps: enter,
            // stay, stay, stay, exit becomes "enter stay* exit".
            string k = e.Kind == "stay" ? "stay*" : e.Kind;
            if (k == "stay*" && parts.Count > 0 && parts[^1] == "stay*") continue;
            parts.Add(k);
        }
        return string.Join(" ", parts);
    }
}

/// <summary>Runs a code-built scene in the headless host, one fixed step per frame.</summary>
public sealed class PhysicsScene
{
    public const float Step = 0.02f;

    public PhysicsScene(Action<GameRuntime> build)
    {
        // Frame time equals the fixed step, so a frame at normal time scale runs one step and
        // Steps(n) can be read as n physics steps.
        Host = new HeadlessHost(new SceneRegistry().Add("T", build)) { FrameTime = Step };
        Host.Open("T");
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;

    public void Steps(int count) => Host.RunFrames(count);

    public GameObject Get(string name) => Host.FindRequired(name);
    public Rigidbody Body(string name) => Get(name).GetComponent<Rigidbody>()!;

    /// <summary>A ground slab whose top face is y = 0.</summary>
    public static GameObject Ground(GameRuntime rt, float friction = 0.5f, float bounciness = 0f)
    {
        var g = rt.CreateObject("Ground");
        // The slab is 1 high, so its centre lies half a unit below the surface.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(400, 1, 400);
        box.Friction = friction;
        box.Bounciness = bounciness;
        g.AddComponent<EventRecorder>();
        return g;
    }

    public static GameObject Ball(GameRuntime rt, Vector3 position, float mass = 0.45f, float radius = 0.11f,
        bool gravity = true, float friction = 0.5f, float bounciness = 0f, string name = "Ball")
    {
        var b = rt.CreateObject(name);
        b.Tag = "Ball";
        b.Transform.Position = position;
        var s = b.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.Friction = friction;
        s.Bounciness = bounciness;
        var rb = b.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        b.AddComponent<EventRecorder>();
        return b;
    }

    /// <summary>
    /// Has no Rigidbody, so it is a static collider: a wall, a post or, with trigger set, a zone.
    /// </summary>
    public static GameObject Box(GameRuntime rt, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        o.AddComponent<EventRecorder>();
        return o;
    }

    public static GameObject Player(GameRuntime rt, string name, Vector3 position)
    {
        var p = rt.CreateObject(name);
        p.Transform.Position = position;
        var c = p.AddComponent<CapsuleCollider>();
        c.Radius = 0.3f;
        c.Height = 1.8f;
        // Half the height, which puts the object's position at the feet, so a player placed at y =
        // 0 stands on the ground.
        c.Center = new Vector3(0, 0.9f, 0);
        var rb = p.AddComponent<Rigidbody>();
        // Kinematic: gravity and contacts do not move the player, tests do so by writing its
        // position.
        rb.IsKinematic = true;
        rb.FreezeRotation = true;
        p.AddComponent<EventRecorder>();
        return p;
    }
}

/// <summary>Runs a callback in each FixedUpdate (scripted game code inside the step loop).</summary>
public sealed class FixedScript : Component
{
    public Action<FixedScript>? Each;
    public int Calls;

    protected internal override void FixedUpdate()
    {
        // Counted before the callback runs, so the callback sees 1 on its first call.
        Calls++;
        Each?.Invoke(this);
    }
}
