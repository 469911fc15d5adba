using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Decor;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>
/// A match a player can read: cameras that stay in the stadium's open space, a ball never drawn
/// too small, the controlled player always marked, the attack banner right for the camera that
/// draws and clear of the controlled player, and the joystick and the radar under a panel.
/// </summary>
public sealed class ReadableMatchTests
{
    private static bool InOpenSpace(Vector3 p) => Stadium.KeepInOpenSpace(p) == p;

    [Theory]
    // a camera's place; where it is kept (the same place when it is in the open already)
    [InlineData(0f, 5f, 0f, 0f, 5f, 0f)] // over the pitch
    [InlineData(-61.5f, 4.5f, -43f, -61.5f, 4.5f, -43f)] // in a corner, between the boards and the stands
    [InlineData(0f, 3f, -50f, 0f, 3f, -45.1f)] // low over the near stand's crowd: back to the stand's front
    [InlineData(66.2f, 4.5f, -36.5f, 63.6f, 4.5f, -36.5f)] // among the crowd of the end stand behind a corner
    [InlineData(0f, 14f, -67.5f, 0f, 14f, -54.7f)] // behind the near stand's back wall: inside it, as high
    [InlineData(0f, 9f, -50f, 0f, 9f, -50f)] // high over the stand: clear of it
    [InlineData(70f, 1f, 0f, 70f, 7.8f, 0f)] // at the foot of the end stand's tiers, too low for its front: over the stand
    public void A_camera_is_kept_in_the_open_space_of_the_stadium(float x, float y, float z, float kx, float ky, float kz)
    {
        var kept = Stadium.KeepInOpenSpace(new Vector3(x, y, z));
        Assert.Equal(kx, kept.X, 3);
        Assert.Equal(ky, kept.Y, 3);
        Assert.Equal(kz, kept.Z, 3);
        Assert.True(InOpenSpace(kept), $"{kept} is not itself in the open space");
    }

    [Theory]
    [InlineData(true, 22f)]
    [InlineData(true, -22f)]
    [InlineData(false, 22f)]
    [InlineData(false, -22f)]
    public void The_set_piece_camera_behind_a_corner_taker_stays_in_the_open_space_as_the_taker_walks_round_the_ball(bool usersCorner, float fromZ)
    {
        using var r = new RestartRun();
        float end = usersCorner ? 1f : -1f;
        r.Send(usersCorner ? Tags.Defender : BallScript.PlayerTag, new Vector3(end * 53f, 0.5f, fromZ), new Vector3(end * 20f, 0f, 0f));
        Assert.True(r.Until(() => usersCorner ? r.Manager.PlayerGotCornerKick : r.Manager.OpponentGotCornerKick, 2f), "no corner");
        var cam = r.Run.Object(RestartScenery.SetPieceCameraName);
        Assert.True(r.Until(() => cam.ActiveSelf, 3f), "the set-piece camera never came on");
        int outside = 0;
        // The joystick walks the taker round the ball one way, then the other.
        foreach (var axes in new[] { new Vector2(1f, 0f), new Vector2(-1f, 0f), new Vector2(0f, 1f), new Vector2(0f, -1f) })
        {
            r.Host.Input.JoystickAxes = axes;
            for (int i = 0; i < 240 && cam.ActiveSelf; i++)
            {
                r.Host.RunFrame();
                if (!InOpenSpace(cam.Transform.Position)) outside++;
            }
        }
        r.Host.Input.JoystickAxes = Vector2.Zero;
        Assert.Equal(0, outside);
    }

    [Fact]
    public void The_match_camera_by_the_near_touchline_and_at_full_time_stays_inside_the_stands()
    {
        using var r = new RestartRun();
        var camera = r.Runtime.Rendering.ActiveCamera!;
        r.Ball.ownerPlayer = r.Run.Owner(BallScript.PlayerTag, new Vector3(10f, 0f, -37f));
        r.Host.RunSeconds(2f);
        Assert.True(InOpenSpace(camera.Transform.Position), $"the match camera at {camera.Transform.Position}");
        r.Manager.GameTime = InitGame.HalfLength + 1;
        r.Manager.IsFirstHalf = false;
        r.Host.RunSeconds(2f);
        Assert.True(InitGame.matchcomplete);
        Assert.True(InOpenSpace(r.Runtime.Rendering.ActiveCamera!.Transform.Position));
    }

    [Theory]
    [InlineData(640, 480)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void At_the_kick_off_the_ball_is_drawn_at_least_its_least_size_for_the_window(int width, int height)
    {
        using var run = new MatchRun(withSides: true).StartUp();
        run.Runtime.Screen.Resize(width, height);
        run.OpenMatch();
        run.Host.RunFrames(30);
        var ball = run.Get<ReadableBall>();
        float wanted = MathF.Max(ReadableBall.MinimumPixels, height * ReadableBall.MinimumShareOfHeight);
        Assert.InRange(ball.DrawnPixels, wanted - 0.01f, wanted * ReadableBall.MaximumScale);
        // The rim sits behind the ball as the camera sees it, a little larger.
        var camera = run.Runtime.Rendering.ActiveCamera!.Transform.Position;
        var look = run.Object(StageBuilder.BallLookName).Transform;
        var rim = run.Object("BallRim").Transform;
        Assert.True(Vector3.Distance(camera, rim.Position) > Vector3.Distance(camera, look.Position));
        Assert.Equal(look.LocalScale.X * ReadableBall.RimScale, rim.LocalScale.X, 3);
    }

    [Fact]
    public void The_ring_and_the_marker_follow_the_controlled_player_also_while_a_throw_in_has_the_players_stopped()
    {
        using var r = new RestartRun();
        var mark = r.Run.Get<ControlledMark>();
        var ring = r.Run.Object(ObjectNames.Highlight).Transform;
        var marker = r.Run.Object(UserSide.ControlledMarkerName).Transform;
        void Check(string when)
        {
            var who = mark.Marked;
            Assert.NotNull(who);
            var players = new List<Player>();
            r.Runtime.FindComponents(players);
            Assert.Same(players[0].ControllablePlayer(), who);
            Assert.Equal(new Vector2(who!.Position.X, who.Position.Z), new Vector2(ring.Position.X, ring.Position.Z));
            Assert.True(MathF.Abs(marker.Position.X - who.Position.X) < 0.01f && marker.Position.Y > 2f, $"{when}: the marker is not over the player");
        }
        r.Host.RunFrames(3);
        Check("in play");
        r.CrossTouchline(Tags.Midfielder, new Vector3(5f, 0.3f, -37.9f));
        Assert.True(r.Until(() => r.Manager.OpponentMadeFoul, 2f), "no throw-in");
        r.Host.RunFrames(30);
        Check("at the throw-in");
    }

    [Fact]
    public void The_banner_moves_off_the_controlled_player_and_says_the_way_for_the_camera_that_draws()
    {
        using var run = new MatchRun(withSides: true).StartUp();
        run.OpenMatch();
        // Frames that count as drawn: the banner is placed for the picture.
        run.Host.Renderer = HeadlessHost.NoDrawing;
        run.Host.RunFrames(5);
        var banner = run.Get<AttackDirections>();
        var placement = run.Get<BannerPlacement>();
        Assert.True(banner.Showing);
        // Clear of the touch buttons (the shoot button reaches under the lowest height at 16:9).
        var shoot = VirtualButtons.For(run.Runtime).TryGet(TouchButtonNames.Shoot, out var s) ? s : default;
        Assert.False(Overlap(run.Object("AttackBacking").GetComponent<UiImage>()!.ScreenRect, shoot), "the banner is over the shoot button");
        float before = placement.Height;
        // Hold the camera still and stand a user player, with the ball, where the banner is.
        var camera = run.Runtime.Rendering.ActiveCamera!;
        camera.GetComponent<FollowCamera>()!.Enabled = false;
        var back = run.Object("AttackBacking").GetComponent<UiImage>()!.ScreenRect;
        var spot = Ground(camera, new Vector2(back.X + back.Width * 0.4f, back.Y + back.Height * 0.6f));
        var player = run.Runtime.Find(nameof(Player.PlayerType.AttackerLeft))!;
        player.GetComponent<Player>()!.Enabled = false;
        player.Transform.Position = spot;
        run.Manager.IsGameReady = true; // play under way: the banner stays a few seconds more, the ball stays with its owner
        run.Ball.ownerPlayer = player.Transform;
        run.Host.RunFrames(3);
        Assert.Same(player.Transform, run.Get<ControlledMark>().Marked);
        Assert.NotEqual(before, placement.Height);
        Assert.True(placement.PlayerBox(run.Runtime.Screen.PixelsPerUnit, out var box));
        var now = run.Object("AttackBacking").GetComponent<UiImage>()!.ScreenRect;
        Assert.False(Overlap(now, box), $"the banner {now} is over the player {box}");

        // A camera that looks along the pitch: the labels say up or down the screen, as it shows.
        camera.Transform.Position = new Vector3(-20f, 6f, 0f);
        camera.Transform.LookAt(new Vector3(10f, 0f, 0f));
        run.Host.RunFrames(2);
        Assert.True(banner.AlongTheView);
        Assert.True(banner.UserAttacksUp);
        Assert.Equal(AttackDirections.UserUp, run.TextOf("AttackRight").Text);
        // Under the pause panel the banner waits.
        run.Host.Input.TapKey(Key.Escape);
        run.Host.RunFrames(2);
        Assert.True(PauseController.isPaused);
        Assert.False(run.TextOf("AttackRight").Enabled);
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    // the corner's side; the label then on the left and on the right, as the corner camera shows the attack
    [InlineData(22f, AttackDirections.UserLeft, AttackDirections.ComputerRight)]
    [InlineData(-22f, AttackDirections.ComputerLeft, AttackDirections.UserRight)]
    public void At_a_users_corner_just_after_the_kick_off_the_banner_says_the_way_the_corner_camera_shows(float fromZ, string left, string right)
    {
        using var r = new RestartRun(); // play has just started: the banner is still up
        r.Send(Tags.Defender, new Vector3(53f, 0.5f, fromZ), new Vector3(20f, 0f, 0f));
        Assert.True(r.Until(() => r.Manager.PlayerGotCornerKick, 2f), "no corner");
        r.Host.RunFrames(10);
        var banner = r.Run.Get<AttackDirections>();
        Assert.True(banner.Showing);
        Assert.Equal(RestartScenery.SetPieceCameraName, r.Runtime.Rendering.ActiveCamera!.GameObject.Name);
        Assert.Equal((left, right), (r.Run.TextOf("AttackLeft").Text, r.Run.TextOf("AttackRight").Text));
    }

    /// <summary>The point on the ground a screen pixel shows.</summary>
    private static Vector3 Ground(Camera camera, Vector2 pixel)
    {
        var t = camera.Transform;
        float h = camera.Screen.Height, w = camera.Screen.Width;
        float focal = h / 2f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var ray = t.Forward + t.Right * ((pixel.X - w / 2f) / focal) - t.Up * ((pixel.Y - h / 2f) / focal);
        float along = -t.Position.Y / ray.Y;
        var p = t.Position + ray * along;
        return new Vector3(p.X, 0f, p.Z);
    }

    [Fact]
    public void Over_the_options_panel_neither_the_joystick_nor_the_radar_is_drawn()
    {
        using var run = new MatchRun(withSides: true).StartUp();
        run.Runtime.Settings.SetInt(StoredKeys.DesktopRadar, StoredKeys.True);
        run.OpenMatch();
        run.Host.RunFrames(5);
        var joystick = run.Object(ObjectNames.Joystick).GetComponent<Joystick>()!;
        int RadarRectangles()
        {
            int n = 0;
            foreach (var c in run.Runtime.Gui.Commands) if (c.Kind == GuiCommandKind.Rectangle && c.Color == Radar.Back) n++;
            return n;
        }
        Assert.False(joystick.Hidden);
        Assert.Equal(1, RadarRectangles());
        run.Host.Input.TapKey(Key.Escape);
        run.Host.RunFrames(2);
        run.Click("OptionsButton");
        Assert.True(DesktopPanels.OptionsOpen);
        run.Host.RunFrames(2);
        Assert.True(joystick.Hidden);
        Assert.Equal(0, RadarRectangles());
        run.Host.Input.TapKey(Key.Escape);
        run.Host.RunFrames(3);
        Assert.False(DesktopPanels.OptionsOpen);
        Assert.False(joystick.Hidden);
    }
}
