using System.Numerics;
using Touchline.Game.Ai;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>
/// "Easy" takes effect in the match: from the same start the computer's outfield players cover
/// less ground, and its keeper lets a shot come closer before it dives.
/// </summary>
public sealed class DifficultyTests
{
    private static MatchRun LiveMatch(int level)
    {
        var run = new MatchRun(withSides: true).StartUp();
        run.Runtime.Settings.SetInt(StoredKeys.DesktopDifficulty, level);
        run.OpenMatch();
        run.Runtime.RethrowComponentFaults = true;
        run.Host.RunSeconds(2.5f);
        Assert.Same(Difficulty.Levels[level], Difficulty.Current);
        run.Manager.IsGameReady = true; // as the kick-off button does
        return run;
    }

    /// <summary>The ground the computer's outfield players cover in a second, the ball held still by a user player far from them.</summary>
    private static float GroundCovered(int level)
    {
        using var run = LiveMatch(level);
        run.Ball.ownerPlayer = run.Owner(BallScript.PlayerTag, new Vector3(-30f, 0f, 25f));
        var players = new List<ComputerOutfieldPlayer>();
        run.Runtime.FindComponents(players);
        Assert.Equal(6, players.Count);
        var at = new Vector3[players.Count];
        for (int i = 0; i < at.Length; i++) at[i] = players[i].Transform.Position;
        float covered = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            run.Host.RunFrame();
            for (int i = 0; i < at.Length; i++)
            {
                var now = players[i].Transform.Position;
                covered += Vector2.Distance(new Vector2(now.X, now.Z), new Vector2(at[i].X, at[i].Z));
                at[i] = now;
            }
        }
        return covered;
    }

    /// <summary>How far the ball still was from the computer's keeper when it began its dive at a shot wide of it.</summary>
    private static float DiveDistance(int level)
    {
        using var run = LiveMatch(level);
        var keeper = run.Get<OpponentGolie>();
        var clips = keeper.GetComponent<Animation>()!;
        run.Ball.ownerPlayer = null;
        run.Ball.lastOwnerTag = BallScript.PlayerTag;
        run.Ball.Transform.Position = new Vector3(40f, 0.3f, 1.6f);
        run.BallBody.Velocity = new Vector3(12f, 0f, 0f);
        run.BallBody.AngularVelocity = Vector3.Zero;
        run.Ball.isKicked = true;
        for (int frame = 0; frame < 120; frame++)
        {
            run.Host.RunFrame();
            if (clips.IsPlaying(Clips.DiveLeftLow) || clips.IsPlaying(Clips.DiveRightLow) || clips.IsPlaying(Clips.DiveLeftHigh) || clips.IsPlaying(Clips.DiveRightHigh))
                return Vector3.Distance(keeper.Transform.Position, run.Ball.Transform.Position);
        }
        throw new Xunit.Sdk.XunitException("the keeper never dived");
    }

    [Fact]
    public void Easy_makes_the_computers_players_slower_and_its_keeper_later_to_react()
    {
        float normalRun = GroundCovered(0), easyRun = GroundCovered(1);
        Assert.True(normalRun > 10f, $"the computer's players hardly moved ({normalRun:F1} m)");
        Assert.InRange(easyRun / normalRun, 0.8f, 0.9f);

        float normalDive = DiveDistance(0), easyDive = DiveDistance(1);
        float reach = Golie.ShotReach, easyReach = Golie.ShotReach * Difficulty.Levels[1].ComputerKeeperReachFactor;
        // Within a frame's travel of the reach in force (ball and keeper closing at up to 17 m/s).
        Assert.InRange(normalDive, reach - 0.35f, reach);
        Assert.InRange(easyDive, easyReach - 0.35f, easyReach);
        Assert.True(easyDive < normalDive - 0.5f, $"the easy keeper dived with the ball {easyDive:F2} m away, the normal one at {normalDive:F2} m");
    }
}
