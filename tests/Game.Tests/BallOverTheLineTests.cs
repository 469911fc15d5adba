using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>
/// The ball at the computer's goal line in the real "MatchScene": a ball lying wholly in the net is
/// nobody's to take before its goal counts (taken, it was carried back onto the pitch in one frame).
/// </summary>
public sealed class BallOverTheLineTests
{
    private static MatchRun LiveMatch()
    {
        var run = new MatchRun(withSides: true).StartUp().OpenMatch();
        run.Runtime.RethrowComponentFaults = true;
        run.Host.RunSeconds(2.5f);
        run.Manager.IsGameReady = true; // as the kick-off button does
        return run;
    }

    [Theory]
    // who stands on the line beside the ball in the net, facing up the pitch
    [InlineData("AttackerLeft")]
    [InlineData("OpponentPlayer")]
    public void A_ball_lying_in_the_net_is_not_carried_out_by_a_player_beside_it_and_the_goal_counts(string who)
    {
        using var run = LiveMatch();
        var ballInNet = new Vector3(Pitch.HalfLength + 0.4f, Pitch.BallRadius, 1f);
        run.Ball.ownerPlayer = null;
        run.Ball.lastTime -= 3f; // its owner-change gates long passed
        run.Ball.Transform.Position = ballInNet;
        run.BallBody.Velocity = Vector3.Zero;
        var player = run.Object(who).Transform;

        float leastX = float.MaxValue;
        string? takenBy = null;
        for (int frame = 0; frame < 60 * 3 && run.Manager.playerTeamGoals == 0; frame++)
        {
            // The player keeps to the goal line, within reach of the ball, facing the pitch.
            player.Position = new Vector3(Pitch.HalfLength - 0.05f, 0f, ballInNet.Z);
            player.Rotation = Rotations.Euler(0f, 270f, 0f);
            run.Host.RunFrame();
            if (run.Manager.playerTeamGoals > 0) break;
            takenBy ??= run.Ball.ownerPlayer?.GameObject.Name;
            leastX = MathF.Min(leastX, run.Ball.Transform.Position.X);
        }
        Assert.Null(takenBy);
        Assert.True(leastX > Pitch.HalfLength + Pitch.BallRadius, $"the ball came out of the net to x = {leastX}");
        Assert.Equal(1, run.Manager.playerTeamGoals);
    }
}
