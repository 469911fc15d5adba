/*
 * Answers the options screen from raylib's live window state and passes the full-screen and
 * smooth-edges choices to the host, keeping no state of its own.
 */
using Raylib_cs;

namespace Touchline.Desktop;

/// <summary>The window's modes and the sound level, for the options screen.</summary>
internal sealed class DesktopDisplay : Touchline.Game.Frontend.IDesktopDisplay
{
    private static readonly (int W, int H)[] Sizes = { (1280, 720), (1600, 900), (1920, 1080), (960, 540) };
    private readonly DesktopHost host;
    public DesktopDisplay(DesktopHost host) { this.host = host; }

    public bool FullScreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        // The host only toggles, so asking for the mode already on must do nothing.
        set { if (value != FullScreen) host.ToggleFullScreen(); }
    }

    public string WindowSize => $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}";

    /// <summary>
    /// Matches by width alone: 960 wraps round to 1280x720, and an unlisted width goes there too,
    /// as next stays 0.
    /// </summary>
    public void NextWindowSize()
    {
        if (FullScreen) return;
        int w = Raylib.GetScreenWidth(), next = 0;
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i].W == w) next = (i + 1) % Sizes.Length;
        Raylib.SetWindowSize(Sizes[next].W, Sizes[next].H);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    public bool? SmoothEdges
    {
        get => host.SmoothEdgesChoice;
        set => host.SmoothEdgesChoice = value;
    }

    /// <summary>
    /// Fixed when the window opens, so it can differ from the choice above until the next start.
    /// </summary>
    public bool SmoothEdgesNow => host.Multisampled;
}
