namespace Touchline.Game.Frontend;

/// <summary>
/// The exact names of the scenes the menus move between. The scene registry
/// (<c>GameScenes</c>) registers its builders under these same constants.
/// </summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string FirstTeamSelection = "1stTeamSelection";
    public const string SecondTeamSelection = "2ndTeamSelection";
    public const string KickOffScene = "KickOffScene";
    public const string MatchScene = "MatchScene";
    public const string MatchesScene = "MatchesScene";
    public const string FinalCeleberation = "FinalCeleberation";
}
