namespace Touchline.Game.Match;

/// <summary>Whether one of the desktop's panels (options, statistics) is open: the back key is then the panel's, not the menu's or the pause's.</summary>
public static class DesktopPanels
{
    static DesktopPanels() => ProcessState.Register(() => OptionsOpen = StatisticsOpen = false);

    public static bool OptionsOpen;
    public static bool StatisticsOpen;

    public static bool AnyOpen => OptionsOpen || StatisticsOpen;
}
