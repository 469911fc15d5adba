using System.Numerics;
using Touchline.Game.Ai;
using Touchline.Game.Scenes;
using Touchline.Platform;
using static Touchline.Game.Tests.Kickabout;

namespace Touchline.Game.Tests;

/// <summary>The computer's pass and shot sequences in the Practice kickabout (the user's figures standing), at 60 fps.</summary>
public sealed class ComputerKickTests
{
    private static readonly Vector3 PasserSpot = new(-10f, 0f, 0f);

    /// <summary>
    /// A passer on the ball at <see cref="PasserSpot"/> facing -x, closed down by a user player
    /// 1.5 m to its side; nobody runs (speed 0), so only the pass moves anything.
    /// </summary>
    private static Kickabout ClosedDown(Kickabout k, ComputerOutfieldPlayer passer, params ComputerOutfieldPlayer[] mates)
    {
        var keep = new Component[mates.Length + 1];
        keep[0] = passer;
        mates.CopyTo(keep, 1);
        k.Only(keep).WithUsers(k.Users[1]);
        passer.moveSpeed = 0;
        foreach (var m in mates) m.moveSpeed = 0;
        k.PastTheGates();
        Put(passer, PasserSpot);
        Put(k.Users[1], PasserSpot + new Vector3(0f, 0f, 1.5f));
        k.GiveBall(passer);
        return k.Live();
    }

    /// <summary>Runs until the ball is let go and returns its velocity on that frame (the first release alone).</summary>
    private static Vector3 FirstRelease(Kickabout k, ComputerOutfieldPlayer passer)
    {
        Assert.True(k.Host.RunUntil(() => k.Ball.ownerPlayer != passer.Transform, 40), "the ball was never let go");
        return k.BallBody.Velocity;
    }

    // ---- receiver choice ---------------------------------------------------------------------

    [Theory]
    [InlineData(1.5f, false)] // projection -1.5: nobody to pass to
    [InlineData(1f, false)]   // -1: not above the starting best
    [InlineData(0.5f, true)]  // -0.5: passes to it
    [InlineData(-6f, true)]
    public void A_striker_passes_only_to_a_mate_less_than_a_metre_behind_it(float behind, bool passes)
    {
        var k = new Kickabout(withSound: true);
        var passer = k.AddStriker(Vector3.Zero);
        var mate = k.Striker;
        ClosedDown(k, passer, mate);
        Put(mate, PasserSpot + new Vector3(behind, 0f, 0f));

        k.Frame();
        Assert.Equal(passes, Playing(passer, ComputerOutfieldPlayer.ClipPass));
        if (!passes)
        {
            k.Seconds(1f);
            Assert.Same(passer.Transform, k.Ball.ownerPlayer);
            Assert.Equal(0, k.Kicks);
            return;
        }
        var v = FirstRelease(k, passer);
        Assert.Equal(2.5f, v.Length(), 2); // 250 on a ball of 100
        Assert.True(FlatAngle(v, mate.Transform.Position - passer.Transform.Position) < 1f);
        Assert.Equal(0f, v.Y, 3);
        Assert.Equal(1, k.Kicks);
    }

    [Fact]
    public void Of_two_mates_equally_far_ahead_the_earlier_in_the_array_receives()
    {
        var k = new Kickabout();
        var passer = k.AddStriker(Vector3.Zero);
        var earlier = k.Striker;
        var later = k.AddStriker(Vector3.Zero);
        ClosedDown(k, passer, earlier, later);
        // Side by side on one spot, so the projections are equal to the last bit.
        var ahead = PasserSpot + new Vector3(-6f, 0f, 4f);
        Put(earlier, ahead);
        Put(later, ahead);
        k.Frame();
        // The striker fixed its receiver at the start; where the two go now tells which it was.
        Put(earlier, ahead + new Vector3(0f, 0f, 4f));
        Put(later, ahead - new Vector3(0f, 0f, 4f));
        var v = FirstRelease(k, passer);
        Assert.True(FlatAngle(v, earlier.Transform.Position - PasserSpot) < 1f, $"the pass {v} went elsewhere");
    }

    [Fact]
    public void A_midfielder_chooses_and_aims_at_the_moment_of_release()
    {
        var k = new Kickabout();
        var mids = k.Midfielders;
        var passer = mids[0];
        ClosedDown(k, passer, mids[1], mids[2]);
        Put(mids[1], PasserSpot + new Vector3(-8f, 0f, 5f));
        Put(mids[2], PasserSpot + new Vector3(-3f, 0f, -5f));
        k.Frame();
        Assert.True(Playing(passer, ComputerOutfieldPlayer.ClipPass));

        // During the wind-up the nearer mate moves farthest ahead: the pass goes to where it is now.
        Put(mids[2], PasserSpot + new Vector3(-12f, 0f, -2f));
        var v = FirstRelease(k, passer);
        Assert.Equal(3f, v.Length(), 2); // 300 on a ball of 100
        Assert.True(FlatAngle(v, mids[2].Transform.Position - PasserSpot) < 1f, $"the pass {v} went elsewhere");
    }

    [Fact]
    public void A_striker_keeps_its_receiver_but_aims_at_where_it_stands_at_release()
    {
        var k = new Kickabout();
        var passer = k.AddStriker(Vector3.Zero);
        var first = k.Striker;
        var second = k.AddStriker(Vector3.Zero);
        ClosedDown(k, passer, first, second);
        Put(first, PasserSpot + new Vector3(-8f, 0f, 5f));
        Put(second, PasserSpot + new Vector3(-3f, 0f, -5f));
        k.Frame();
        // The later sequences of the wind-up choose the second one once it is ahead; the first
        // sequence keeps its receiver and is the first to let go.
        Put(first, PasserSpot + new Vector3(-2f, 0f, 8f));
        Put(second, PasserSpot + new Vector3(-12f, 0f, -2f));
        var v = FirstRelease(k, passer);
        Assert.True(FlatAngle(v, first.Transform.Position - PasserSpot) < 1f, $"the pass {v} went elsewhere");
    }

    public enum Passer { Midfielder, Defender }

    /// <summary>
    /// With nobody ahead the midfielder and the defender choose themselves: they play the ball
    /// level into the space ahead along their own facing (the carry keeps them facing their goal
    /// point), rather than along a direction made up from a zero vector.
    /// </summary>
    [Theory]
    [InlineData(Passer.Midfielder)]
    [InlineData(Passer.Defender)]
    public void With_no_mate_ahead_the_ball_goes_into_the_space_ahead_along_the_passers_facing(Passer who)
    {
        var k = new Kickabout();
        ComputerOutfieldPlayer passer = who == Passer.Midfielder ? k.Midfielders[0] : k.Defender;
        ComputerOutfieldPlayer mateBehind = k.Midfielders[1];
        ClosedDown(k, passer, mateBehind);
        // The defender holds the ball near its own goal, where it passes before it would clear.
        var spot = who == Passer.Defender ? new Vector3(40f, 0f, 6f) : new Vector3(-10f, 0f, 6f);
        Put(passer, spot, yaw: 200f);
        Put(k.Users[1], spot + new Vector3(0f, 0f, 1.5f));
        k.GiveBall(passer);
        Put(mateBehind, spot + new Vector3(5f, 0f, 0f));

        var v = FirstRelease(k, passer);
        Assert.Null(k.Ball.ownerPlayer);
        Assert.Equal(3f, v.Length(), 2);
        Assert.Equal(0f, v.Y, 3);
        var toGoal = passer.goal!.Position - spot;
        Assert.True(FlatAngle(v, toGoal) < 1f, $"the pass {v} is not toward {toGoal}");
        Assert.True(FlatAngle(v, passer.Transform.Forward) < 1f);
    }

    [Fact]
    public void The_defenders_pass_is_silent_and_every_other_kick_sounds()
    {
        var k = new Kickabout(withSound: true);
        var defender = k.Defender;
        var mid = k.Midfielders[0];
        ClosedDown(k, defender, mid);
        Put(defender, new Vector3(40f, 0f, 0f));
        Put(k.Users[1], new Vector3(40f, 0f, 1.5f));
        k.GiveBall(defender);
        Put(mid, new Vector3(30f, 0f, 4f));
        var v = FirstRelease(k, defender);
        Assert.True(FlatAngle(v, mid.Transform.Position - defender.Transform.Position) < 1f);
        k.Seconds(0.5f);
        Assert.Equal(0, k.Kicks);
        // The shots and the other passes are told apart in the tests above by their kick cue.
    }

    // ---- overlapping sequences ---------------------------------------------------------------

    [Fact]
    public void A_shot_at_sixty_frames_a_second_is_released_once_per_frame_of_its_wind_up()
    {
        var k = new Kickabout(withSound: true);
        var striker = k.Striker;
        k.Only(striker);
        striker.moveSpeed = 0;
        k.PastTheGates();
        Put(striker, new Vector3(-46f, 0f, 6f));
        k.GiveBall(striker);
        k.Live();

        var releases = new List<(int Frame, Vector3 Added, Vector3 Aim)>();
        var previous = k.BallBody.Velocity;
        int kicks = k.Kicks;
        for (int frame = 1; frame <= 45; frame++)
        {
            k.Frame();
            var velocity = k.BallBody.Velocity;
            if (k.Kicks > kicks)
            {
                Assert.Equal(kicks + 1, k.Kicks); // one release, one cue per frame
                releases.Add((frame, velocity - previous, k.Ball.Transform.Forward));
            }
            kicks = k.Kicks;
            previous = velocity;
        }
        // One sequence was started on each frame of the 0.3 s wind-up, and each lets go in turn.
        Assert.InRange(releases.Count, 17, 19);
        for (int i = 1; i < releases.Count; i++) Assert.Equal(releases[i - 1].Frame + 1, releases[i].Frame);
        Assert.InRange(releases[0].Frame, 18, 20);
        // Each adds 150 / 100 along the ball's forward, aimed along the facing toward the goal
        // point and raised 5 degrees more. (Only the first change is clean: later ones share the
        // frame with bounces and the speed limit.)
        var toGoal = k.AttackTarget.Position - striker.Transform.Position;
        Assert.InRange(releases[0].Added.Length(), 1.45f, 1.55f);
        foreach (var (_, _, aim) in releases)
        {
            Assert.Equal(Elevation(toGoal) + 5f, Elevation(aim), 1);
            Assert.True(FlatAngle(aim, toGoal) < 1f);
        }
        Assert.True(k.Ball.isKicked);
        Assert.True(k.BallBody.Speed <= 20.5f, $"the ball left at {k.BallBody.Speed}");
    }

    [Fact]
    public void A_user_tackle_during_the_wind_up_does_not_stop_the_release()
    {
        var k = new Kickabout(withSound: true);
        var striker = k.Striker;
        var user = k.Users[1];
        k.Only(striker).WithUsers(user);
        striker.moveSpeed = 0;
        k.PastTheGates();
        Put(striker, new Vector3(-46f, 0f, 6f));
        Put(user, new Vector3(-40f, 0f, 20f), yaw: 0f);
        k.GiveBall(striker);
        k.Live();
        k.Frame();
        Assert.True(Playing(striker, ComputerOutfieldPlayer.ClipShot));
        var facing = striker.Transform.Forward;

        k.Ball.SetOwner(user);
        Assert.Same(user, k.Ball.ownerPlayer);
        Assert.True(k.Host.RunUntil(() => k.Kicks > 0, 30));
        Assert.Null(k.Ball.ownerPlayer);
        Assert.True(FlatAngle(k.BallBody.Velocity, facing) < 1f, "the ball did not leave along the striker's facing");
    }
}
