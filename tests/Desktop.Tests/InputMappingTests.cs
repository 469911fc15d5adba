/*
 * Checks how scripted device state becomes game input, and how the desktop program reads its
 * command line, its saved window preferences and its README. The input tests change a fake device,
 * call Poll and inspect the resulting frame, so each poll stands for one game frame and the order
 * of polls is part of what is tested. Device, source, runtime and frame are fields shared by the
 * helper and the tests, and the source keeps state between polls, which is how a press, a hold and
 * a release are told apart. The remaining classes use no device: they parse argument arrays, write
 * and reload a preferences file in a temporary folder, and compare the README with the key table
 * and usage text in the code.
 */
using System.Numerics;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Desktop.Tests;

/// <summary>The desktop devices turned into the game's touches, keys and joystick axes (no window needed).</summary>
public sealed class InputMappingTests
{
    private readonly ScriptedRawDevice device = new();
    private readonly DesktopInputSource source;
    private readonly GameRuntime runtime;
    /// <summary>
    /// One frame serves every poll of a test. A variable that holds an earlier result therefore
    /// shows the newest poll, so its values must be checked before polling again.
    /// </summary>
    private readonly InputFrame frame = new();

    /// <summary>
    /// The 1280 x 720 screen is the base for the expected positions below: a device y measured from
    /// the top becomes 720 - y in a touch.
    /// </summary>
    public InputMappingTests()
    {
        source = new DesktopInputSource(device);
        runtime = new GameRuntime(new RuntimeOptions
        {
            InMemorySettings = true,
            InputSource = source,
            Scenes = new SceneRegistry().Add("Empty", _ => { }),
            ScreenWidth = 1280,
            ScreenHeight = 720,
        });
        // The source needs the same button registry that the tests fill through
        // VirtualButtons.For(runtime). Without this link, a rectangle set there would not give a
        // bound key a place to touch.
        source.Buttons = VirtualButtons.For(runtime);
    }

    /// <summary>
    /// Clears the shared frame first, so nothing from the previous poll can pass for new input,
    /// then lets the source fill it from the device's present state and whatever it has gathered.
    /// </summary>
    private InputFrame Poll()
    {
        frame.Clear();
        source.Poll(frame, runtime.Screen);
        return frame;
    }

    [Fact]
    public void In_a_two_player_match_the_arrows_the_second_key_set_and_the_second_pad_are_the_second_players()
    {
        bool twoPlayers = false;
        // The lambda reads the local variable at each call, so changing twoPlayers later switches
        // the source without assigning the property again.
        source.TwoPlayerMatch = () => twoPlayers;
        // One player: the arrows drive the joystick, nothing reaches the second player's controls.
        device.Keys.Add(Key.Right);
        // O is the second player's pass key, which is why SecondPass is the one looked for below.
        device.Keys.Add(Key.O);
        var f = Poll();
        Assert.Equal(new Vector2(1, 0), f.JoystickAxes);
        Assert.False(f.KeysHeld[(int)Key.SecondRight] || f.KeysHeld[(int)Key.SecondPass]);

        twoPlayers = true;
        f = Poll();
        Assert.Equal(Vector2.Zero, f.JoystickAxes); // the arrows are the second player's now
        // Both keys were already down during the one-player poll, yet they count as going down
        // now: the press is judged on the second player's control, not on the physical key.
        Assert.True(f.KeysHeld[(int)Key.SecondRight] && f.KeysDown[(int)Key.SecondRight]);
        Assert.True(f.KeysHeld[(int)Key.SecondPass] && f.KeysDown[(int)Key.SecondPass]);
        f = Poll();
        Assert.True(f.KeysHeld[(int)Key.SecondPass] && !f.KeysDown[(int)Key.SecondPass]); // down once, then held
        device.Keys.Clear();
        device.Keys.Add(Key.D); // W A S D stay the first player's
        f = Poll();
        Assert.Equal(new Vector2(1, 0), f.JoystickAxes);
        Assert.False(f.KeysHeld[(int)Key.SecondRight] || f.KeysHeld[(int)Key.SecondPass]);

        // The second pad, with the first pad's layout; the first pad stays the first player's.
        device.Keys.Clear();
        device.Pad2Connected = true;
        // Stick y is negative when pushed up, so -0.9 has to give SecondUp and not SecondDown.
        device.Pad2Stick = new Vector2(0f, -0.9f); // pushed up
        device.Pad2Buttons.Add(PadButton.West);
        device.Pad2Buttons.Add(PadButton.RightTrigger);
        f = Poll();
        Assert.True(f.KeysHeld[(int)Key.SecondUp] && f.KeysHeld[(int)Key.SecondShoot] && f.KeysHeld[(int)Key.SecondSprint]);
        Assert.False(f.KeysHeld[(int)Key.SecondDown] || f.KeysHeld[(int)Key.SecondTackle]);
        Assert.Equal(Vector2.Zero, f.JoystickAxes);
        Assert.Empty(f.Touches);
    }

    [Fact]
    public void The_left_mouse_button_is_one_finger_with_the_origin_at_the_bottom_left()
    {
        device.Mouse = new Vector2(100, 20);
        device.MouseDown = true;
        // y is flipped against the screen height: 720 - 20 = 700.
        Assert.Equal(new Touch(0, new Vector2(100, 700), TouchPhase.Began), Assert.Single(Poll().Touches));
        Assert.Equal(TouchPhase.Stationary, Assert.Single(Poll().Touches).Phase);
        device.Mouse = new Vector2(130, 50);
        Assert.Equal(new Touch(0, new Vector2(130, 670), TouchPhase.Moved), Assert.Single(Poll().Touches));
        device.MouseDown = false;
        device.Mouse = new Vector2(900, 500); // released: ends where it last was
        // The pointer's new place would give (900, 220), but the finger ends at the last position
        // it had while down, so letting go adds no jump.
        Assert.Equal(new Touch(0, new Vector2(130, 670), TouchPhase.Ended), Assert.Single(Poll().Touches));
        Assert.Empty(Poll().Touches);
    }

    /// <summary>
    /// On a display faster than the game's 60 frames a second some display frames run no game
    /// frame; what went down on them reaches the next game frame, once.
    /// </summary>
    [Fact]
    public void A_key_or_a_click_that_came_and_went_on_display_frames_without_a_game_frame_reaches_the_next_one_once()
    {
        device.Keys.Add(Key.Enter);
        // Gather stands for a display frame without a game frame: it samples the device and keeps
        // what it saw for the next Poll.
        source.Gather();
        device.Keys.Clear();
        source.Gather();
        var f = Poll();
        // The key is already up when Poll runs, but it still counts as held for that one frame, so
        // code that looks only at held keys sees the tap too.
        Assert.True(f.KeysDown[(int)Key.Enter] && f.KeysHeld[(int)Key.Enter]);
        Assert.False(Poll().KeysDown[(int)Key.Enter]);

        device.Mouse = new Vector2(100, 20);
        device.MouseDown = true;
        source.Gather();
        device.Mouse = new Vector2(400, 300);
        device.MouseDown = false;
        source.Gather();
        // The touch begins where the press was seen, 720 - 20 = 700, not at the later pointer
        // position (400, 300).
        Assert.Equal(new Touch(0, new Vector2(100, 700), TouchPhase.Began), Assert.Single(Poll().Touches));
        // One finger cannot begin and end in the same frame, so a quick click is spread over two
        // polls.
        Assert.Equal(TouchPhase.Ended, Assert.Single(Poll().Touches).Phase);
        Assert.Empty(Poll().Touches);

        // A key still held when the game frame comes is held, and goes down once.
        device.Keys.Add(Key.Space);
        source.Gather();
        f = Poll();
        Assert.True(f.KeysDown[(int)Key.Space] && f.KeysHeld[(int)Key.Space]);
        // Gathering a key that is still held must not queue a second press.
        source.Gather();
        Assert.False(Poll().KeysDown[(int)Key.Space]);
    }

    [Fact]
    public void Keys_go_down_once_and_stay_held_and_the_pad_start_button_is_the_back_key()
    {
        device.Keys.Add(Key.Escape);
        var f = Poll();
        Assert.True(f.KeysDown[(int)Key.Escape] && f.KeysHeld[(int)Key.Escape]);
        f = Poll();
        Assert.False(f.KeysDown[(int)Key.Escape]);
        Assert.True(f.KeysHeld[(int)Key.Escape]);
        device.Keys.Clear();
        Assert.False(Poll().KeysHeld[(int)Key.Escape]);

        device.PadConnected = true;
        device.PadButtons.Add(PadButton.Start);
        Assert.True(Poll().KeysDown[(int)Key.Escape]);
        Assert.False(Poll().KeysDown[(int)Key.Escape]);
        // A disconnected pad's stale buttons count for nothing.
        device.PadConnected = false;
        Assert.False(Poll().KeysHeld[(int)Key.Escape]);
    }

    /// <summary>
    /// Each row is the keys held, the stick's x and y, then the expected axes. Opposite keys cancel
    /// to 0, and a diagonal stays (1, 1) without being shortened to length 1. A stick value outside
    /// the dead zone passes through unscaled, as 0.5 stays 0.5, and D with a stick at 0.6 sums to
    /// 1.6 and is cut to 1.
    /// </summary>
    public static TheoryData<Key[], float, float, float, float> AxisCases => new()
    {
        { new[] { Key.Right }, 0, 0, 1, 0 },
        { new[] { Key.A }, 0, 0, -1, 0 },
        { new[] { Key.W }, 0, 0, 0, 1 },
        { new[] { Key.Down }, 0, 0, 0, -1 },
        { new[] { Key.Left, Key.Right }, 0, 0, 0, 0 },
        { new[] { Key.Up, Key.D }, 0, 0, 1, 1 },
        { Array.Empty<Key>(), 0.15f, -0.1f, 0, 0 },    // inside the dead zone
        { Array.Empty<Key>(), 0.5f, -0.8f, 0.5f, 0.8f }, // stick up is joystick up
        { new[] { Key.D }, 0.6f, 0, 1, 0 },              // summed, then clamped
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void Arrows_wasd_and_the_left_stick_drive_the_joystick_axes(Key[] keys, float stickX, float stickY, float x, float y)
    {
        foreach (var k in keys) device.Keys.Add(k);
        device.PadConnected = true;
        device.PadStick = new Vector2(stickX, stickY);
        var axes = Poll().JoystickAxes;
        // Compared to three decimals, since the stick values are floats.
        Assert.Equal(x, axes.X, 3);
        Assert.Equal(y, axes.Y, 3);
    }

    [Fact]
    public void A_bound_key_holds_a_touch_at_its_buttons_centre_and_lets_go_when_released()
    {
        // Button rectangles are measured from the top left, touches from the bottom left. The
        // centre is 1000 + 55 = 1055 across and 500 + 55 = 555 down, which becomes 720 - 555 = 165
        // up.
        var shoot = new Rect(1000, 500, 110, 110);
        VirtualButtons.For(runtime).Set(TouchButtonNames.Shoot, shoot);
        device.Keys.Add(Key.K);
        var began = Assert.Single(Poll().Touches);
        Assert.Equal(TouchPhase.Began, began.Phase);
        Assert.Equal(new Vector2(1055, 720 - 555), began.Position);
        // Finger and position must stay the same from start to end, so the game sees one
        // continuous touch.
        Assert.Equal(began with { Phase = TouchPhase.Stationary }, Assert.Single(Poll().Touches));
        device.Keys.Clear();
        Assert.Equal(began with { Phase = TouchPhase.Ended }, Assert.Single(Poll().Touches));
        Assert.Empty(Poll().Touches);
    }

    [Fact]
    public void Each_bound_button_has_its_own_finger_and_the_mouse_keeps_working_beside_them()
    {
        var buttons = VirtualButtons.For(runtime);
        buttons.Set(TouchButtonNames.Pass, new Rect(1100, 400, 100, 100));
        buttons.Set(TouchButtonNames.Sprint, new Rect(900, 550, 100, 100));
        device.PadConnected = true;
        device.PadButtons.Add(PadButton.South);       // pass
        device.Keys.Add(Key.LeftShift);               // sprint
        device.MouseDown = true;
        device.Mouse = new Vector2(50, 50);
        var touches = Poll().Touches;
        Assert.Equal(3, touches.Count);
        // Distinct finger ids keep the three simultaneous presses apart; a shared id would make
        // two of them look like one finger.
        Assert.Equal(3, touches.Select(t => t.FingerId).Distinct().Count());
        Assert.All(touches, t => Assert.Equal(TouchPhase.Began, t.Phase));
    }

    [Fact]
    public void No_touch_without_a_shown_button_and_a_held_touch_ends_when_its_button_goes_with_a_scene_load()
    {
        device.Keys.Add(Key.L);
        Assert.Empty(Poll().Touches); // no tackle button on screen
        VirtualButtons.For(runtime).Set(TouchButtonNames.Tackle, new Rect(10, 10, 50, 50));
        // L has been down since before the button existed, so the touch begins when the button
        // appears, not only at the moment of the key press.
        Assert.Equal(TouchPhase.Began, Assert.Single(Poll().Touches).Phase);
        // Loading a scene takes the button's rectangle away while L is still held. The touch must
        // then end properly rather than vanish, and no new one may start.
        runtime.Scenes.LoadImmediately("Empty");
        Assert.Equal(TouchPhase.Ended, Assert.Single(Poll().Touches).Phase);
        Assert.Empty(Poll().Touches);
    }
}

/// <summary>
/// Parse reports a bad argument through Error instead of throwing, so these tests read the returned
/// options in both the good and the bad cases.
/// </summary>
public sealed class OptionsTests
{
    [Fact]
    public void The_command_line_options_are_read()
    {
        // The upper-case ON shows that the value's case does not matter.
        var o = DesktopOptions.Parse(new[] { "--scene", "Showroom", "--frames", "30", "--screenshot", "out/a.png", "--settings", "/tmp/s", "--mute", "--windowed", "800x600", "--antialiasing", "ON" });
        Assert.Equal("Showroom", o.Scene);
        Assert.Equal(30, o.Frames);
        Assert.Equal("out/a.png", o.Screenshot);
        Assert.Equal("/tmp/s", o.SettingsFolder);
        Assert.True(o.Mute);
        Assert.Equal((800, 600), o.Windowed);
        Assert.True(o.Antialiasing);
        Assert.Null(o.Error);
        Assert.False(DesktopOptions.Parse(new[] { "--antialiasing", "off" }).Antialiasing);
        // Null means the option was not given, which is kept apart from an explicit off.
        Assert.Null(DesktopOptions.Parse(new[] { "--mute" }).Antialiasing);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--windowed", "800")]
    [InlineData("--windowed", "10x10")]
    [InlineData("--windowed", "99999x600")]
    [InlineData("--windowed", "-800x600")]
    [InlineData("--antialiasing", "maybe")]
    [InlineData("--antialiasing", null)]
    [InlineData("--bogus", null)]
    [InlineData("--scene", null)]
    [InlineData("--scene", "Nope")]
    [InlineData("--headless", null)]
    public void A_bad_argument_is_an_error_naming_it(string name, string? value)
    {
        // A null value leaves the option out on its own, so --mute stands where its value would
        // be.
        var args = value == null ? new[] { name, "--mute" } : new[] { name, value, "--mute" };
        // The list of known scenes is what makes "Nope" an error.
        var o = DesktopOptions.Parse(args, new[] { "MainMenu", "Showroom" });
        Assert.NotNull(o.Error);
        Assert.Contains(name, o.Error);
        if (value != null && name != "--headless") Assert.Contains(value, o.Error);
    }
}

/// <summary>
/// Preferences make a round trip through a real file, and whatever cannot be read has to fall back
/// to the defaults with a log line instead of an exception.
/// </summary>
public sealed class WindowPrefsTests
{
    [Fact]
    public void The_window_size_is_kept_between_runs_and_a_damaged_file_gives_the_defaults()
    {
        var dir = TempFolder.Make("touchline-prefs");
        var log = new DiagnosticLog();
        // Nothing has been saved in the folder yet, so a missing file gives the defaults.
        Assert.Equal((1280, 720, false), Read(dir, log));
        new WindowPrefs { Width = 1600, Height = 900, FullScreen = true }.Save(dir, log);
        Assert.Equal((1600, 900, true), Read(dir, log));
        // SmoothEdges was not set before saving and must come back as null. The loop below shows
        // that false survives as false and is not confused with unset.
        Assert.Null(WindowPrefs.Load(dir, log).SmoothEdges);
        foreach (bool smooth in new[] { true, false })
        {
            new WindowPrefs { SmoothEdges = smooth }.Save(dir, log);
            Assert.Equal(smooth, WindowPrefs.Load(dir, log).SmoothEdges);
        }

        // Broken syntax, a wrong root, wrong types, too small a size, repeated names and a cut-off
        // file. One bad entry rejects the whole file: with width given twice, neither 1600 nor
        // 1700 is used.
        foreach (var bad in new[] { "{ not json", "[1,2]", "{\"width\": \"wide\"}", "{\"width\": 5, \"height\": 5}",
                     "{\"width\": 1600, \"height\": 900, \"width\": 1700}", "{\"fullScreen\": 1}", "{\"smoothEdges\": \"yes\"}", "{\"smoothEdges\": true, \"smoothEdges\": false}", "{\"width\": 1600", "\u0001\u00ff" })
        {
            File.WriteAllText(Path.Combine(dir, WindowPrefs.FileName), bad);
            // The count is taken before loading, so each bad file has to add a log line of its
            // own.
            var before = log.RecentLines.Count;
            Assert.Equal((1280, 720, false), Read(dir, log));
            Assert.True(log.RecentLines.Count > before, $"no log line for {bad}");
        }

        // A file far larger than three values need is not read into memory.
        using (var f = new FileStream(Path.Combine(dir, WindowPrefs.FileName), FileMode.Create))
        {
            // The file starts with valid preferences for 1600 x 900, so getting 1280 x 720 back
            // shows they were not used.
            f.Write("{\"width\": 1600, \"height\": 900}"u8);
            f.SetLength(1_100_000_000); // sparse
        }
        Assert.Equal((1280, 720, false), Read(dir, log));
        // The padding after the closing brace would also fail as JSON, so the message is what
        // proves the file was refused for its size.
        Assert.Contains("more than the 64 KB", log.RecentLines[^1]);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Puts the three values in a tuple so one assertion compares them together; SmoothEdges is
    /// left out and checked separately.
    /// </summary>
    private static (int, int, bool) Read(string dir, DiagnosticLog log)
    {
        var p = WindowPrefs.Load(dir, log);
        return (p.Width, p.Height, p.FullScreen);
    }
}

/// <summary>
/// Keeps the README in step with the code: changing a key binding or the usage text can fail here
/// until both agree.
/// </summary>
public sealed class ReadmeTests
{
    /// <summary>
    /// Walks up from the folder the tests run in to the one holding Touchline.slnx, so it does not
    /// depend on the current directory. The returned path is not checked for existence.
    /// </summary>
    private static string RepositoryFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Touchline.slnx"))) return Path.Combine(dir.FullName, name);
        throw new FileNotFoundException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_readme_shows_the_key_table_the_game_uses_and_every_command_line_option()
    {
        // Line endings are made equal on both sides, because a checkout with CRLF would otherwise
        // fail the multi-line table comparison.
        var readme = File.ReadAllText(RepositoryFile("README.md")).Replace("\r\n", "\n");
        var table = KeyMap.ToMarkdown().Replace("\r\n", "\n");
        Assert.True(readme.Contains(table), "README.md's controls table differs from KeyMap; paste this in:\n" + table);
        foreach (var option in new[] { "--scene", "--frames", "--screenshot", "--settings", "--mute", "--windowed" })
        {
            Assert.Contains(option, readme);
            Assert.Contains(option, DesktopOptions.Usage);
        }
        Assert.Contains("dotnet run -c Release --project src/Desktop", readme);
        Assert.True(File.Exists(RepositoryFile("docs/showroom.png")), "the README's screenshot is missing");
        Assert.Contains("docs/showroom.png", readme);
    }
}
