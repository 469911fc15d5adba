using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>Balls that went where play could not reach them behind a goal line, on the real "MatchScene".</summary>
public class OutOfReachTests
{
    private static Component GoalKickAt(RestartRun run, float side) =>
        side > 0f ? run.Run.Get<OpponentGolieKick>() : run.Run.Get<PlayerGolieKick>();

    [Theory]
    [InlineData(1f, 55.05f, 0f)]   // over the middle of the computer's crossbar
    [InlineData(1f, 55.08f, 2f)]
    [InlineData(-1f, 55.06f, 0f)]  // the user's
    [InlineData(-1f, 55.02f, -3f)] // over the bar's front edge, near a post
    public void A_ball_dropped_on_top_of_a_goal_rolls_off_behind_it_into_a_goal_kick(float side, float x, float z)
    {
        using var run = new RestartRun();
        var kick = GoalKickAt(run, side);
        run.Send("", new Vector3(side * x, 2.9f, z), new Vector3(0f, -0.5f, 0f));
        Assert.True(run.Until(() => kick.Enabled, 4f), $"the ball stayed up at {run.Ball.Transform.Position}");
    }

    [Theory]
    [InlineData(1f, 6f)]   // a user player over the computer's goal line, beside the post
    [InlineData(-1f, -6f)] // a computer player over the user's
    [InlineData(-1f, 4f)]  // just outside the post
    public void A_ball_carried_over_the_goal_line_beside_the_goal_is_restarted_by_the_goal_kick(float side, float z)
    {
        using var run = new RestartRun();
        var kick = GoalKickAt(run, side);
        var carrier = run.Run.Owner(side > 0f ? BallScript.PlayerTag : BallScript.ComputerPlayerTag,
            new Vector3(side * 53f, 0f, z), side > 0f ? 90f : 270f);
        run.Ball.SetOwnerIfPossible(carrier);
        Assert.Same(carrier, run.Ball.ownerPlayer);
        // The carrier runs on at 3 m/s to 5 m past the line and stays there.
        bool given = false;
        for (int frame = 0; frame < 140; frame++)
        {
            carrier.Position += new Vector3(side * 3f / 60f, 0f, 0f);
            run.Host.RunFrame();
            given |= kick.Enabled;
        }
        Assert.True(given || run.Until(() => kick.Enabled, 2f), "no goal kick was given");
        Assert.True(run.Until(() => !kick.Enabled, 6f), "the goal kick never handed back");
        // Kicked from its spot up the pitch, not left beside the carrier behind the line.
        Assert.Null(run.Ball.ownerPlayer);
        Assert.True(side * run.Ball.Transform.Position.X < Pitch.HalfLength - 5f, $"the ball was left at {run.Ball.Transform.Position}");
    }
}
