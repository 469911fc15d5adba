using System.Numerics;

namespace Touchline.Platform.Tests;

/// <summary>Colliders on the children of a rigid body move with that body as its shapes.</summary>
public sealed class CompoundBodyTests
{
    /// <summary>A free body (gravity off) with a child carrying a collider at an offset from it.</summary>
    private static void BodyWithChild(GameRuntime rt, Vector3 at, Vector3 childOffset, bool childTrigger, Vector3 velocity)
    {
        var body = PhysicsScene.Ball(rt, at, gravity: false, name: "Body");
        var child = rt.CreateObject("Child", body.Transform);
        child.Tag = "Part";
        child.Transform.LocalPosition = childOffset;
        var sphere = child.AddComponent<SphereCollider>();
        sphere.Radius = 0.11f;
        sphere.IsTrigger = childTrigger;
        child.AddComponent<EventRecorder>();
        body.GetComponent<Rigidbody>()!.Velocity = velocity;
    }

    [Fact]
    public void A_childs_trigger_rides_with_its_body_and_reports_to_its_own_object()
    {
        var scene = new PhysicsScene(rt =>
        {
            PhysicsScene.Box(rt, "Zone", new Vector3(3, 5, 2), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
            // The child is 2 m to the side of the body: only the child's path crosses the zone.
            BodyWithChild(rt, new Vector3(-2, 5, 0), new Vector3(0, 0, 2), childTrigger: true, velocity: new Vector3(4, 0, 0));
        });
        var zone = scene.Get("Zone").GetComponent<EventRecorder>()!;
        var child = scene.Get("Child");
        scene.Steps(150);
        Assert.Equal("enter stay* exit", zone.Story());
        Assert.All(zone.Events, e => Assert.Same(child.GetComponent<SphereCollider>(), e.Other));
        Assert.Equal("enter stay* exit", child.GetComponent<EventRecorder>()!.Story());
        Assert.Same(scene.Body("Body"), child.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void A_childs_solid_collider_stops_its_body_at_a_wall_even_at_speed()
    {
        var scene = new PhysicsScene(rt =>
        {
            PhysicsScene.Box(rt, "Wall", new Vector3(5, 5, 1), new Vector3(0.1f, 3, 1));
            BodyWithChild(rt, new Vector3(0, 5, 0), new Vector3(0, 0, 1), childTrigger: false, velocity: new Vector3(20, 0, 0));
        });
        scene.Steps(60);
        // The body's own sphere passes beside the wall; its child meets it and holds the body back.
        var body = scene.Get("Body").Transform.Position;
        Assert.True(body.X < 5f, $"the body went through the wall to {body}");
        Assert.True(scene.Get("Wall").GetComponent<EventRecorder>()!.Count("collision") >= 1);
    }

    [Fact]
    public void A_child_left_behind_when_its_body_goes_becomes_a_static_collider()
    {
        var scene = new PhysicsScene(rt =>
        {
            PhysicsScene.Box(rt, "Zone", new Vector3(0, 5, 1), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
            BodyWithChild(rt, new Vector3(0, 5, -3), new Vector3(0, 0, 1), childTrigger: false, velocity: Vector3.Zero);
        });
        scene.Steps(2);
        scene.Body("Body").Enabled = false;
        scene.Steps(2);
        // A ball thrown at where the child stands bounces off it.
        var ball = PhysicsScene.Ball(scene.Runtime, new Vector3(-3, 5, -2), gravity: false, name: "Thrown");
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
        scene.Steps(60);
        Assert.True(ball.Transform.Position.X < 0f, $"the thrown ball passed the child, at {ball.Transform.Position}");
    }
}
