using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>Every ball that leaves the pitch is caught by its volume, and a stoppage's ball rolling into a goal still counts.</summary>
public sealed class OutOfPlayTests
{
    public enum Out { ThrowIn, Corner, GoalKick }

    [Theory]
    // from, velocity at the speed limit (straight over a line, at a slant, lofted, into the corner square)
    [InlineData(0f, 0.3f, 36.5f, 0f, 0f, 20f, Out.ThrowIn)]
    [InlineData(30f, 0.3f, -36.5f, 14.14f, 0f, -14.14f, Out.ThrowIn)]
    [InlineData(-20f, 0.3f, 30f, 0f, 16f, 12f, Out.ThrowIn)]
    [InlineData(54.8f, 0.3f, 37f, 14.14f, 0f, 14.14f, Out.Corner)]
    [InlineData(53f, 0.3f, -25f, 20f, 0f, 0f, Out.Corner)]
    [InlineData(50f, 0.3f, 15f, 12f, 16f, 0f, Out.Corner)]
    [InlineData(-53f, 0.3f, 12f, -20f, 0f, 0f, Out.GoalKick)]
    [InlineData(-54.8f, 0.3f, -37f, -14.14f, 0f, -14.14f, Out.GoalKick)]
    public void A_ball_at_the_speed_limit_never_skips_the_volume_of_the_line_it_crosses(float x, float y, float z, float vx, float vy, float vz, Out expected)
    {
        using var r = new RestartRun();
        // Last owned by nobody: the user throws in, takes the computer's goal line's corners and the user's keeper kicks.
        r.Send("", new Vector3(x, y, z), new Vector3(vx, vy, vz));
        var userKick = r.Run.Get<PlayerGolieKick>();
        Assert.True(r.Until(() => r.Manager.OpponentMadeFoul || r.Manager.PlayerGotCornerKick || userKick.Enabled, 3f),
            $"the ball went out unseen, at {r.Ball.Transform.Position}");
        Assert.Equal(expected == Out.ThrowIn, r.Manager.OpponentMadeFoul);
        Assert.Equal(expected == Out.Corner, r.Manager.PlayerGotCornerKick);
        Assert.Equal(expected == Out.GoalKick, userKick.Enabled);
    }

    [Fact]
    public void A_shot_that_refuses_the_keepers_hand_and_rolls_on_into_the_goal_is_a_goal()
    {
        using var r = new RestartRun();
        var keeper = r.Run.Get<PlayerGolie>();
        // A computer player's shot that has only just left its foot: the ball's 2 s gate refuses the catch.
        r.Ball.SetOwner(r.Run.Owner(BallScript.ComputerPlayerTag, new Vector3(-44f, 0.3f, 0.1f), yaw: 270f));
        r.Ball.SetFree();
        r.Send("AIStriker", new Vector3(-44f, 0.3f, 0.1f), new Vector3(-14f, 0f, 0f));
        r.Ball.isKicked = true;
        Assert.True(r.Until(() => !r.Manager.IsGameReady, 2f), "the keeper never tried to catch it");
        Assert.False(keeper.HoldsBall);
        Assert.True(r.Until(() => r.Manager.opponentTeamGoals == 1, 3f), $"no goal; the ball is at {r.Ball.Transform.Position}");
        Assert.Equal(0, r.Net.Acted);
    }
}
