using System.Numerics;
using Raylib_cs;
using Touchline.Game;
using Touchline.Game.Decor;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;
using static Touchline.Desktop.Tests.GameWindow;

namespace Touchline.Desktop.Tests;

/// <summary>
/// What the window draws for a readable match, counted in boxes round the projected places: the
/// ball on the white halfway line stands out at a small and a large window, and over the options
/// panel neither the joystick nor the radar is drawn. Each picture is compared with the same
/// frame drawn without the help, so the grass, the lines and the players cancel out.
/// </summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class ReadableMatchWindowTests
{
    private static DesktopHost Open(int width, int height)
    {
        var host = GameWindow.Open(GameScenes.MatchScene, size: (width, height));
        host.FixedFrameTime = 1f / 60f;
        return host;
    }

    private static Vector2 OnScreen(DesktopHost host, Vector3 world)
    {
        var camera = host.Runtime.Rendering.ActiveCamera!;
        var t = camera.Transform;
        var view = new Camera3D(GlSpace.Point(t.Position), GlSpace.Point(t.Position + t.Forward), GlSpace.Direction(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        return Raylib.GetWorldToScreenEx(GlSpace.Point(world), view, host.Runtime.Screen.Width, host.Runtime.Screen.Height);
    }

    private static bool Dark(Vector3 p) => p.X < 0.2f && p.Y < 0.2f && p.Z < 0.2f;

    private static int Differing(PngPixels a, PngPixels b, Rect r)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
                if (Vector3.Distance(a.At(x, y), b.At(x, y)) > 0.25f) n++;
        return n;
    }

    [Theory]
    [InlineData(640, 480)]
    [InlineData(1280, 720)]
    public void The_ball_on_the_halfway_line_stands_out_at_the_kick_off(int width, int height)
    {
        using var host = Open(width, height);
        for (int i = 0; i < 20; i++) host.Step();
        // The ball lies still on the halfway line, clear of the players; the camera trails it there.
        var ball = host.Runtime.FindComponent<BallScript>()!;
        host.Runtime.FindComponent<Touchline.Game.Restarts.RestartSafetyNet>()!.Enabled = false;
        ball.ownerPlayer = null;
        ball.GetComponent<Rigidbody>()!.IsKinematic = true;
        ball.Transform.Position = new Vector3(0f, Pitch.BallRadius, 12f);
        for (int i = 0; i < 90; i++) host.Step();
        var readable = host.Runtime.FindComponent<ReadableBall>()!;
        var helped = Shot(host, $"ball-{width}x{height}");
        float drawn = readable.DrawnPixels;
        var at = OnScreen(host, ball.Transform.Position);
        float half = drawn * ReadableBall.RimScale;
        var box = new Rect(at.X - half, at.Y - half, 2 * half, 2 * half);

        // The same frame with the ball as the scene made it: its own size, no rim.
        readable.Enabled = false;
        host.Runtime.Find(StageBuilder.BallLookName)!.Transform.LocalScale = Vector3.One;
        host.Runtime.Find("BallRim")!.SetActive(false);
        host.Step();
        var plain = Shot(host, $"ball-plain-{width}x{height}");

        float wanted = MathF.Max(ReadableBall.MinimumPixels, height * ReadableBall.MinimumShareOfHeight);
        Assert.True(drawn >= wanted - 0.01f, $"the ball is drawn {drawn:F1} px across, under {wanted:F1}");
        int darkHelped = Count(helped, box, Dark), darkPlain = Count(plain, box, Dark);
        int changed = Differing(helped, plain, box);
        // The rim and the larger ball: a dark ring round it, on the line as on the grass.
        Assert.True(darkHelped >= darkPlain + (int)(wanted * 1.5f), $"only {darkHelped} dark pixels round the ball (plain: {darkPlain})");
        Assert.True(changed >= (int)(wanted * wanted * 0.4f), $"only {changed} pixels show the bigger ball");
        ProcessState.Reset();
    }

    [Fact]
    public void Over_the_options_panel_the_joystick_and_the_radar_are_not_drawn()
    {
        using var host = Open(1280, 720);
        host.Runtime.Settings.SetInt(StoredKeys.DesktopRadar, StoredKeys.True);
        for (int i = 0; i < 20; i++) host.Step();
        var joystick = host.Runtime.Find(ObjectNames.Joystick)!.GetComponent<Joystick>()!;
        var panel = host.Runtime.Find(OptionsScreen.PanelName, includeInactive: true)!.GetComponent<Touchline.Game.Frontend.OptionsPanel>()!;
        panel.Open();
        for (int i = 0; i < 3; i++) host.Step();
        Assert.True(DesktopPanels.OptionsOpen);
        Assert.True(joystick.Hidden);
        var hidden = Shot(host, "options-over-match");

        // The same frame as before the change: the joystick and the radar drawn regardless.
        host.Runtime.FindComponent<ControlsUnderPanels>()!.Enabled = false;
        joystick.Hidden = false;
        DesktopPanels.OptionsOpen = false;
        host.Step();
        var drawn = Shot(host, "options-with-controls");
        Assert.True(panel.IsOpen);

        var c = joystick.CenterPixels;
        float r = joystick.RadiusPixels;
        var stick = new Rect(c.X - r, c.Y - r, 2 * r, 2 * r);
        float k = host.Runtime.Screen.PixelsPerUnit;
        var radar = new Rect(Radar.Area.X * k, Radar.Area.Y * k, Radar.Area.Width * k, Radar.Area.Height * k);
        int stickDiff = Differing(hidden, drawn, stick), radarDiff = Differing(hidden, drawn, radar);
        // The knob alone covers more than a tenth of the base's box; the radar's map most of its own.
        Assert.True(stickDiff > r * r * 0.2f, $"the joystick shows over the options panel ({stickDiff} pixels differ)");
        Assert.True(radarDiff > radar.Width * radar.Height * 0.15f, $"the radar shows over the options panel ({radarDiff} pixels differ)");
        ProcessState.Reset();
    }
}
