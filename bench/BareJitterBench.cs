using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Touchline.Platform;

namespace Touchline.Bench;

/// <summary>
/// The physics case's bodies on a bare Jitter2 world, driven the same way: the static solids as
/// static bodies (the trigger volumes have no body in the game's world either), 14 kinematic
/// capsules given the velocity that takes them round their circles, the ball kicked every few
/// seconds; friction, bounciness and drag as the game's world gives them, so that the ball rolls and
/// touches as often as it does there. Only the library's own step is timed: the yardstick for the game's physics step.
/// </summary>
public static class BareJitterBench
{
    /// <summary>
    /// Also the step number at which measuring starts. 10,000 is a multiple of 400, so the first
    /// measured step kicks the ball, and the 20,000 measured steps hold 100 kicks.
    /// </summary>
    private const int WarmUpSteps = 10_000;
    private const int MeasuredSteps = 20_000;
    private const float Dt = GameTime.FixedStep;

    public static void Run(string[] args)
    {
        bool noOptimize = Array.IndexOf(args, "--no-tree-optimize") >= 0;
        foreach (bool small in new[] { false, true })
        {
            var (median, mean, pairs) = Measure(noOptimize, small);
            var timings = Breakdown(noOptimize, small);
            Console.WriteLine($"bare Jitter2 step: 1 ball, 14 kinematic capsules, 43 static solids{(noOptimize ? ", tree optimisation off" : "")}, " +
                (small ? $"the pair table started at {NewWorldSettings.StartSlots} slots as the game's world does" : "the library's own pair table"));
            Console.WriteLine($"  time per step      mean {mean:F1} us, median {median:F1} us ({MeasuredSteps} steps after {WarmUpSteps})");
            Console.WriteLine($"  pair set           {pairs} (slots, pairs): the narrow phase walks every slot each step");
            Console.WriteLine($"  inside the step    {timings}");
        }
    }

    private static World NewWorld(bool smallPairTable)
    {
        var world = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = true };
        // Done while the world is still empty, before Build adds bodies. A refusal throws, because
        // the figures would otherwise be printed under the wrong pair-table label.
        if (smallPairTable && !NewWorldSettings.StartSmall(world)) throw new InvalidOperationException("The pair table could not be started small.");
        return world;
    }

    /// <summary>Median and mean microseconds per step, and the broad phase's pair set (slots, entries).</summary>
    public static (double Median, double Mean, string Pairs) Measure(bool noTreeOptimize = false, bool smallPairTable = false)
    {
        var world = NewWorld(smallPairTable);
        if (noTreeOptimize) world.DynamicTree.EnableAutomaticOptimization = false;
        var (ball, players) = Build(world);
        for (int i = 0; i < WarmUpSteps; i++) StepOnce(world, ball, players, i);
        var meter = new FrameMeter(MeasuredSteps);
        Action step = () => world.Step(Dt, multiThread: false);
        meter.Begin();
        for (int i = 0; i < MeasuredSteps; i++)
        {
            Drive(ball, players, WarmUpSteps + i);
            meter.Time(step);
        }
        var figures = meter.End();
        return (figures.MedianUs, figures.MeanUs, world.DynamicTree.HashSetInfo.ToString());
    }

    /// <summary>The library's own timings of its step phases, averaged over a run.</summary>
    private static string Breakdown(bool noTreeOptimize, bool smallPairTable)
    {
        var world = NewWorld(smallPairTable);
        if (noTreeOptimize) world.DynamicTree.EnableAutomaticOptimization = false;
        var (ball, players) = Build(world);
        // The enum's Last member serves as the number of phases, so sums has one slot for each
        // value below it.
        int n = (int)World.Timings.Last;
        var sums = new double[n];
        for (int i = 0; i < WarmUpSteps + MeasuredSteps; i++)
        {
            StepOnce(world, ball, players, i);
            if (i < WarmUpSteps) continue;
            var t = world.DebugTimings;
            for (int k = 0; k < n && k < t.Length; k++) sums[k] += t[k];
        }
        var parts = new List<string>();
        // The factor of 1000 turns the library's milliseconds into microseconds: a sum of 400 ms
        // over 20,000 steps prints as 20.0.
        for (int k = 0; k < n; k++) parts.Add($"{(World.Timings)k} {sums[k] * 1000 / MeasuredSteps:F1}");
        return string.Join(", ", parts) + " us";
    }

    /// <summary>A bare world to step in lockstep with the game's (the physics case times both, step by step in turns).</summary>
    public sealed class Lockstep : IDisposable
    {
        private readonly World world;
        private readonly RigidBody ball;
        private readonly RigidBody[] players;
        public Lockstep(bool smallPairTable = false)
        {
            world = NewWorld(smallPairTable);
            (ball, players) = Build(world);
        }

        public void Dispose() => world.Dispose();

        /// <summary>Drives the bodies for the given step; <see cref="Step"/> then steps the world alone, for the frame meter to time.</summary>
        public void Drive(int step) => BareJitterBench.Drive(ball, players, step);

        public void Step() => world.Step(Dt, multiThread: false);
        /// <summary>Where the ball is: beside the game's world's ball, a sign that both did the same work.</summary>
        public Vector3 BallPosition => new(ball.Position.X, ball.Position.Y, ball.Position.Z);
    }

    private static void StepOnce(World world, RigidBody ball, RigidBody[] players, int step)
    {
        Drive(ball, players, step);
        world.Step(Dt, multiThread: false);
    }

    private static void Drive(RigidBody ball, RigidBody[] players, int step)
    {
        float t = step * Dt;
        float next = t + Dt;
        for (int i = 0; i < players.Length; i++)
        {
            float phase = i * 0.45f;
            float r = 4f + i % 5;
            var centre = new Vector3(-40f + i * 6f, 0, (i % 3 - 1) * 12f);
            var target = centre + new Vector3(MathF.Cos(next * 0.8f + phase) * r, 0.9f, MathF.Sin(next * 0.8f + phase) * r);
            var p = players[i].Position;
            players[i].Velocity = new JVector((target.X - p.X) / Dt, (target.Y - p.Y) / Dt, (target.Z - p.Z) / Dt);
            players[i].AngularVelocity = new JVector(0, 45f * MathF.PI / 180f, 0);
        }
        if (step % 200 == 0)
        {
            var pos = ball.Position;
            var toward = new Vector3(-pos.X * 0.5f + (step % 400 == 0 ? 30f : -30f), 0, -pos.Z);
            if (toward.LengthSquared() > 1e-4f) toward = Vector3.Normalize(toward);
            var v = toward * 18f + new Vector3(0, 4f, 0);
            ball.Velocity = new JVector(v.X, v.Y, v.Z);
            ball.SetActivationState(true);
        }
        // The game's drag, linear and angular, as its wrapper applies it before each step.
        if (ball.IsActive)
        {
            ball.Velocity *= MathF.Max(0f, 1f - 0.3f * Dt);
            ball.AngularVelocity *= MathF.Max(0f, 1f - 0.05f * Dt);
        }
    }

    /// <summary>A collider's friction when none is set: the game's world gives each body its shapes' friction.</summary>
    private const float ColliderFriction = 0.5f;

    private static (RigidBody Ball, RigidBody[] Players) Build(World world)
    {
        int made = 0;
        void Box(Vector3 at, Vector3 size, bool trigger = false)
        {
            made++;
            if (trigger) return;
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(size.X, size.Y, size.Z));
            b.Position = new JVector(at.X, at.Y, at.Z);
            b.MotionType = MotionType.Static;
            b.Friction = ColliderFriction;
        }

        // The same layout as the physics case.
        Box(new Vector3(0, -0.5f, 0), new Vector3(140, 1, 100));
        foreach (float side in new[] { -1f, 1f })
        {
            float x = 55f * side;
            Box(new Vector3(x, 1.22f, -3.66f), new Vector3(0.12f, 2.44f, 0.12f));
            Box(new Vector3(x, 1.22f, 3.66f), new Vector3(0.12f, 2.44f, 0.12f));
            Box(new Vector3(x, 2.44f, 0), new Vector3(0.12f, 0.12f, 7.44f));
            Box(new Vector3(x + 2f * side, 1.22f, 0), new Vector3(0.05f, 2.44f, 7.4f));
            Box(new Vector3(x + 1f * side, 1.22f, -3.7f), new Vector3(2f, 2.44f, 0.05f));
            Box(new Vector3(x + 1f * side, 1.22f, 3.7f), new Vector3(2f, 2.44f, 0.05f));
            Box(new Vector3(x + 1f * side, 2.45f, 0), new Vector3(2f, 0.05f, 7.4f));
            for (int k = 0; k < 7; k++) Box(Vector3.Zero, Vector3.One, trigger: true);
        }
        for (int k = 0; k < 3; k++) Box(Vector3.Zero, Vector3.One, trigger: true);
        while (made < 60)
        {
            int k = made;
            float along = -60f + (k % 12) * 10f;
            float z = (k % 2 == 0 ? 1f : -1f) * 45f;
            Box(new Vector3(along, 0.5f, z), new Vector3(9.5f, 1f, 0.3f));
        }

        var players = new RigidBody[14];
        for (int i = 0; i < players.Length; i++)
        {
            var p = world.CreateRigidBody();
            p.AddShape(new CapsuleShape(0.35f, 1.8f - 0.7f));
            p.MotionType = MotionType.Kinematic;
            p.Damping = (0f, 0f);
            p.Friction = ColliderFriction;
            float phase = i * 0.45f;
            float r = 4f + i % 5;
            p.Position = new JVector(-40f + i * 6f + MathF.Cos(phase) * r, 0.9f, (i % 3 - 1) * 12f + MathF.Sin(phase) * r);
            players[i] = p;
        }

        var ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(0.11f));
        ball.Position = new JVector(0, 0.11f, 0);
        ball.Damping = (0f, 0f);
        ball.Restitution = 0.6f;
        ball.Friction = ColliderFriction;
        ball.EnableCcd = false;
        ball.SetMassInertia(0.45f);
        return (ball, players);
    }
}
