using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>
/// Goals on the real "MatchScene" headless (both sides, the clock, the scoreboard): which goal
/// counts for whom and when, the guards against counting twice, the celebration, the kick-off
/// turn and the net bending round the ball.
/// </summary>
public sealed class GoalTests
{
    /// <summary>
    /// The match scene with the sound manager, past the goal triggers' first 5 s, play live. The
    /// keepers are taken off: these shots are for the goal triggers, and a keeper would save them.
    /// </summary>
    private static MatchRun LiveMatch()
    {
        var run = new MatchRun(withSides: true).StartUp().OpenMatch();
        run.Runtime.RethrowComponentFaults = true;
        run.Object(Goalkeepers.UserKeeperName).SetActive(false);
        run.Object(Goalkeepers.OpponentKeeperName).SetActive(false);
        run.Host.RunSeconds(4f);
        run.Manager.IsGameReady = true; // as the kick-off button does
        return run;
    }

    /// <summary>A free ball driven at the speed limit along the pitch into the goal at x = side x 55.</summary>
    private static void Shoot(MatchRun run, float side, float z = 0f, float from = 50f)
    {
        run.Ball.ownerPlayer = null;
        run.Ball.Transform.Position = new Vector3(side * from, 0.5f, z);
        run.BallBody.Velocity = new Vector3(side * BallScript.SpeedLimit, 0f, 0f);
        run.BallBody.AngularVelocity = Vector3.Zero;
    }

    private static GameObject Figure(MatchRun run, int index) => run.Get<GoalCeleberationManager>().players[index];
    private static Camera ActiveCamera(MatchRun run) => run.Runtime.Rendering.ActiveCamera!;
    private static Camera MatchCamera(MatchRun run) => run.Object("Main Camera").GetComponent<Camera>()!;
    private static Camera CelebrationCamera(MatchRun run) => run.Get<GoalCeleberationManager>().GetComponent<Camera>()!;

    private static int Goals(MatchRun run, bool user) => user ? run.Manager.playerTeamGoals : run.Manager.opponentTeamGoals;

    [Theory]
    // side of the goal, whose goal it is, the delay before it counts, the figure, the turn after it
    [InlineData(1f, true, 1.5f, 0, false)]   // into the computer's goal: the user scores
    [InlineData(-1f, false, 0f, 1, true)]    // into the user's goal: the computer scores
    public void A_shot_at_the_speed_limit_counts_once_for_the_right_side_after_its_delay_and_the_other_side_kicks_off(
        float side, bool userScores, float delay, int figure, bool userTurnAfter)
    {
        using var run = LiveMatch();
        int roars = run.PlayedCount(CueClips.Goal);
        Shoot(run, side);
        Assert.True(run.Host.RunUntil(() => run.PlayedCount(CueClips.Goal) > roars, 60), "no roar: the goal trigger missed the shot");
        double entered = run.Runtime.Time.TimeExact;
        Assert.Equal(delay > 0f ? 0 : 1, Goals(run, userScores));

        // Counted once its delay has run, and for the scoring side only.
        Assert.True(run.Host.RunUntil(() => Goals(run, userScores) == 1, 200));
        Assert.Equal(delay, (float)(run.Runtime.Time.TimeExact - entered), 1);
        Assert.Equal(0, Goals(run, !userScores));
        double counted = run.Runtime.Time.TimeExact;
        Assert.False(run.Manager.IsGameReady);
        Assert.Equal(userTurnAfter, PlayerPosition.PlayerTurn);
        Assert.False(run.Ball.isKicked);
        Assert.Null(run.Ball.ownerPlayer);
        Assert.Equal(run.Ball.initialPosition, run.Ball.Transform.Position);
        // The scoring side's figure celebrates under the celebration camera; the other stays hidden.
        Assert.True(Figure(run, figure).ActiveSelf);
        Assert.False(Figure(run, 1 - figure).ActiveSelf);
        Assert.Same(CelebrationCamera(run), ActiveCamera(run));
        Assert.True(Kickabout.Playing(Figure(run, figure).GetComponent<CPlayerScript>()!, Content.Clips.HappyRun));
        // The scoreboard has it by the next physics step (at 60 frames a second, within two frames).
        run.Host.RunFrames(2);
        Assert.Equal(userScores ? "1 - 0" : "0 - 1", run.TextOf("ScoreField").Text);

        // For 2.5 s, then the match camera is back and the figure is put away where it started.
        run.Host.RunSeconds(GoalCeleberationManager.Duration - 0.1f);
        Assert.Same(CelebrationCamera(run), ActiveCamera(run));
        run.Host.RunSeconds(0.2f);
        Assert.Same(MatchCamera(run), ActiveCamera(run));
        Assert.False(Figure(run, figure).ActiveSelf);
        Assert.Equal(MatchSceneBuilder.CelebrationStart, Figure(run, figure).Transform.Position);

        // Counted once, however long the ball lay in the net.
        Assert.Equal(1, Goals(run, userScores));
        if (userScores)
        {
            // The computer's striker walks to its spot and restarts play; 5 s after the goal at the latest.
            Assert.True(run.Host.RunUntil(() => run.Manager.IsGameReady, 400));
            Assert.True(run.Runtime.Time.TimeExact - counted <= OGTController.RestartDelay + 0.05);
        }
        else
        {
            // Play waits for the user's kick-off button, however long.
            run.Host.RunSeconds(8f);
            Assert.False(run.Manager.IsGameReady);
            var starter = run.Get<PGTController>().starterPlayer!;
            Assert.True(Vector3.Distance(starter.Transform.Position, run.Ball.Transform.Position) < 1.5f, "the starter is not at the ball for the kick-off");
        }
    }

    [Fact]
    public void After_the_users_goal_play_opens_five_seconds_later_even_if_the_striker_never_reaches_its_spot()
    {
        using var run = LiveMatch();
        run.Get<OpponentPosition>().Enabled = false; // the striker's own restart is out of the way
        Shoot(run, 1f);
        Assert.True(run.Host.RunUntil(() => run.Manager.playerTeamGoals == 1, 200));
        run.Host.RunSeconds(OGTController.RestartDelay - 0.1f);
        Assert.False(run.Manager.IsGameReady);
        run.Host.RunSeconds(0.2f);
        Assert.True(run.Manager.IsGameReady);
    }

    [Theory]
    // goal side, time between the two entries of the ball, goals counted
    [InlineData(1f, 0.6f, 1)]   // computer's goal: the second count comes within 1 s of the first, and does nothing
    [InlineData(1f, 3f, 2)]     // ... more than 1 s later it counts again
    [InlineData(-1f, 3f, 1)]    // user's goal: a second entry within 5 s does nothing
    [InlineData(-1f, 5.5f, 2)]  // ... after 5 s it counts again
    public void A_second_entry_counts_only_outside_its_goals_guard(float side, float gap, int counted)
    {
        using var run = LiveMatch();
        bool user = side > 0f;
        int roars = run.PlayedCount(CueClips.Goal);
        Shoot(run, side);
        Assert.True(run.Host.RunUntil(() => run.PlayedCount(CueClips.Goal) > roars, 60));
        run.Host.RunSeconds(gap);
        int roarsBeforeSecond = run.PlayedCount(CueClips.Goal);
        run.Manager.IsGameReady = true;
        // From close in: since the first shot met the net the ball keeps the net's drag of 3.
        Shoot(run, side, from: 54f);
        run.Host.RunSeconds(3f);
        Assert.Equal(counted, Goals(run, user));
        // The computer's goal roars on every entry, counted or not; the user's only with a goal.
        bool roared = run.PlayedCount(CueClips.Goal) > roarsBeforeSecond;
        Assert.Equal(user || counted == 2, roared);
    }

    [Fact]
    public void No_goal_counts_once_full_time_has_frozen_the_game()
    {
        using var run = new MatchRun(quickHalf: true, withSides: true).StartUp().OpenMatch();
        run.Host.RunSeconds(4f);
        run.Manager.IsFirstHalf = false;
        run.Manager.IsGameReady = true;
        run.Manager.GameTime = InitGame.HalfLength;
        Assert.True(run.Host.RunUntil(() => InitGame.matchcomplete, 60));
        Shoot(run, 1f, from: 54f);
        Shoot(run, -1f, from: 54f);
        run.Host.RunFrames(300);
        Assert.Equal(0, run.Manager.playerTeamGoals + run.Manager.opponentTeamGoals);
    }

    [Theory]
    [InlineData(true)]   // the half-time whistle
    [InlineData(false)]  // the final whistle
    public void A_ball_in_the_computers_goal_as_the_half_runs_out_is_counted_before_the_half_closes(bool firstHalf)
    {
        using var run = LiveMatch();
        run.Manager.IsFirstHalf = firstHalf;
        int roars = run.PlayedCount(CueClips.Goal);
        Shoot(run, 1f);
        Assert.True(run.Host.RunUntil(() => run.PlayedCount(CueClips.Goal) > roars, 60), "no roar: the goal trigger missed the shot");
        // The next clock step ends the half, well inside the goal's 1.5 s before it counts.
        run.Manager.GameTime = InitGame.HalfLength;
        Assert.True(run.Host.RunUntil(() => InitGame.halfComplete || InitGame.matchcomplete, 60), "the half never ended");
        Assert.Equal(1, run.Manager.playerTeamGoals);
        Assert.Equal(firstHalf, InitGame.halfComplete);
        run.Host.RunFrames(120);
        Assert.Equal((1, 0), (run.Manager.playerTeamGoals, run.Manager.opponentTeamGoals));
    }

    [Theory]
    [InlineData(true)]   // a user player's shot
    [InlineData(false)]  // the computer defender's pass
    public void A_kick_wound_up_before_a_goal_counts_does_not_strike_the_ball_on_the_centre_spot(bool userKicks)
    {
        using var run = LiveMatch();
        int roars = run.PlayedCount(CueClips.Goal);
        Shoot(run, 1f);
        Assert.True(run.Host.RunUntil(() => run.PlayedCount(CueClips.Goal) > roars, 60), "no roar: the goal trigger missed the shot");
        // A player gets to the ball in the net and winds up; the goal counts before the foot meets it.
        run.Host.RunSeconds(OGTController.CountDelay - 0.15f);
        Assert.Equal(0, run.Manager.playerTeamGoals);
        if (userKicks)
        {
            var kicker = run.Runtime.FindWithTag(BallScript.PlayerTag)!.GetComponent<Team.Player>()!;
            kicker.Progress = 1f;
            kicker.StartDetachedSequence(kicker.KickTheBall());
        }
        else
        {
            var kicker = run.Get<Ai.AI_DefenderScript>();
            kicker.StartDetachedSequence(kicker.MakeAPass());
        }
        Assert.True(run.Host.RunUntil(() => run.Manager.playerTeamGoals == 1, 30));
        // Still on the spot, still, until the computer's kick-off opens play.
        float furthest = 0f, fastest = 0f;
        for (int frame = 0; frame < 60 * 2 && !run.Manager.IsGameReady; frame++)
        {
            run.Host.RunFrame();
            furthest = MathF.Max(furthest, Vector3.Distance(run.Ball.Transform.Position, run.Ball.initialPosition));
            fastest = MathF.Max(fastest, run.BallBody.Velocity.Length());
        }
        Assert.True(furthest < 0.05f && fastest < 0.5f, $"the ball on the spot went {furthest:F2} m at up to {fastest:F1} m/s");
    }

    [Fact]
    public void After_the_users_goal_a_ball_lying_off_the_spot_waits_for_the_computers_striker_and_the_safety_net_leaves_the_kick_off_to_it()
    {
        using var run = LiveMatch();
        Shoot(run, 1f);
        Assert.True(run.Host.RunUntil(() => run.Manager.playerTeamGoals == 1, 200));
        Assert.False(PlayerPosition.PlayerTurn);
        // The ball rolled off the spot, and the striker has a long walk back to its own.
        run.Ball.Transform.Position = run.Ball.initialPosition + new Vector3(1.5f, 0f, 0f);
        run.BallBody.Velocity = Vector3.Zero;
        var striker = run.Get<Ai.AI_Striker>();
        var spot = ComputerSide.KickOffSpotPosition;
        striker.Transform.Position = spot + new Vector3(0f, 0f, 14f);
        double stopped = run.Runtime.Time.TimeExact;

        Assert.True(run.Host.RunUntil(() => run.Manager.IsGameReady, 60 * 6), "play never restarted");
        var net = run.Get<RestartSafetyNet>();
        Assert.True(net.Acted == 0, $"the safety net acted; play restarted {run.Runtime.Time.TimeExact - stopped:F1} s after the stoppage, with the striker {Vector3.Distance(striker.Transform.Position, spot):F1} m from its spot");
        Assert.False(PlayerPosition.PlayerTurn);
        Assert.True(Vector3.Distance(striker.Transform.Position, spot) < 1.5f, $"play restarted with the striker {Vector3.Distance(striker.Transform.Position, spot):F1} m from its spot");
        Assert.True(run.Runtime.Time.TimeExact - stopped > RestartSafetyNet.StoppageGrace, "the striker's walk was too short to tell");
    }

    // ---- the net ----

    private static Goal_Script Net(MatchRun run, string goal) =>
        run.Object(goal).Transform.Find("NetVolume")!.GameObject.GetComponent<Goal_Script>()!;

    /// <summary>How many of the net's vertices are off their rest place, and the farthest of them from the goal line's plane.</summary>
    private static int Bent(Goal_Script net)
    {
        var now = net.red!.Mesh!.Vertices;
        int bent = 0;
        for (int i = 0; i < now.Length; i++) if (Vector3.DistanceSquared(now[i], net.arrayOriginalVertices[i]) > 1e-8f) bent++;
        return bent;
    }

    /// <summary>Lays a still ball against a goal's net at (x, y, z) for a few steps.</summary>
    private static void PressBall(MatchRun run, Vector3 at)
    {
        run.Ball.ownerPlayer = null;
        run.Ball.Transform.Position = at;
        run.BallBody.Velocity = Vector3.Zero;
        run.Host.RunFrames(3);
        run.Ball.Transform.Position = at;
        run.BallBody.Velocity = Vector3.Zero;
        run.Host.RunFrame();
    }

    [Fact]
    public void The_net_bends_round_a_shot_that_presses_into_it_and_goes_back_where_the_ball_has_left_it()
    {
        using var run = LiveMatch();
        var net = Net(run, "OpponentGoal");
        Assert.Equal(0, Bent(net));
        Assert.NotEqual(Goal_Script.CaughtDrag, run.BallBody.Drag);

        // A shot into the left of the goal: it stops in the net, a little behind the net's mesh.
        Shoot(run, 1f, z: -2.5f);
        run.Host.RunFrames(30);
        int bentLeft = Bent(net);
        Assert.True(bentLeft > 20, $"only {bentLeft} vertices bent");
        Assert.True(run.Ball.Transform.Position.X > Pitch.HalfLength + Pitch.GoalDepth, "the ball did not press into the net");
        Assert.Equal(Goal_Script.CaughtDrag, run.BallBody.Drag);
        // Vertices move towards the ball, none past 3 m of it.
        var ballLocal = net.red!.Transform.InverseTransformPoint(run.Ball.Transform.Position);
        var now = net.red.Mesh!.Vertices;
        for (int i = 0; i < now.Length; i++)
        {
            var rest = net.arrayOriginalVertices[i];
            if (now[i] == rest) continue;
            Assert.True(Vector3.Distance(rest, ballLocal) < Goal_Script.Reach + 0.5f, $"vertex {i} at {rest} bent from {Vector3.Distance(rest, ballLocal)} m");
            Assert.True(Vector3.Distance(now[i], ballLocal) < Vector3.Distance(rest, ballLocal) + 0.5f, $"vertex {i} moved away from the ball");
        }

        // The net keeps its shape after the ball has gone (the goal put it on the centre spot).
        Assert.True(run.Host.RunUntil(() => run.Manager.playerTeamGoals == 1, 200));
        run.Host.RunFrames(2);
        var left = (Vector3[])net.red.Mesh.Vertices.Clone();
        run.Host.RunSeconds(2f);
        Assert.Equal(left, net.red.Mesh.Vertices);
        // The next time the ball is in the net, at its other end, the left is at rest again.
        run.Manager.IsGameReady = true;
        PressBall(run, new Vector3(Pitch.HalfLength + Pitch.GoalDepth + 0.1f, 0.5f, 3f));
        var after = net.red.Mesh.Vertices;
        for (int i = 0; i < after.Length; i++)
            if (net.arrayOriginalVertices[i].X > 1f) Assert.Equal(net.arrayOriginalVertices[i], after[i]); // the net's local x runs against the world's z here
        Assert.True(Bent(net) > 20);
        // The drag of 3 stays on the ball.
        Assert.Equal(Goal_Script.CaughtDrag, run.BallBody.Drag);
        // The other goal's net never moved.
        Assert.Equal(0, Bent(Net(run, "PlayerGoal")));
    }

    [Fact]
    public void Only_a_collider_tagged_ball_bends_the_net()
    {
        using var run = LiveMatch();
        run.Object(StageBuilder.BallNetContactName).SetActive(false); // the ball's own collider is tagged "TheSoccerBall"
        var net = Net(run, "OpponentGoal");
        Shoot(run, 1f);
        run.Host.RunFrames(30);
        Assert.Equal(0, Bent(net));
        Assert.NotEqual(Goal_Script.CaughtDrag, run.BallBody.Drag);
        // The goal counts all the same: the goal's trigger has no tag test.
        run.Host.RunSeconds(2f);
        Assert.Equal(1, run.Manager.playerTeamGoals);
    }

    public enum RestartAfterNet { GoalKick, Corner, ThrowIn }

    [Theory]
    [InlineData(1f, RestartAfterNet.GoalKick)]
    [InlineData(-1f, RestartAfterNet.GoalKick)]
    [InlineData(1f, RestartAfterNet.Corner)]
    [InlineData(-1f, RestartAfterNet.ThrowIn)]
    public void A_touch_of_the_side_netting_leaves_the_ball_its_own_drag_from_the_next_restart_on(float side, RestartAfterNet restart)
    {
        using var r = new RestartRun();
        float ownDrag = r.BallBody.Drag;
        // Against the outside of the side netting: over the goal line wide of the post for the
        // goal kick, on the line for the others (the net's grip, but the ball still in play).
        float x = side * (restart == RestartAfterNet.GoalKick ? Pitch.HalfLength + 1f : Pitch.HalfLength + 0.05f);
        r.Send("AIMidfiielder", new Vector3(x, 0.5f, 4.12f), Vector3.Zero);
        r.Host.RunFrames(2);
        // Wide of the post the goal kick has taken the ball over already; on the line it keeps the grip until the restart.
        if (restart != RestartAfterNet.GoalKick) Assert.Equal(Goal_Script.CaughtDrag, r.BallBody.Drag);
        switch (restart)
        {
            case RestartAfterNet.GoalKick:
                Component kick = side > 0f ? r.Runtime.FindComponent<OpponentGolieKick>()! : r.Runtime.FindComponent<PlayerGolieKick>()!;
                Assert.True(r.Until(() => kick.Enabled, 1f), "no goal kick");
                var golieKick = (GolieKick)kick;
                Assert.True(r.Until(() => golieKick.ballKicked, 4f), "the goal kick was never taken");
                var from = r.Ball.Transform.Position;
                r.Host.RunSeconds(2f);
                float carried = MathF.Abs(r.Ball.Transform.Position.X - from.X);
                Assert.True(carried > 20f, $"the goal kick went {carried:F1} m");
                break;
            case RestartAfterNet.Corner:
                r.UserCorner();
                break;
            case RestartAfterNet.ThrowIn:
                r.CrossTouchline("AIMidfiielder", new Vector3(side * 30f, 0.3f, 37.9f));
                Assert.True(r.Until(() => r.Manager.OpponentMadeFoul, 0.2f), "no throw-in");
                break;
        }
        Assert.Equal(ownDrag, r.BallBody.Drag);
    }
}
