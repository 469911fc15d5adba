/*
 * Drives the options panel through a headless host, as a player would with touches and keys, and
 * checks three things: the row captions, the stored settings and what the next match scene takes
 * from them. Each test calls ProcessState.Reset before it creates its host, because state such as
 * Difficulty.Current, PauseController.isPaused and the shared GameManager is reached through
 * static members and would outlive a test. It then opens a scene, goes through Click to the named
 * buttons and reads the result back through Caption. Input is only noticed by a frame run after
 * it, so every key or touch is followed by RunFrame or RunFrames before anything is asserted.
 */
using System.Numerics;
using Touchline.Game;
using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>The desktop's options panel: each row stores its value and applies it; the back key closes the panel alone.</summary>
public sealed class OptionsScreenTests
{
    /// <summary>
    /// Touches the middle of the named element. Screen rectangles count y downwards and touches
    /// count it upwards, hence the subtraction: on a screen 720 high, a rectangle at y 100 with
    /// height 40 is touched at 720 - 120 = 600.
    /// </summary>
    private static void Click(HeadlessHost host, string name)
    {
        // Clickable areas are set up in their scene's first frame, so a press sent straight after
        // Open would be lost without this one.
        host.RunFrame();
        var r = host.FindRequired(name).GetComponent<UiClickable>()!.ScreenRect;
        host.Input.Press(7, new Vector2(r.X + r.Width / 2f, host.Runtime.Screen.Height - (r.Y + r.Height / 2f)));
        host.RunFrame();
        host.Input.Release(7);
        host.RunFrames(2);
    }

    /// <summary>
    /// The text sits on a separate object named after the row: "OptionsRadar" is read from
    /// "OptionsRadarCaption".
    /// </summary>
    private static string Caption(HeadlessHost host, string row) => host.FindRequired(row + "Caption").GetComponent<UiText>()!.Text;

    [Fact]
    public void The_options_are_stored_and_applied_and_the_match_length_reaches_the_next_match_clock()
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Open(GameScenes.MainMenu);
        Click(host, "OptionsButton");
        Assert.True(host.FindRequired(OptionsScreen.PanelName).ActiveSelf);
        Assert.Equal("DIFFICULTY: NORMAL", Caption(host, "OptionsDifficulty"));
        Assert.Equal("MATCH: NORMAL, ABOUT 10 MIN (NEXT MATCH)", Caption(host, "OptionsMatchLength"));

        Assert.Equal("RADAR: OFF", Caption(host, "OptionsRadar"));

        // One click moves each row one step from the value it opened with. For the match length
        // that is from Normal, the last in the cycle, round to Quick.
        Click(host, "OptionsDifficulty");
        Click(host, "OptionsMatchLength");
        Click(host, "OptionsVolume");
        Click(host, "OptionsRadar");
        Assert.Equal(StoredKeys.True, host.Runtime.Settings.GetInt(StoredKeys.DesktopRadar));
        Assert.Equal("RADAR: ON", Caption(host, "OptionsRadar"));
        // From Normal the next level is the harder one.
        Assert.Equal(Difficulty.ByStored(2), Difficulty.Current);
        Assert.Equal(2, host.Runtime.Settings.GetInt(StoredKeys.DesktopDifficulty));
        // Choosing Quick sets this switch as well as the length index. A store that has only the
        // switch is still read as Quick, so the two must agree.
        Assert.Equal(StoredKeys.True, host.Runtime.Settings.GetInt(StoredKeys.DesktopQuickHalves));
        Assert.Equal(75, host.Runtime.Settings.GetInt(StoredKeys.DesktopMasterVolume));
        Assert.Equal("DIFFICULTY: HARD", Caption(host, "OptionsDifficulty"));
        Assert.Equal("MATCH: QUICK, ABOUT 2 MIN (NEXT MATCH)", Caption(host, "OptionsMatchLength"));
        Assert.Equal("VOLUME: 75%", Caption(host, "OptionsVolume"));

        // The back key closes the panel and does nothing else (no quit dialog).
        host.Input.TapKey(Key.Escape);
        host.RunFrames(2);
        Assert.False(host.FindRequired(OptionsScreen.PanelName).ActiveSelf);
        Assert.False(host.FindRequired(MainMenuScene.QuitDialogName).ActiveSelf);

        // The same host is kept, so the match scene loads with the settings the panel has just
        // stored; 0.0025 is Quick's clock step.
        host.Runtime.Scenes.LoadImmediately(GameScenes.MatchScene);
        host.RunFrames(2);
        Assert.Equal(0.0025f, host.Get<InitGame>()!.matchTimeStep);
        Assert.True(host.Get<Touchline.Game.Decor.Radar>()!.Shown);

        MatchLengths.Set(host.Runtime.Settings, MatchLengths.Normal);
        host.Runtime.Scenes.LoadImmediately(GameScenes.MatchScene);
        host.RunFrames(2);
        Assert.Equal(0.1f, host.Get<InitGame>()!.matchTimeStep);
    }

    /// <summary>
    /// The frames a step follow from the clock step at 60 frames a second, rounded up to whole
    /// frames: 0.03 s is 1.8 frames, so 2; 0.045 s is 2.7, so 3; 0.0025 s is 0.15, yet a step still
    /// takes 1.
    /// </summary>
    [Theory]
    // stored: the match-length index and the quick halves switch (-1: missing); then the length in force, its clock step and frames a step at 60 a second
    [InlineData(-1, -1, "Normal", 0.1f, 6)]
    [InlineData(-1, 1, "Quick", 0.0025f, 1)] // a store from before the in-between lengths
    [InlineData(1, 1, "Quick", 0.0025f, 1)]
    [InlineData(2, 0, "Short", 0.03f, 2)]
    [InlineData(3, 0, "Medium", 0.045f, 3)]
    [InlineData(9, 0, "Normal", 0.1f, 6)] // out of range
    public void Each_match_length_gives_the_next_match_clock_its_step(int stored, int quick, string name, float step, int framesPerStep)
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        // A negative value leaves the key unset instead of storing -1, which is how the missing
        // cases are made. Both keys are written before the scene opens, since the clock takes its
        // step from them.
        if (stored >= 0) host.Runtime.Settings.SetInt(StoredKeys.DesktopMatchLength, stored);
        if (quick >= 0) host.Runtime.Settings.SetInt(StoredKeys.DesktopQuickHalves, quick);
        Assert.Equal(name, MatchLengths.Stored(host.Runtime.Settings).Name);
        host.Open(GameScenes.MatchScene);
        host.RunFrames(2);
        var clock = host.Get<InitGame>()!;
        Assert.Equal(step, clock.matchTimeStep);
        // Live play: the clock counts one step every framesPerStep frames (the rules' normal step: 6 or 7).
        var manager = GameManager.SharedObject();
        manager.IsGameReady = true;
        // Sixty steps' worth of frames and one to spare, for example 3 * 60 + 1 = 181 for Medium.
        host.RunFrames(framesPerStep * 60 + 1);
        int counted = manager.GameTime;
        // Normal may take 7 frames a step, so its lower bound is 60 * 6 / 7 = 51 in whole numbers.
        // The multiplication has to come first, as 6 / 7 alone would be 0.
        Assert.InRange(counted, framesPerStep == 6 ? 60 * 6 / 7 : 60, 61);
    }

    [Fact]
    public void The_options_step_through_every_match_length_and_back_and_keep_the_quick_switch_in_step()
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Open(GameScenes.MainMenu);
        Click(host, "OptionsButton");
        var seen = new List<string>();
        // Runs once more than there are lengths and reads the caption before each click, so four
        // lengths give five captions and the last shows the return to Normal.
        for (int i = 0; i <= MatchLengths.Lengths.Length; i++)
        {
            seen.Add(Caption(host, "OptionsMatchLength"));
            Assert.Equal(MatchLengths.StoredIndex(host.Runtime.Settings) == MatchLengths.Quick ? 1 : 0, host.Runtime.Settings.GetInt(StoredKeys.DesktopQuickHalves));
            Click(host, "OptionsMatchLength");
        }
        Assert.Equal(new[]
        {
            "MATCH: NORMAL, ABOUT 10 MIN (NEXT MATCH)", "MATCH: QUICK, ABOUT 2 MIN (NEXT MATCH)", "MATCH: SHORT, ABOUT 3 MIN (NEXT MATCH)",
            "MATCH: MEDIUM, ABOUT 5 MIN (NEXT MATCH)", "MATCH: NORMAL, ABOUT 10 MIN (NEXT MATCH)",
        }, seen);
    }

    /// <summary>A window that opened with smooth edges or without, and keeps the choice for its next start.</summary>
    private sealed class FakeDisplay : IDesktopDisplay
    {
        public bool FullScreen { get; set; }
        public string WindowSize => "1280x720";
        public void NextWindowSize() { }
        public void SetMasterVolume(float volume) { }
        /// <summary>
        /// The player's choice for the next start: null is auto, true on, false off.
        /// </summary>
        public bool? SmoothEdges { get; set; }
        /// <summary>
        /// What the open window has. It is fixed at creation, so a changed choice can differ from
        /// it.
        /// </summary>
        public bool SmoothEdgesNow { get; init; }
    }

    /// <summary>
    /// "(NEXT START)" appears only when an explicit choice differs from the open window: ON for a
    /// window without smooth edges, OFF for one with them. Auto names the window's present state
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(false, "SMOOTH EDGES: AUTO (NOW OFF)", "SMOOTH EDGES: ON (NEXT START)", "SMOOTH EDGES: OFF")]
    [InlineData(true, "SMOOTH EDGES: AUTO (NOW ON)", "SMOOTH EDGES: ON", "SMOOTH EDGES: OFF (NEXT START)")]
    public void The_smooth_edges_row_steps_through_auto_on_and_off_and_says_when_the_window_differs_until_its_next_start(bool now, string auto, string on, string off)
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        var display = new FakeDisplay { SmoothEdgesNow = now };
        host.Runtime.Host.Set<IDesktopDisplay>(display);
        host.Open(GameScenes.MainMenu);
        Click(host, "OptionsButton");
        Assert.Equal(auto, Caption(host, "OptionsSmoothEdges"));
        var seen = new List<(bool?, string)>();
        // Three clicks go from null through true and false back to null; each pair ties the stored
        // choice to its caption.
        for (int i = 0; i < 3; i++)
        {
            Click(host, "OptionsSmoothEdges");
            seen.Add((display.SmoothEdges, Caption(host, "OptionsSmoothEdges")));
        }
        Assert.Equal(new (bool?, string)[] { (true, on), (false, off), (null, auto) }, seen);
    }

    [Fact]
    public void From_the_pause_panel_the_back_key_closes_the_options_and_the_match_stays_paused()
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry(true));
        host.Open(GameScenes.MatchScene);
        host.RunFrames(5);
        host.Input.TapKey(Key.Escape);
        host.RunFrames(3);
        Assert.True(PauseController.isPaused);
        Click(host, "OptionsButton");
        Assert.True(host.FindRequired(OptionsScreen.PanelName).ActiveSelf);
        // The same key paused the match a moment ago, so this press must be used up by the panel
        // and not reach the pause as well.
        host.Input.TapKey(Key.Escape);
        host.RunFrames(2);
        Assert.False(host.FindRequired(OptionsScreen.PanelName).ActiveSelf);
        Assert.True(PauseController.isPaused);
    }
    [Fact]
    public void The_keyboard_focus_stays_on_the_open_options_panel_and_Enter_steps_the_focused_row()
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Open(GameScenes.MainMenu);
        Click(host, "OptionsButton");
        var navigator = host.Get<UiNavigator>()!;
        var panel = host.FindRequired(OptionsScreen.PanelName).Transform;
        // No key has been pressed yet: opening the panel is enough to put the focus on its first
        // row.
        Assert.Equal("OptionsDifficulty", navigator.Focused?.GameObject.Name);

        host.Input.TapKey(Key.Down);
        host.RunFrame();
        Assert.Equal("OptionsMatchLength", navigator.Focused?.GameObject.Name);
        host.Input.TapKey(Key.Enter);
        host.RunFrames(2);
        Assert.Equal("MATCH: QUICK, ABOUT 2 MIN (NEXT MATCH)", Caption(host, "OptionsMatchLength"));

        // Tab goes round the panel's own buttons only: never to the menu under it.
        var seen = new HashSet<string>();
        // Thirty presses must be enough to reach every button looked for below; a panel with more
        // buttons than that would need a higher count.
        for (int i = 0; i < 30; i++)
        {
            host.Input.TapKey(Key.Tab);
            host.RunFrame();
            var focused = navigator.Focused!;
            Assert.True(focused.Transform.IsChildOf(panel), $"the focus left the panel for {focused.GameObject.Name}");
            seen.Add(focused.GameObject.Name);
        }
        Assert.Contains("OptionsBack", seen);
        Assert.Contains("OptionsMusicButton", seen);

        // Enter on Back closes the panel; the focus is the menu's again.
        while (navigator.Focused!.GameObject.Name != "OptionsBack")
        {
            // This loop has no limit of its own. It ends because the round above has shown that
            // Tab reaches OptionsBack.
            host.Input.TapKey(Key.Tab);
            host.RunFrame();
        }
        host.Input.TapKey(Key.Enter);
        host.RunFrames(2);
        Assert.False(host.FindRequired(OptionsScreen.PanelName).ActiveSelf);
        Assert.False(navigator.Focused!.Transform.IsChildOf(panel));
    }
}
