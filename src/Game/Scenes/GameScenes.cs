using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>Every scene of the game by its exact name, and the one the game starts with.</summary>
public static class GameScenes
{
    public const string StartUp = "StartUp";
    public const string MainMenu = "MainMenu";
    public const string MatchScene = "MatchScene";

    /// <param name="quickHalf">Whether the match clock runs its short step (a half of about 2701 frames).</param>
    public static SceneRegistry CreateRegistry(bool quickHalf = false)
    {
        var registry = new SceneRegistry();
        registry.Add(StartUp, StartUpScene.Build);
        registry.Add(MainMenu, InterimMainMenuScene.Build);
        registry.Add(MatchScene, runtime => MatchSceneBuilder.Build(runtime, quickHalf));
        registry.Add(ShowroomScene.Name, ShowroomScene.Build);
        registry.Add(PracticeScene.Name, PracticeScene.Build);
        registry.Add(KeeperPracticeScene.Name, KeeperPracticeScene.Build);
        return registry;
    }
}
