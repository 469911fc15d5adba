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

    public void Handle(InputState keys, DesktopControls? controls)
    {
        if (WentDown(keys, controls, KeyMap.Help)) host.ShowHelp = !host.ShowHelp;
        if (WentDown(keys, controls, KeyMap.FrameTime)) host.ShowFrameStats = !host.ShowFrameStats;
        if (WentDown(keys, controls, KeyMap.Radar)) host.ToggleRadar();
        bool alt = keys.GetKey(Key.LeftAlt) || keys.GetKey(Key.RightAlt);
        if (WentDown(keys, controls, KeyMap.FullScreen) || (alt && keys.GetKeyDown(Key.Enter))) host.ToggleFullScreen();
        if (WentDown(keys, controls, KeyMap.Screenshot)) host.RequestScreenshot();
    }

    private static bool WentDown(InputState keys, DesktopControls? controls, KeyBinding binding)
    {
        foreach (var k in controls?.KeysOf(binding) ?? binding.Keys) if (keys.GetKeyDown(k)) return true;
        return false;
    }
}
