using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>
/// The keepers in the real "MatchScene" (both sides, the clock, the stand-in referee): a computer
/// shot at the user's keeper is saved and play restarts by the keeper's goal kick, whether the ball
/// went straight into the hand or refused it at first; the computer's keeper's goal kick, with its
/// delayed start of play, goes on from where the kick sent the ball.
/// </summary>
public sealed class MatchKeeperTests
{
    private static MatchRun LiveMatch()
    {
        var run = new MatchRun(withSides: true).StartUp().OpenMatch();
        run.Runtime.RethrowComponentFaults = true;
        run.Host.RunSeconds(2.5f);
        run.Manager.IsGameReady = true; // as the kick-off button does
        return run;
    }

    /// <summary>
    /// A computer player on the ball at <paramref name="from"/> lets a shot go towards the user's
    /// goal, as its shot sequence does: the ball set free (its owner changes now) and kicked.
    /// With <paramref name="fresh"/> false the shot is a loose ball the taker lost long ago.
    /// </summary>
    private static void ComputerShot(MatchRun run, Vector3 from, Vector3 velocity, bool fresh)
    {
        if (fresh)
        {
            run.Ball.SetOwner(run.Owner(BallScript.ComputerPlayerTag, from, yaw: 270f));
            run.Ball.SetFree();
        }
        else run.Ball.ownerPlayer = null;
        run.Ball.Transform.Position = from;
        run.BallBody.Velocity = velocity;
        run.BallBody.AngularVelocity = Vector3.Zero;
        run.Ball.isKicked = true;
    }

    /// <summary>Where the refused shot's parry comes to rest: in the keeper's zone, wide of its lane.</summary>
    private static readonly Vector3 ParryLies = new(-50f, Pitch.BallRadius, 5f);

    [Theory]
    // where the shot is struck, its velocity, whether it has just left its taker (the catch is refused at first)
    [InlineData(-44f, 0.3f, 0.1f, -12f, 0f, false)]
    [InlineData(-44f, 0.3f, 0.1f, -12f, 0f, true)]
    public void A_computer_shot_at_the_users_keeper_is_saved_and_play_restarts_by_its_goal_kick(float x, float y, float z, float vx, float vz, bool fresh)
    {
        using var run = LiveMatch();
        var keeper = run.Get<PlayerGolie>();
        var kick = keeper.GetComponent<PlayerGolieKick>()!;
        ComputerShot(run, new Vector3(x, y, z), new Vector3(vx, 0f, vz), fresh);

        Assert.True(run.Host.RunUntil(() => !run.Manager.IsGameReady, 180), "the keeper never reached the shot");
        bool caughtAtOnce = keeper.HoldsBall;
        Assert.Equal(!fresh, caughtAtOnce);
        if (fresh)
        {
            // Refused: play is stopped all the same. The parry drops wide of the keeper and lies
            // still where no catch case applies (out of its lane, not a shot any more): nothing but
            // the keeper's gathering it can restart play now.
            run.Ball.Transform.Position = ParryLies;
            run.BallBody.Velocity = Vector3.Zero;
            run.BallBody.AngularVelocity = Vector3.Zero;
            run.Host.RunSeconds(0.5f);
            Assert.False(keeper.HoldsBall);
            Assert.False(run.Manager.IsGameReady);
            Assert.True(Vector3.Distance(ParryLies, run.Ball.Transform.Position) < 0.3f, $"the ball moved to {run.Ball.Transform.Position}, owner {run.Ball.ownerPlayer?.Name}");
        }

        // Held (at once, or gathered once the ball lets the hand have it), then the goal kick.
        Assert.True(run.Host.RunUntil(() => kick.Enabled, 60 * 6), $"no goal kick: ball at {run.Ball.Transform.Position}, keeper at {keeper.Transform.Position}, ready {run.Manager.IsGameReady}");
        Assert.Equal(0, run.Manager.opponentTeamGoals);
        Assert.True(run.Host.RunUntil(() => run.Manager.IsGameReady, 60 * 3), "the goal kick never restarted play");
        // Struck from the goal-kick spot, 30 degrees up the pitch.
        var at = run.Ball.Transform.Position;
        Assert.InRange(at.X, -48.5f, -47f);
        Assert.InRange(MathF.Abs(at.Z), 0f, 0.2f);
        var v = run.BallBody.Velocity;
        Assert.True(v.X > 10f && v.Y > 5f, $"the goal kick left at {v}");
        Assert.True(run.Host.RunUntil(() => keeper.Enabled && !kick.Enabled, 60 * 2));
        Assert.Equal(0, run.Manager.opponentTeamGoals);
    }

    [Fact]
    public void A_user_shot_held_by_the_computers_keeper_is_kicked_up_the_pitch_and_play_goes_on_from_where_the_kick_sent_it()
    {
        using var run = LiveMatch();
        var keeper = run.Get<OpponentGolie>();
        var kick = keeper.GetComponent<OpponentGolieKick>()!;
        run.Ball.ownerPlayer = null;
        run.Ball.Transform.Position = new Vector3(44f, 0.3f, 0.1f);
        run.BallBody.Velocity = new Vector3(12f, 0f, 0f);
        run.Ball.isKicked = true;

        Assert.True(run.Host.RunUntil(() => keeper.HoldsBall, 120), "the computer's keeper never caught the shot");
        Assert.True(run.Host.RunUntil(() => kick.Enabled, 60 * 3));
        Assert.True(run.Host.RunUntil(() => kick.ballKicked, 60 * 3), "no kick");
        Assert.False(run.Manager.IsGameReady);
        // Play goes live a second after the kick, with the ball where the kick sent it, far from
        // the centre spot (nobody brought it back for a kick-off in between).
        Assert.True(run.Host.RunUntil(() => run.Manager.IsGameReady, 60 * 2), "the goal kick never restarted play");
        var at = run.Ball.Transform.Position;
        Assert.True(at.X < 45f && Vector3.Distance(at, run.Ball.initialPosition) > 5f, $"play went on with the ball at {at}");
        Assert.Equal(0, run.Manager.playerTeamGoals);
    }

    [Fact]
    public void A_refused_catch_whose_ball_runs_out_of_the_keepers_third_is_restarted_by_the_keepers_goal_kick()
    {
        using var run = LiveMatch();
        var keeper = run.Get<PlayerGolie>();
        var kick = keeper.GetComponent<PlayerGolieKick>()!;
        ComputerShot(run, new Vector3(-44f, 0.3f, 0.1f), new Vector3(-12f, 0f, 0f), fresh: true);
        Assert.True(run.Host.RunUntil(() => !run.Manager.IsGameReady, 180), "the keeper never reached the shot");
        Assert.False(keeper.HoldsBall);
        // The refused ball runs back up the pitch, out of the keeper's third, where the keeper does not follow.
        run.Ball.Transform.Position = new Vector3(-38f, Pitch.BallRadius, 8f);
        run.BallBody.Velocity = new Vector3(15f, 0f, 0f);
        run.BallBody.AngularVelocity = Vector3.Zero;
        Assert.True(run.Host.RunUntil(() => kick.Enabled, 60), $"no goal kick: ball at {run.Ball.Transform.Position}, ready {run.Manager.IsGameReady}");
        Assert.True(run.Host.RunUntil(() => run.Manager.IsGameReady, 60 * 4), "the goal kick never restarted play");
        var at = run.Ball.Transform.Position;
        Assert.InRange(at.X, -48.5f, -47f);
        Assert.Equal(0, run.Get<RestartSafetyNet>().Acted);
        Assert.Equal(0, run.Manager.opponentTeamGoals);
    }

    [Theory]
    // side of the keeper's goal (-1 the user's, +1 the computer's), the keeper's yaw: turned 40 degrees towards its own goal from its rest facing
    [InlineData(-1f, 50f)]
    [InlineData(1f, 310f)]
    public void A_ball_a_keeper_gathers_in_a_dive_back_over_its_own_line_is_held_in_front_of_the_line_and_is_no_goal(float side, float yaw)
    {
        using var run = LiveMatch();
        Golie keeper = side < 0f ? run.Get<PlayerGolie>() : run.Get<OpponentGolie>();
        Component kick = side < 0f ? keeper.GetComponent<PlayerGolieKick>()! : keeper.GetComponent<OpponentGolieKick>()!;
        // A rush or a guard leaves the keeper turned so; its dive to the shot then takes it, and the hand, back over its line.
        keeper.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        var from = new Vector3(side * 51f, 0.3f, 2.5f);
        if (side < 0f) ComputerShot(run, from, new Vector3(-3f, 0f, -1f), fresh: true);
        else
        {
            run.Ball.SetOwner(run.Owner(BallScript.PlayerTag, from));
            run.Ball.SetFree();
            run.Ball.Transform.Position = from;
            run.BallBody.Velocity = new Vector3(3f, 0f, -1f);
            run.Ball.isKicked = true;
        }
        // The shot left its taker 1.6 s ago: the first catch is refused, and the ball lets the hand have it during the dive.
        run.Ball.lastTime = run.Runtime.Time.Time - 1.6f;

        float furthestHeld = float.MinValue;
        bool held = false;
        for (int frame = 0; frame < 60 * 6 && !kick.Enabled; frame++)
        {
            run.Host.RunFrame();
            if (!keeper.HoldsBall) continue;
            held = true;
            furthestHeld = MathF.Max(furthestHeld, side * run.Ball.Transform.Position.X);
        }
        Assert.True(held, "the keeper never held the ball");
        Assert.True(kick.Enabled, $"no goal kick: ball at {run.Ball.Transform.Position}, score {run.Manager.playerTeamGoals}-{run.Manager.opponentTeamGoals}");
        Assert.True(furthestHeld <= Pitch.HalfLength - Pitch.BallRadius + 1e-3f, $"the held ball went {furthestHeld - Pitch.HalfLength:F2} m over the line");
        run.Host.RunSeconds(2f);
        Assert.Equal((0, 0), (run.Manager.playerTeamGoals, run.Manager.opponentTeamGoals));
    }

    [Fact]
    public void A_ball_already_in_the_net_is_no_catch_for_the_computers_keeper_and_counts_after_its_delay()
    {
        using var run = LiveMatch();
        var keeper = run.Get<OpponentGolie>();
        // The user's ball rolls over the line beside the keeper, into the net, and the keeper goes after it.
        run.Ball.SetOwner(run.Owner(BallScript.PlayerTag, new Vector3(54.9f, Pitch.BallRadius, 3f)));
        run.Ball.SetFree();
        run.Ball.lastTime -= 3f;
        run.Ball.Transform.Position = new Vector3(54.9f, Pitch.BallRadius, 3f);
        run.BallBody.Velocity = new Vector3(2f, 0f, 0f);

        Assert.True(run.Host.RunUntil(() => run.Ball.Transform.Position.X > Pitch.HalfLength + Pitch.BallRadius, 60), $"the shot never went in: ball at {run.Ball.Transform.Position}, keeper holds {keeper.HoldsBall}");
        bool caught = false, stopped = false;
        for (int frame = 0; frame < 60 * 2 && run.Manager.playerTeamGoals == 0; frame++)
        {
            run.Host.RunFrame();
            caught |= keeper.HoldsBall;
            stopped |= !run.Manager.IsGameReady && run.Manager.playerTeamGoals == 0;
        }
        Assert.False(caught, "the keeper caught the ball in its own net");
        Assert.False(stopped, "play stopped before the goal was counted");
        Assert.Equal(1, run.Manager.playerTeamGoals);
    }

    /// <summary>
    /// A shot or a pass takes 0.3 s from wind-up to strike. A keeper that catches the ball in that
    /// time keeps it: the foot's release finds the ball in a hand and leaves it there, with no
    /// speed. Before, the release freed the ball from the hand in the frame of the catch and
    /// struck it on, play stopped.
    /// </summary>
    [Theory]
    [InlineData(true, true)]    // a user player's shot, caught by the computer's keeper
    [InlineData(true, false)]   // a user player's pass
    [InlineData(false, true)]   // the computer defender's shot, caught by the user's keeper
    [InlineData(false, false)]  // the computer defender's pass
    public void A_kick_wound_up_before_a_keeper_catches_the_ball_leaves_the_ball_in_the_keepers_hand(bool userKicks, bool shot)
    {
        using var run = LiveMatch();
        Golie keeper = userKicks ? run.Get<OpponentGolie>() : run.Get<PlayerGolie>();
        if (userKicks)
        {
            var kicker = run.Runtime.FindWithTag(BallScript.PlayerTag)!.GetComponent<Team.Player>()!;
            kicker.Progress = 1f;
            kicker.StartDetachedSequence(shot ? kicker.KickTheBall() : kicker.PassTheBall());
        }
        else
        {
            var kicker = run.Get<Ai.AI_DefenderScript>();
            kicker.StartDetachedSequence(shot ? kicker.KickTheBall() : kicker.MakeAPass());
        }
        // The keeper's catch, made while the foot is still winding up.
        run.Ball.ownerPlayer = keeper.LeftHand;
        run.Ball.isKicked = false;
        keeper.timeSinceCaught = run.Runtime.Time.Time;
        run.Manager.IsGameReady = false;
        float fastest = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            run.Host.RunFrame();
            Assert.True(keeper.HoldsBall, $"the ball left the keeper's hand {frame} frames after the catch");
            fastest = MathF.Max(fastest, run.BallBody.Velocity.Length());
        }
        Assert.True(fastest < 0.5f, $"the held ball moved at up to {fastest:F1} m/s");
    }
}
