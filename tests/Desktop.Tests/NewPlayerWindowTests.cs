/*
 * Plays the game in a real window and checks that what a new player needs is both reported by the
 * running objects and visible in the picture. Tests open their own host through GameWindow.Open,
 * put it into a state with scripted keys or by setting objects directly, and advance it frame by
 * frame with Step. Shot then takes a picture, whose pixels are counted inside rectangles the game
 * itself reports. The match keeps its state in statics, so tests that play it end with
 * ProcessState.Reset, and the shared "Raylib" collection makes xUnit run them one after another.
 */
using System.Numerics;
using Raylib_cs;
using Touchline.Game;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;
using static Touchline.Desktop.Tests.GameWindow;

namespace Touchline.Desktop.Tests;

/// <summary>What a new player needs to see in the window: the keys of waiting buttons, the way each side attacks, the ball and the controlled player, readable panels at any window shape.</summary>
[Collection("Raylib")]
public sealed class NewPlayerWindowTests
{
    /// <summary>
    /// All three channels must pass 0.85, so white text counts while yellow or cream, whose blue is
    /// lower, does not.
    /// </summary>
    private static int Bright(PngPixels image, Rect r) => image.Count(r, p => p.X > 0.85f && p.Y > 0.85f && p.Z > 0.85f);

    /// <summary>Pixels of the attack labels' cream text (white's blue is held back in it).</summary>
    private static int Cream(PngPixels image, Rect r) => image.Count(r, p => p.X > 0.85f && p.Y > 0.8f && p.Z > 0.55f);

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding in the layout: in a 1280 wide window a
    /// right edge at 1280.4 still counts as inside, one at 1280.6 does not.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at X 100 and one starting at X 100 are apart. Unlike Inside there is no slack.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void The_waiting_kick_off_button_shows_its_key_and_which_way_each_side_attacks_until_play_starts()
    {
        var device = new ScriptedRawDevice();
        using var host = GameWindow.Open(GameScenes.MatchScene, device);
        // Game time by the frame, however fast the frames go.
        host.FixedFrameTime = 1f / 60f;
        // Thirty frames of 1/60 s are half a second of game time; no key is down, so the kick-off
        // is still waiting when the picture is taken.
        for (int i = 0; i < 30; i++) host.Step();
        var waiting = Shot(host, "kick-off-waits");
        // LastLabels runs parallel to KeyMap.Prompted, so the key's index there finds its label. A
        // zero width stands for a label that is not shown, which the checks before and after the
        // kick-off both rely on.
        var label = host.Prompts.LastLabels[Array.IndexOf(KeyMap.Prompted, KeyMap.KickOff)];
        var button = host.Runtime.FindComponent<PlayerPosition>()!.KickOffButtonRect();
        Assert.True(label.Width > 0, "no key label beside the kick-off button");
        // Beside means wholly to the left of the button, with the two sharing some height.
        Assert.True(label.XMax <= button.X && label.Y < button.YMax && label.YMax > button.Y, $"the label {label} is not beside the button {button}");
        Assert.True(Bright(waiting, label) > 20, "the label's text is not drawn");

        var hint = host.Runtime.FindComponent<AttackDirections>()!;
        Assert.True(hint.Showing);
        Assert.True(hint.UserAttacksRight, "in the first half the user's side plays to the right of the screen");
        var right = host.Runtime.Find("AttackRight")!.GetComponent<UiText>()!;
        Assert.Equal(AttackDirections.UserRight, right.Text);
        Assert.True(Cream(waiting, right.ScreenRect) > 40, "no attack label on screen");

        // The key has to be down during a Step to be seen, and is let go before the next so that
        // it counts as one press.
        device.Keys.Add(Key.Space);
        host.Step();
        device.Keys.Remove(Key.Space);
        for (int i = 0; i < 3; i++) host.Step();
        Assert.True(GameManager.SharedObject().IsGameReady);
        Assert.All(host.Prompts.LastLabels, r => Assert.Equal(0f, r.Width));
        // A few seconds on, the attack labels are gone.
        for (int i = 0; i < 300 && hint.Showing; i++) host.Step();
        // The loop stops as soon as the labels go, or after 300 frames (5 s of game time); only
        // labels that outlast it fail here.
        Assert.False(hint.Showing);
        ProcessState.Reset();
    }

    [Fact]
    public void In_the_second_half_the_labels_say_the_user_attacks_to_the_left()
    {
        using var host = GameWindow.Open(GameScenes.MatchScene);
        for (int i = 0; i < 3; i++) host.Step();
        // What the half-time dialog's second-half button does in a quick match.
        var manager = GameManager.SharedObject();
        // These values are set before the scene is loaded again, so that the new scene starts in
        // the second half. The hint is looked up only after the load, as it must be the new
        // scene's.
        InitGame.halfComplete = false;
        PlayerPosition.PlayerTurn = false;
        manager.GameTime = 0;
        manager.IsFirstHalf = false;
        host.Runtime.Scenes.Load(GameScenes.MatchScene);
        for (int i = 0; i < 30; i++) host.Step();
        var hint = host.Runtime.FindComponent<AttackDirections>()!;
        Assert.True(hint.Showing);
        Assert.False(hint.UserAttacksRight);
        Assert.Equal(AttackDirections.UserLeft, host.Runtime.Find("AttackLeft")!.GetComponent<UiText>()!.Text);
        ProcessState.Reset();
    }

    [Fact]
    public void The_ring_shows_over_a_figure_standing_on_it_and_a_ball_out_of_view_is_marked_at_the_edge()
    {
        using var host = GameWindow.Open(GameScenes.MatchScene);
        for (int i = 0; i < 30; i++) host.Step();
        // Another figure stands right in front of the ring, between it and the camera.
        var ring = host.Runtime.Find("Highlight")!.Transform;
        var camera = host.Runtime.Rendering.ActiveCamera!.Transform;
        var towardsCamera = camera.Position - ring.Position;
        // Without its height the direction lies flat, so the figure stays level with the ring. A
        // camera offset of (0, 10, -20) becomes (0, 0, -20), and the figure is moved by (0, 0,
        // -0.5).
        towardsCamera.Y = 0;
        var blocker = host.Runtime.Find(nameof(Player.PlayerType.AttackerLeft))!;
        // Its own script is switched off before the move, or it could walk the figure away from
        // the ring during the next step.
        blocker.GetComponent<Player>()!.Enabled = false;
        blocker.Transform.Position = ring.Position + Vector3.Normalize(towardsCamera) * 0.5f;
        host.Step();
        var shot = Shot(host, "ring-behind-legs");
        // Ring yellow in the picture where the ring is.
        var at = Raylib.GetWorldToScreenEx(GlSpace.Point(ring.Position), new Camera3D(GlSpace.Point(camera.Position), GlSpace.Point(camera.Position + camera.Forward), GlSpace.Direction(camera.Up), host.Runtime.Rendering.ActiveCamera!.FieldOfView, CameraProjection.Perspective), 1280, 720);
        // The ring's centre is projected for a 1280x720 picture, and a box of 100 by 60 pixels
        // round it is searched. The figure hides part of the ring, so 120 of those 6000 pixels are
        // enough.
        int yellow = 0;
        for (int y = (int)at.Y - 30; y < (int)at.Y + 30; y++)
            for (int x = (int)at.X - 50; x < (int)at.X + 50; x++)
            {
                var p = shot.At(x, y);
                if (p.X > 0.8f && p.Y > 0.75f && p.Z < 0.4f) yellow++;
            }
        Assert.True(yellow > 120, $"only {yellow} ring pixels show round the figure");

        // The ball is still in view here, which ties the marker checked below to the ball's move.
        Assert.False(host.BallMarker.Shown);
        var ball = host.Runtime.FindComponent<BallScript>()!;
        host.Runtime.FindComponent<RestartSafetyNet>()!.Enabled = false;
        ball.ownerPlayer = null;
        // With the safety net off, no owner and a kinematic body, neither a restart, a player nor
        // the physics takes the ball from where it is put.
        ball.GetComponent<Rigidbody>()!.IsKinematic = true;
        // The camera trails the ball; held still, it sees the ball leave behind it.
        camera.GameObject.GetComponent<FollowCamera>()!.Enabled = false;
        ball.Transform.Position = camera.Position - camera.Forward * 5f;
        host.Step();
        Assert.True(host.BallMarker.Shown, "no marker for the ball behind the camera");
        var marker = host.BallMarker.At;
        var picture = Shot(host, "ball-marker");
        // The edge is a border 60 pixels deep in the 1280x720 picture, hence 1220 and 660; lying
        // in it on one side is enough.
        Assert.True(marker.X < 60 || marker.X > 1220 || marker.Y < 60 || marker.Y > 660, $"the marker {marker} is not at the edge");
        Assert.True(Bright(picture, new Rect(marker.X - 8, marker.Y - 8, 16, 16)) > 30, "the marker is not drawn");
        ProcessState.Reset();
    }

    [Fact]
    public void While_paused_the_panel_hides_the_scene_behind_it_and_shows_score_and_clock()
    {
        var device = new ScriptedRawDevice();
        using var host = GameWindow.Open(GameScenes.MatchScene, device);
        for (int i = 0; i < 10; i++) host.Step();
        var manager = GameManager.SharedObject();
        manager.playerTeamGoals = 2;
        // 754 seconds are 12 minutes (720) and 34 seconds, the 12:34 expected below. Nobody has
        // kicked off, so the clock does not move on before the panel is read.
        manager.GameTime = 754;
        device.Keys.Add(Key.Escape);
        host.Step();
        device.Keys.Remove(Key.Escape);
        for (int i = 0; i < 5; i++) host.Step();
        var line = host.Runtime.Find("PausePanelScore")!.GetComponent<UiText>()!;
        Assert.Equal("2 - 0     12:34 1st half", line.Text);
        var paused = Shot(host, "paused-score");
        Assert.True(Bright(paused, line.ScreenRect) > 60, "no score line on the pause panel");
        // The panel's back is near black wherever no text is: nothing of the pitch shows through.
        var back = host.Runtime.Find("PausePanelBack")!.GetComponent<UiImage>()!.ScreenRect;
        // The sample starts four pixels in from the panel's corner, clear of its edge and of the
        // score line.
        var corner = paused.Average((int)back.X + 4, (int)back.Y + 4, 40, 30);
        Assert.True(corner.X + corner.Y + corner.Z < 0.3f, $"the pitch shows through the panel: {corner}");
        ProcessState.Reset();
    }

    [Theory]
    [InlineData(640, 480)]
    [InlineData(1280, 720)]
    [InlineData(1260, 540)]
    public void The_controls_panel_fits_the_window_and_the_match_stands_still_under_it(int width, int height)
    {
        var device = new ScriptedRawDevice();
        using var host = GameWindow.Open(GameScenes.MatchScene, device);
        // The size changes after the window has opened, so a few frames pass for the layout to
        // follow before anything is measured.
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 5; i++) host.Step();
        device.Keys.Add(Key.Space); // kick off: the clock runs
        host.Step();
        device.Keys.Remove(Key.Space);
        for (int i = 0; i < 30; i++) host.Step();
        var manager = GameManager.SharedObject();
        Assert.True(manager.IsGameReady);

        device.Keys.Add(Key.F1);
        host.Step();
        device.Keys.Remove(Key.F1);
        host.Step();
        var first = Shot(host, $"help-{width}x{height}-a");
        // Clock and ball are noted once the panel is up. Both are later compared exactly, so a
        // single step of play under the panel would show.
        int clock = manager.GameTime;
        var ballAt = host.Runtime.FindComponent<BallScript>()!.Transform.Position;
        device.Keys.Add(Key.Right); // ignored while the panel is up
        for (int i = 0; i < 60; i++) host.Step();
        device.Keys.Remove(Key.Right);
        var later = Shot(host, $"help-{width}x{height}-b");
        Assert.Equal(clock, manager.GameTime);
        Assert.Equal(ballAt, host.Runtime.FindComponent<BallScript>()!.Transform.Position);

        var help = host.Help;
        var window = new Rect(0, 0, width, height);
        Assert.True(Inside(help.Panel, window), $"the panel {help.Panel} leaves the {width}x{height} window");
        Assert.True(Inside(help.TitleCell, help.Panel));
        foreach (var cell in help.Cells) Assert.True(Inside(cell, help.Panel), $"a text {cell} runs past the panel {help.Panel}");
        Assert.True(help.FontSize >= 9f, $"the text is too small to read: {help.FontSize:F1} px");
        // Frozen: the two pictures are the same (nothing moved under the panel).
        var (a, b) = (first.Average(0, 0, width, height), later.Average(0, 0, width, height));
        // Only the mean colour of the whole window is compared; 0.01 is about two and a half steps
        // of a 0 to 255 channel.
        Assert.True(Vector3.Distance(a, b) < 0.01f, $"the picture changed under the panel: {a} then {b}");

        // The same key closes the panel, and the clock must then pass the value it was frozen at.
        device.Keys.Add(Key.F1);
        host.Step();
        device.Keys.Remove(Key.F1);
        for (int i = 0; i < 60; i++) host.Step();
        Assert.True(manager.GameTime > clock, "the clock does not run again after the panel is closed");
        ProcessState.Reset();
    }

    [Theory]
    [InlineData(960, 720)]   // 4:3
    [InlineData(1260, 540)]  // 21:9
    public void The_match_hud_keeps_clock_half_and_score_apart_and_the_frame_overlay_off_them(int width, int height)
    {
        var device = new ScriptedRawDevice();
        using var host = GameWindow.Open(GameScenes.MatchScene, device);
        Raylib.SetWindowSize(width, height);
        host.ShowFrameStats = true;
        for (int i = 0; i < 20; i++) host.Step();
        var shot = Shot(host, $"hud-{width}x{height}");
        // Gives the named element's rectangle as it is laid out at the moment of the call, so it
        // is used only after the resized window has run its frames. A name that is not found
        // throws.
        Rect R(string name) => host.Runtime.Find(name)!.GetComponent<UiElement>()!.ScreenRect;
        var window = new Rect(0, 0, width, height);
        var clockBack = R("ClockBack");
        var board = R("ScoreboardBack");
        Assert.True(Inside(clockBack, window) && Inside(board, window), $"the HUD leaves the window: {clockBack} {board}");
        Assert.False(Overlap(clockBack, board), $"the clock {clockBack} runs into the scoreboard {board}");
        Assert.False(Overlap(R("TimeField"), R("HalfInfo")), "the clock runs into the half label");
        Assert.True(Inside(R("TimeField"), clockBack) && Inside(R("HalfInfo"), clockBack));
        // The frame overlay is switched on above so that it has a rectangle to test against the
        // score and the clock.
        Assert.False(Overlap(host.StatsRect, board), $"the frame overlay {host.StatsRect} covers the score {board}");
        Assert.False(Overlap(host.StatsRect, clockBack));
        Assert.True(Inside(host.StatsRect, window));
        Assert.True(Bright(shot, R("ScoreField")) > 30, "no score in the picture");
        Assert.True(Bright(shot, R("TimeField")) > 30, "no clock in the picture");
        ProcessState.Reset();
    }

    [Fact]
    public void The_window_has_the_games_own_icon()
    {
        using var host = GameWindow.Open(ShowroomScene.Name);
        host.Step();
        // The host runs inside the test process, so this process's id finds its window. The tool
        // prints one window id per line.
        var (code, ids) = SoundServer.Run("xdotool", "search", "--pid", Environment.ProcessId.ToString());
        Assert.True(code == 0, ids);
        // The last id is taken. Trimming first matters: "41\n42\n" would otherwise split into a
        // final empty entry instead of "42".
        var id = ids.Trim().Split('\n')[^1].Trim();
        var (ok, icon) = SoundServer.Run("xprop", "-id", id, "_NET_WM_ICON");
        Assert.True(ok == 0, icon);
        // For this property xprop prints a heading with the icon's width and height, which is
        // matched rather than the pixels.
        Assert.Contains($"Icon ({WindowIcon.Size} x {WindowIcon.Size})", icon);
    }
}
