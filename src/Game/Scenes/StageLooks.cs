using Touchline.Game.Content;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// What the match stage looks like: the painted pitch, both goal frames with their nets and the
/// ball's patched sphere. The stage itself only holds transforms and colliders.
/// </summary>
public static class StageLooks
{
    public static void Add(GameRuntime runtime, GameObject ball)
    {
        var looks = runtime.CreateObject("StageLooks");
        Stadium.BuildPitch(runtime, looks.Transform).Name = "PitchLook";
        Stadium.BuildGoal(runtime, "OpponentGoalLook", positiveEnd: true, looks.Transform);
        Stadium.BuildGoal(runtime, "PlayerGoalLook", positiveEnd: false, looks.Transform);
        Stadium.BuildBoards(runtime, looks.Transform);
        // A child of the ball, so it rolls and flies with it; untagged, so nothing takes it for the ball.
        var ballLook = Stadium.BuildBall(runtime, "BallLook", ball.Transform);
        ballLook.Tag = "Untagged";
    }
}
