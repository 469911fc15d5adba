using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>
/// What the window draws over the game's picture, bottom to top: the marker of a ball out of
/// sight, the key labels beside the touch buttons, an ad card (over everything the game draws),
/// the frame-rate figures and the controls panel.
/// </summary>
internal sealed class WindowOverlays
{
    private readonly TextRenderer text;
    private readonly DesktopInputSource input;
    private readonly HouseAdOverlay ads;

    public WindowOverlays(TextRenderer text, DesktopInputSource input, HouseAdOverlay ads, BallMarker ballMarker, FrameStatsOverlay stats)
    {
        this.text = text;
        this.input = input;
        this.ads = ads;
        BallMarker = ballMarker;
        Stats = stats;
        Help = new HelpPanel(text, input.Controls);
        Prompts = new ButtonPrompts(text, input.Controls);
    }

    public BallMarker BallMarker { get; }
    public FrameStatsOverlay Stats { get; }
    public HelpPanel Help { get; }
    public ButtonPrompts Prompts { get; }
    /// <summary>The key labels beside the touch buttons (not while a replay plays: the buttons are the recording's).</summary>
    public bool ShowPrompts { get; set; } = true;

    public void Draw(GameRuntime runtime, bool showStats, bool showHelp)
    {
        BallMarker.Draw(runtime);
        if (ShowPrompts) Prompts.Draw(runtime, input.LastRaw.PadConnected);
        ads.Draw(runtime, text);
        if (showStats) Stats.Draw(runtime, text);
        if (showHelp) Help.Draw(runtime.Screen.Width, runtime.Screen.Height);
    }
}
