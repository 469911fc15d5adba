/*
 * Checks the desktop program against a real display: what it draws, how mouse and keys reach the
 * game, and what a start leaves for the next one. One test runs the program as a child process and
 * judges its exit code, log and picture; others open a DesktopHost here, change a
 * ScriptedRawDevice and call Step so that the host reads it. A display has to be ensured before a
 * host opens, and the settings folder alone carries choices between hosts. Screenshots come back
 * through PngPixels, which measures colours over rectangles.
 */
using System.Numerics;
using Raylib_cs;
using Touchline.Game.Scenes;
using Touchline.Platform;
using Touchline.Game.Showroom;

namespace Touchline.Desktop.Tests;

/// <summary>The real window under a (virtual) display: the Showroom drawn, clicked and pressed.</summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class WindowTests
{
    /// <summary>
    /// Goes through the command line, so argument parsing, drawing, saving the picture and the exit
    /// code are tested together in a separate process.
    /// </summary>
    [Fact]
    public void Showroom_runs_its_frames_and_its_screenshot_shows_the_pitch_and_the_figure()
    {
        var dir = TempFolder.Make("touchline-shot");
        // The "pictures" folder is not made here, so the program has to create it before it can
        // save.
        var shot = Path.Combine(dir, "pictures", "showroom.png");
        var (code, output) = DesktopProcess.Run(new[]
        {
            "--scene", "Showroom", "--frames", "90", "--screenshot", shot, "--settings", dir, "--windowed", "1280x720", "--mute",
        });
        Assert.True(code == 0, output);
        Assert.Contains("Screenshot saved to " + shot, output);
        // An exit code of 0 is not taken as enough: the log must also be free of faults and of
        // unregistered items.
        Assert.DoesNotContain("Fault in", output);
        Assert.DoesNotContain("not registered", output);

        var image = PngPixels.Load(shot);
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);
        // Lower middle: grass.
        var grass = image.Average(560, 600, 160, 80);
        // Green must lead red and blue by a quarter: (0.30, 0.40, 0.20) passes, since 0.40 is
        // above 0.375 and 0.25. The floor of 0.3 rejects a nearly black picture, where ratios mean
        // little.
        Assert.True(grass.Y > grass.X * 1.25f && grass.Y > grass.Z * 1.25f && grass.Y > 0.3f, $"lower middle is not pitch green: {grass}");
        // Where the figure stands (the view is centred on it): varied colours, not just grass.
        var (nonGreen, spread) = image.Variety(590, 260, 100, 200);
        // The box holds 100 x 200 = 20,000 pixels, so more than 1,000 of them must not be grass.
        Assert.True(nonGreen > 0.05f, $"only {nonGreen:P1} of the figure's area is not grass");
        // A box filled with one flat colour other than green would pass the check above, but its
        // spread is 0 and it fails here.
        Assert.True(spread > 0.08f, $"the figure's area is nearly uniform (spread {spread:F3})");
    }

    /// <summary>
    /// Opens the Showroom at a fixed 1280x720 with its scene already running; the caller owns the
    /// host and must dispose it, so that the next test can open its own window.
    /// </summary>
    private static DesktopHost OpenShowroom(ScriptedRawDevice device, string settings)
    {
        VirtualDisplay.Ensure();
        var host = new DesktopHost(new DesktopOptions
        {
            Scene = ShowroomScene.Name, Mute = true, SettingsFolder = settings, Windowed = (1280, 720),
        }, device);
        Assert.True(host.Open(), "the window did not open: " + string.Join("\n", host.Log.RecentLines));
        // A fault inside a component should fail the test that caused it, not just be logged.
        host.Runtime.RethrowComponentFaults = true;
        host.FixedFrameTime = 1f / 60f; // one game frame a step, however fast the machine draws
        // A few frames pass before the caller looks up components or sends input.
        for (int i = 0; i < 3; i++) host.Step();
        return host;
    }

    /// <summary>
    /// Follows one press over several frames, because a held button must not count again on each
    /// frame and the click belongs to the release.
    /// </summary>
    [Fact]
    public void A_mouse_press_and_release_on_a_gui_button_is_one_click()
    {
        var device = new ScriptedRawDevice();
        using var host = OpenShowroom(device, TempFolder.Make("touchline-click"));
        var controls = host.Runtime.FindComponent<ShowroomControls>()!;
        var r = controls.NextTeamRect;
        device.Mouse = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        int clicks = 0;
        device.MouseDown = true;
        // The counter covers a single pass, so it is added up after every step; reading it once at
        // the end would miss a click from an earlier frame.
        for (int i = 0; i < 4; i++) { host.Step(); clicks += host.Runtime.Gui.ClicksThisPass; }
        Assert.Equal(0, controls.NextTeamClicks); // held, not yet released
        device.MouseDown = false;
        for (int i = 0; i < 4; i++) { host.Step(); clicks += host.Runtime.Gui.ClicksThisPass; }
        // The GUI's own count and the control's count must agree: one click, handled once.
        Assert.Equal(1, clicks);
        Assert.Equal(1, controls.NextTeamClicks);
        Assert.Equal(1, controls.TeamIndex);

        // Pressed on the button but released elsewhere: no click.
        device.MouseDown = true;
        // This step lets the press land on the button before the mouse moves away; without it the
        // press would begin outside and prove nothing.
        host.Step();
        device.Mouse = new Vector2(20, 400);
        host.Step();
        device.MouseDown = false;
        host.Step();
        host.Step();
        // Still the 1 from the first click, as this counter is not reset in between.
        Assert.Equal(1, controls.NextTeamClicks);
    }

    /// <summary>
    /// The number beside each key is the button's index, used both for ButtonRect and for Held.
    /// </summary>
    [Theory]
    [InlineData(Key.K, 2)]          // shoot
    [InlineData(Key.Space, 1)]      // pass
    [InlineData(Key.LeftShift, 0)]  // sprint
    [InlineData(Key.L, 3)]          // tackle
    public void A_held_key_holds_a_virtual_touch_inside_its_button(Key key, int button)
    {
        var device = new ScriptedRawDevice();
        using var host = OpenShowroom(device, TempFolder.Make("touchline-keys"));
        var controls = host.Runtime.FindComponent<ShowroomControls>()!;
        var area = controls.ButtonRect(button);
        device.Keys.Add(key);
        for (int frame = 0; frame < 5; frame++)
        {
            host.Step();
            var touches = host.Runtime.Input.Touches;
            // One key must give exactly one touch, and the same one for as long as it is held.
            Assert.Single(touches);
            var t = touches[0];
            // Only the first frame reports Began; the four after it report Stationary, so holding
            // a key does not look like repeated presses.
            Assert.Equal(frame == 0 ? TouchPhase.Began : TouchPhase.Stationary, t.Phase);
            // Touch positions and button rectangles use different coordinates, so the touch is
            // converted with ToGui before the two are compared.
            Assert.True(area.Contains(host.Runtime.Gui.ToGui(t.Position)), $"touch {t.Position} is outside {area}");
            // Checks all four buttons, so a touch that also held a neighbour would be caught.
            for (int i = 0; i < 4; i++) Assert.Equal(i == button, controls.Held[i]);
        }
        device.Keys.Remove(key);
        host.Step();
        // The release is visible for one frame as Ended, and the touch is gone on the next.
        Assert.Equal(TouchPhase.Ended, Assert.Single(host.Runtime.Input.Touches).Phase);
        host.Step();
        Assert.Empty(host.Runtime.Input.Touches);
        Assert.All(controls.Held, h => Assert.False(h));
    }

    /// <summary>
    /// The mouse part comes first and is let go before the key is pressed, so the last reading can
    /// come only from the arrow key.
    /// </summary>
    [Fact]
    public void A_drag_that_starts_on_the_joystick_moves_it_and_arrow_keys_drive_it_too()
    {
        var device = new ScriptedRawDevice();
        using var host = OpenShowroom(device, TempFolder.Make("touchline-stick"));
        var stick = host.Runtime.Find("Fixed Joystick")!.GetComponent<Joystick>()!;
        var c = stick.CenterPixels;
        device.Mouse = c;
        device.MouseDown = true;
        // The press must be seen at the centre first, because the stick follows a drag that began
        // on it.
        host.Step();
        device.Mouse = c + new Vector2(stick.RadiusPixels, 0);
        host.Step();
        Assert.True(stick.IsHeldByTouch);
        // A drag of one full radius to the right is full deflection, 1; it is compared to two
        // decimals because the position is in pixels.
        Assert.Equal(1f, stick.Horizontal, 2);
        device.MouseDown = false;
        host.Step();
        Assert.False(stick.IsHeldByTouch);
        Assert.Equal(0f, stick.Horizontal, 3);

        device.Keys.Add(Key.Up);
        host.Step();
        // One frame is enough for the key to give full deflection.
        Assert.Equal(1f, stick.Vertical, 3);
    }
}

/// <summary>The window itself: its title, size, saved size, resizing with the GUI scale, and the window keys.</summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class WindowKeyTests
{
    /// <summary>
    /// One graphics card's name also contains "LLVM 15.0.6", so that word alone must not mark a
    /// renderer as software. An empty name counts as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void Software_renderers_are_told_from_graphics_cards_by_their_names(string renderer, bool software) =>
        Assert.Equal(software, GlInfo.IsSoftware(renderer));

    /// <summary>
    /// Multisampling costs a software renderer more than the rest of the frame: the window goes
    /// without it there, notes the renderer beside the settings, and a stale note (a card named
    /// where there is none now) costs one start-up with multisampling, then is put right.
    /// </summary>
    [Fact]
    public void Multisampling_is_left_out_on_a_software_renderer_and_the_renderer_is_remembered()
    {
        VirtualDisplay.Ensure();
        var dir = TempFolder.Make("touchline-window");
        string? renderer;
        bool multisampled;
        (renderer, multisampled) = OpenOnce(dir);
        Assert.False(string.IsNullOrEmpty(renderer));
        // The first start finds no note and must write one itself.
        Assert.Equal(renderer, File.ReadAllText(Path.Combine(dir, GlRendererNote.FileName)));
        Assert.Equal(!GlInfo.IsSoftware(renderer), multisampled);
        if (!GlInfo.IsSoftware(renderer)) return; // a graphics card: multisampling stays on

        // Multisampling is asked for before the window is created, while the renderer's name can
        // be read only afterwards, so a start has to rely on the note. This one misleads it on
        // purpose.
        File.WriteAllText(Path.Combine(dir, GlRendererNote.FileName), "NVIDIA GeForce RTX 3060/PCIe/SSE2");
        (_, multisampled) = OpenOnce(dir);
        Assert.True(multisampled);
        // The misled start has already corrected the note, which is why the next one goes without
        // multisampling.
        Assert.Equal(renderer, File.ReadAllText(Path.Combine(dir, GlRendererNote.FileName)));
        (_, multisampled) = OpenOnce(dir);
        Assert.False(multisampled);

        // The player's word goes before the renderer's: the command line's for that run, the
        // options screen's (kept with the window's size) for every start until it is changed.
        (_, multisampled) = OpenOnce(dir, antialiasing: true);
        Assert.True(multisampled);
        Assert.Equal(renderer, File.ReadAllText(Path.Combine(dir, GlRendererNote.FileName)));
        (_, multisampled) = OpenOnce(dir);
        // The command line's choice was not saved: without it the renderer decides again.
        Assert.False(multisampled);
        new WindowPrefs { SmoothEdges = true }.Save(dir, new DiagnosticLog());
        (_, multisampled) = OpenOnce(dir);
        Assert.True(multisampled);
        (_, multisampled) = OpenOnce(dir, antialiasing: false);
        // The saved choice is still on here, so this shows that the command line wins over it.
        Assert.False(multisampled);
    }

    [Fact]
    public void Smooth_edges_chosen_in_the_options_are_kept_for_the_next_start_and_change_nothing_else_in_the_file()
    {
        VirtualDisplay.Ensure();
        var dir = TempFolder.Make("touchline-window");
        // The saved size differs from the 640x360 of this run, so writing the wrong one back would
        // show.
        new WindowPrefs { Width = 1000, Height = 600 }.Save(dir, new DiagnosticLog());
        using (var host = new DesktopHost(new DesktopOptions { Scene = ShowroomScene.Name, Mute = true, SettingsFolder = dir, Windowed = (640, 360) }, new ScriptedRawDevice()))
        {
            Assert.True(host.Open(), "the window did not open: " + string.Join("\n", host.Log.RecentLines));
            host.Step();
            var display = host.Runtime.Host.Get<Touchline.Game.Frontend.IDesktopDisplay>()!;
            Assert.Equal(host.Multisampled, display.SmoothEdgesNow);
            // Null means that the player has not chosen; SmoothEdgesNow still tells what this
            // window uses.
            Assert.Null(display.SmoothEdges);
            // Choosing the opposite of the current state makes sure that the next start's result
            // comes from the choice and not from the default.
            display.SmoothEdges = !display.SmoothEdgesNow;
            // Kept at once (a crash later loses nothing), with the saved size, not this run's.
            var kept = WindowPrefs.Load(dir, new DiagnosticLog());
            // For example, in a window without multisampling the file must now hold 1000, 600 and
            // true.
            Assert.Equal((1000, 600, !host.Multisampled), (kept.Width, kept.Height, kept.SmoothEdges));
        }
        var (_, multisampled) = OpenOnce(dir);
        Assert.Equal(WindowPrefs.Load(dir, new DiagnosticLog()).SmoothEdges, multisampled);
    }

    /// <summary>
    /// The note names a graphics card, which by itself would turn multisampling on even on a
    /// software renderer, so only the command line can account for it being off.
    /// </summary>
    [Fact]
    public void Antialiasing_turned_off_stays_off_on_a_graphics_card()
    {
        VirtualDisplay.Ensure();
        var dir = TempFolder.Make("touchline-window");
        File.WriteAllText(Path.Combine(dir, GlRendererNote.FileName), "NVIDIA GeForce RTX 3060/PCIe/SSE2");
        var (_, multisampled) = OpenOnce(dir, antialiasing: false);
        Assert.False(multisampled);
    }

    /// <summary>
    /// Opens a small window for one frame and closes it on return, so each call acts as one
    /// complete start on the given settings folder.
    /// </summary>
    private static (string? Renderer, bool Multisampled) OpenOnce(string settings, bool? antialiasing = null)
    {
        using var host = new DesktopHost(new DesktopOptions { Scene = ShowroomScene.Name, Mute = true, SettingsFolder = settings, Windowed = (640, 360), Antialiasing = antialiasing }, new ScriptedRawDevice());
        Assert.True(host.Open(), "the window did not open: " + string.Join("\n", host.Log.RecentLines));
        host.Step();
        var line = host.Log.RecentLines.Last(l => l.StartsWith("Graphics: "));
        // Multisampling counts as on only if the log does not deny it and the window has the flag.
        // The renderer is read here, while the window and its graphics context still exist.
        return (GlInfo.Renderer(), !line.Contains("no multisampling") && Raylib.IsWindowState(ConfigFlags.Msaa4xHint));
    }

    [Fact]
    public void The_window_opens_titled_at_its_saved_size_resizes_with_the_gui_and_keeps_the_new_size()
    {
        VirtualDisplay.Ensure();
        var dir = TempFolder.Make("touchline-window");
        // No Windowed size is given to the host below, so the saved size is the one that applies.
        new WindowPrefs { Width = 1000, Height = 600 }.Save(dir, new DiagnosticLog());
        var device = new ScriptedRawDevice();
        using (var host = new DesktopHost(new DesktopOptions { Scene = ShowroomScene.Name, Mute = true, SettingsFolder = dir }, device))
        {
            Assert.True(host.Open(), "the window did not open: " + string.Join("\n", host.Log.RecentLines));
            host.Step();
            Assert.Equal((1000, 600), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            Assert.True(Raylib.IsWindowState(ConfigFlags.ResizableWindow));
            Assert.True(Raylib.IsWindowState(ConfigFlags.VSyncHint));
            var (code, tree) = SoundServer.Run("xwininfo", "-root", "-tree");
            Assert.True(code == 0, tree);
            // Asks the X server instead of raylib; title and size must be on the same line, so
            // that they belong to one window.
            Assert.Contains(tree.Split('\n'), l => l.Contains("\"Touchline\"") && l.Contains("1000x600"));

            // The GUI follows the window's height: sizes are given for 640 pixels.
            Raylib.SetWindowSize(800, 480);
            for (int i = 0; i < 3; i++) host.Step();
            Assert.Equal((800, 480), (host.Runtime.Screen.Width, host.Runtime.Screen.Height));
            var button = host.Runtime.FindComponent<ShowroomControls>()!.ButtonRect(0);
            // 110 x 480 / 640 = 82.5 pixels.
            Assert.Equal(110f * 480 / 640, button.Width, 2);
            Assert.True(button.XMax <= 800 && button.YMax <= 480);
        }
        // Read after the host is disposed, so a size written on closing is included.
        var kept = WindowPrefs.Load(dir, new DiagnosticLog());
        Assert.Equal((800, 480), (kept.Width, kept.Height));
    }

    [Fact]
    public void F1_shows_the_controls_F3_the_frame_overlay_F12_saves_a_screenshot_and_F11_or_alt_enter_go_full_screen()
    {
        VirtualDisplay.Ensure();
        var dir = TempFolder.Make("touchline-winkeys");
        var pictures = Path.Combine(dir, "pictures");
        // Made beforehand because the folder is listed below, and listing a missing folder throws.
        Directory.CreateDirectory(pictures);
        var device = new ScriptedRawDevice();
        using var host = new DesktopHost(new DesktopOptions
        {
            Scene = ShowroomScene.Name, Mute = true, SettingsFolder = dir, Windowed = (1280, 720), ScreenshotFolder = pictures,
        }, device);
        Assert.True(host.Open(), "the window did not open: " + string.Join("\n", host.Log.RecentLines));
        host.Runtime.RethrowComponentFaults = true;
        host.FixedFrameTime = 1f / 60f;
        host.Step();

        // Tap steps on after the key is released, which gives the host frames in which to save the
        // picture.
        GameWindow.Tap(host, device, Key.F12);
        var plain = Assert.Single(Directory.GetFiles(pictures));
        Assert.Equal(plain, host.LastScreenshotPath);
        Assert.Contains("Screenshot saved to " + plain, host.Log.RecentLines);

        GameWindow.Tap(host, device, Key.F1);
        Assert.True(host.ShowHelp);
        GameWindow.Tap(host, device, Key.F3);
        Assert.True(host.ShowFrameStats);
        Thread.Sleep(5); // a new file name (they carry the time to the millisecond)
        GameWindow.Tap(host, device, Key.F12);
        var withHelp = host.LastScreenshotPath!;
        Assert.NotEqual(plain, withHelp);
        // The help panel is dark and sits in the middle of the window; the overlay at the top right.
        var before = PngPixels.Load(plain);
        var after = PngPixels.Load(withHelp);
        var middle = after.Average(600, 330, 80, 40);
        var middleBefore = before.Average(600, 330, 80, 40);
        // The three channels together must drop below 70%: from a sum of 1.2, for example, to
        // under 0.84.
        Assert.True(middle.X + middle.Y + middle.Z < 0.7f * (middleBefore.X + middleBefore.Y + middleBefore.Z), $"no help panel in the middle: {middle} (before {middleBefore})");
        var stats = host.StatsRect;
        Assert.True(stats.XMax > 1200 && stats.Y < 120, $"the overlay is not at the top right: {stats}");
        // The same rectangle is averaged in both pictures, so a difference means that something
        // was drawn over the scene there.
        Assert.NotEqual(before.Average((int)stats.X, (int)stats.Y, (int)stats.Width, (int)stats.Height), after.Average((int)stats.X, (int)stats.Y, (int)stats.Width, (int)stats.Height));
        GameWindow.Tap(host, device, Key.F1);
        GameWindow.Tap(host, device, Key.F3);
        // The second tap of each key hides what the first one showed.
        Assert.False(host.ShowHelp || host.ShowFrameStats);

        GameWindow.Tap(host, device, Key.F11);
        Assert.True(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
        // F11 entered full screen and Alt+Enter leaves it, which shows that both work the same
        // switch.
        GameWindow.Tap(host, device, Key.LeftAlt, Key.Enter);
        Assert.False(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
        Assert.Equal((1280, 720), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }
}

/// <summary>A PNG read back through raylib (no window needed), as RGB floats 0..1.</summary>
public sealed unsafe class PngPixels
{
    /// <summary>
    /// Row by row from the top left: the pixel (x, y) is at y * Width + x.
    /// </summary>
    private readonly Raylib_cs.Color[] pixels;

    private PngPixels(int w, int h, Raylib_cs.Color[] px) { Width = w; Height = h; pixels = px; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Fails the test when the picture cannot be read: raylib then returns an image of width 0.
    /// </summary>
    public static PngPixels Load(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"{path} could not be read");
        var colors = Raylib.LoadImageColors(image);
        var px = new Raylib_cs.Color[image.Width * image.Height];
        // The colours lie in raylib's own memory, so they are copied into a managed array before
        // that memory is released.
        for (int i = 0; i < px.Length; i++) px[i] = colors[i];
        Raylib.UnloadImageColors(colors);
        var result = new PngPixels(image.Width, image.Height, px);
        Raylib.UnloadImage(image);
        return result;
    }

    /// <summary>
    /// Needs x below Width and y below Height; an x equal to Width would give the first pixel of
    /// the next row.
    /// </summary>
    public Vector3 At(int x, int y)
    {
        var c = pixels[y * Width + x];
        return new Vector3(c.R / 255f, c.G / 255f, c.B / 255f);
    }

    /// <summary>How many pixels of a rectangle (the part of it inside the picture) match.</summary>
    public int Count(Rect r, Func<Vector3, bool> match)
    {
        int n = 0;
        // Edges are cut to whole pixels and the right and bottom ones are left out: X = 10.7 and
        // XMax = 15.7 covers columns 10 to 14. A rectangle wholly outside the picture gives 0.
        for (int y = Math.Max(0, (int)r.Y); y < Math.Min(Height, (int)r.YMax); y++)
            for (int x = Math.Max(0, (int)r.X); x < Math.Min(Width, (int)r.XMax); x++)
                if (match(At(x, y))) n++;
        return n;
    }

    /// <summary>The share of the pixels of a rectangle (the part of it inside the picture) that match.</summary>
    public float Share(Rect r, Func<Vector3, bool> match)
    {
        // Clipped just as in Count, so the share is taken of the visible pixels: X = -10 and XMax
        // = 30 gives a width of 30. The rectangle must overlap the picture, or there is no area to
        // divide by.
        int w = Math.Min(Width, (int)r.XMax) - Math.Max(0, (int)r.X), h = Math.Min(Height, (int)r.YMax) - Math.Max(0, (int)r.Y);
        return Count(r, match) / (float)(w * h);
    }

    /// <summary>
    /// Unlike Count, this does not clip: the rectangle must lie inside the picture and must not be
    /// empty.
    /// </summary>
    public Vector3 Average(int x0, int y0, int w, int h)
    {
        var sum = Vector3.Zero;
        for (int y = y0; y < y0 + h; y++) for (int x = x0; x < x0 + w; x++) sum += At(x, y);
        return sum / (w * h);
    }

    /// <summary>The share of pixels that are not grass-green, and the spread (standard deviation) of brightness.</summary>
    public (float NonGreen, float Spread) Variety(int x0, int y0, int w, int h)
    {
        int nonGreen = 0;
        float sum = 0, sum2 = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var p = At(x, y);
                // Grass here needs a lead of only 15%: (0.40, 0.50, 0.30) is grass, as 0.50 is
                // above 0.46 and 0.345, while an even grey is not.
                if (!(p.Y > p.X * 1.15f && p.Y > p.Z * 1.15f)) nonGreen++;
                float l = (p.X + p.Y + p.Z) / 3;
                sum += l;
                sum2 += l * l;
            }
        int n = w * h;
        float mean = sum / n;
        // The variance is the mean of the squares less the square of the mean: brightnesses 0.2
        // and 0.6 give 0.20 - 0.16 = 0.04, a spread of 0.2. In a uniform area rounding can take
        // this just below 0, and Max keeps the root from being NaN.
        return (nonGreen / (float)n, MathF.Sqrt(MathF.Max(0, sum2 / n - mean * mean)));
    }
}
