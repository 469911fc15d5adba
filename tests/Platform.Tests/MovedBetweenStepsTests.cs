using System.Numerics;

namespace Touchline.Platform.Tests;

/// <summary>
/// Triggers, walls and bodies that jump between steps: the trigger search and the tunnelling guard
/// keep what they found near each body from step to step, so a trigger moved onto a ball, a ball put
/// into a trigger, a trigger carried by its parent or one switched on beside the ball must each be
/// met on the very next step, and left on the step after they part; a wall put in a fast ball's way
/// must stop it.
/// </summary>
public class MovedBetweenStepsTests
{
    private static readonly Vector3 BallHome = new(0, 5, 0);
    private static readonly Vector3 FarAway = new(30, 5, 20);

    /// <summary>A ball floating still at home, a trigger box far away (under a plain parent), and a solid slab far away.</summary>
    private static PhysicsScene Scene(bool asleep, bool ballCarriesTrigger, bool kinematicTrigger)
    {
        var scene = new PhysicsScene(rt =>
        {
            var holder = rt.CreateObject("Holder");
            holder.Transform.Position = FarAway;
            var zone = rt.CreateObject("Zone", holder.Transform);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(1, 1, 1);
            box.IsTrigger = true;
            if (kinematicTrigger)
            {
                var rb = zone.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                rb.UseGravity = false;
            }
            zone.AddComponent<EventRecorder>();
            PhysicsScene.Box(rt, "Slab", FarAway + new Vector3(0, 0, 10), new Vector3(1, 1, 1));
            var ball = PhysicsScene.Ball(rt, BallHome, gravity: false);
            if (ballCarriesTrigger)
            {
                var feel = rt.CreateObject("Feel", ball.Transform);
                var sphere = feel.AddComponent<SphereCollider>();
                sphere.Radius = 0.2f;
                sphere.IsTrigger = true;
                feel.AddComponent<EventRecorder>();
            }
        });
        // A few steps with everything apart, so whatever the search keeps is made far from the jump.
        scene.Steps(5);
        if (asleep) scene.Body("Ball").Sleep();
        scene.Steps(5);
        return scene;
    }

    public static TheoryData<string, bool> Jumps => new()
    {
        { "trigger moved onto the ball", false },
        { "trigger moved onto the ball", true },
        { "ball put into the trigger", false },
        { "ball put into the trigger", true },
        { "trigger carried by its parent", false },
        { "trigger carried by its parent", true },
        { "kinematic trigger moved onto the ball", false },
        { "kinematic trigger moved onto the ball", true },
        { "trigger on the ball meets a solid moved onto it", false },
        { "trigger on the ball meets a solid moved onto it", true },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_jump_into_a_trigger_enters_on_the_next_step_and_a_jump_out_exits_on_the_next(string jump, bool asleep)
    {
        bool onBall = jump.StartsWith("trigger on the ball", StringComparison.Ordinal);
        var scene = Scene(asleep, ballCarriesTrigger: onBall, kinematicTrigger: jump.StartsWith("kinematic", StringComparison.Ordinal));
        var ball = scene.Get("Ball").Transform;
        var zone = scene.Get("Zone").Transform;
        var holder = scene.Get("Holder").Transform;
        var slab = scene.Get("Slab").Transform;
        var recorder = (onBall ? scene.Get("Feel") : scene.Get("Zone")).GetComponent<EventRecorder>()!;
        Assert.Empty(recorder.Events);

        void Together()
        {
            switch (jump)
            {
                case "ball put into the trigger": ball.Position = zone.Position; break;
                case "trigger carried by its parent": holder.Position = BallHome; break;
                case "trigger on the ball meets a solid moved onto it": slab.Position = BallHome; break;
                default: zone.Position = BallHome; break;
            }
        }

        void Apart()
        {
            switch (jump)
            {
                case "ball put into the trigger": ball.Position = BallHome; break;
                case "trigger carried by its parent": holder.Position = FarAway; break;
                case "trigger on the ball meets a solid moved onto it": slab.Position = FarAway + new Vector3(0, 0, 10); break;
                default: zone.Position = FarAway; break;
            }
        }

        long before = scene.Runtime.Physics.StepCount;
        Together();
        scene.Steps(3);
        Assert.Equal("enter stay*", recorder.Story());
        Assert.Equal(before + 1, recorder.Events[0].Step);

        before = scene.Runtime.Physics.StepCount;
        Apart();
        scene.Steps(3);
        Assert.Equal("enter stay* exit", recorder.Story());
        Assert.Equal(before + 1, recorder.Events[^1].Step);

        // And back again, now that the search has seen both places.
        before = scene.Runtime.Physics.StepCount;
        Together();
        scene.Steps(1);
        Assert.Equal("enter stay* exit enter", recorder.Story());
        Assert.Equal(before + 1, recorder.Events[^1].Step);
    }

    [Fact]
    public void A_trigger_switched_on_beside_the_ball_enters_on_the_next_step()
    {
        var scene = Scene(asleep: false, ballCarriesTrigger: false, kinematicTrigger: false);
        var zone = scene.Get("Zone");
        zone.GetComponent<BoxCollider>()!.Enabled = false;
        scene.Steps(2);
        zone.Transform.Position = BallHome;
        scene.Steps(2);
        var recorder = zone.GetComponent<EventRecorder>()!;
        Assert.Empty(recorder.Events);

        long before = scene.Runtime.Physics.StepCount;
        zone.GetComponent<BoxCollider>()!.Enabled = true;
        scene.Steps(2);
        Assert.Equal("enter stay*", recorder.Story());
        Assert.Equal(before + 1, recorder.Events[0].Step);
    }

    [Fact]
    public void A_fast_ball_passing_many_triggers_in_a_row_enters_and_leaves_each_once()
    {
        // Triggers every 3 m along a 60 m line; the ball crosses them at 25 m/s, half a metre a step,
        // so what the search keeps near the ball is made again and again on the way.
        var scene = new PhysicsScene(rt =>
        {
            for (int i = 0; i < 20; i++)
                PhysicsScene.Box(rt, $"Gate{i}", new Vector3(3f * i, 5, 0), new Vector3(0.2f, 1, 1), trigger: true);
            PhysicsScene.Ball(rt, new Vector3(-3, 5, 0), gravity: false).GetComponent<Rigidbody>()!.Velocity = new Vector3(25, 0, 0);
        });
        scene.Steps(150);
        for (int i = 0; i < 20; i++)
        {
            var gate = scene.Get($"Gate{i}").GetComponent<EventRecorder>()!;
            Assert.Equal(1, gate.Count("enter"));
            Assert.Equal(1, gate.Count("exit"));
        }
        var story = scene.Get("Ball").GetComponent<EventRecorder>()!.Events.Where(e => e.Kind == "enter").Select(e => e.Other.GameObject.Name);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => $"Gate{i}"), story);
    }

    [Theory]
    [InlineData(30f, 0.3f, false)]
    [InlineData(30f, 0.7f, false)]
    [InlineData(40f, 0.3f, false)]
    [InlineData(40f, 0.7f, false)]
    [InlineData(30f, 0.3f, true)]
    [InlineData(40f, 0.7f, true)]
    public void A_thin_wall_put_in_a_fast_balls_way_stops_it(float speed, float stepsAhead, bool kinematic)
    {
        // The wall stands far off while the ball flies, then is put just ahead of it, to be met
        // within the next step: the ball covers more than the wall's thickness in a step, so only
        // the guard's sweep can stop it. A kinematic wall is a body of its own, moved by its transform.
        var scene = new PhysicsScene(rt =>
        {
            var wall = PhysicsScene.Box(rt, "Wall", new Vector3(0, 5, 30), new Vector3(0.2f, 3, 3));
            if (kinematic)
            {
                var rb = wall.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                rb.UseGravity = false;
            }
            PhysicsScene.Ball(rt, new Vector3(-20, 5, 0), gravity: false, bounciness: 0.5f).GetComponent<Rigidbody>()!.Velocity = new Vector3(speed, 0, 0);
        });
        scene.Steps(5);
        var ball = scene.Get("Ball").Transform;
        float wallX = ball.Position.X + 0.11f + 0.1f + stepsAhead * speed * PhysicsScene.Step;
        scene.Get("Wall").Transform.Position = new Vector3(wallX, 5, 0);
        scene.Steps(30);
        Assert.True(ball.Position.X < wallX, $"the ball went through the wall: x = {ball.Position.X}, the wall at {wallX}");
        Assert.Equal(1, scene.Get("Wall").GetComponent<EventRecorder>()!.Count("collision"));
    }
}
