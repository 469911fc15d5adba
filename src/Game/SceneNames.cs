namespace Touchline.Game;

/// <summary>
/// The name of every scene of the game, spelt once. Every folder reads them from here; the scene
/// registry (<c>GameScenes</c>) binds each name to its builder, and inherits the names so that
/// they read the same there (<c>GameScenes.MatchScene</c>) without being listed again.
/// </summary>
public abstract class SceneNames
{
    private protected SceneNames() { }

    public const string StartUp = "StartUp";
    public const string MainMenu = "MainMenu";
    public const string FirstTeamSelection = "1stTeamSelection";
    public const string SecondTeamSelection = "2ndTeamSelection";
    public const string KickOffScene = "KickOffScene";
    public const string MatchScene = "MatchScene";
    public const string MatchesScene = "MatchesScene";
    public const string FinalCeleberation = "FinalCeleberation";
    public const string Showroom = "Showroom";
    public const string Practice = "Practice";
    public const string KeeperPractice = "KeeperPractice";
}
