/*
 * Measures what the stored difficulty level changes in play by running short headless matches and
 * comparing the figures they give. LiveMatch stores a level, opens the match and releases play;
 * GroundCovered and DiveDistance each start a run of their own through it, so two levels are
 * compared from the same setup. The other tests check the table of levels for order and fallback,
 * and the kick-off scene's button that steps through it. The level has to be in the settings
 * before the scene opens, and it is read back through the static Difficulty.Current.
 */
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
    /// <summary>
    /// Returns a run that the caller must dispose. The check of Difficulty.Current comes before
    /// play is released, so a measurement can't quietly be taken at another level.
    /// </summary>
    private static MatchRun LiveMatch(int level)
    {
        var run = new MatchRun(withSides: true).StartUp();
        run.Runtime.Settings.SetInt(StoredKeys.DesktopDifficulty, level);
        run.OpenMatch();
        run.Runtime.RethrowComponentFaults = true;
        run.Host.RunSeconds(2.5f);
        Assert.Same(Difficulty.ByStored(level), Difficulty.Current);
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
        // The result is a sum over the players, so a different head count would shift it and the
        // 10 m floor set on it.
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
                // Adds up the path frame by frame, so a metre out and a metre back counts as two.
                // Height is left out.
                covered += Vector2.Distance(new Vector2(now.X, now.Z), new Vector2(at[i].X, at[i].Z));
                at[i] = now;
            }
        }
        return covered;
    }

    /// <summary>How far the ball still was from a keeper (the computer's, else the user's) when it began its dive at a shot wide of it.</summary>
    private static float DiveDistance(int level, bool computerKeeper = true)
    {
        using var run = LiveMatch(level);
        Golie keeper = computerKeeper ? run.Get<OpponentGolie>() : run.Get<PlayerGolie>();
        var clips = keeper.GetComponent<Animation>()!;
        // The computer's keeper is at positive X and the user's at negative X; the sign mirrors
        // the ball's start and its velocity towards the keeper under test.
        float side = computerKeeper ? 1f : -1f;
        run.Ball.ownerPlayer = null;
        // The last owner is from the side facing this keeper, so the loose ball counts as a shot
        // at its goal.
        run.Ball.lastOwnerTag = computerKeeper ? BallScript.PlayerTag : Tags.Striker;
        run.Ball.Transform.Position = new Vector3(side * 40f, 0.3f, 1.6f);
        run.BallBody.Velocity = new Vector3(side * 12f, 0f, 0f);
        run.BallBody.AngularVelocity = Vector3.Zero;
        run.Ball.isKicked = true;
        for (int frame = 0; frame < 120; frame++)
        {
            run.Host.RunFrame();
            // Looked at after each frame, so the distance returned can be up to one frame's travel
            // short of the one that set off the dive.
            if (clips.IsPlaying(Clips.DiveLeftLow) || clips.IsPlaying(Clips.DiveRightLow) || clips.IsPlaying(Clips.DiveLeftHigh) || clips.IsPlaying(Clips.DiveRightHigh))
                return Vector3.Distance(keeper.Transform.Position, run.Ball.Transform.Position);
        }
        throw new Xunit.Sdk.XunitException("the keeper never dived");
    }

    [Fact]
    public void Easy_makes_the_computers_players_slower_and_its_keeper_later_to_react()
    {
        float normalRun = GroundCovered(0), easyRun = GroundCovered(1);
        // Without this floor, players who barely moved could still give a ratio inside the range
        // below.
        Assert.True(normalRun > 10f, $"the computer's players hardly moved ({normalRun:F1} m)");
        Assert.InRange(easyRun / normalRun, 0.8f, 0.9f);

        float normalDive = DiveDistance(0), easyDive = DiveDistance(1);
        // At 60 frames a second, 17 m/s is about 0.28 m a frame, which the 0.35 m margin covers.
        float reach = Golie.ShotReach, easyReach = Golie.ShotReach * Difficulty.ByStored(1).ComputerKeeperReachFactor;
        // Within a frame's travel of the reach in force (ball and keeper closing at up to 17 m/s).
        Assert.InRange(normalDive, reach - 0.35f, reach);
        Assert.InRange(easyDive, easyReach - 0.35f, easyReach);
        Assert.True(easyDive < normalDive - 0.5f, $"the easy keeper dived with the ball {easyDive:F2} m away, the normal one at {normalDive:F2} m");
    }

    [Fact]
    public void Normal_is_the_rules_play_and_stored_as_a_missing_key_and_each_lever_eases_from_the_hardest_level_to_the_easiest()
    {
        Assert.Equal((0, 1f, 1f, 1f, 1f), (Difficulty.Normal.Stored, Difficulty.Normal.ComputerRunFactor, Difficulty.Normal.ComputerKeeperReachFactor, Difficulty.Normal.ComputerShotFactor, Difficulty.Normal.UserKeeperReachFactor));
        Assert.Same(Difficulty.Normal, Difficulty.ByStored(0)); // what a missing key reads
        Assert.Same(Difficulty.Normal, Difficulty.ByStored(99));
        // Easy is stored as 1 as it always was, so a player's stored choice keeps its meaning.
        Assert.Equal("Easy", Difficulty.ByStored(1).Name);
        var stored = new HashSet<int>();
        for (int i = 0; i < Difficulty.Levels.Length; i++)
        {
            var l = Difficulty.Levels[i];
            Assert.True(stored.Add(l.Stored), $"two levels are stored as {l.Stored}");
            if (i == 0) continue;
            var easier = Difficulty.Levels[i - 1];
            // Levels run from easiest to hardest: the computer's factors may not fall from one to
            // the next and the user's keeper reach may not rise. Equal neighbours pass.
            Assert.True(easier.ComputerRunFactor <= l.ComputerRunFactor && easier.ComputerKeeperReachFactor <= l.ComputerKeeperReachFactor
                && easier.ComputerShotFactor <= l.ComputerShotFactor && easier.UserKeeperReachFactor >= l.UserKeeperReachFactor, $"{easier.Name} is not easier than {l.Name}");
        }
        Assert.Contains(Difficulty.Levels, l => l.ComputerRunFactor > 1f);
    }

    [Fact]
    public void On_the_easier_levels_the_users_keeper_reacts_to_a_shot_sooner()
    {
        // Levels[0] is the easiest level. A longer reach for the user's keeper means it dives
        // while the ball is still further away.
        float normal = DiveDistance(0, computerKeeper: false), beginner = DiveDistance(Difficulty.Levels[0].Stored, computerKeeper: false);
        float reach = Golie.ShotReach * Difficulty.Levels[0].UserKeeperReachFactor;
        Assert.InRange(normal, Golie.ShotReach - 0.35f, Golie.ShotReach);
        Assert.InRange(beginner, reach - 0.35f, reach);
    }

    [Fact]
    public void The_kick_off_scene_shows_the_level_in_force_and_a_click_changes_it_for_the_match()
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Runtime.Settings.SetInt(StoredKeys.DesktopDifficulty, 1);
        host.Open(GameScenes.KickOffScene);
        host.RunFrames(2);
        var caption = host.FindRequired(KickOffSceneBuilder.DifficultyButtonName + "Caption").GetComponent<UiText>()!;
        Assert.Equal("DIFFICULTY: EASY", caption.Text);
        var seen = new List<string>();
        for (int i = 0; i < Difficulty.Levels.Length; i++)
        {
            var r = host.FindRequired(KickOffSceneBuilder.DifficultyButtonName).GetComponent<UiClickable>()!.ScreenRect;
            // The rectangle counts Y from the bottom and the pointer from the top: a button at Y
            // 100, 40 high, on a 720-high screen is pressed at 720 - 120 = 600.
            host.Input.Press(7, new Vector2(r.X + r.Width / 2f, host.Runtime.Screen.Height - (r.Y + r.Height / 2f)));
            host.RunFrame();
            host.Input.Release(7);
            host.RunFrames(2);
            seen.Add(caption.Text);
        }
        // From Easy the clicks go up to Hard, wrap to Beginner and end on Easy again, so the
        // stored value is back at 1.
        Assert.Equal(new[] { "DIFFICULTY: NORMAL", "DIFFICULTY: HARD", "DIFFICULTY: BEGINNER", "DIFFICULTY: EASY" }, seen);
        Assert.Equal(1, host.Runtime.Settings.GetInt(StoredKeys.DesktopDifficulty));
        Assert.Equal("Easy", Difficulty.Current.Name);

        // Kick off: the match plays the level chosen here.
        host.Input.TapKey(Key.Enter);
        Assert.True(host.RunUntil(() => host.Runtime.Scenes.ActiveSceneName == GameScenes.MatchScene, 120));
        host.RunFrames(2);
        Assert.Equal("Easy", Difficulty.Current.Name);
    }
}
