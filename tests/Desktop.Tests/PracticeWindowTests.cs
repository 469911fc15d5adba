using System.Numerics;
using Touchline.Game;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Desktop.Tests;

/// <summary>
/// The "Practice" scene in the window, and the controls played with nothing but the desktop's
/// keys and mouse on the Practice pitch with the user's side alone and play live.
/// </summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class PracticeWindowTests
{
    /// <summary>The tests' name for the pitch with the user's side alone; the game has no such scene.</summary>
    private const string UserSideOnly = "PracticeUserSideOnly";

    private static SceneRegistry Scenes() => GameScenes.CreateRegistry().Add(UserSideOnly, PracticeScene.BuildUserSideOnly);

    /// <summary>The share of the kick-off button's white rim that is drawn white in a picture.</summary>
    internal static float KickOffRim(PngPixels image, Rect button)
    {
        // Samples 72 points, one every 5 degrees, on a circle of radius 0.46 of the button's
        // width, just inside its edge at 0.5. A limit of 0.8 on the result therefore needs at
        // least 58 white points.
        int hits = 0, n = 0;
        float cx = button.X + button.Width / 2f, cy = button.Y + button.Height / 2f;
        for (int i = 0; i < 72; i++, n++)
        {
            float a = i * MathF.Tau / 72f, r = 0.46f * button.Width;
            var c = image.At((int)(cx + r * MathF.Cos(a)), (int)(cy + r * MathF.Sin(a)));
            if (c.X > 0.8f && c.Y > 0.8f && c.Z > 0.8f) hits++;
        }
        return hits / (float)n;
    }
    private static Rect Button(GameRuntime runtime, string name)
    {
        Assert.True(VirtualButtons.For(runtime).TryGet(name, out var r), $"no {name} button area");
        return r;
    }

    /// <summary>The share of pixels in a rectangle that pass a colour test.</summary>
    private static float Share(PngPixels image, Rect r, Func<Vector3, bool> test) =>
        image.Share(r, test);

    private static bool Orange(Vector3 c) => c.X > 0.6f && c.Y > 0.3f && c.Y < 0.75f && c.Z < 0.35f;
    /// <summary>
    /// The ratio to red keeps white and grey out: blue 0.6 passes with red 0.3 (limit 0.54) but not
    /// with red 0.4 (limit 0.72).
    /// </summary>
    private static bool Blue(Vector3 c) => c.Z > 0.55f && c.Z > c.X * 1.8f;
    private static bool Red(Vector3 c) => c.X > 0.55f && c.Y < 0.3f && c.Z < 0.3f;
    private static bool HighlightYellow(Vector3 c) => c.X > 0.75f && c.Y > 0.7f && c.Z < 0.45f;

    /// <summary>The inner part of a round button, clear of its rim and the corners outside the circle.</summary>
    private static Rect Face(Rect r) => new(r.X + r.Width * 0.25f, r.Y + r.Height * 0.25f, r.Width * 0.5f, r.Height * 0.5f);

    [Fact]
    public void The_practice_scene_runs_in_the_window_with_the_kick_off_button_and_the_highlight_drawn()
    {
        var dir = TempFolder.Make("touchline-practice");
        var shot = Path.Combine(dir, "practice.png");
        var (code, output) = DesktopProcess.Run(new[]
        {
            "--scene", PracticeScene.Name, "--frames", "60", "--screenshot", shot, "--settings", dir, "--windowed", "1280x720", "--mute",
        });
        Assert.True(code == 0, output);
        Assert.DoesNotContain("Fault in", output);
        Assert.DoesNotContain("not registered", output);

        var image = PngPixels.Load(shot);
        // The place is worked out here because the program ran in another process and cannot be
        // asked. Lengths scale with the height over 640: u is 1.125, so the button is 123.75
        // pixels wide with its top left corner at (1111.25, 405).
        float u = 720f / 640f;
        // Play waits for the user's kick-off: the button sits where the pass button goes.
        var kickOff = new Rect(1280f - 150f * u, 720f - 150f * u - 130f * u, 110f * u, 110f * u);
        float rim = KickOffRim(image, kickOff);
        Assert.True(rim > 0.8f, $"no kick-off button where the pass button goes ({rim:P0} of its rim)");
        // The controlled player is the starter at the ball, which the camera keeps in the middle.
        float yellow = Share(image, new Rect(340, 180, 600, 400), HighlightYellow);
        Assert.True(yellow > 0.0005f, $"no highlight ring in the middle of the view ({yellow:P3} yellow)");
    }

    [Fact]
    public void The_owners_buttons_are_drawn_and_a_held_key_shows_its_pressed_image()
    {
        ProcessState.Reset();
        VirtualDisplay.Ensure();
        var device = new ScriptedRawDevice();
        var settings = TempFolder.Make("touchline-practice-keys");
        using var host = new DesktopHost(new DesktopOptions { Scene = UserSideOnly, Mute = true, SettingsFolder = settings, Windowed = (1280, 720) }, device, Scenes());
        Assert.True(host.Open(), "the window did not open");
        host.Runtime.RethrowComponentFaults = true;
        host.FixedFrameTime = 1f / 60f; // one game frame a step, however fast the machine draws
        for (int i = 0; i < 3; i++) host.Step();
        GiveBallToTheControlledPlayer(host.Runtime);
        for (int i = 0; i < 3; i++) host.Step();

        PngPixels Shot(string name)
        {
            var path = Path.Combine(settings, name);
            host.RequestScreenshot(path);
            host.Step();
            return PngPixels.Load(path);
        }

        var released = Shot("released.png");
        var pass = Button(host.Runtime, TouchButtonNames.Pass);
        Assert.True(Share(released, Face(Button(host.Runtime, TouchButtonNames.Sprint)), Orange) > 0.4f, "sprint button missing");
        Assert.True(Share(released, Face(pass), Blue) > 0.4f, "pass button missing");
        Assert.True(Share(released, Face(Button(host.Runtime, TouchButtonNames.Shoot)), Red) > 0.4f, "shoot button missing");

        device.Keys.Add(Key.Space);
        host.Step();
        var pressed = Shot("pressed.png");
        var before = released.Average((int)pass.X, (int)pass.Y, (int)pass.Width, (int)pass.Height);
        var after = pressed.Average((int)pass.X, (int)pass.Y, (int)pass.Width, (int)pass.Height);
        Assert.True(after.X + after.Y + after.Z > before.X + before.Y + before.Z + 0.15f, $"pass button not drawn pressed: {before} -> {after}");
    }

    /// <summary>
    /// Hands the ball to the player the user steers and returns him. Any object tagged Player will
    /// do as the start, because ControllablePlayer leads from it to the steered one. The ball is
    /// freed first and its lastTime set 10 seconds back, so that neither an owner nor a recent
    /// touch stands in the way of SetOwnerIfPossible.
    /// </summary>
    private static Player GiveBallToTheControlledPlayer(GameRuntime runtime)
    {
        var ball = runtime.FindComponent<BallScript>()!;
        var any = runtime.FindWithTag("Player")!.GetComponent<Player>()!;
        var player = any.ControllablePlayer().GameObject.GetComponent<Player>()!;
        ball.SetFree();
        ball.lastTime = runtime.Time.Time - 10f;
        ball.SetOwnerIfPossible(player.Transform);
        return player;
    }

    /// <summary>The Practice pitch with the user's side alone, headless, fed by the desktop's input mapping from scripted keys and mouse.</summary>
    private static (HeadlessHost Host, ScriptedRawDevice Device) KeysAndMouse()
    {
        ProcessState.Reset();
        var host = new HeadlessHost(Scenes());
        var device = new ScriptedRawDevice();
        // VirtualButtons needs the runtime, so the source is made after the host, yet before the
        // scene opens, so that its first frame already reads the scripted device.
        host.Runtime.Input.Source = new DesktopInputSource(device) { Buttons = VirtualButtons.For(host.Runtime) };
        host.Open(UserSideOnly);
        host.RunFrame();
        return (host, device);
    }

    private static void PressAndRelease(HeadlessHost host, ScriptedRawDevice device, Key key)
    {
        // Two frames with the key down register the press, and the frame after its removal carries
        // the release, which is when a button acts.
        device.Keys.Add(key);
        host.RunFrames(2);
        device.Keys.Remove(key);
        host.RunFrame();
    }

    [Fact]
    public void Arrow_keys_run_and_the_mouse_drags_the_joystick()
    {
        var (host, device) = KeysAndMouse();
        var player = GiveBallToTheControlledPlayer(host.Runtime);
        var start = player.Transform.Position;
        device.Keys.Add(Key.Right);
        host.RunFrames(30);
        device.Keys.Remove(Key.Right);
        var moved = player.Transform.Position - start;
        Assert.True(moved.X > 1.2f && MathF.Abs(moved.Z) < 0.1f, $"moved {moved}"); // the first step goes the way he faced

        // The mouse drags the on-screen joystick upwards: he runs towards +z.
        var stick = host.Runtime.Find("Fixed Joystick")!.GetComponent<Joystick>()!;
        start = player.Transform.Position;
        device.Mouse = stick.CenterPixels;
        device.MouseDown = true;
        host.RunFrame();
        // The press at the centre one frame earlier takes hold of the stick; only then is it
        // dragged. Screen y grows downwards, so subtracting the radius moves the mouse to the top
        // edge.
        device.Mouse = stick.CenterPixels - new Vector2(0f, stick.RadiusPixels);
        host.RunFrames(30);
        device.MouseDown = false;
        host.RunFrame();
        moved = player.Transform.Position - start;
        Assert.True(moved.Z > 1.2f && MathF.Abs(moved.X) < 0.1f, $"moved {moved}");
    }

    [Fact]
    public void Space_passes_and_K_shoots()
    {
        var (host, device) = KeysAndMouse();
        var ball = host.Runtime.FindComponent<BallScript>()!;
        var body = ball.GetComponent<Rigidbody>()!;

        var passer = GiveBallToTheControlledPlayer(host.Runtime);
        PressAndRelease(host, device, Key.Space);
        Assert.True(passer.GetComponent<Animation>()!.IsPlaying(Clips.Pass));
        // The ball is still owned when the clip starts and leaves some frames later, so the test
        // waits up to 60 frames for the owner to become null.
        Assert.True(host.RunUntil(() => ball.ownerPlayer == null, 60), "the pass never left");
        Assert.True(body.Speed > 5f);
        // This flag tells the two kicks apart: false after a pass, true after a shot.
        Assert.False(ball.isKicked);

        host.RunFrames(240); // the joystick's wait after a pass, and the ball's pick-up gate
        var shooter = GiveBallToTheControlledPlayer(host.Runtime);
        PressAndRelease(host, device, Key.K);
        Assert.True(shooter.GetComponent<Animation>()!.IsPlaying(Clips.Shot));
        Assert.True(host.RunUntil(() => ball.ownerPlayer == null, 60), "the shot never left");
        Assert.True(ball.isKicked);
        // The last argument is a number of decimal places: 24.98 still passes as 25, while 24.8
        // does not.
        Assert.Equal(25f, body.Speed, 1);
    }

    [Fact]
    public void A_mouse_click_on_the_shoot_button_shoots()
    {
        var (host, device) = KeysAndMouse();
        var ball = host.Runtime.FindComponent<BallScript>()!;
        GiveBallToTheControlledPlayer(host.Runtime);
        var shoot = Button(host.Runtime, TouchButtonNames.Shoot);
        device.Mouse = new Vector2(shoot.X + shoot.Width / 2f, shoot.Y + shoot.Height / 2f);
        device.MouseDown = true;
        host.RunFrames(2);
        Assert.NotNull(ball.ownerPlayer); // a button acts on release
        device.MouseDown = false;
        Assert.True(host.RunUntil(() => ball.ownerPlayer == null, 60), "the shot never left");
        Assert.True(ball.isKicked);
    }
}
