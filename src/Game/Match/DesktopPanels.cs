namespace Touchline.Game.Match;

/// <summary>Whether the desktop's options panel is open: the back key is then the panel's, not the menu's or the pause's.</summary>
public static class DesktopPanels
{
    static DesktopPanels() => ProcessState.Register(() => OptionsOpen = false);

    public static bool OptionsOpen;
}
