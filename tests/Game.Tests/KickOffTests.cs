using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;
using static Touchline.Game.Tests.Kickabout;

namespace Touchline.Game.Tests;

/// <summary>Kick-offs in the Practice kickabout: the user's button, the computer's striker, the turn.</summary>
public sealed class KickOffTests
{
    /// <summary>Presses and releases a finger in the middle of the kick-off button's area.</summary>
    private static void ClickKickOffButton(Kickabout k)
    {
        var r = k.KickOff.KickOffButtonRect();
        var gui = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        var touch = new Vector2(gui.X, k.Runtime.Screen.Height - gui.Y); // touches have their origin bottom left
        k.Host.Input.Press(3, touch);
        k.Frame();
        k.Host.Input.Release(3);
        k.Frame();
    }

    public enum Condition { Ready, Paused, ComputersTurn, Live, StarterTooFar, StarterJustNear }

    [Theory]
    [InlineData(Condition.Ready, true)]
    [InlineData(Condition.StarterJustNear, true)]   // 1.45 from the ball
    [InlineData(Condition.StarterTooFar, false)]    // 1.5 from the ball
    [InlineData(Condition.Paused, false)]
    [InlineData(Condition.ComputersTurn, false)]
    [InlineData(Condition.Live, false)]
    public void The_kick_off_button_works_only_on_the_users_turn_with_play_stopped_and_the_starter_at_the_ball(Condition condition, bool works)
    {
        var k = new Kickabout(withSound: true, realUsers: true);
        k.Only(k.Striker).WithUsers(k.Users);
        k.Striker.moveSpeed = 0;
        k.Frame();
        var ball = k.Ball.Transform.Position;
        // While play is stopped the starter walks to its kick-off spot by itself, so a starter
        // that is to stay at a distance from the ball has its spot there.
        if (condition is Condition.StarterTooFar or Condition.StarterJustNear)
        {
            var spot = (ball - new Vector3(condition == Condition.StarterTooFar ? 1.5f : 1.45f, 0f, 0f)) with { Y = 0f };
            k.KickOff.InitialPosition = spot;
            k.Starter.Position = spot;
        }
        if (condition == Condition.Paused) PauseController.isPaused = true;
        if (condition == Condition.ComputersTurn) PlayerPosition.PlayerTurn = false;
        if (condition == Condition.Live) k.Live();
        int whistles = k.Whistles;

        ClickKickOffButton(k);
        Assert.Equal(works || condition == Condition.Live, k.Manager.IsGameReady);
        Assert.Equal(works ? 1 : 0, k.Whistles - whistles);
        Assert.Equal(works, k.BallBody.Speed > 5f);
        if (!works) return;
        // 1200 on a ball of 100, toward the receiver.
        var toReceiver = k.KickOff.passingPlayer!.Position - ball;
        Assert.True(FlatAngle(k.BallBody.Velocity, toReceiver) < 2f, $"the kick-off {k.BallBody.Velocity} is not toward {toReceiver}");
    }

    [Fact]
    public void After_a_stoppage_the_starter_walks_back_to_the_ball_and_its_kick_off_reaches_the_receiver()
    {
        var k = new Kickabout(withSound: true, realUsers: true);
        k.Frame();
        // Play was stopped with the starter far up the pitch and the receiver off its spot.
        Put(k.Starter, new Vector3(20f, 0f, 15f));
        var receiver = k.KickOff.passingPlayer!;
        Put(receiver, new Vector3(-12f, 0f, -20f));
        var button = k.KickOff.KickOffButtonRect();
        Assert.True(k.Host.RunUntil(() => Vector3.Distance(k.Starter.Position, k.Ball.Transform.Position) < 1.5f, 10 * 60),
            $"the starter stopped at {k.Starter.Position}");
        k.Frame();
        Assert.Contains(k.Runtime.Gui.Commands, c => c.Kind == GuiCommandKind.Texture && c.Rect.Equals(button));
        Assert.False(k.Manager.IsGameReady);
        // Everyone else of the user's side is back on their kick-off spot by now.
        Assert.True(k.Host.RunUntil(() => Vector3.Distance(receiver.Position, UserSide.KickOffSpots[(int)UserSide.ReceiverRole]) <= 1f, 10 * 60),
            $"the receiver stopped at {receiver.Position}");

        ClickKickOffButton(k);
        Assert.True(k.Manager.IsGameReady);
        Assert.True(k.Host.RunUntil(() => k.Ball.ownerPlayer != null, 3 * 60), "nobody took the kick-off");
        Assert.Same(receiver, k.Ball.ownerPlayer);
    }

    [Fact]
    public void A_kick_off_to_a_receiver_standing_on_the_ball_kicks_with_no_impulse_but_still_restarts_play()
    {
        var k = new Kickabout(withSound: true);
        k.Only(k.Striker).WithUsers(k.Users);
        k.Striker.moveSpeed = 0;
        k.Frame();
        // The receiver is wherever the ball is, to the last bit, on the frame of the click.
        k.KickOff.passingPlayer = k.Ball.Transform;
        ClickKickOffButton(k);
        Assert.True(k.Manager.IsGameReady);
        Assert.Equal(1, k.Whistles);
        Assert.True(k.BallBody.Speed < 0.1f, $"the ball moves at {k.BallBody.Speed}");
        Assert.True(float.IsFinite(k.Ball.Transform.Position.X));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_the_computers_turn_play_restarts_on_the_step_its_striker_comes_within_a_metre_of_its_spot(bool ballAway)
    {
        // One fixed step per frame, so "the step" is "the frame".
        var k = new Kickabout(frameTime: 0.02f);
        k.Only(k.Striker);
        PlayerPosition.PlayerTurn = false;
        if (ballAway) k.PlaceBall(new Vector3(20f, Pitch.BallRadius, -20f));
        var spot = ComputerSide.KickOffSpotPosition;

        int within = -1, restarted = -1;
        for (int frame = 0; frame < 400 && restarted < 0; frame++)
        {
            k.Frame();
            if (k.Manager.IsGameReady) restarted = frame;
            if (within < 0 && Vector3.Distance(k.Striker.Transform.Position, spot) < 1f) within = frame;
        }
        Assert.True(within > 0, "the striker never reached its spot");
        Assert.Equal(spot, k.Striker.InitialPosition);
        // It came within 1 m at the end of one frame; the next frame's step saw it and restarted.
        Assert.Equal(within + 1, restarted);
    }

    [Fact]
    public void A_striker_standing_on_its_spot_restarts_any_stoppage_on_the_computers_turn_but_not_on_the_users()
    {
        var k = new Kickabout(frameTime: 0.02f);
        k.Only(k.Striker);
        k.Striker.moveSpeed = 0;
        PlayerPosition.PlayerTurn = false;
        Put(k.Striker, ComputerSide.KickOffSpotPosition + new Vector3(0.9f, 0f, 0f));
        k.Frame();
        Assert.True(k.Manager.IsGameReady);

        k.Manager.IsGameReady = false;
        k.Frame();
        Assert.True(k.Manager.IsGameReady);

        PlayerPosition.PlayerTurn = true;
        k.Manager.IsGameReady = false;
        k.Frames(10);
        Assert.False(k.Manager.IsGameReady);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_sides_home_spots_follow_the_turn_at_once(bool userTurn)
    {
        var k = new Kickabout();
        Assert.True(PlayerPosition.PlayerTurn); // the user kicks off first in a fresh process
        k.Frame();
        PlayerPosition.PlayerTurn = userTurn;
        k.Frame();
        var user = k.Starter.GameObject.GetComponent<Player>()!;
        Assert.Equal(userTurn ? UserSide.StarterSpot : UserSide.StarterSecondarySpot, user.initialPosition);
        Assert.Equal(userTurn ? ComputerSide.StrikerStart : ComputerSide.KickOffSpotPosition, k.Striker.InitialPosition);
    }

    [Theory]
    [InlineData("Player", false)]        // the user played it out: the computer throws in
    [InlineData("AIMidfiielder", true)]
    [InlineData("", true)]
    public void A_ball_over_a_touchline_in_practice_is_a_throw_in_for_the_side_that_did_not_play_it_out(string lastTag, bool userThrows)
    {
        var k = new Kickabout();
        k.Only();
        k.Frame();
        k.Live();
        k.Ball.lastOwnerTag = lastTag;
        k.PlaceBall(new Vector3(20f, Pitch.BallRadius, 37.9f));
        k.Frame();
        Assert.True(k.Manager.IsGameReady);
        Assert.Equal(userThrows, k.Manager.OpponentMadeFoul);
        Assert.Equal(!userThrows, k.Manager.PlayerMadeFoul);
        Assert.Equal(new Vector3(20f, 0f, 37.5f), k.Manager.foulPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ball_kicked_off_the_spot_while_play_waits_for_a_kick_off_is_put_back_on_it_by_the_safety_net_which_says_so(bool userTurn)
    {
        // A kick under way when play stopped would otherwise leave the ball where the user's
        // starter, waiting at the spot, can never reach it with the kick-off button.
        var k = new Kickabout();
        k.Only();
        PlayerPosition.PlayerTurn = userTurn;
        k.Frame();
        var net = k.Runtime.FindComponent<Restarts.RestartSafetyNet>()!;
        k.PlaceBall(new Vector3(-15f, Pitch.BallRadius, 0f));
        k.BallBody.Velocity = new Vector3(-5f, 0f, 0f);
        // Not at once: a ball on its way to a goal or a line is left to it.
        k.Seconds(Restarts.RestartSafetyNet.StoppageGrace - 0.5f);
        Assert.Equal(0, net.Acted);
        k.Seconds(1f);
        Assert.Equal(1, net.Acted);
        Assert.True(Vector3.Distance(k.Ball.initialPosition, k.Ball.Transform.Position) < 0.05f, $"the ball is at {k.Ball.Transform.Position}");
        Assert.False(k.Manager.IsGameReady);
        Assert.True(k.Runtime.Log.Contains("RestartSafetyNet: play stopped with nobody to restart it"));
    }
}
