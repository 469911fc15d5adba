using Touchline.Platform;

namespace Touchline.Soak;

/// <summary>The menus walked by keyboard alone, as a player who only presses Enter does.</summary>
public static class MenuWalk
{
    /// <summary>From the main menu, Enter on each menu's focused button: quick match, next, next, kick off.</summary>
    public static void IntoMatchByEnter(HeadlessHost host)
    {
        for (int i = 0; i < 4; i++)
        {
            host.RunFrame();
            host.Input.TapKey(Key.Enter);
            host.RunFrames(2);
        }
    }
}
