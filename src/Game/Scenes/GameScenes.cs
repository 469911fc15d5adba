using Touchline.Game.Frontend;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>Every scene of the game by its exact name, and the one the game starts with.</summary>
public static class GameScenes
{
    public const string StartUp = "StartUp";
    public const string MainMenu = SceneNames.MainMenu;
    public const string FirstTeamSelection = SceneNames.FirstTeamSelection;
    public const string SecondTeamSelection = SceneNames.SecondTeamSelection;
    public const string KickOffScene = SceneNames.KickOffScene;
    public const string MatchScene = SceneNames.MatchScene;
    /// <summary>The cup's bracket and its closing scene: named here, built with the cup.</summary>
    public const string MatchesScene = SceneNames.MatchesScene;
    public const string FinalCeleberation = SceneNames.FinalCeleberation;

    /// <param name="quickHalf">Whether the match clock runs its short step (a half of about 2701 frames).</param>
    public static SceneRegistry CreateRegistry(bool quickHalf = false)
    {
        var registry = new SceneRegistry();
        registry.Add(StartUp, StartUpScene.Build);
        registry.Add(MainMenu, MainMenuScene.Build);
        registry.Add(FirstTeamSelection, TeamSelectionScene.BuildFirst);
        registry.Add(SecondTeamSelection, TeamSelectionScene.BuildSecond);
        registry.Add(KickOffScene, KickOffSceneBuilder.Build);
        registry.Add(MatchScene, runtime => MatchSceneBuilder.Build(runtime, quickHalf));
        registry.Add(ShowroomScene.Name, ShowroomScene.Build);
        registry.Add(PracticeScene.Name, PracticeScene.Build);
        registry.Add(KeeperPracticeScene.Name, KeeperPracticeScene.Build);
        return registry;
    }
}
