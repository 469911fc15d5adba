/*
 * Checks the size of the physics broad phase's pair table: a runtime that has run frames must
 * report the small starting size, and a world whose table is already in use must keep it and log
 * that once.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Touchline.Platform.Tests;

public class PairTableTests
{
    [Fact]
    public void A_new_physics_world_has_the_small_pair_table()
    {
        var host = Hosts.With(rt =>
        {
            PhysicsScene.Ground(rt);
            PhysicsScene.Ball(rt, new Vector3(0, 1, 0));
        });
        host.RunFrames(3);
        Assert.Equal(NewWorldSettings.StartSlots, host.Runtime.Physics.PairTableInfo.Slots);
        Assert.DoesNotContain(host.Runtime.Log.RecentLines, l => l.Contains("pair table", StringComparison.Ordinal));
    }

    [Fact]
    public void When_the_table_cannot_be_swapped_the_world_keeps_its_own_and_one_line_says_so()
    {
        using var world = new World();
        // A table already holding a pair is not swapped (as a later Jitter2 whose table the swap does not know).
        for (int i = 0; i < 2; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new SphereShape(1f));
            body.Position = new JVector(i * 0.5f, 0, 0);
        }
        // The unit spheres stand 0.5 apart and overlap, so this step puts their pair in the table.
        world.Step(0.02f, multiThread: false);
        int slots = world.DynamicTree.HashSetInfo.TotalSize;
        var log = new DiagnosticLog();
        // The flag is static and outlives a test, so it is cleared first; otherwise an earlier
        // failure could have used up the one log line that two refused calls must produce.
        Interlocked.Exchange(ref NewWorldSettings.SwapFailureLogged, 0);
        Assert.False(NewWorldSettings.StartSmall(world, log));
        Assert.False(NewWorldSettings.StartSmall(world, log));
        Assert.Equal(slots, world.DynamicTree.HashSetInfo.TotalSize);
        Assert.Single(log.RecentLines, l => l.Contains("pair table", StringComparison.Ordinal));
    }
}
