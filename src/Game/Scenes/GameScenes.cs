using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>The scene registry: every scene of the game (named in <see cref="SceneNames"/>) bound to its builder.</summary>
public abstract class GameScenes : SceneNames
{
    private GameScenes() { }

    /// <param name="quickHalf">Whether the match clock runs the rules' short step (a half of about 2701 frames) or their normal one; null: the stored match length (see <see cref="MatchLengths"/>), read as each match scene is built.</param>
    public static SceneRegistry CreateRegistry(bool? quickHalf = null)
    {
        var registry = new SceneRegistry();
        registry.Add(StartUp, StartUpScene.Build);
        registry.Add(MainMenu, MainMenuScene.Build);
        registry.Add(FirstTeamSelection, TeamSelectionScene.BuildFirst);
        registry.Add(SecondTeamSelection, TeamSelectionScene.BuildSecond);
        registry.Add(KickOffScene, KickOffSceneBuilder.Build);
        registry.Add(MatchScene, runtime => MatchSceneBuilder.Build(runtime, quickHalf is bool q ? MatchLengths.Of(q) : MatchLengths.Stored(runtime.Settings)));
        registry.Add(MatchesScene, MatchesSceneBuilder.Build);
        registry.Add(FinalCeleberation, FinalCeleberationBuilder.Build);
        registry.Add(Showroom, ShowroomScene.Build);
        registry.Add(Practice, PracticeScene.Build);
        registry.Add(KeeperPractice, KeeperPracticeScene.Build);
        return registry;
    }
}
