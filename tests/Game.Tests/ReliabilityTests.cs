using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Platform;
using static Touchline.Game.Tests.Kickabout;

namespace Touchline.Game.Tests;

/// <summary>Faults a soak of whole matches turned up, each on the smallest fixture that shows it.</summary>
public class ReliabilityTests
{
    private static MatchRun LiveCore()
    {
        var run = new MatchRun().OpenMatch();
        run.Host.RunFrame();
        run.Manager.IsGameReady = true;
        run.Host.RunSeconds(2.2f);
        return run;
    }

    [Fact]
    public void After_a_pause_of_seconds_play_resumes_with_no_frozen_frames()
    {
        using var run = LiveCore();
        run.Host.Input.TapKey(Key.Escape);
        run.Host.RunSeconds(3.5f);
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        run.Host.Input.TapKey(Key.Escape);
        for (int frame = 0; frame < 90; frame++)
        {
            run.Host.RunFrame();
            Assert.Equal(1f, run.Runtime.Time.TimeScale);
        }
    }

    [Fact]
    public void A_paused_computer_shooter_saves_up_no_kicks_for_the_resume()
    {
        var k = new Kickabout(withSound: true);
        var striker = k.Striker;
        k.Only(striker);
        striker.moveSpeed = 0;
        k.PastTheGates();
        Put(striker, new Vector3(-46f, 0f, 6f));
        k.GiveBall(striker);
        k.Live();
        k.Runtime.Time.TimeScale = 0f;
        k.Frames(200);
        k.Runtime.Time.TimeScale = 1f;
        k.Seconds(1f);
        // The shot of a frame running at full speed: one release per frame of its 0.3 s wind-up, at most.
        Assert.InRange(k.Kicks, 1, 20);
        Assert.True(k.BallBody.Velocity.Length() <= BallScript.SpeedLimit + 0.01f);
    }

    [Theory]
    [InlineData(20f)]  // a striker tilted by its aim
    [InlineData(-30f)]
    public void A_carried_ball_keeps_its_height_and_has_no_speed_of_its_own(float tilt)
    {
        using var run = LiveCore();
        var owner = run.Owner(BallScript.ComputerPlayerTag, new Vector3(10f, 0f, 0f));
        owner.Rotation = Rotations.Euler(tilt, 90f, 0f);
        run.Ball.SetOwnerIfPossible(owner);
        run.Host.RunFrame();
        float height = run.Ball.Transform.Position.Y;
        run.Host.RunSeconds(2f);
        Assert.Equal(height, run.Ball.Transform.Position.Y, 3);
        Assert.Equal(Vector3.Zero, run.BallBody.Velocity);
    }

    [Fact]
    public void The_kick_off_spot_gives_the_ball_back_the_drag_a_net_took_away()
    {
        using var run = LiveCore();
        run.BallBody.Drag = Goal_Script.CaughtDrag;
        run.Ball.PlaceOnInitialPositon();
        Assert.Equal(StageBuilder.BallDrag, run.BallBody.Drag);
    }

    [Fact]
    public void A_ball_in_the_computers_goal_roars_once_and_counts_once()
    {
        using var run = new MatchRun().StartUp().OpenMatch();
        run.Host.RunFrame();
        run.Manager.IsGameReady = true;
        run.Host.RunSeconds(1.5f);
        int roars = run.PlayedCount(CueClips.Goal);
        run.Ball.Transform.Position = new Vector3(53.5f, 1f, 0f);
        run.BallBody.Velocity = new Vector3(12f, 0f, 0f);
        run.Host.RunSeconds(3f);
        Assert.Equal(1, run.Manager.playerTeamGoals);
        Assert.Equal(roars + 1, run.PlayedCount(CueClips.Goal));
    }

    /// <summary>The ball lies free and still in the computer keeper's third, after a catch the hand refused.</summary>
    private static (Kickabout K, OpponentGolie Keeper) RefusedCatch(Vector3 ballAt, bool playerTurn)
    {
        var k = new Kickabout();
        // After the fixture's reset of the process-wide state, which gives the user the turn.
        Team.PlayerPosition.PlayerTurn = playerTurn;
        var keeper = k.Runtime.FindComponent<OpponentGolie>()!;
        var defender = k.Defender;
        k.Only(defender, k.Striker);
        k.PastTheGates();
        // The defender stands on the ball and keeps it (no clearance yet); it picks it up again whenever it may.
        defender.moveSpeed = 0;
        defender.timeToPass = 1000f;
        Put(defender, ballAt with { Y = 0f });
        k.GiveBall(defender);
        k.Live();
        // The defender has the ball at the keeper: the keeper's catch stops play, the ball is let go.
        Assert.True(k.Host.RunUntil(() => !k.Manager.IsGameReady, 600), "the keeper never went for the ball");
        return (k, keeper);
    }

    [Fact]
    public void On_the_computers_kick_off_turn_a_keepers_refused_catch_ends_in_its_goal_kick_not_in_a_standstill()
    {
        var (k, keeper) = RefusedCatch(new Vector3(47f, 0.11f, 2f), playerTurn: false);
        // The striker waits on its kick-off spot the whole time: play is the keeper's to restart.
        Put(k.Striker, ComputerSide.KickOffSpotPosition);
        k.Striker.moveSpeed = 0;
        Assert.Equal(ComputerSide.KickOffSpotPosition, k.StrikerKickOff.SecondaryPosition);
        Assert.False(Team.PlayerPosition.PlayerTurn);
        // The defender on the let-go ball itself (it was carried half a metre ahead, at the edge of
        // its reach): whenever play is opened it picks the ball up again, and the keeper's next
        // catch is refused for that, lets the ball go and starts the ball's gates over.
        Put(k.Defender, k.Ball.Transform.Position with { Y = 0f });
        k.Frame();
        Assert.True(k.Ball.ownerPlayer == null && !k.Manager.IsGameReady);
        Assert.True(k.Host.RunUntil(() => k.Runtime.FindComponent<OpponentGolieKick>()!.Enabled, 60 * 10), "the keeper never took its goal kick");
        Assert.True(k.Host.RunUntil(() => k.Manager.IsGameReady, 60 * 5), "play never opened again");
    }

    [Fact]
    public void A_keeper_gathers_a_refused_ball_by_going_to_it_not_by_pulling_it_from_afar()
    {
        var (k, keeper) = RefusedCatch(new Vector3(47f, 0.11f, 2f), playerTurn: true);
        // Knock the free ball away across the keeper's third; it lies 10 m and more from the keeper.
        k.PlaceBall(new Vector3(40f, 0.11f, 12f));
        float far = Vector3.Distance(keeper.Transform.Position, k.Ball.Transform.Position);
        Assert.True(far > 8f);
        Assert.True(k.Host.RunUntil(() => keeper.HoldsBall, 60 * 10), "the keeper never gathered the ball");
        // Taken into the hand within catching reach of where the ball lay.
        Assert.True(Vector3.Distance(keeper.Transform.Position, new Vector3(40f, 0f, 12f)) <= Golie.CatchReach + 0.2f);
    }
}
