using System.Numerics;
using Raylib_cs;
using Touchline.Game;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Platform;
using static Touchline.Desktop.Tests.GameWindow;

namespace Touchline.Desktop.Tests;

/// <summary>The user's corner and throw-in in the real window: what the player sees, and the pass key taking them.</summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class SetPieceWindowTests
{
    private static bool White(Vector3 c) => c.X > 0.85f && c.Y > 0.85f && c.Z > 0.85f;
    private static bool Blue(Vector3 c) => c.Z > 0.55f && c.Z > c.X * 1.8f;
    private static Rect Face(Rect r) => new(r.X + r.Width * 0.25f, r.Y + r.Height * 0.25f, r.Width * 0.5f, r.Height * 0.5f);

    private static float Share(PngPixels image, Rect r, Func<Vector3, bool> test) => Count(image, r, test) / (r.Width * r.Height);

    /// <summary>Where a point of the world is drawn by the active camera, in window pixels (origin top left).</summary>
    private static Vector2 OnScreen(DesktopHost host, Vector3 world)
    {
        var camera = host.Runtime.Rendering.ActiveCamera!;
        var t = camera.Transform;
        var view = new Camera3D(GlSpace.Point(t.Position), GlSpace.Point(t.Position + t.Forward), GlSpace.Direction(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        return Raylib.GetWorldToScreenEx(GlSpace.Point(world), view, 1280, 720);
    }

    private static bool InView(Vector2 p) => p.X > 20 && p.X < 1260 && p.Y > 20 && p.Y < 700;

    /// <summary>The match with play live (Space kicks off), the ball then sent from a place at a speed with nobody as its last owner but the given tag.</summary>
    private static (DesktopHost Host, ScriptedRawDevice Device, BallScript Ball) LiveMatch()
    {
        var device = new ScriptedRawDevice();
        var host = GameWindow.Open(GameScenes.MatchScene, device);
        for (int i = 0; i < 30; i++) host.Step();
        PressPass(host, device);
        Assert.True(GameManager.SharedObject().IsGameReady, "Space did not kick off");
        return (host, device, host.Runtime.FindComponent<BallScript>()!);
    }

    private static void Send(BallScript ball, string lastTag, Vector3 from, Vector3 velocity)
    {
        ball.ownerPlayer = null;
        ball.lastOwnerTag = lastTag;
        ball.isKicked = false;
        ball.Transform.Position = from;
        var body = ball.GetComponent<Rigidbody>()!;
        body.Velocity = velocity;
        body.AngularVelocity = Vector3.Zero;
    }

    private static void PressPass(DesktopHost host, ScriptedRawDevice device)
    {
        device.Keys.Add(Key.Space);
        host.Step();
        host.Step();
        device.Keys.Remove(Key.Space);
        host.Step();
        host.Step();
    }


    /// <summary>The set-piece pass button drawn in its painted look with the pass key's label just left of it.</summary>
    private static void AssertPassButtonWithItsKey(DesktopHost host, PngPixels shot, Rect button)
    {
        Assert.True(Share(shot, Face(button), Blue) > 0.4f, $"no pass button at {button}");
        var label = host.Prompts.LastLabels[Array.IndexOf(KeyMap.Prompted, KeyMap.SetPiecePass)];
        Assert.True(label.Width > 0, "no key label beside the set-piece pass button");
        Assert.True(label.XMax <= button.X && label.Y < button.YMax && label.YMax > button.Y, $"the label {label} is not beside the button {button}");
        Assert.True(Count(shot, label, White) > 20, "the label's text is not drawn");
    }

    /// <summary>The handler on the player that takes the set piece (the first of the squad).</summary>
    private static T Taker<T>(DesktopHost host, Func<T, Touchline.Platform.Transform?> taker) where T : Component
    {
        var all = new List<T>();
        host.Runtime.FindComponents(all);
        return all.Single(h => taker(h) == h.Transform);
    }

    [Fact]
    public void At_the_users_corner_the_set_piece_camera_shows_the_taker_beside_the_ball_and_the_pass_key_takes_it()
    {
        var (host, device, ball) = LiveMatch();
        using var _ = host;
        var manager = GameManager.SharedObject();
        // Off the computer's keeper's hands over its goal line, wide of the goal: the user's corner.
        Send(ball, "", new Vector3(53f, 0.5f, 20f), new Vector3(20f, 0f, 0f));
        Assert.True(StepUntil(host, () => manager.PlayerGotCornerKick, 120), "no corner for the user");
        for (int i = 0; i < 10; i++) host.Step();

        var handler = Taker<PCornerKickHandler>(host, h => h.player1);
        var taker = handler.player1!;
        // The taker walks up to the ball and waits there for the button: picture it standing, so
        // where it is drawn does not depend on how long the machine takes over a frame.
        var last = taker.Position;
        Assert.True(StepUntil(host, () =>
        {
            bool still = Vector3.Distance(last, taker.Position) < 0.005f;
            last = taker.Position;
            return still && Vector3.Distance(taker.Position, ball.Transform.Position) < 2f;
        }, 600), $"the taker never stood by the ball: {taker.Position} / {ball.Transform.Position}");
        Assert.Equal(RestartScenery.SetPieceCameraName, host.Runtime.Rendering.ActiveCamera!.GameObject.Name);
        var shot = Shot(host, "user-corner");

        // The taker's shirt and the white ball where the set-piece camera draws them, side by side.
        var ballAt = OnScreen(host, ball.Transform.Position);
        var takerAt = OnScreen(host, taker.Position + new Vector3(0f, 1.2f, 0f));
        Assert.True(InView(ballAt) && InView(takerAt), $"ball {ballAt} or taker {takerAt} out of the picture");
        Assert.True(Vector2.Distance(ballAt, takerAt) < 300f, $"the taker {takerAt} does not stand by the ball {ballAt}");
        Assert.True(Count(shot, new Rect(ballAt.X - 20, ballAt.Y - 20, 40, 40), White) > 15, $"no ball drawn at {ballAt}");
        // Only the lit top of the striped shirt reads as light blue: 56 to 74 pixels over the taker's idle poses, and nothing else around it is.
        Assert.True(Count(shot, new Rect(takerAt.X - 40, takerAt.Y - 50, 80, 100), KickaboutWindowTests.LightBlue) > 30, $"no user shirt at {takerAt}");
        AssertPassButtonWithItsKey(host, shot, handler.passButtonRect);

        // The pass key presses the button: the kick follows, and the corner is over.
        var corner = ball.Transform.Position;
        PressPass(host, device);
        // The window's frames take real time: on a slow machine the kick may be done already.
        Assert.True(handler.throwing || !manager.PlayerGotCornerKick, "the pass key did not start the kick");
        Assert.True(StepUntil(host, () => !manager.PlayerGotCornerKick, 120), "the corner was never kicked");
        for (int i = 0; i < 20; i++) host.Step();
        Assert.True(Vector3.Distance(ball.Transform.Position, corner) > 3f, "the ball did not leave the corner");
        Assert.Equal("Main Camera", host.Runtime.Rendering.ActiveCamera!.GameObject.Name);
        ProcessState.Reset();
    }

    [Fact]
    public void At_the_users_throw_in_the_ball_is_in_the_throwers_hand_and_the_pass_key_throws_it()
    {
        var (host, device, ball) = LiveMatch();
        using var _ = host;
        var manager = GameManager.SharedObject();
        // Put out over the far touchline by the computer: the user's throw.
        Send(ball, BallScript.ComputerPlayerTag, new Vector3(12f, 0.3f, 37.9f), Vector3.Zero);
        Assert.True(StepUntil(host, () => manager.OpponentMadeFoul, 60), "no throw-in for the user");
        Assert.True(StepUntil(host, () => ball.ownerPlayer != null && ball.ownerPlayer.GameObject.CompareTag(Tags.Hand), 60), "the ball never came to the thrower's hand");
        var handler = Taker<PlayerFoulHandler>(host, h => h.player1);
        Assert.Same(handler.LeftHand, ball.ownerPlayer);
        // Soon, before the throw goes by itself (5 s on).
        host.Step();
        var shot = Shot(host, "user-throw-in");
        Assert.False(handler.throwing);

        var hand = handler.LeftHand!.Position;
        Assert.True(Vector3.Distance(ball.Transform.Position, hand) < 0.05f, $"the ball {ball.Transform.Position} is not in the hand {hand}");
        var ballAt = OnScreen(host, ball.Transform.Position);
        Assert.True(InView(ballAt), $"the ball {ballAt} is out of the picture");
        Assert.True(Count(shot, new Rect(ballAt.X - 20, ballAt.Y - 20, 40, 40), White) > 10, $"no ball drawn at {ballAt}");
        // The thrower's shirt below the ball held up over its head. The thrower may stand far off
        // (the camera trails the ball on the wall clock), so the box is the figure's own size on
        // screen: a fixed box would take in the crowd behind it, or only part of the figure.
        var thrower = handler.player1!.Position;
        var chestAt = OnScreen(host, thrower + new Vector3(0f, 1.2f, 0f));
        var feetAt = OnScreen(host, thrower);
        var headAt = OnScreen(host, thrower + new Vector3(0f, 1.8f, 0f));
        Assert.True(ballAt.Y < chestAt.Y, $"the ball {ballAt} is not above the thrower's chest {chestAt}");
        float tall = feetAt.Y - headAt.Y;
        var figure = new Rect(chestAt.X - tall * 0.4f - 2f, headAt.Y, tall * 0.8f + 4f, tall);
        int shirt = Count(shot, figure, KickaboutWindowTests.LightBlue);
        // The shirt's light blue stripes: 26 to 42 pixels of a box of about 600 when the figure is
        // 25 pixels tall, as the one-pixel stripes fall on the pixel grid. Grass and boards have none.
        Assert.True(shirt > MathF.Max(12f, 0.02f * figure.Width * figure.Height), $"no user shirt at {chestAt}: {shirt} light blue pixels in {figure}");
        AssertPassButtonWithItsKey(host, shot, handler.passButtonRect);

        PressPass(host, device);
        Assert.True(StepUntil(host, () => ball.ownerPlayer == null && !manager.OpponentMadeFoul, 120), "the pass key did not throw the ball");
        for (int i = 0; i < 20; i++) host.Step();
        Assert.True(ball.Transform.Position.Z < 37f, $"the ball {ball.Transform.Position} was not thrown into the pitch");
        ProcessState.Reset();
    }
}
