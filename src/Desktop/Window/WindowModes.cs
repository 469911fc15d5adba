using Raylib_cs;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>
/// The window's size and full screen as the player leaves them, and the smooth-edges choice,
/// kept in window.json for the next start.
/// </summary>
internal sealed class WindowModes
{
    private readonly string settingsFolder;
    private readonly DiagnosticLog log;

    public WindowModes(string settingsFolder, DiagnosticLog log)
    {
        this.settingsFolder = settingsFolder;
        this.log = log;
        Prefs = WindowPrefs.Load(settingsFolder, log);
    }

    public WindowPrefs Prefs { get; }

    public void ToggleFullScreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) RememberSize();
        Raylib.ToggleBorderlessWindowed();
        Prefs.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    /// <summary>The window's size, unless it is full screen.</summary>
    public void RememberSize()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        Prefs.Width = Raylib.GetScreenWidth();
        Prefs.Height = Raylib.GetScreenHeight();
    }

    /// <summary>The smooth-edges choice of the options screen, kept with the window's size for the next start.</summary>
    public bool? SmoothEdgesChoice
    {
        get => Prefs.SmoothEdges;
        set
        {
            if (Prefs.SmoothEdges == value) return;
            Prefs.SmoothEdges = value;
            // Kept at once, and only this: the size of a --windowed run is not the player's to keep.
            var onDisk = WindowPrefs.Load(settingsFolder, log);
            onDisk.SmoothEdges = value;
            onDisk.Save(settingsFolder, log);
        }
    }

    public void Save() => Prefs.Save(settingsFolder, log);
}
