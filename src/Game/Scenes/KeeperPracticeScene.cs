using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Practice;
using Touchline.Game.Scenes.Kit;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// "KeeperPractice", a developers' scene for watching the keepers: the match stage, the match
/// camera, both keepers with their goal kicks and miss triggers, and a <see cref="KeeperPracticeShooter"/>
/// that keeps shooting at one goal and then the other, so that dives, catches, goal kicks and
/// misses come round by themselves. No outfield players, no clock.
/// </summary>
public static class KeeperPracticeScene
{
    public const string Name = SceneNames.KeeperPractice;
    public const string WarmUpFigureName = "Substitute";
    /// <summary>On the far side, between the touchline and the boards, level with the halfway line.</summary>
    public static readonly Vector3 WarmUpPlace = new(-6f, 0f, Pitch.HalfWidth + 2f);

    public static void Build(GameRuntime runtime)
    {
        var manager = GameManager.SharedObject();
        Restarts.RestartSafetyNet.OpenPlay(manager, live: true);

        // No goal detection: the shots here are for the keepers, not the score.
        MatchAssembly.Assemble(runtime, new MatchParts { Keepers = true, GoalDetection = false },
            _ =>
            {
                runtime.CreateObject("KeeperPracticeShooter").AddComponent<KeeperPracticeShooter>();
                // Nothing here answers to A, B or C: they switch the substitute's warm-up.
                Decorations.WarmUpFigure(runtime, WarmUpFigureName, Figure.KitMaterial(Teams.Kit(UserSide.DefaultTeam), "Substitute kit"), WarmUpPlace, 180f);
            });
    }
}
