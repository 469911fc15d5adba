/*
 * Drives the physics through game-side components and checks motion, triggers, collisions, sleep,
 * settings, repeatability and allocation against hand-worked numbers. A test builds its objects in
 * the callback given to PhysicsScene, advances with Steps, then reads transforms, bodies and the
 * EventRecorder on each object, whose Story folds a run of stays into "stay*". Changes made
 * between Steps calls stand for game code and take effect in the steps that follow, so their order
 * matters. Thing, BusyScene and Bounce build the scenes that need more than the shared helpers,
 * and Tally replaces the recorder where memory is measured.
 */
using System.Numerics;

namespace Touchline.Platform.Tests;

public class PhysicsTests
{
    /// <summary>
    /// The fixed step of 0.02 s, so 50 steps make one second in the sums below.
    /// </summary>
    private const float Dt = PhysicsScene.Step;

    [Fact]
    public void Dropped_ball_bounces_then_rests_on_the_ground()
    {
        var scene = new PhysicsScene(rt =>
        {
            PhysicsScene.Ground(rt);
            PhysicsScene.Ball(rt, new Vector3(0, 2, 0), bounciness: 0.6f);
        });
        var ball = scene.Get("Ball");
        var rb = scene.Body("Ball");
        // The flags form a sequence: a fall faster than 1 m/s must be seen before an upward speed
        // counts as a bounce, and heights count only after that. Otherwise the 2 m start height
        // would pass for the bounce height.
        bool falling = false;
        float lowest = float.MaxValue, highestAfterBounce = 0f;
        bool bounced = false;
        for (int i = 0; i < 300; i++)
        {
            scene.Steps(1);
            float y = ball.Transform.Position.Y;
            lowest = MathF.Min(lowest, y);
            if (rb.Velocity.Y < -1f) falling = true;
            if (falling && rb.Velocity.Y > 1f) bounced = true;
            if (bounced) highestAfterBounce = MathF.Max(highestAfterBounce, y);
        }
        Assert.True(bounced, "the ball never came back up");
        Assert.True(highestAfterBounce > 0.5f, $"bounce only reached {highestAfterBounce}");
        Assert.True(lowest > 0.11f - 0.055f, $"the ball sank into the ground to {lowest}"); // never past half its radius
        // At rest the centre stands one radius, 0.11 m, above the ground's top at y = 0; the range
        // allows 2 cm of sinking and 1.5 cm of lift.
        Assert.InRange(ball.Transform.Position.Y, 0.09f, 0.125f);
        Assert.True(rb.Speed < 0.05f, $"still moving at {rb.Speed}");
        Assert.InRange(ball.Transform.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void Drag_3_slows_a_rolling_ball_by_the_step_rule_over_one_second()
    {
        var scene = new PhysicsScene(rt =>
        {
            // Friction is zero on both surfaces, so drag alone slows the ball.
            PhysicsScene.Ground(rt, friction: 0f);
            var b = PhysicsScene.Ball(rt, new Vector3(0, 0.11f, 0), friction: 0f);
            var rb = b.GetComponent<Rigidbody>()!;
            rb.Drag = 3f;
            rb.Velocity = new Vector3(6, 0, 0);
        });
        var ball = scene.Get("Ball");
        scene.Steps(50);
        // Each step multiplies the speed by 1 - 3 x 0.02 = 0.94, so 50 steps leave 6 x 0.94^50,
        // about 0.272 m/s. Smooth exponential decay would leave about 0.299, well outside the 1%
        // allowed.
        float expected = 6f * MathF.Pow(1f - 3f * Dt, 50);
        float speed = scene.Body("Ball").Velocity.X;
        Assert.True(MathF.Abs(speed - expected) < 0.01f * expected, $"speed {speed}, rule gives {expected}");
        // Distance is the sum of the per-step speeds.
        float distance = 0f;
        // The sum starts at i = 1 because a step damps the speed before it moves the body. That
        // gives about 1.79 m; moving first would give about 1.91 m and fail the 0.02 m tolerance.
        for (int i = 1; i <= 50; i++) distance += 6f * MathF.Pow(1f - 3f * Dt, i) * Dt;
        Assert.True(MathF.Abs(ball.Transform.Position.X - distance) < 0.02f, $"rolled {ball.Transform.Position.X}, rule gives {distance}");
    }

    [Fact]
    public void Drag_above_one_over_step_stops_the_body_instead_of_reversing_it()
    {
        var scene = new PhysicsScene(rt =>
        {
            var rb = PhysicsScene.Ball(rt, new Vector3(0, 5, 0), gravity: false).GetComponent<Rigidbody>()!;
            // The drag rule's factor here is 1 - 80 x 0.02 = -0.6, which would turn 4 m/s into
            // -2.4 m/s, so it has to stop at zero. The check is for exactly zero, not merely a
            // small speed.
            rb.Drag = 80f;
            rb.Velocity = new Vector3(4, 0, 0);
        });
        scene.Steps(3);
        Assert.Equal(Vector3.Zero, scene.Body("Ball").Velocity);
    }

    [Theory]
    [InlineData(0.45f)]
    [InlineData(2f)]
    [InlineData(95f)]
    public void Impulse_1900_changes_velocity_by_impulse_over_mass(float mass)
    {
        var scene = new PhysicsScene(rt => PhysicsScene.Ball(rt, new Vector3(0, 5, 0), mass: mass, gravity: false));
        var rb = scene.Body("Ball");
        var ball = scene.Get("Ball");
        scene.Steps(1);
        // The velocity must change at once, before the next step runs. The masses give about 4222,
        // 950 and 20 m/s, so the lightest ball also shows that no speed limit cuts the result: it
        // must travel about 84.4 m in the next step.
        rb.AddImpulse(new Vector3(0, 0, 1900));
        Assert.Equal(1900f / mass, rb.Velocity.Z, 3);
        float before = ball.Transform.Position.Z;
        scene.Steps(1);
        Assert.Equal(1900f / mass, rb.Velocity.Z, 2);
        Assert.Equal(1900f / mass * Dt, ball.Transform.Position.Z - before, 2);
        // A velocity change takes no account of mass: 3 m/s comes out the same for the three
        // masses.
        rb.AddVelocityChange(new Vector3(3, 0, 0));
        Assert.Equal(3f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Trigger_enters_once_stays_each_step_and_enters_again_after_leaving()
    {
        var scene = new PhysicsScene(rt =>
        {
            var zone = PhysicsScene.Box(rt, "Zone", new Vector3(0, 5, 0), new Vector3(1, 1, 1), trigger: true);
            zone.Tag = "Goal";
            var rb = PhysicsScene.Ball(rt, new Vector3(-2, 5, 0), gravity: false).GetComponent<Rigidbody>()!;
            rb.Velocity = new Vector3(2, 0, 0);
        });
        var zone = scene.Get("Zone").GetComponent<EventRecorder>()!;
        var ballRecorder = scene.Get("Ball").GetComponent<EventRecorder>()!;
        var ballCollider = scene.Get("Ball").GetComponent<SphereCollider>()!;
        var rb = scene.Body("Ball");

        // The ball covers 0.04 m a step, so 100 steps take it from x = -2 to about x = 2, well
        // past 0.61, where it parts from the box.
        scene.Steps(100); // through and out the far side
        Assert.Equal("enter stay* exit", zone.Story());
        Assert.Equal(1, zone.Count("enter"));
        // Inside while the ball's 0.22 m overlaps the 1 m box: (1 + 0.22) / (2 m/s x 0.02 s) ~ 30 steps.
        Assert.InRange(zone.Count("stay"), 28, 32);
        Assert.All(zone.Events, e => Assert.Same(ballCollider, e.Other));
        // Stays come on consecutive steps after the enter.
        var steps = zone.Events.Where(e => e.Kind != "exit").Select(e => e.Step).ToList();
        for (int i = 1; i < steps.Count; i++) Assert.Equal(steps[i - 1] + 1, steps[i]);
        // The ball's own components hear of the trigger too.
        Assert.Equal("enter stay* exit", ballRecorder.Story());
        // The tag was set on the zone's object, so reading it from the collider shows that game
        // code can recognise a trigger without looking up its object.
        Assert.Equal("Goal", ballRecorder.Events[0].Other.Tag);

        // Coming back the other way must give a fresh enter, so the pair has to be forgotten on
        // exit.
        rb.Velocity = new Vector3(-2, 0, 0);
        scene.Steps(100);
        Assert.Equal("enter stay* exit enter stay* exit", zone.Story());
    }

    /// <summary>Makes an object of a kind: a static box, a kinematic box, or a free ball (gravity off).</summary>
    private static GameObject Thing(GameRuntime rt, string kind, string name, Vector3 at, bool trigger)
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = at;
        Collider c;
        // Only "ball" makes a sphere; other kinds get a 1 m box and differ only in the body added
        // below.
        if (kind == "ball")
        {
            var s = o.AddComponent<SphereCollider>();
            s.Radius = 0.3f;
            c = s;
        }
        else
        {
            var b = o.AddComponent<BoxCollider>();
            b.Size = new Vector3(1, 1, 1);
            c = b;
        }
        c.IsTrigger = trigger;
        // A static thing is a collider with no Rigidbody at all, which is different from a
        // kinematic one: that has a body, but its transform moves it.
        if (kind != "static")
        {
            var rb = o.AddComponent<Rigidbody>();
            rb.IsKinematic = kind == "kinematic";
            rb.UseGravity = false;
        }
        o.AddComponent<EventRecorder>();
        return o;
    }

    [Theory]
    [InlineData("static", "ball", true)]
    [InlineData("kinematic", "ball", true)]
    [InlineData("ball", "static", true)]     // a trigger carried by the ball meets a solid
    [InlineData("ball", "kinematic", true)]
    [InlineData("static", "kinematic", false)]
    [InlineData("kinematic", "static", false)]
    [InlineData("kinematic", "kinematic", false)]
    [InlineData("static", "static", false)]
    public void Trigger_events_need_a_simulated_body_on_one_side_and_reach_both(string triggerKind, string otherKind, bool raised)
    {
        var scene = new PhysicsScene(rt =>
        {
            Thing(rt, triggerKind, "Trigger", new Vector3(0, 3, 0), trigger: true);
            // With centres 0.4 m apart the shapes overlap in every pairing: the box reaches 0.5 m
            // and the ball 0.3 m. Silence in the false cases therefore comes from the kinds of
            // body, not from distance.
            Thing(rt, otherKind, "Other", new Vector3(0.4f, 3, 0), trigger: false);
        });
        scene.Steps(3);
        var trigger = scene.Get("Trigger").GetComponent<EventRecorder>()!;
        var other = scene.Get("Other").GetComponent<EventRecorder>()!;
        Assert.Equal(raised ? "enter stay*" : "", trigger.Story());
        Assert.Equal(raised ? "enter stay*" : "", other.Story());
        if (raised)
        {
            // Each side must be handed the other's collider, not its own.
            Assert.Same(scene.Get("Other").GetComponent<Collider>(), trigger.Events[0].Other);
            Assert.Same(scene.Get("Trigger").GetComponent<Collider>(), other.Events[0].Other);
        }
    }

    [Fact]
    public void Kinematic_bodies_and_static_colliders_raise_no_trigger_events()
    {
        var scene = new PhysicsScene(rt =>
        {
            PhysicsScene.Box(rt, "Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
            // The post stands inside the zone from the start, which covers static against trigger,
            // while the runner covers kinematic against trigger.
            PhysicsScene.Box(rt, "Post", new Vector3(0.5f, 0, 0), new Vector3(0.2f, 2, 0.2f));
            PhysicsScene.Player(rt, "Runner", new Vector3(-3, 0, 0));
        });
        var runner = scene.Get("Runner");
        for (int i = 0; i < 60; i++)
        {
            // Sixty moves of 0.1 m carry the runner from x = -3 to x = 3, right through the zone
            // and past the post.
            runner.Transform.Position += new Vector3(0.1f, 0, 0);
            scene.Steps(1);
        }
        Assert.Empty(scene.Get("Zone").GetComponent<EventRecorder>()!.Events);
        // The whole event list must be empty, so this also rules out a collision between the
        // kinematic runner and the static post.
        Assert.Empty(runner.GetComponent<EventRecorder>()!.Events);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_keeps_staying()
    {
        var scene = new PhysicsScene(rt =>
        {
            PhysicsScene.Box(rt, "Zone", new Vector3(0, 5, 0), new Vector3(1, 1, 1), trigger: true);
            PhysicsScene.Ball(rt, new Vector3(0, 5, 0), gravity: false);
        });
        scene.Steps(2);
        scene.Body("Ball").Sleep();
        scene.Steps(100);
        var zone = scene.Get("Zone").GetComponent<EventRecorder>()!;
        Assert.True(scene.Body("Ball").IsSleeping);
        Assert.Equal("enter stay*", zone.Story());
        // The first step gives the enter and the second the first stay; the 100 steps asleep add
        // one each, making 101. A search that skipped sleeping bodies would stop the count or
        // raise a false exit.
        Assert.Equal(101, zone.Count("stay"));
    }

    /// <summary>
    /// In one step the ball covers 0.6 m at 30 m/s and 0.8 m at 40 m/s. The wall's thickness plus
    /// the ball's width is 0.42 m and the trigger's 0.52 m, so the ball can be clear on one side
    /// before a step and clear on the other after it.
    /// </summary>
    public static TheoryData<string, float> FastBallCases => new()
    {
        { "wall", 30f }, { "wall", 40f }, { "trigger", 30f }, { "trigger", 40f },
    };

    /// <summary>
    /// A ball flies at a thin wall or a thin trigger from 25 start points spread over one step's
    /// travel, so every phase of "where the step boundary falls" is tried, including the ball
    /// starting against the face.
    /// </summary>
    [Theory]
    [MemberData(nameof(FastBallCases))]
    public void Fast_ball_neither_passes_a_thin_wall_nor_skips_a_thin_trigger(string target, float speed)
    {
        const int phases = 25;
        float radius = 0.11f;
        float thickness = target == "wall" ? 0.2f : 0.3f;
        // Failures are gathered instead of asserted at once, so one run shows which phases fail
        // and not just the first.
        var failures = new List<string>();
        // Each k moves the start back by 1/25 of a step's travel, 0.024 m at 30 m/s, and phases
        // after the first also get a 2 m run-up. For the wall at k = 5 that is -0.1 - 0.11 - 0.12
        // - 2 = -2.33.
        for (int k = 0; k < phases; k++)
        {
            // k = 0: the ball starts touching the near face.
            float start = -thickness / 2 - radius - k * speed * Dt / phases - (k == 0 ? 0f : 2f);
            var scene = new PhysicsScene(rt =>
            {
                PhysicsScene.Box(rt, "Target", Vector3.Zero, new Vector3(thickness, 3, 3), trigger: target == "trigger");
                var rb = PhysicsScene.Ball(rt, new Vector3(start, 0, 0), radius: radius, gravity: false, bounciness: 0.5f)
                    .GetComponent<Rigidbody>()!;
                rb.Velocity = new Vector3(speed, 0, 0);
            });
            scene.Steps(40);
            var ball = scene.Get("Ball");
            var events = scene.Get("Target").GetComponent<EventRecorder>()!;
            if (target == "wall")
            {
                // The target is centred on x = 0, so a ball centre beyond 0 has got past the
                // middle of the wall.
                if (ball.Transform.Position.X > 0f) failures.Add($"phase {k}: ball through the wall at x={ball.Transform.Position.X}");
                if (events.Count("collision") != 1) failures.Add($"phase {k}: {events.Count("collision")} collision callbacks");
            }
            else
            {
                // Exactly one enter is wanted: zero means the trigger was skipped, and two would
                // mean that the sweep and the ordinary overlap both reported it.
                if (events.Count("enter") != 1) failures.Add($"phase {k}: {events.Count("enter")} enters");
                // Catching the overlap must not hold the ball back: 40 steps at full speed carry
                // it at least 24 m, far beyond x = 1.
                if (ball.Transform.Position.X < 1f) failures.Add($"phase {k}: the trigger stopped the ball");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Collision_contacts_name_the_ball_on_both_sides()
    {
        var scene = new PhysicsScene(rt =>
        {
            PhysicsScene.Ground(rt);
            PhysicsScene.Ball(rt, new Vector3(3, 1, 2));
        });
        scene.Steps(150);
        var ballCollider = scene.Get("Ball").GetComponent<SphereCollider>()!;
        var groundCollider = scene.Get("Ground").GetComponent<BoxCollider>()!;
        var ground = scene.Get("Ground").GetComponent<EventRecorder>()!;
        var ballSide = scene.Get("Ball").GetComponent<EventRecorder>()!;

        Assert.Equal(1, ground.Count("collision")); // resting contact is one collision, not one per step
        // Single also proves that the ground recorded nothing besides this collision. Each side
        // sees the hit from its own end, so the ground's copy names the ball as the other party.
        var hit = ground.Events.Single().Collision!;
        Assert.Same(ballCollider, hit.Collider);
        Assert.Same(scene.Get("Ball"), hit.GameObject);
        Assert.NotEmpty(hit.Contacts);
        foreach (var c in hit.Contacts)
        {
            Assert.Same(ballCollider, c.OtherCollider);
            Assert.Same(groundCollider, c.ThisCollider);
            // Contacts must lie near the ground's top at y = 0 and below the ball's centre at x =
            // 3.
            Assert.InRange(c.Point.Y, -0.03f, 0.03f);
            Assert.InRange(c.Point.X, 2.9f, 3.1f);
            Assert.True(c.Normal.Y < -0.9f, $"ground-side normal {c.Normal} should point from the ball into the ground");
        }
        // Falling 0.89 m gives about 4.2 m/s. A result beyond 3 shows that the velocity is the one
        // from before the contact was resolved, since afterwards the ball has lost that downward
        // speed.
        Assert.True(hit.RelativeVelocity.Y < -3f, $"relative velocity {hit.RelativeVelocity}");

        var mine = ballSide.Events.Single().Collision!;
        Assert.Same(groundCollider, mine.Collider);
        // The ball's copy has the normal turned round: up, out of the ground and into the ball.
        Assert.All(mine.Contacts, c => Assert.True(c.Normal.Y > 0.9f));
    }

    [Fact]
    public void Sleep_stops_a_ball_until_an_impulse_wakes_it()
    {
        var scene = new PhysicsScene(rt =>
        {
            PhysicsScene.Ground(rt, friction: 0f);
            // Without friction the ball would keep rolling at 3 m/s, so only Sleep can be what
            // stops it.
            var rb = PhysicsScene.Ball(rt, new Vector3(0, 0.11f, 0), friction: 0f).GetComponent<Rigidbody>()!;
            rb.Velocity = new Vector3(3, 0, 0);
        });
        var ball = scene.Get("Ball");
        var rb = scene.Body("Ball");
        scene.Steps(10);
        rb.Sleep();
        Assert.True(rb.IsSleeping);
        // Sleep clears the velocity at once, with no step in between.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        var at = ball.Transform.Position;
        scene.Steps(50);
        Assert.True(rb.IsSleeping);
        Assert.Equal(at, ball.Transform.Position);

        // Placing a sleeping ball somewhere does not wake it.
        ball.Transform.Position = new Vector3(10, 0.11f, 0);
        scene.Steps(20);
        Assert.True(rb.IsSleeping);
        // Exact equality shows that the ball stays where it was put: a step that simulated it
        // could shift it slightly through gravity or contact.
        Assert.Equal(new Vector3(10, 0.11f, 0), ball.Transform.Position);

        // On the ball's 0.45 kg, 0.9 gives 2 m/s. Ten steps then cover about 0.4 m from x = 10,
        // hence the 10.3 limit below.
        rb.AddImpulse(new Vector3(0.9f, 0, 0));
        Assert.False(rb.IsSleeping);
        scene.Steps(10);
        Assert.False(rb.IsSleeping);
        Assert.True(ball.Transform.Position.X > 10.3f, $"ball at {ball.Transform.Position}");
        Assert.Equal(2f, rb.Velocity.X, 2);
    }

    /// <summary>
    /// The two ways of waking a sleeping body by giving it motion; each has to bring the body back
    /// with its current settings.
    /// </summary>
    public enum WakeBy { VelocityWrite, Impulse }

    /// <summary>
    /// A ball asleep in mid-air, woken with its settings changed while it slept: the first step
    /// after waking already follows them (no gravity, the drag rule).
    /// </summary>
    [Theory]
    [InlineData(WakeBy.VelocityWrite, false)]
    [InlineData(WakeBy.Impulse, false)]
    [InlineData(WakeBy.VelocityWrite, true)]
    public void A_woken_body_follows_its_settings_from_the_first_step(WakeBy wake, bool gravity)
    {
        // With a mass of 1 the impulse and the velocity write both give (3, 4, 0), so the two
        // cases share one expected result.
        var scene = new PhysicsScene(rt => PhysicsScene.Ball(rt, new Vector3(0, 5f, 0), mass: 1f));
        var rb = scene.Body("Ball");
        scene.Steps(2);
        rb.Sleep();
        scene.Steps(5);
        Assert.True(rb.IsSleeping);

        // These are written while the body sleeps and must not wait until a step after it wakes:
        // one step is all the test allows.
        rb.UseGravity = gravity;
        rb.Drag = 5f;
        if (wake == WakeBy.VelocityWrite) rb.Velocity = new Vector3(3, 4, 0);
        else rb.AddImpulse(new Vector3(3, 4, 0));
        scene.Steps(1);

        float factor = 1f - 5f * PhysicsScene.Step; // 0.9
        float fall = gravity ? 9.81f * PhysicsScene.Step : 0f;
        Assert.Equal(3f * factor, rb.Velocity.X, 4);
        // Drag scales the speed first and gravity is added undamped: 4 x 0.9 - 0.1962 = 3.4038.
        // Damping gravity as well would give about 3.4234, which three decimals tell apart.
        Assert.Equal(4f * factor - fall, rb.Velocity.Y, 3);
    }

    [Fact]
    public void Time_scale_zero_runs_no_step()
    {
        var scene = new PhysicsScene(rt =>
        {
            PhysicsScene.Ball(rt, new Vector3(0, 5, 0));
            PhysicsScene.Box(rt, "Zone", new Vector3(0, 5, 0), Vector3.One, trigger: true);
        });
        scene.Steps(5);
        var ball = scene.Get("Ball");
        var at = ball.Transform.Position;
        var v = scene.Body("Ball").Velocity;
        long steps = scene.Runtime.Physics.StepCount;
        // The ball is inside the zone, so any step that ran would add a stay. An unchanged event
        // count therefore confirms what the step counter says.
        int events = scene.Get("Zone").GetComponent<EventRecorder>()!.Events.Count;
        scene.Runtime.Time.TimeScale = 0f;
        scene.Steps(100);
        Assert.Equal(steps, scene.Runtime.Physics.StepCount);
        Assert.Equal(at, ball.Transform.Position);
        Assert.Equal(v, scene.Body("Ball").Velocity);
        Assert.Equal(events, scene.Get("Zone").GetComponent<EventRecorder>()!.Events.Count);
        scene.Runtime.Time.TimeScale = 1f;
        scene.Steps(1);
        // One step after the scale returns to 1 has to move the ball, so the pause leaves nothing
        // stuck.
        Assert.True(ball.Transform.Position.Y < at.Y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_teleported_body_keeps_or_drops_its_velocity_as_the_caller_set_it(bool dropVelocity)
    {
        var scene = new PhysicsScene(rt =>
        {
            var rb = PhysicsScene.Ball(rt, new Vector3(0, 5, 0), gravity: false).GetComponent<Rigidbody>()!;
            rb.Velocity = new Vector3(5, 0, 0);
        });
        var ball = scene.Get("Ball");
        var rb = scene.Body("Ball");
        scene.Steps(5);
        ball.Transform.Position = new Vector3(-20, 1, 3);
        // Placing the body leaves its velocity alone, so a caller who wants it at rest must clear
        // the velocity as well.
        if (dropVelocity) rb.Velocity = Vector3.Zero;
        scene.Steps(1);
        // The next step moves on from the new place: x = -20 + 5 x 0.02 = -19.9 when the velocity
        // is kept, and exactly the placed spot when it is dropped.
        var expected = new Vector3(-20 + (dropVelocity ? 0f : 5f * Dt), 1, 3);
        Assert.True(Vector3.Distance(expected, ball.Transform.Position) < 1e-4f, $"at {ball.Transform.Position}, expected {expected}");
        Assert.Equal(dropVelocity ? 0f : 5f, rb.Velocity.X, 4);
    }

    [Fact]
    public void A_kinematic_player_walking_into_a_ball_pushes_it_and_both_hear_the_collision()
    {
        var scene = new PhysicsScene(rt =>
        {
            PhysicsScene.Ground(rt);
            PhysicsScene.Ball(rt, new Vector3(0, 0.11f, 0));
            PhysicsScene.Player(rt, "Runner", new Vector3(-2, 0, 0));
        });
        var runner = scene.Get("Runner");
        scene.Steps(5);
        for (int i = 0; i < 50; i++)
        {
            // The runner goes 0.08 m a step, 4 m in all, from x = -2 to x = 2. It has to be moved
            // before each step, because the step turns that move into a push on the ball.
            runner.Transform.Position += new Vector3(4f * Dt, 0, 0); // 4 m/s
            scene.Steps(1);
        }
        var ball = scene.Get("Ball");
        Assert.True(ball.Transform.Position.X > 0.5f, $"ball at {ball.Transform.Position}");
        // The runner ends at x = 2, so this is stricter than the check above: the ball must have
        // stayed ahead the whole way.
        Assert.True(ball.Transform.Position.X > runner.Transform.Position.X, "the player walked through the ball");
        // The kinematic body is where its transform says, not pushed back.
        Assert.Equal(-2f + 50 * 4f * Dt, runner.Transform.Position.X, 3);
        // The long push counts as one collision for the runner. The ball has the ground's
        // collision in its list too, so there the test looks for the runner's entry instead of
        // counting.
        Assert.Equal(1, runner.GetComponent<EventRecorder>()!.Count("collision"));
        Assert.Contains(ball.GetComponent<EventRecorder>()!.Events, e => e.Kind == "collision" && e.Other.GameObject == runner);
    }

    [Fact]
    public void A_kinematic_player_placed_at_a_restart_spot_jumps_there_without_batting_the_ball_away()
    {
        var scene = new PhysicsScene(rt =>
        {
            PhysicsScene.Ground(rt);
            PhysicsScene.Ball(rt, new Vector3(0, 0.11f, 0));
            PhysicsScene.Player(rt, "Runner", new Vector3(-20, 0, 0));
        });
        scene.Steps(5);
        // Placed 20 m in one step, ending against the ball: a placement, not a 1000 m/s run.
        scene.Get("Runner").Transform.Position = new Vector3(-0.35f, 0, 0);
        scene.Steps(1);
        var rb = scene.Body("Ball");
        // Read as a speed, the 19.65 m jump would be about 980 m/s. The 3 m/s limit leaves room
        // for the small push that separates two touching bodies.
        Assert.True(rb.Speed < 3f, $"ball batted away at {rb.Speed} m/s");
        // More steps catch a shove that arrives only after the placement step.
        scene.Steps(20);
        Assert.True(scene.Get("Ball").Transform.Position.X < 2f, $"ball at {scene.Get("Ball").Transform.Position}");
    }

    [Fact]
    public void Disabled_colliders_leave_the_world_and_return_when_enabled()
    {
        var scene = new PhysicsScene(rt =>
        {
            PhysicsScene.Ground(rt);
            PhysicsScene.Ball(rt, new Vector3(0, 0.5f, 0));
        });
        scene.Steps(50);
        var ground = scene.Get("Ground");
        Assert.InRange(scene.Get("Ball").Transform.Position.Y, 0.09f, 0.125f);
        // The ball is at rest on the ground here, so removing the collider must also release
        // whatever was resting on it.
        ground.GetComponent<BoxCollider>()!.Enabled = false;
        scene.Steps(25);
        // Half a second of free fall is about 1.2 m, so -0.3 is passed with plenty to spare.
        Assert.True(scene.Get("Ball").Transform.Position.Y < -0.3f, "the ball should fall once the ground is gone");
        scene.Get("Ball").Transform.Position = new Vector3(0, 0.5f, 0);
        // A placed body keeps its velocity, so the speed gained in the fall is cleared before the
        // ball is dropped again.
        scene.Body("Ball").Velocity = Vector3.Zero;
        ground.GetComponent<BoxCollider>()!.Enabled = true;
        scene.Steps(50);
        Assert.InRange(scene.Get("Ball").Transform.Position.Y, 0.09f, 0.125f);
    }

    [Fact]
    public void Colliders_take_their_objects_scale_also_when_it_changes()
    {
        var scene = new PhysicsScene(rt =>
        {
            var table = PhysicsScene.Box(rt, "Table", new Vector3(0, 0.5f, 0), Vector3.One);
            // The scale is set after the collider was made. It multiplies the unit box, whose top
            // stays at 0.5 + 0.5 = 1, so the ball should rest with its centre at 1.11.
            table.Transform.LocalScale = new Vector3(10, 1, 10); // a 10 x 1 x 10 slab, top at y = 1
            PhysicsScene.Ball(rt, new Vector3(3, 2, 0));
        });
        scene.Steps(100);
        Assert.InRange(scene.Get("Ball").Transform.Position.Y, 1.09f, 1.125f);
        // The slab now ends at x = 2 while the ball rests at x = 3. Nothing lies below, so the
        // ball falls as soon as the collider follows the new scale.
        scene.Get("Table").Transform.LocalScale = new Vector3(4, 1, 4); // now only 2 m either side
        scene.Steps(50);
        Assert.True(scene.Get("Ball").Transform.Position.Y < 0f, "the ball should drop once the slab shrinks under it");
    }

    [Fact]
    public void Bad_settings_are_logged_and_replaced_by_safe_values()
    {
        var scene = new PhysicsScene(rt => PhysicsScene.Ball(rt, new Vector3(0, 5, 0), gravity: false));
        var ball = scene.Get("Ball");
        var rb = scene.Body("Ball");
        var sphere = ball.GetComponent<SphereCollider>()!;
        // A good velocity goes in first, because a rejected one leaves the last good value in
        // place: the NaN written below must still read back as 1.
        rb.Velocity = new Vector3(1, 0, 0);
        rb.Mass = -3f;
        rb.Drag = float.NaN;
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        sphere.Radius = -1f;
        sphere.Bounciness = 4f;
        scene.Steps(10);

        Assert.Equal(0.45f, rb.Mass);
        Assert.Equal(0f, rb.Drag);
        Assert.Equal(1f, rb.Velocity.X, 4);
        Assert.Equal(0.11f, sphere.Radius);
        // Bounciness comes back as 1 and not as the 4 that was written, so a bounce cannot add
        // speed.
        Assert.Equal(1f, sphere.Bounciness);
        Assert.True(float.IsFinite(ball.Transform.Position.X));
        var log = scene.Runtime.Log;
        // The log must name the setting and the refused value; these checks rely on that exact
        // wording.
        Assert.True(log.Contains("bad mass -3"), string.Join("\n", log.RecentLines));
        Assert.True(log.Contains("bad velocity"));
        Assert.True(log.Contains("bad radius -1"));
        Assert.True(log.Contains("bad bounciness 4"));
    }

    /// <summary>A busy little match: bounces, a kinematic runner, a trigger, impulses from game code.</summary>
    private static PhysicsScene BusyScene()
    {
        return new PhysicsScene(rt =>
        {
            PhysicsScene.Ground(rt, bounciness: 0.3f);
            PhysicsScene.Box(rt, "Wall", new Vector3(8, 1, 0), new Vector3(0.2f, 2, 6));
            PhysicsScene.Box(rt, "Zone", new Vector3(4, 0.5f, 0), new Vector3(0.3f, 1, 6), trigger: true);
            var ball = PhysicsScene.Ball(rt, new Vector3(0, 1, 0.3f), bounciness: 0.5f);
            var rb = ball.GetComponent<Rigidbody>()!;
            rb.Drag = 0.2f;
            PhysicsScene.Ball(rt, new Vector3(1, 2, -0.5f), mass: 1.5f, radius: 0.3f, name: "Other");
            var runner = PhysicsScene.Player(rt, "Runner", new Vector3(-3, 0, 0.2f));
            // The script moves the runner and kicks the ball by its call count alone, with no
            // clock or random number, so that two runs receive the same input.
            var script = ball.AddComponent<FixedScript>();
            script.Each = s =>
            {
                runner.Transform.Position += new Vector3(0.05f, 0, MathF.Sin(s.Calls * 0.05f) * 0.02f);
                // A kick every 150 calls keeps the ball moving and colliding, so the 1000 steps do
                // not end in a long rest that would hide differences.
                if (s.Calls % 150 == 0) rb.AddImpulse(new Vector3(-4, 3, 1.7f));
            };
        });
    }

    [Fact]
    public void Two_identical_runs_give_identical_positions_after_1000_steps()
    {
        static List<Vector3> Run()
        {
            // Each run builds its own scene, so nothing in the physics world carries over from the
            // first to the second.
            var scene = BusyScene();
            var trail = new List<Vector3>();
            for (int i = 0; i < 10; i++)
            {
                // Sampling both balls every 100 steps gives 20 positions, so a failure also shows
                // roughly when the runs parted.
                scene.Steps(100);
                trail.Add(scene.Get("Ball").Transform.Position);
                trail.Add(scene.Get("Other").Transform.Position);
            }
            return trail;
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first, second); // exact, not near
        // Two scenes at a standstill would match as well, so more than half of the 20 positions
        // must differ.
        Assert.True(first.Distinct().Count() > 10, "the scene should actually move");
    }

    /// <summary>Counts what its object hears, without allocating.</summary>
    private sealed class Tally : Component
    {
        /// <summary>
        /// Plain counters, because an EventRecorder stores an entry for each event and would add
        /// its own memory to the figure being measured.
        /// </summary>
        public int Enters, Exits, Collisions;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
        protected internal override void OnCollisionEnter(Collision collision) => Collisions++;
    }

    [Fact]
    public void A_world_meets_its_first_trigger_and_its_first_bounce_without_allocating()
    {
        // The ball crosses a trigger, bounces off a wall and crosses the trigger again: the first
        // overlap, the first trigger left and the first contact ended are firsts for this world,
        // and the steps allocate nothing for them. (A first world in the process lets the physics
        // library set up its own working state; the records it makes for a world's first contact
        // are its own too, and are left out.)
        Bounce().Steps(300);
        var scene = Bounce();
        var zone = scene.Get("Zone").GetComponent<Tally>()!;
        var wall = scene.Get("Wall").GetComponent<Tally>()!;
        // Start-up work falls in these steps, outside the measurement. The ball has only reached x
        // = -1.88, still clear of the trigger, which it first touches at -0.61.
        scene.Steps(3);
        // The counter covers only the current thread, so it measures what the steps do on the
        // thread that calls them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (zone.Exits == 0 && scene.Runtime.Physics.StepCount < 200) scene.Steps(1);
        // The loop stops at the first exit, after about 65 steps, so this figure holds the first
        // enter, the stays and the first exit. The step limit keeps a missed trigger from looping
        // for ever.
        long crossing = GC.GetAllocatedBytesForCurrentThread() - before;
        while (wall.Collisions == 0 && scene.Runtime.Physics.StepCount < 300) scene.Steps(1);
        // The bounce and two steps after it lie between the two measurements, which leaves out the
        // library's records for a first contact.
        scene.Steps(2);
        before = GC.GetAllocatedBytesForCurrentThread();
        // At 0.04 m a step this is 8 m of travel, enough to go from the wall near x = 2.6 back
        // through the trigger and out past x = -1.
        scene.Steps(200);
        long back = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without these counts, a run in which nothing was met would also allocate nothing and
        // pass.
        Assert.Equal((2, 2, 1), (zone.Enters, zone.Exits, wall.Collisions));
        Assert.True(scene.Get("Ball").Transform.Position.X < -1f, "the ball did not come back through the trigger");
        Assert.Equal((0L, 0L), (crossing, back));
    }

    /// <summary>
    /// Built by hand because the PhysicsScene helpers attach an EventRecorder. With no gravity and
    /// a bounciness of 1 on ball and wall, the ball flies straight at the wall and returns along
    /// the same line through the trigger.
    /// </summary>
    private static PhysicsScene Bounce() => new(rt =>
    {
        var zone = rt.CreateObject("Zone");
        zone.Transform.Position = new Vector3(0, 5, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        box.IsTrigger = true;
        zone.AddComponent<Tally>();
        var wall = rt.CreateObject("Wall");
        wall.Transform.Position = new Vector3(3, 5, 0);
        var solid = wall.AddComponent<BoxCollider>();
        solid.Size = new Vector3(0.5f, 2, 2);
        solid.Bounciness = 1f;
        wall.AddComponent<Tally>();
        var ball = rt.CreateObject("Ball");
        ball.Transform.Position = new Vector3(-2, 5, 0);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.11f;
        sphere.Bounciness = 1f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(2, 0, 0);
    });
}
