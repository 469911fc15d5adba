namespace Touchline.Game.Frontend;

/// <summary>The window's modes and sound level, as the options screen changes them (offered by the desktop).</summary>
public interface IDesktopDisplay
{
    bool FullScreen { get; set; }
    /// <summary>The window's size as text ("1280x720").</summary>
    string WindowSize { get; }
    /// <summary>Steps the window to the next of the usual sizes.</summary>
    void NextWindowSize();
    /// <summary>The whole program's sound level, 0..1 (apart from the game's own switches).</summary>
    void SetMasterVolume(float volume);
    /// <summary>Smooth edges (multisampling) chosen on or off, for the next start; null: the renderer decides.</summary>
    bool? SmoothEdges { get; set; }
    /// <summary>Whether the window has smooth edges now.</summary>
    bool SmoothEdgesNow { get; }
}

/// <summary>The desktop's controls as the options screen shows and changes them.</summary>
public interface IDesktopControls
{
    int Count { get; }
    string ActionName(int index);
    /// <summary>The keys and pad buttons now bound to an action, as text.</summary>
    string BoundText(int index);
    /// <summary>Waits for the next key or pad button and gives it to the action (Escape cancels).</summary>
    void BeginCapture(int index);
    bool Capturing { get; }
    /// <summary>What the last capture did (bound, refused for a conflict, cancelled); empty before any.</summary>
    string LastMessage { get; }
    void RestoreDefaults();
}
