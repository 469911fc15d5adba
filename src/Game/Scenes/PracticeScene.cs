using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Team;
using Touchline.Game.Practice;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// "Practice", the kickabout: the match stage with both sides and their keepers on it and no clock. Play begins
/// stopped for a kick-off on the user's turn (the starter waits at the ball with the kick-off
/// button); goals are counted by the goals' own triggers (and followed by their kick-off), and
/// every other ball that leaves the pitch is restarted as in a match, by a goal kick, a corner or
/// a throw-in, so a whole passage of play can be watched and played.
/// </summary>
public static class PracticeScene
{
    public const string Name = SceneNames.Practice;

    public static void Build(GameRuntime runtime)
    {
        var manager = GameManager.SharedObject();
        Player.noControls = false;
        // Always played towards the computer's goal, whatever half a match left behind.
        manager.IsFirstHalf = true;

        MatchAssembly.Assemble(runtime, new MatchParts { Sides = true, Keepers = true }, match =>
        {
            RestartScenery.Add(runtime, match.Sides!, match.Keepers!, match.Camera);
            MatchSceneBuilder.AddSafetyNet(runtime, match.Keepers!, match.Sides!.Computer.KickOff);
            // Play starts stopped for the first kick-off, with no set piece an earlier scene left behind.
            RestartSafetyNet.OpenPlay(manager, live: false);
            runtime.CreateObject("PracticeSession").AddComponent<PracticeSession>();
        });
    }

    /// <summary>
    /// The pitch with the user's side alone and play live from the first frame, for trying the
    /// controls with nobody to take the ball away and nothing that stops play.
    /// </summary>
    public static void BuildUserSideOnly(GameRuntime runtime)
    {
        var manager = GameManager.SharedObject();
        RestartSafetyNet.OpenPlay(manager, live: true);
        Player.noControls = false;

        var ball = StageBuilder.BuildStage(runtime, starter: null, goalDetection: false);
        var rig = runtime.CreateObject("MatchCameraRig");
        StageBuilder.BuildCamera(runtime, rig, ball);
        UserSide.Add(runtime, manager.playerTeamTexture ?? Teams.Kit(UserSide.DefaultTeam));
    }
}
