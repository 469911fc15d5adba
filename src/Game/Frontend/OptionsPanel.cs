using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// The desktop's options panel over the main menu or the pause panel: every row stores its value
/// and applies it at once; the back key (or its Back button) closes it.
/// </summary>
public sealed class OptionsPanel : Component
{
    public readonly List<OptionRow> rows = new();
    private bool closeAfterFrame;

    public static readonly int[] VolumeSteps = { 100, 75, 50, 25, 0 };

    public bool IsOpen => GameObject.ActiveSelf;

    public void Open()
    {
        GameObject.SetActive(true);
        DesktopPanels.OptionsOpen = true;
        Refresh();
    }

    public void Close()
    {
        Settings.Save();
        GameObject.SetActive(false);
        DesktopPanels.OptionsOpen = false;
    }

    public void Refresh()
    {
        foreach (var row in rows) row.Refresh();
    }

    private bool wasCapturing;

    protected override void Update()
    {
        var controls = Runtime.Host.Get<IDesktopControls>();
        bool capturing = controls != null && controls.Capturing;
        // The back key while a key is awaited cancels the capture, not the panel (the capture ends on the same frame).
        if (Input.GetKeyDown(Key.Escape) && !capturing && !wasCapturing) closeAfterFrame = true;
        if (capturing != wasCapturing) Refresh();
        wasCapturing = capturing;
    }

    // Closed after everything else read this frame's back key, so it does not also pause or quit.
    protected override void LateUpdate()
    {
        if (!closeAfterFrame) return;
        closeAfterFrame = false;
        Close();
    }

    protected override void OnDestroy() => DesktopPanels.OptionsOpen = false;

    /// <summary>The stored master volume in percent (missing: 100).</summary>
    public static int StoredVolume(SettingsStore settings) =>
        settings.HasKey(StoredKeys.DesktopMasterVolume) ? Math.Clamp(settings.GetInt(StoredKeys.DesktopMasterVolume), 0, 100) : 100;
}

/// <summary>What a row of the options panel sets.</summary>
public enum OptionKind { Difficulty, MatchLength, Volume, FullScreen, WindowSize, Control, RestoreControls, Back, Radar, SmoothEdges, ActionReplay }

/// <summary>One row of the options panel: a click steps its value (or, for a control, waits for the new key).</summary>
public sealed class OptionRow : Component
{
    public OptionKind kind;
    /// <summary>For a control row: the action's index in the desktop's controls.</summary>
    public int control;
    public UiText? caption;
    public OptionsPanel? panel;
    private string shown = "";

    protected override void OnClick()
    {
        var display = Runtime.Host.Get<IDesktopDisplay>();
        var controls = Runtime.Host.Get<IDesktopControls>();
        switch (kind)
        {
            case OptionKind.Difficulty:
                Difficulty.Step(Settings);
                break;
            case OptionKind.MatchLength:
                MatchLengths.Step(Settings);
                break;
            case OptionKind.Volume:
                int now = OptionsPanel.StoredVolume(Settings);
                int next = OptionsPanel.VolumeSteps[0];
                for (int i = 0; i < OptionsPanel.VolumeSteps.Length - 1; i++)
                    if (OptionsPanel.VolumeSteps[i] == now) next = OptionsPanel.VolumeSteps[i + 1];
                Settings.SetInt(StoredKeys.DesktopMasterVolume, next);
                display?.SetMasterVolume(next / 100f);
                break;
            case OptionKind.FullScreen:
                if (display != null) display.FullScreen = !display.FullScreen;
                break;
            case OptionKind.WindowSize:
                display?.NextWindowSize();
                break;
            case OptionKind.Radar:
                Settings.SetInt(StoredKeys.DesktopRadar, StoredKeys.FromBool(!StoredKeys.IsOne(Settings.GetInt(StoredKeys.DesktopRadar))));
                break;
            case OptionKind.ActionReplay:
                ActionReplayOption.Set(Settings, !ActionReplayOption.IsOn(Settings));
                break;
            case OptionKind.SmoothEdges:
                // Auto, on, off, auto again.
                if (display != null) display.SmoothEdges = display.SmoothEdges switch { null => true, true => false, false => null };
                break;
            case OptionKind.Control:
                if (controls == null) break;
                controls.BeginCapture(control);
                capturingMe = true;
                break;
            case OptionKind.RestoreControls:
                controls?.RestoreDefaults();
                break;
            case OptionKind.Back:
                panel?.Close();
                return;
        }
        Settings.Save();
        panel?.Refresh();
    }

    public void Refresh()
    {
        var text = Text();
        if (caption == null || text == shown) return;
        shown = text;
        caption.Text = text;
    }

    private bool capturingMe;

    /// <summary>The row's caption (built on a change only: when the panel opens, after a click, when a capture ends).</summary>
    private string Text()
    {
        var display = Runtime.Host.Get<IDesktopDisplay>();
        var controls = Runtime.Host.Get<IDesktopControls>();
        switch (kind)
        {
            case OptionKind.Difficulty: return DifficultyChoice.Caption(Settings);
            case OptionKind.MatchLength: return MatchLengthText(MatchLengths.Stored(Settings));
            case OptionKind.Volume: return $"VOLUME: {OptionsPanel.StoredVolume(Settings)}%";
            case OptionKind.FullScreen: return display == null ? "FULL SCREEN: -" : display.FullScreen ? "FULL SCREEN: ON" : "FULL SCREEN: OFF";
            case OptionKind.WindowSize: return display == null ? "WINDOW: -" : "WINDOW: " + display.WindowSize;
            case OptionKind.Control:
                if (controls == null || control >= controls.Count) return "";
                if (capturingMe && controls.Capturing) return $"{controls.ActionName(control).ToUpperInvariant()}: PRESS A KEY OR PAD BUTTON (ESC CANCELS)";
                return $"{controls.ActionName(control).ToUpperInvariant()}: {controls.BoundText(control)}";
            case OptionKind.RestoreControls: return "RESTORE DEFAULT KEYS";
            case OptionKind.Radar: return StoredKeys.IsOne(Settings.GetInt(StoredKeys.DesktopRadar)) ? "RADAR: ON" : "RADAR: OFF";
            case OptionKind.SmoothEdges: return SmoothEdgesText(display);
            case OptionKind.ActionReplay: return ActionReplayOption.IsOn(Settings) ? "GOAL REPLAY: ON" : "GOAL REPLAY: OFF";
            default: return "BACK";
        }
    }

    /// <summary>The length's caption: "MATCH: QUICK, ABOUT 2 MIN (NEXT MATCH)".</summary>
    public static string MatchLengthText(MatchLength length) =>
        $"MATCH: {length.Name.ToUpperInvariant()}, {length.About.ToUpperInvariant()} (NEXT MATCH)";

    /// <summary>The choice, and what the window has now when that differs (the window takes a new choice when it next opens).</summary>
    private static string SmoothEdgesText(IDesktopDisplay? display)
    {
        if (display == null) return "SMOOTH EDGES: -";
        bool now = display.SmoothEdgesNow;
        return display.SmoothEdges switch
        {
            null => now ? "SMOOTH EDGES: AUTO (NOW ON)" : "SMOOTH EDGES: AUTO (NOW OFF)",
            true => now ? "SMOOTH EDGES: ON" : "SMOOTH EDGES: ON (NEXT START)",
            false => now ? "SMOOTH EDGES: OFF (NEXT START)" : "SMOOTH EDGES: OFF",
        };
    }

    /// <summary>Marks this row as the one awaiting a key (its caption says so).</summary>
    public void MarkCapturing() => capturingMe = true;
}

/// <summary>A button that opens the options panel.</summary>
public sealed class OptionsOpener : Component
{
    public OptionsPanel? panel;

    protected override void OnClick() => panel?.Open();
}

/// <summary>The panel's line that says what the last key capture did.</summary>
public sealed class ControlsMessage : Component
{
    public UiText? text;

    protected override void Update()
    {
        var controls = Runtime.Host.Get<IDesktopControls>();
        if (text == null || controls == null) return;
        var message = controls.LastMessage;
        if (!ReferenceEquals(text.Text, message)) text.Text = message;
    }
}
