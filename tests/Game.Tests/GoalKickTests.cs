using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>Goal kicks on "KeeperPractice": after a catch, after a miss, and who may have the ball then.</summary>
public sealed class GoalKickTests
{
    private const float R = Pitch.BallRadius;

    /// <summary>A shot straight at the keeper from within its reach, held until its goal kick takes over.</summary>
    private static void CatchAndHold(KeeperRun k, bool user)
    {
        var keeper = k.Keeper(user);
        var post = keeper.Transform.Position;
        k.Shoot(post + new Vector3(user ? 4.5f : -4.5f, R, 0.1f), post + new Vector3(0f, R, 0.1f));
        Component kick = user ? k.UserKick : k.OpponentKick;
        Assert.True(k.Until(() => kick.Enabled, 4f), "the keeper never handed over to its goal kick");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_catch_the_keeper_places_the_ball_runs_up_kicks_it_thirty_degrees_up_the_pitch_and_hands_back(bool user)
    {
        using var k = new KeeperRun();
        CatchAndHold(k, user);
        GolieKick kick = user ? k.UserKick : k.OpponentKick;
        Golie keeper = k.Keeper(user);
        float side = user ? -1f : 1f;
        var spot = new Vector3(side * 48f, 0.15773f, 0f);

        k.Frame(); // set-up
        Assert.Equal(spot, kick.ballPosition);
        Assert.Equal(spot, k.BallAt);
        Assert.Equal(Vector3.Zero, k.BallBody.Velocity);
        Assert.Equal(new Vector3(side * 51f, 0f, 0f), keeper.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(-side, 0f, 0f), keeper.Transform.Forward) < 1e-5f, $"facing {keeper.Transform.Forward}");
        Assert.True(kick.kickTheBall);
        Assert.Equal(Clips.Idle, k.Playing(keeper));
        Assert.False(k.Manager.IsGameReady);

        k.Frame();
        Assert.Equal(Clips.CornerKick, k.Playing(keeper));
        var clip = k.AnimationOf(keeper)[Clips.CornerKick]!;
        int cues = k.KickCues;

        // Run-up: along its facing at 2.2 m/s until half the clip.
        while (clip.NormalizedTime < GolieKick.KickTime)
        {
            var before = keeper.Transform.Position;
            k.Frame();
            if (kick.ballKicked) break;
            Assert.Equal(-side * 2.2f / 60f, keeper.Transform.Position.X - before.X, 4);
            Assert.Equal(cues, k.KickCues);
        }
        if (!kick.ballKicked) k.Frame();
        Assert.True(kick.ballKicked);
        float kickedAt = k.Now;
        Assert.Equal(cues + 1, k.KickCues);
        // Read after the frame: the clip has moved on by this frame's time since the kick.
        Assert.InRange(clip.NormalizedTime, GolieKick.KickTime, GolieKick.KickTime + 0.015f);
        // The run-up brings the keeper's foot to the ball: the clip is paced for the 3 m.
        Assert.True(Vector3.Distance(keeper.Transform.Position, k.BallAt) < 0.8f, $"the keeper kicked from {Vector3.Distance(keeper.Transform.Position, k.BallAt)} m");
        var v = k.BallBody.Velocity;
        Assert.Equal(20f, v.Length(), 3);
        Assert.Equal(30f, MathF.Asin(v.Y / v.Length()) * Rotations.Rad2Deg, 2);
        Assert.Equal(0f, v.Z, 3);
        Assert.Equal(-side, MathF.Sign(v.X));
        Assert.Equal(user, k.Manager.IsGameReady);

        float finish = user ? 0.7f : 0.6f;
        float? liveAt = user ? kickedAt : null;
        while (kick.Enabled)
        {
            bool due = clip.NormalizedTime >= finish;
            k.Frame();
            Assert.True(!due || !kick.Enabled, "still kicking past the hand-back");
            if (liveAt == null && k.Manager.IsGameReady) liveAt = k.Now;
            Assert.Equal(cues + 1, k.KickCues);
        }
        Assert.InRange(clip.NormalizedTime, finish, finish + 0.015f);
        Assert.True(keeper.Enabled);
        Assert.False(kick.kickTheBall);
        Assert.False(kick.ballKicked);
        Assert.Null(k.Ball.ownerPlayer);

        // The computer's side waits 1 s after the kick, also with its goal kick switched off by then.
        k.Until(() => k.Manager.IsGameReady, 2f);
        liveAt ??= k.Now;
        Assert.InRange(liveAt.Value - kickedAt, user ? 0f : 1f - 1e-4f, user ? 0f : 1f + 1f / 60f);
    }

    [Fact]
    public void The_ball_of_a_goal_kick_is_no_shot_and_anybody_may_take_it_at_once()
    {
        using var k = new KeeperRun();
        CatchAndHold(k, user: true);
        Assert.True(k.Until(() => k.UserKick.ballKicked, 3f));
        Assert.False(k.Ball.isKicked);
        // The goal kick frees the ball by hand, not by a pass: its gates still count from the catch, long past.
        var receiver = k.Owner(BallScript.PlayerTag, k.BallAt);
        k.Ball.SetOwnerIfPossible(receiver);
        Assert.Equal(receiver, k.Ball.ownerPlayer);
        Assert.Equal(BallScript.PlayerTag, k.Ball.lastOwnerTag);
        var tackler = k.Owner(BallScript.ComputerPlayerTag, k.BallAt);
        k.Ball.SetOwner(tackler);
        Assert.Equal(tackler, k.Ball.ownerPlayer);
    }

    [Fact]
    public void A_goal_kick_whose_clip_jumps_past_the_hand_back_in_one_frame_leaves_the_ball_lying_on_the_spot_and_play_stopped()
    {
        using var k = new KeeperRun();
        CatchAndHold(k, user: true);
        k.Frames(2); // set-up, clip started
        var clip = k.AnimationOf(k.User)[Clips.CornerKick]!;
        Assert.True(clip.Enabled);
        // As a long frame would: from the run-up straight past 0.7.
        clip.NormalizedTime = 0.75f;
        k.Frame();
        Assert.False(k.UserKick.Enabled);
        Assert.True(k.User.Enabled);
        Assert.False(k.UserKick.ballKicked);
        var v = k.BallBody.Velocity;
        Assert.True(new Vector2(v.X, v.Z).Length() < 1e-3f, $"the ball moves: {v}");
        Assert.Equal(-48f, k.BallAt.X, 3);
        Assert.False(k.Manager.IsGameReady);
    }

    public static TheoryData<bool, Vector3, string, bool> Crossings => new()
    {
        // which goal line, where the ball crosses it (z, height), the last owner's tag, goal kick?
        { true, new Vector3(0f, R, 6f), BallScript.PlayerTag, true },
        { true, new Vector3(0f, R, -8.5f), "AIStriker", true },
        { true, new Vector3(0f, 3.5f, 1f), BallScript.HandTag, true },
        { true, new Vector3(0f, R, 4.2f), "", true },
        { false, new Vector3(0f, R, -6f), "AIMidfiielder", true },
        { false, new Vector3(0f, R, 6f), BallScript.PlayerTag, true },
        { false, new Vector3(0f, 3.5f, -1f), BallScript.PlayerTag, true },
        // Into the goal itself: no miss.
        { true, new Vector3(0f, 1f, 1f), BallScript.PlayerTag, false },
        { false, new Vector3(0f, 1f, -2f), "AIStriker", false },
        // Wide of the goal area the goal line is the corner triggers' to judge.
        { true, new Vector3(0f, R, 15f), "AIStriker", false },
        { false, new Vector3(0f, R, -20f), BallScript.PlayerTag, false },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_ball_over_the_goal_line_beside_or_over_the_goal_gives_that_keeper_a_goal_kick_whoever_touched_it_last(bool userGoal, Vector3 crossing, string lastOwner, bool goalKick)
    {
        using var k = new KeeperRun();
        float side = userGoal ? -1f : 1f;
        // From just behind the keeper, so that it has no time to get at the ball on its way out.
        var from = new Vector3(side * 54.5f, crossing.Y, crossing.Z);
        k.PlaceBall(from, new Vector3(side * 14f, 0.6f, 0f));
        k.Ball.lastOwnerTag = lastOwner;
        Golie keeper = k.Keeper(userGoal);
        GolieKick kick = userGoal ? k.UserKick : k.OpponentKick;
        Golie other = k.Keeper(!userGoal);
        int cues = k.KickCues;
        bool crossed = k.Until(() => kick.Enabled, 1f);
        Assert.Equal(goalKick, crossed);
        Assert.True(other.Enabled);
        if (!goalKick)
        {
            Assert.True(keeper.Enabled);
            return;
        }
        Assert.False(keeper.Enabled);
        Assert.True(MathF.Abs(k.BallAt.X) > 55f, $"the ball stopped at {k.BallAt}, not over the line");
        var v = k.BallBody.Velocity;
        Assert.True(new Vector2(v.X, v.Z).Length() < 1e-3f, $"the ball was not stopped: {v}");
        Assert.True(k.Manager.IsGameReady, "a miss neither stops nor starts play");
        // The goal kick that follows runs with play on all the way.
        Assert.True(k.Until(() => keeper.Enabled, 4f));
        Assert.Equal(cues + 1, k.KickCues);
        Assert.True(k.Manager.IsGameReady);
    }

    [Fact]
    public void A_ball_entering_a_miss_trigger_during_the_goal_kick_stops_again_but_the_goal_kick_runs_on()
    {
        using var k = new KeeperRun();
        PlayerGolieKick.Award(k.User.GameObject);
        k.Frames(12); // set-up, clip, a little of the run-up
        Assert.True(k.UserKick.kickTheBall);
        var keeperAt = k.User.Transform.Position;
        Assert.True(keeperAt.X > -51f);
        k.PlaceBall(new Vector3(-53f, R, 6f), new Vector3(-14f, 0f, 0f));
        Assert.True(k.Until(() => k.BallAt.X < -55f && new Vector2(k.BallBody.Velocity.X, k.BallBody.Velocity.Z).Length() < 1e-3f, 1f), "the ball was not stopped over the line");
        Assert.True(k.UserKick.kickTheBall);
        Assert.False(k.User.Enabled);
        Assert.True(k.User.Transform.Position.X > keeperAt.X, "the goal kick was set up again");
    }
}
