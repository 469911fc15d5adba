/*
 * Drives cup matches through a headless run of the game and checks what full time leaves in the
 * settings store, in the settings file and on screen. The first class seeds a stored cup, sets up
 * one match as the bracket would, forces the clock past the second half and then reads the keys
 * and clicks the dialog's buttons. The second class plays a whole cup by clicks, handing only a
 * settings folder from one run to the next. The chosen teams live in static fields, so each set-up
 * must assign them before the match scene opens.
 */
using System.Text.Json;
using Touchline.Game.Content;
using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>Recording a cup match at full time: the keys written, the save, and where the full-time dialog's main-menu button leads.</summary>
public class CupRecordingTests
{
    /// <summary>The second half of cup match <paramref name="match"/> as the bracket set it up, played to full time with the given goals.</summary>
    private static MatchRun PlayToFullTime(int match, string[] before, int us, int them, int? storedMatch = null)
    {
        // The run gets a real settings file because callers compare the stored keys with what was
        // written to disk. The caller owns the returned run and must dispose it.
        var run = new MatchRun(withSettingsFile: true);
        StoredCup.Write(run.Runtime.Settings, storedMatch ?? match, before);
        // Opponents is zero-based while matches count from 1: match 4 takes Opponents[3], which is
        // team 1.
        SetUpAsTheBracketDoes(run, StoredCup.Opponents[match - 1]);
        PlaySecondHalf(run, us, them);
        return run;
    }

    /// <summary>
    /// Puts the match state where a click through the bracket would have left it. A result counts
    /// for the cup only when this is not a quick match and the team on the pitch is the stored
    /// opponent of the current match, so both selections and the flag are set together.
    /// </summary>
    private static void SetUpAsTheBracketDoes(MatchRun run, int opponent)
    {
        run.Manager.isQuickMatch = false;
        run.Manager.CurrentMatch = opponent;
        TeamSelectionController.teamIndex = StoredCup.User;
        TeamSelectionController2.teamIndex = opponent;
    }

    /// <summary>The match scene in its second half, the goals the match counted, the clock at its end.</summary>
    private static void PlaySecondHalf(MatchRun run, int us, int them)
    {
        // Set before the scene opens, so that the end of the clock means full time and not half
        // time.
        run.Manager.IsFirstHalf = false;
        run.Host.Open(GameScenes.MatchScene);
        // The scene gets one frame before the goals and the clock are set, so nothing it
        // initialises in that frame can overwrite them.
        run.Host.RunFrame();
        run.Manager.playerTeamGoals = us;
        run.Manager.opponentTeamGoals = them;
        // One past the half's length ends the half without playing it. The wait below is capped at
        // 600 frames, so a match that never completes fails with a message instead of hanging.
        run.Manager.GameTime = InitGame.HalfLength + 1;
        Assert.True(run.Host.RunUntil(() => InitGame.matchcomplete, 600), "full time never came");
        // Two more frames pass after the completion flag before callers read the store or click in
        // the full-time dialog.
        run.Host.RunFrames(2);
    }

    /// <summary>
    /// Group rows turn on points after the third match: W D L gives 3+1+0 = 4 and goes on, D D D
    /// gives 1+1+1 = 3 and is out. A drawn knockout match keeps its number, stores -1 for both
    /// scores and marks itself for replay. The scene follows the number stored afterwards: up to 6
    /// leads to the bracket, 7 (the final still to play) to the main menu, and 8 (cup over) to the
    /// closing scene.
    /// </summary>
    public static TheoryData<string, int, string[], string, string, int, string?, int, string> Rows() => new()
    {
        // case, match, results before, goals us-them, stored scores after (score1-score2), "matchNumber" after, message start (null: none), replay mark, scene after the main-menu button
        { "group win", 1, Array.Empty<string>(), "2-0", "2_0", 2, null, 0, GameScenes.MatchesScene },
        { "group loss goes on", 1, Array.Empty<string>(), "0-3", "0_3", 2, null, 0, GameScenes.MatchesScene },
        { "group draw", 2, new[] { "1-0" }, "1-1", "1_1", 3, null, 0, GameScenes.MatchesScene },
        { "4 points through (W D L)", 3, new[] { "1-0", "2-2" }, "0-1", "0_1", 4, null, 0, GameScenes.MatchesScene },
        { "4 points through (W L D)", 3, new[] { "1-0", "0-2" }, "3-3", "3_3", 4, null, 0, GameScenes.MatchesScene },
        { "3 points out (W L L)", 3, new[] { "1-0", "0-2" }, "0-1", "0_1", 8, "Sorry, " + Teams.Get(StoredCup.User).Name + " went out in the group stage", 0, GameScenes.FinalCeleberation },
        { "3 points out (D D D)", 3, new[] { "0-0", "1-1" }, "2-2", "2_2", 8, "Sorry, " + Teams.Get(StoredCup.User).Name + " went out in the group stage: 3 points in Group B", 0, GameScenes.FinalCeleberation },
        { "9 points", 3, new[] { "1-0", "2-0" }, "3-0", "3_0", 4, null, 0, GameScenes.MatchesScene },
        { "last 16 won", 4, new[] { "1-0", "1-0", "1-0" }, "2-1", "2_1", 5, null, 0, GameScenes.MatchesScene },
        { "last 16 drawn", 4, new[] { "1-0", "1-0", "1-0" }, "1-1", "-1_-1", 4, null, 4, GameScenes.MatchesScene },
        { "last 16 lost", 4, new[] { "1-0", "1-0", "1-0" }, "0-2", "0_2", 8, "Sorry, " + Teams.Get(StoredCup.User).Name + " lost the last-16 match to " + Teams.Get(1).Name + ", 0-2", 0, GameScenes.FinalCeleberation },
        { "quarter-final won", 5, new[] { "1-0", "1-0", "1-0", "1-0" }, "4-3", "4_3", 6, null, 0, GameScenes.MatchesScene },
        { "quarter-final drawn", 5, new[] { "1-0", "1-0", "1-0", "1-0" }, "0-0", "-1_-1", 5, null, 5, GameScenes.MatchesScene },
        { "quarter-final lost", 5, new[] { "1-0", "1-0", "1-0", "1-0" }, "1-2", "1_2", 8, "Sorry, " + Teams.Get(StoredCup.User).Name + " lost the quarter-final to " + Teams.Get(12).Name, 0, GameScenes.FinalCeleberation },
        { "semi-final won", 6, new[] { "1-0", "1-0", "1-0", "1-0", "1-0" }, "1-0", "1_0", 7, null, 0, GameScenes.MainMenu },
        { "semi-final drawn", 6, new[] { "1-0", "1-0", "1-0", "1-0", "1-0" }, "2-2", "-1_-1", 6, null, 6, GameScenes.MatchesScene },
        { "semi-final lost", 6, new[] { "1-0", "1-0", "1-0", "1-0", "1-0" }, "0-1", "0_1", 8, "Sorry, " + Teams.Get(StoredCup.User).Name + " lost the semi-final to " + Teams.Get(20).Name, 0, GameScenes.FinalCeleberation },
        { "final won", 7, new[] { "1-0", "1-0", "1-0", "1-0", "1-0", "1-0" }, "3-1", "3_1", 8, "Champions! " + Teams.Get(StoredCup.User).Name + " won the International Cup", 0, GameScenes.FinalCeleberation },
        { "final drawn", 7, new[] { "1-0", "1-0", "1-0", "1-0", "1-0", "1-0" }, "1-1", "-1_-1", 7, null, 7, GameScenes.MainMenu },
        { "final lost", 7, new[] { "1-0", "1-0", "1-0", "1-0", "1-0", "1-0" }, "10-11", "10_11", 8, "Sorry, " + Teams.Get(StoredCup.User).Name + " lost the final to " + Teams.Get(30).Name + ", 10-11", 0, GameScenes.FinalCeleberation },
    };

    /// <summary>
    /// Checks run in a fixed order: store, then file, then button. The file is read before the
    /// click, which proves that full time itself saves and not the way out of the match.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void A_result_is_recorded_and_saved_at_full_time_and_the_main_menu_button_follows_it(string what, int match, string[] before, string goals, string scoresAfter,
        int matchNumber, string? message, int replay, string after)
    {
        var (us, them) = Pair(goals, '-');
        // Stored scores are split at an underscore because they can be negative: "-1_-1" gives
        // (-1, -1), whereas splitting it at the hyphen would leave an empty piece that int.Parse
        // rejects.
        var (score1, score2) = Pair(scoresAfter, '_');
        using var run = PlayToFullTime(match, before, us, them);
        var s = run.Runtime.Settings;
        // The tuple comparison goes through Assert.True so that a failure prints the row's name.
        Assert.True((score1, score2) == (s.GetInt(StoredKeys.MatchScore1(match)), s.GetInt(StoredKeys.MatchScore2(match))), what);
        Assert.Equal(matchNumber, s.GetInt(StoredKeys.matchNumber));
        Assert.Equal(replay, s.GetInt(StoredKeys.cupReplayMatch));
        // A message key that was never written reads as an empty string here. Rows with a message
        // hold only its beginning, hence the prefix check.
        if (message == null) Assert.Equal("", s.GetString(StoredKeys.message));
        else Assert.StartsWith(message, s.GetString(StoredKeys.message));
        // The earlier results are untouched and everything is in the file already.
        for (int n = 1; n <= before.Length; n++) Assert.Equal(int.Parse(before[n - 1].Split('-')[0]), s.GetInt(StoredKeys.MatchScore1(n)));
        using (var saved = JsonDocument.Parse(File.ReadAllText(run.SettingsFile)))
        {
            Assert.Equal(matchNumber, saved.RootElement.GetProperty(StoredKeys.matchNumber).GetInt32());
            Assert.Equal(score2, saved.RootElement.GetProperty(StoredKeys.MatchScore2(match)).GetInt32());
        }
        run.Click("MatchEndMainMenuButton");
        Assert.Equal(after, run.Scene());
        run.Host.RunFrames(2);
        if (after == GameScenes.FinalCeleberation) Assert.Equal(s.GetString(StoredKeys.message), run.TextOf(FinalCeleberationBuilder.MessageName).Text);
        if (after == GameScenes.MatchesScene)
        {
            // The replay mark holds a match number, so any non-zero value means the bracket must
            // announce a replay.
            bool replayed = replay != 0;
            Assert.Equal(replayed, run.TextOf("CupStatus").Text.Contains("REPLAYED"));
            // The bracket must offer the match that is now due: after a drawn last 16 the number
            // stays 4 and the opponent is team 1 again, while after a win it is 5 and the opponent
            // is team 12.
            Assert.Equal(StoredCup.Opponents[matchNumber - 1], run.Manager.CurrentMatch);
        }
    }

    /// <summary>
    /// Splits a score text into its two numbers. Both sides must be integers; anything else throws
    /// and fails the test.
    /// </summary>
    private static (int, int) Pair(string text, char between)
    {
        var parts = text.Split(between);
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>
    /// Both halves of the test use the same replay button with opposite outcomes. After a decided
    /// match the stored number has moved on, so the replay no longer matches the cup; after a drawn
    /// knockout the number is unchanged, so the replay is the cup match itself.
    /// </summary>
    [Fact]
    public void Only_the_match_the_bracket_set_up_is_recorded_once_so_a_replay_after_a_result_is_a_friendly_and_a_drawn_knockout_replay_counts()
    {
        using var run = PlayToFullTime(1, Array.Empty<string>(), 1, 0);
        Assert.Equal(2, run.Runtime.Settings.GetInt(StoredKeys.matchNumber));
        // The full-time dialog stays up for many frames: one record only.
        run.Host.RunFrames(30);
        Assert.Equal(2, run.Runtime.Settings.GetInt(StoredKeys.matchNumber));
        run.Click("ReplayButton");
        run.Manager.IsFirstHalf = false;
        PlaySecondHalf(run, 0, 5);
        // The 0-5 replay leaves 1-0 and match number 2 in place, and the next line shows that it
        // was not booked as match 2 either, whose score is still -1.
        Assert.Equal((1, 0, 2), (run.Runtime.Settings.GetInt(StoredKeys.MatchScore1(1)), run.Runtime.Settings.GetInt(StoredKeys.MatchScore2(1)), run.Runtime.Settings.GetInt(StoredKeys.matchNumber)));
        Assert.Equal(-1, run.Runtime.Settings.GetInt(StoredKeys.MatchScore1(2)));

        // A 2-2 quarter-final leaves number 5 and replay mark 5. The 3-2 replay then stores its
        // score, moves the number to 6 and clears the mark to 0.
        using var draw = PlayToFullTime(5, new[] { "1-0", "1-0", "1-0", "1-0" }, 2, 2);
        Assert.Equal((5, 5), (draw.Runtime.Settings.GetInt(StoredKeys.matchNumber), draw.Runtime.Settings.GetInt(StoredKeys.cupReplayMatch)));
        draw.Click("ReplayButton");
        PlaySecondHalf(draw, 3, 2);
        Assert.Equal((3, 2, 6, 0), (draw.Runtime.Settings.GetInt(StoredKeys.MatchScore1(5)), draw.Runtime.Settings.GetInt(StoredKeys.MatchScore2(5)),
            draw.Runtime.Settings.GetInt(StoredKeys.matchNumber), draw.Runtime.Settings.GetInt(StoredKeys.cupReplayMatch)));
    }

    /// <summary>
    /// Each row breaks one condition and keeps the others. The quick match has the right opponent
    /// (4) and match number (1), the second row puts team 9 on the pitch instead of 4, and the
    /// third has the right team but a stored number of 8.
    /// </summary>
    [Theory]
    [InlineData("quick match", true, 1, 4)]
    [InlineData("another opponent on the pitch", false, 1, 9)]
    [InlineData("cup over", false, 8, 4)]
    public void Nothing_is_recorded_outside_the_cups_current_match(string what, bool quick, int storedMatch, int onThePitch)
    {
        using var run = new MatchRun(withSettingsFile: true);
        StoredCup.Write(run.Runtime.Settings, storedMatch);
        SetUpAsTheBracketDoes(run, StoredCup.Opponents[0]);
        run.Manager.isQuickMatch = quick;
        // Only the selected opponent is changed, after the set-up; CurrentMatch still names team
        // 4, so the row depends on the selection being checked.
        TeamSelectionController2.teamIndex = onThePitch;
        PlaySecondHalf(run, 4, 0);
        // No results were written, so match 1 starts at -1 and a recorded 4-0 would show up as 4.
        Assert.True(run.Runtime.Settings.GetInt(StoredKeys.MatchScore1(1)) == -1, what);
        Assert.Equal(storedMatch, run.Runtime.Settings.GetInt(StoredKeys.matchNumber));
    }

    [Fact]
    public void A_bracket_opened_after_the_cup_ended_without_its_closing_scene_leads_to_it()
    {
        // The program was closed right after the final whistle of the last match.
        using var run = new MatchRun(withSettingsFile: true);
        // Lost in the last 16: four results are stored, the later matches stay unplayed, and the
        // cup is still flagged as pending because the closing scene has not run.
        StoredCup.Write(run.Runtime.Settings, CupResult.CupOver, "1-0", "1-0", "1-0", "0-2");
        run.Runtime.Settings.SetString(StoredKeys.message, "Sorry, out in the last 16.");
        run.Host.Open(GameScenes.MatchesScene);
        run.Host.RunFrames(2);
        Assert.Equal("SEE THE RESULT", run.TextOf(MatchesSceneBuilder.PlayButtonName + "Caption").Text);
        run.Click(MatchesSceneBuilder.PlayButtonName);
        Assert.Equal(GameScenes.FinalCeleberation, run.Scene());
        run.Host.RunFrame();
        // One frame of the closing scene clears the pending flag, so the next visit to the cup
        // does not return to this one.
        Assert.Equal(0, run.Runtime.Settings.GetInt(StoredKeys.HasPendingCup));
    }
}

/// <summary>A whole cup by clicks from the main menu, each match in a new run of the program with the same settings folder.</summary>
public class WholeCupTests
{
    /// <summary>
    /// Each call builds a new run over the same folder, so progress can reach it only through the
    /// saved settings. Callers dispose the previous run first.
    /// </summary>
    private static MatchRun Start(string folder) => new MatchRun(quickHalf: true, settingsFolder: folder).StartUp();

    /// <summary>From the kick-off scene through both halves of a cup match; the goals are the match's own counts.</summary>
    private static void PlayMatch(MatchRun run, int us, int them, int opponent)
    {
        Assert.Equal(GameScenes.KickOffScene, run.Scene());
        run.Host.RunFrame();
        // The kick-off scene shows the drawn opponent and dresses its kit (its change kit when the two kits are alike).
        Assert.Equal(Teams.Get(opponent).Name, run.TextOf("Team2Name").Text);
        // The expected kit depends on both teams, so the user's team is read back from the static
        // selection. The last argument of ChangeKits.Kit picks the texture for the ordinary
        // material (false) or the HD one (true).
        int user = TeamSelectionController.teamIndex;
        bool clash = ChangeKits.Clash(user, opponent);
        Assert.Same(clash ? ChangeKits.Kit(user, opponent, false) : Teams.Kit(opponent), KitMaterials.Team2Material.MainTexture);
        Assert.Same(clash ? ChangeKits.Kit(user, opponent, true) : Teams.KitHighQuality(opponent), KitMaterials.Team2HDMaterial.MainTexture);
        run.Click("KickOffButton");
        Assert.Equal(GameScenes.MatchScene, run.Scene());
        run.Host.RunFrame();
        // The match core without its sides: the kick-off is taken as soon as the half starts.
        run.Manager.IsGameReady = true;
        // Integer division gives a plausible half-time score: 3 goals become 1. The second half
        // later assigns the full totals rather than adding to these.
        run.Manager.playerTeamGoals = us / 2;
        run.Manager.opponentTeamGoals = them / 2;
        Assert.True(run.Host.RunUntil(() => InitGame.halfComplete, 4000), "half time never came");
        run.Host.RunFrames(3);
        // The second half passes through the kick-off scene again, so the opponent's name is
        // checked a second time to show that it survives the half-time change of scene.
        run.Click("PlaySecondHalfButton");
        Assert.Equal(GameScenes.KickOffScene, run.Scene());
        run.Host.RunFrame();
        Assert.Equal(Teams.Get(opponent).Name, run.TextOf("Team2Name").Text);
        run.Click("KickOffButton");
        run.Host.RunFrame();
        run.Manager.IsGameReady = true;
        run.Manager.playerTeamGoals = us;
        run.Manager.opponentTeamGoals = them;
        Assert.True(run.Host.RunUntil(() => InitGame.matchcomplete, 4000), "full time never came");
        run.Host.RunFrames(3);
        run.Click("MatchEndMainMenuButton");
    }

    [Fact]
    public void A_cup_is_played_across_restarts_from_the_menu_to_its_closing_scene_and_the_next_cup_starts_fresh()
    {
        string folder = TempFolder.Make("touchline-cup");
        try
        {
            var run = Start(folder);
            run.Click("InternationalCupButton");
            Assert.Equal(GameScenes.FirstTeamSelection, run.Scene());
            // Nine steps from team 0 select team 9, in group C (teams 8 to 11), which leaves 8, 10
            // and 11 as the group opponents.
            for (int i = 0; i < 9; i++) run.Click("NextTeamButton");
            run.Click("NextButton");
            Assert.Equal(GameScenes.MatchesScene, run.Scene());
            run.Host.RunFrame();
            var bracket = run.Get<MatchesSceneController>();
            // The later opponents are drawn at random, so they are read once here. Every following
            // run must then offer the same teams from the saved cup.
            int[] opponents = { bracket.match1TeamIndex, bracket.match2TeamIndex, bracket.match3TeamIndex, bracket.match4TeamIndex, bracket.match5TeamIndex, bracket.match6TeamIndex, bracket.match7TeamIndex };
            Assert.Equal("C", bracket.teamGroup);
            Assert.Equal(new[] { 8, 10, 11 }, opponents[..3]);

            // W, D, L in the group (4 points); the last 16 drawn, then won; the rest won.
            (int us, int them, string after)[] results =
            {
                (2, 0, GameScenes.MatchesScene), (1, 1, GameScenes.MatchesScene), (0, 2, GameScenes.MatchesScene),
                (2, 2, GameScenes.MatchesScene), (3, 1, GameScenes.MatchesScene), (2, 1, GameScenes.MatchesScene),
                (1, 0, GameScenes.MainMenu), (4, 2, GameScenes.FinalCeleberation),
            };
            int match = 1;
            foreach (var (us, them, after) in results)
            {
                if (run.Scene() != GameScenes.MatchesScene)
                {
                    Assert.Equal(GameScenes.MainMenu, run.Scene());
                    run.Click("InternationalCupButton");
                }
                Assert.Equal(GameScenes.MatchesScene, run.Scene());
                Assert.Equal(match, run.Runtime.Settings.GetInt(StoredKeys.matchNumber));
                run.Click(MatchesSceneBuilder.PlayButtonName);
                PlayMatch(run, us, them, opponents[match - 1]);
                Assert.Equal(after, run.Scene());
                // Mirrors the game's rule for moving on: a group match always advances, a knockout
                // match only with a winner. The 1-1 in match 2 leads to 3, the 2-2 in match 4
                // stays at 4, and the 3-1 replay leads to 5.
                if (us != them || match <= 3) match++;
                if (after == GameScenes.FinalCeleberation) break;
                // A new run of the program: nothing but the settings folder carries over.
                run.Dispose();
                run = Start(folder);
                run.Click("InternationalCupButton");
                Assert.Equal(GameScenes.MatchesScene, run.Scene());
                run.Host.RunFrames(2);
                // Labels exist for the decided matches only. After the drawn last 16, label 4 must
                // be missing, since its stored scores are back at -1.
                for (int n = 1; n < match; n++) Assert.NotNull(run.Host.Find(MatchesSceneBuilder.ScoreLabelName(n)));
                Assert.Null(run.Host.Find(MatchesSceneBuilder.ScoreLabelName(match)));
            }
            Assert.Equal(GameScenes.FinalCeleberation, run.Scene());
            run.Host.RunFrame();
            Assert.StartsWith("Champions! " + Teams.Get(9).Name, run.TextOf(FinalCeleberationBuilder.MessageName).Text);
            Assert.True(run.Get<CupConfetti>().Celebrating);
            // The fourth entry is the replay's 3-1; the 2-2 before it leaves no trace.
            string[] scores = { "02 - 00", "01 - 01", "00 - 02", "03 - 01", "02 - 01", "01 - 00", "04 - 02" };
            Assert.Equal(scores, Enumerable.Range(1, 7).Select(n => MatchGoals.Label(run.Runtime.Settings.GetInt(StoredKeys.MatchScore1(n)), run.Runtime.Settings.GetInt(StoredKeys.MatchScore2(n)))));
            run.Click(FinalCeleberationBuilder.MenuButtonName);
            Assert.Equal(GameScenes.MainMenu, run.Scene());

            // The next run starts a new cup from the team choice.
            run.Dispose();
            run = Start(folder);
            run.Click("InternationalCupButton");
            Assert.Equal(GameScenes.FirstTeamSelection, run.Scene());
            // A fresh selection starts at team 0, so one step back wraps to 31, the last team of
            // group H. Its first group opponent is then 28, as checked below.
            run.Click("PrevTeamButton");
            run.Click("NextButton");
            Assert.Equal(GameScenes.MatchesScene, run.Scene());
            run.Host.RunFrame();
            Assert.Equal(("H", 31, 1), (run.Get<MatchesSceneController>().teamGroup, run.Runtime.Settings.GetInt(StoredKeys.playerTeamIndex), run.Runtime.Settings.GetInt(StoredKeys.matchNumber)));
            for (int n = 1; n <= 7; n++) Assert.Null(run.Host.Find(MatchesSceneBuilder.ScoreLabelName(n)));
            Assert.Equal(28, run.Manager.CurrentMatch);
            run.Dispose();
        }
        finally
        {
            // Clean-up is best effort: an IOException while deleting is swallowed so that it
            // cannot replace the test's own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
