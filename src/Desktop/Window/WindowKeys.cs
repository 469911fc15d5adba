using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>
/// The window's own keys (help, frame-rate overlay, radar, full screen, screenshot), read from the
/// frame's input (the same devices and the same key table as the game's keys); they act from the
/// next frame on, so a screenshot shows the frame after the press.
/// </summary>
internal sealed class WindowKeys
{
    private readonly DesktopHost host;
    public WindowKeys(DesktopHost host) { this.host = host; }

    /// <summary>The person at the window's keys as the game read them this frame.</summary>
    public void Handle(InputState keys, DesktopControls? controls) => Handle(new KeyReads(keys, null), controls);

    /// <summary>While a replay plays: the keys polled from the devices, not those in the file (it never presses F12 or F11 for the watcher).</summary>
    public void Handle(InputFrame watcher, DesktopControls? controls) => Handle(new KeyReads(null, watcher), controls);

    private void Handle(KeyReads keys, DesktopControls? controls)
    {
        if (WentDown(keys, controls, KeyMap.Help)) host.ShowHelp = !host.ShowHelp;
        if (WentDown(keys, controls, KeyMap.FrameTime)) host.ShowFrameStats = !host.ShowFrameStats;
        if (WentDown(keys, controls, KeyMap.Radar)) host.ToggleRadar();
        bool alt = keys.Held(Key.LeftAlt) || keys.Held(Key.RightAlt);
        if (WentDown(keys, controls, KeyMap.FullScreen) || (alt && keys.Down(Key.Enter))) host.ToggleFullScreen();
        if (WentDown(keys, controls, KeyMap.Screenshot)) host.RequestScreenshot();
    }

    private static bool WentDown(KeyReads keys, DesktopControls? controls, KeyBinding binding)
    {
        foreach (var k in controls?.KeysOf(binding) ?? binding.Keys) if (keys.Down(k)) return true;
        return false;
    }

    /// <summary>Where the keys are read: the game's input, or a frame polled from the devices.</summary>
    private readonly struct KeyReads(InputState? state, InputFrame? frame)
    {
        public bool Down(Key k) => state?.GetKeyDown(k) ?? frame!.KeysDown[(int)k];
        public bool Held(Key k) => state?.GetKey(k) ?? frame!.KeysHeld[(int)k];
    }
}
