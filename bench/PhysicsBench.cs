/*
 * Times the game's physics step on a pitch-like scene and compares it with three bare Jitter2
 * worlds driven with the same step numbers. Run calls Build once, warms up all four worlds, then
 * steps them in turn within each measured iteration and prints the figures. Drive must run before
 * a world's step, because player poses and the timing of kicks follow from the step number. The
 * EventCounter on the ball collects callbacks, and Run reads its counts between steps through
 * Scene.
 */
using System.Numerics;
using Touchline.Platform;

namespace Touchline.Bench;

/// <summary>
/// Cost of one fixed physics step in a scene the size of a match: a ball, 14 kinematic player
/// capsules that run about, and 60 static colliders and triggers (ground, goals, nets, boards,
/// line and goal volumes). Time and managed bytes are measured around the step alone.
/// </summary>
public static class PhysicsBench
{
    private const int WarmUpSteps = 10_000;
    private const int MeasuredSteps = 20_000;
    private const float Dt = GameTime.FixedStep;

    public static void Run()
    {
        var runtime = new GameRuntime(new RuntimeOptions { InMemorySettings = true, RandomSeed = 1 });
        var scene = Build(runtime);
        // A collider with no attached rigidbody counts as static, which leaves out the player
        // capsules and the ball. Build makes 60 such boxes, 17 of them triggers: 7 at each end,
        // two touchlines and the halfway line.
        int staticCount = 0, triggerCount = 0;
        foreach (var o in runtime.Objects)
            foreach (var c in o.Components)
                if (c is Collider col && col.AttachedRigidbody == null) { staticCount++; if (col.IsTrigger) triggerCount++; }

        // Three bare worlds help to separate the causes of a difference: the first is built
        // without the small pair table, the second with it, and the third also has it but is timed
        // together with its driver.
        using var bare = new BareJitterBench.Lockstep();
        using var bareSmall = new BareJitterBench.Lockstep(smallPairTable: true);
        using var bareDriven = new BareJitterBench.Lockstep(smallPairTable: true);
        for (int i = 0; i < WarmUpSteps; i++)
        {
            StepOnce(runtime, scene, i);
            bare.Drive(i);
            bare.Step();
            bareSmall.Drive(i);
            bareSmall.Step();
            bareDriven.Drive(i);
            bareDriven.Step();
        }
        var bareMeter = new FrameMeter(MeasuredSteps);
        var bareSmallMeter = new FrameMeter(MeasuredSteps);
        var bareDrivenMeter = new FrameMeter(MeasuredSteps);
        Action bareStep = bare.Step, bareSmallStep = bareSmall.Step;
        int drivenStep = 0;
        // The lambda captures the variable drivenStep, not its value, so the loop has to set
        // drivenStep before each timing. One delegate then serves the whole loop without a new
        // allocation per step.
        Action bareDrivenStep = () =>
        {
            bareDriven.Drive(drivenStep);
            bareDriven.Step();
        };

        var meter = new FrameMeter(MeasuredSteps);
        Action step = () => runtime.Physics.Step(Dt);
        int quietAllocatingSteps = 0;
        meter.Begin();
        bareMeter.Begin();
        bareSmallMeter.Begin();
        for (int i = 0; i < MeasuredSteps; i++)
        {
            // Step numbers carry on from the warm-up, so the first measured step is 10,000 and the
            // players move on without a jump. Drive stays outside the timer, which covers
            // Physics.Step alone.
            Drive(scene, WarmUpSteps + i);
            int collisionsBefore = scene.Events.Collisions;
            meter.Time(step);
            // Counts steps that allocated although no collision enter reached the ball, to tell
            // callback allocations from others. Trigger enters are not looked at, so an allocating
            // step that raised only a trigger enter still counts here.
            if (meter.LastBytes > 0 && scene.Events.Collisions == collisionsBefore) quietAllocatingSteps++;
            // The same bodies on a bare Jitter2 world, stepped in turn with this one so both see the same machine.
            bare.Drive(WarmUpSteps + i);
            bareMeter.Time(bareStep);
            bareSmall.Drive(WarmUpSteps + i);
            bareSmallMeter.Time(bareSmallStep);
            drivenStep = WarmUpSteps + i;
            bareDrivenMeter.Time(bareDrivenStep);
        }
        var figures = meter.End();
        double median = figures.MedianUs, usPerStep = figures.MeanUs;
        Console.WriteLine($"physics step: 1 ball, 14 kinematic capsules, {staticCount} static colliders ({triggerCount} triggers)");
        Console.WriteLine($"  steps measured     {MeasuredSteps} (after {WarmUpSteps} warm-up)");
        Console.WriteLine($"  time per step      mean {usPerStep:F1} us, median {median:F1} us, p99 {figures.P99Us:F1} us, worst {figures.WorstUs:F1} us ({figures.Over(200)} steps over 0.2 ms)");
        Console.WriteLine($"  bytes per step     {figures.BytesPerFrame:F1} (steps that allocated: {figures.AllocatingFrames}, of them without a collision callback: {quietAllocatingSteps}; gen-0 collections: {figures.Collections})");
        // The same run in another process must end in the same place, to the bit.
        var end = scene.Ball.Transform.Position;
        // Comparing the raw bits of the three floats leaves nothing to number formatting, such as
        // the culture's decimal separator.
        Console.WriteLine($"  ball ends at       {end} (bits {BitConverter.SingleToInt32Bits(end.X):x8} {BitConverter.SingleToInt32Bits(end.Y):x8} {BitConverter.SingleToInt32Bits(end.Z):x8})");
        Console.WriteLine($"  ball events seen   {scene.Events.Count} (collisions {scene.Events.Collisions}, trigger enters {scene.Events.Enters})");
        var bareFigures = bareMeter.End();
        var (bareMean, bareMedian) = (bareFigures.MeanUs, bareFigures.MedianUs);
        Console.WriteLine($"  bare Jitter2       mean {bareMean:F1} us, median {bareMedian:F1} us per step (the same bodies, stepped in turn with this world)");
        Console.WriteLine($"  this step / bare   {median / bareMedian:F2} (medians), {usPerStep / bareMean:F2} (means)");
        var bareSmallFigures = bareSmallMeter.End();
        var (bareSmallMean, bareSmallMedian) = (bareSmallFigures.MeanUs, bareSmallFigures.MedianUs);
        Console.WriteLine($"  bare, small pairs  mean {bareSmallMean:F1} us, median {bareSmallMedian:F1} us per step (the pair table started at {NewWorldSettings.StartSlots} slots, as the game's world starts it)");
        Console.WriteLine($"  this step / that   {median / bareSmallMedian:F2} (medians), {usPerStep / bareSmallMean:F2} (means); this world's pair table {runtime.Physics.PairTableInfo} (slots, pairs)");
        Console.WriteLine($"  bare ball ends at  {bareSmall.BallPosition} (the same kicks on the same pitch, without the game's tunnelling guard)");
        // This world's step works out the kinematic players' velocities from their transforms; the
        // bare world is handed them outside its timing. Timed with its driver, for comparison only.
        var drivenFigures = bareDrivenMeter.End();
        Console.WriteLine($"  bare with driver   mean {drivenFigures.MeanUs:F1} us, median {drivenFigures.MedianUs:F1} us per step (small pairs, the players' velocities and the ball's kicks and drag set inside the timing)");
        Console.WriteLine($"  this step / that   {median / drivenFigures.MedianUs:F2} (medians), {usPerStep / drivenFigures.MeanUs:F2} (means)");
    }

    private static void StepOnce(GameRuntime runtime, Scene scene, int step)
    {
        Drive(scene, step);
        runtime.Physics.Step(Dt);
    }

    /// <summary>Players run on circles; the ball gets a kick every few seconds, as game code would give it.</summary>
    private static void Drive(Scene scene, int step)
    {
        // Time comes from the step number instead of a running sum, so no rounding error builds up
        // and the same step number gives the same player poses again.
        float t = step * Dt;
        for (int i = 0; i < scene.Players.Length; i++)
        {
            // Gives the players different circles: player 0 runs round (-40, 0, -12) at radius 4,
            // player 13 round (38, 0, 0) at radius 7.
            float phase = i * 0.45f;
            float r = 4f + i % 5;
            var centre = new Vector3(-40f + i * 6f, 0, (i % 3 - 1) * 12f);
            scene.Players[i].Position = centre + new Vector3(MathF.Cos(t * 0.8f + phase) * r, 0, MathF.Sin(t * 0.8f + phase) * r);
            scene.Players[i].Rotation = Rotations.Euler(0, t * 45f + i * 20f, 0);
        }
        // Step 0 kicks too, so the ball is moving from the first warm-up step. The x direction is
        // biased to alternate sides: with the ball at x = 10, step 400 gives -5 + 30 = 25 and step
        // 600 gives -5 - 30 = -35.
        if (step % 200 == 0)
        {
            var ball = scene.Ball;
            var pos = ball.Transform.Position;
            // Kick towards the middle with some lift, so the ball crosses lines and meets players.
            var toward = new Vector3(-pos.X * 0.5f + (step % 400 == 0 ? 30f : -30f), 0, -pos.Z);
            // A ball near x = 60, z = 0 at a multiple of 400 makes this vector almost zero, and
            // normalising a zero vector gives NaN, which would reach the ball's velocity. Below
            // the limit the short vector is kept, so the kick goes nearly straight up.
            if (toward.LengthSquared() > 1e-4f) toward = Vector3.Normalize(toward);
            ball.Velocity = toward * 18f + new Vector3(0, 4f, 0);
        }
    }

    private sealed class Scene
    {
        public required Rigidbody Ball;
        public required Transform[] Players;
        public required EventCounter Events;
    }

    private sealed class EventCounter : Component
    {
        public int Collisions, Enters;
        public int Count => Collisions + Enters;
        protected internal override void OnCollisionEnter(Collision collision) => Collisions++;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    private static Scene Build(GameRuntime rt)
    {
        int made = 0;
        // Each call raises made, which the board loop reads to fill up to 60. A new box added
        // before that loop therefore takes the place of a board and the total stays the same.
        GameObject Box(string name, Vector3 at, Vector3 size, bool trigger = false)
        {
            var o = rt.CreateObject(name);
            o.Transform.Position = at;
            var b = o.AddComponent<BoxCollider>();
            b.Size = size;
            b.IsTrigger = trigger;
            made++;
            return o;
        }

        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(140, 1, 100));
        foreach (float side in new[] { -1f, 1f })
        {
            float x = 55f * side;
            // Goal frame: two posts and a crossbar; net back, sides and roof.
            Box("Post", new Vector3(x, 1.22f, -3.66f), new Vector3(0.12f, 2.44f, 0.12f));
            Box("Post", new Vector3(x, 1.22f, 3.66f), new Vector3(0.12f, 2.44f, 0.12f));
            // 7.44 is the 7.32 between the post centres plus one post width of 0.12, so the bar
            // ends flush with the posts' outer faces.
            Box("Crossbar", new Vector3(x, 2.44f, 0), new Vector3(0.12f, 0.12f, 7.44f));
            Box("NetBack", new Vector3(x + 2f * side, 1.22f, 0), new Vector3(0.05f, 2.44f, 7.4f));
            Box("NetSide", new Vector3(x + 1f * side, 1.22f, -3.7f), new Vector3(2f, 2.44f, 0.05f));
            Box("NetSide", new Vector3(x + 1f * side, 1.22f, 3.7f), new Vector3(2f, 2.44f, 0.05f));
            Box("NetRoof", new Vector3(x + 1f * side, 2.45f, 0), new Vector3(2f, 0.05f, 7.4f));
            // Goal volume and the goal line / byline volumes beside it.
            Box("GoalTrigger", new Vector3(x + 0.6f * side, 1.2f, 0), new Vector3(1f, 2.4f, 7.3f), trigger: true);
            Box("ByLine", new Vector3(x + 0.5f * side, 1f, -20f), new Vector3(1f, 4f, 30f), trigger: true);
            Box("ByLine", new Vector3(x + 0.5f * side, 1f, 20f), new Vector3(1f, 4f, 30f), trigger: true);
            Box("Box", new Vector3(x - 8f * side, 0.5f, 0), new Vector3(16f, 1f, 40f), trigger: true);
            Box("Keeper area", new Vector3(x - 2.75f * side, 0.5f, 0), new Vector3(5.5f, 1f, 18f), trigger: true);
            Box("Corner", new Vector3(x, 0.5f, -37.5f), new Vector3(2f, 1f, 2f), trigger: true);
            Box("Corner", new Vector3(x, 0.5f, 37.5f), new Vector3(2f, 1f, 2f), trigger: true);
        }
        foreach (float side in new[] { -1f, 1f })
            Box("TouchLine", new Vector3(0, 1f, 38f * side), new Vector3(112f, 4f, 1f), trigger: true);
        Box("Halfway", new Vector3(0, 0.5f, 0), new Vector3(0.3f, 1f, 75f), trigger: true);
        // Advertising boards around the pitch fill up the rest.
        while (made < 60)
        {
            // With 32 boxes made before it, the loop adds 28 boards. Even numbers go to z = 45 and
            // odd ones to -45; the first, k = 32, has remainder 8 and stands at x = 20.
            int k = made;
            float along = -60f + (k % 12) * 10f;
            float z = (k % 2 == 0 ? 1f : -1f) * 45f;
            Box("Board", new Vector3(along, 0.5f, z), new Vector3(9.5f, 1f, 0.3f));
        }

        // The report in Run prints the count 14 as fixed text, so a change here needs the same
        // change there.
        var players = new Transform[14];
        for (int i = 0; i < players.Length; i++)
        {
            var p = rt.CreateObject($"Player{i}");
            var c = p.AddComponent<CapsuleCollider>();
            c.Radius = 0.35f;
            c.Height = 1.8f;
            // Half the height, which puts the capsule's foot at the object's origin, so players
            // stand on the ground's top face at y = 0.
            c.Center = new Vector3(0, 0.9f, 0);
            var rb = p.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.FreezeRotation = true;
            players[i] = p.Transform;
        }

        var ball = rt.CreateObject("Ball");
        ball.Tag = "Ball";
        ball.Transform.Position = new Vector3(0, 0.11f, 0);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.11f;
        sphere.Bounciness = 0.6f;
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 0.45f;
        body.Drag = 0.3f;
        var counter = ball.AddComponent<EventCounter>();
        return new Scene { Ball = body, Players = players, Events = counter };
    }
}
