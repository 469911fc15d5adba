using System.Text.Json;
using Touchline.Game.Content;
using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>A cup kept in the store, as the bracket wrote it: the user's team, the seven opponents and the results so far.</summary>
internal static class StoredCup
{
    /// <summary>User 5 (group B): 4, 6, 7 in the group, then 1, 12, 20, 30.</summary>
    public static readonly int[] Opponents = { 4, 6, 7, 1, 12, 20, 30 };
    public const int User = 5;

    /// <param name="results">"us-them" per played match, in order; the rest are unplayed.</param>
    public static void Write(SettingsStore store, int matchNumber, params string[] results)
    {
        // The pending flag chooses between two paths: at 1 the bracket reads this cup back, at 0
        // it draws a new one, and the values written here would not be used.
        store.SetInt(StoredKeys.HasPendingCup, 1);
        store.SetInt(StoredKeys.playerTeamIndex, User);
        for (int n = 1; n <= 7; n++)
        {
            store.SetInt(StoredKeys.MatchTeamIndex(n), Opponents[n - 1]);
            // A score of -1 marks a match as unplayed. With two results given, matches 1 and 2 get
            // their numbers and 3 to 7 get -1 in both keys.
            int a = -1, b = -1;
            if (n <= results.Length)
            {
                // The dash is the separator, so a result holds two non-negative numbers: "2-1"
                // gives 2 and 1, while "-1-3" would split into an empty first part and make
                // int.Parse throw. A test that needs a negative score sets the key itself after
                // this call.
                var parts = results[n - 1].Split('-');
                (a, b) = (int.Parse(parts[0]), int.Parse(parts[1]));
            }
            store.SetInt(StoredKeys.MatchScore1(n), a);
            store.SetInt(StoredKeys.MatchScore2(n), b);
        }
        store.SetInt(StoredKeys.matchNumber, matchNumber);
    }
}

/// <summary>The bracket: the draw of a new cup, the flags and the match it sets up, the score labels.</summary>
public class CupBracketTests
{
    private static Sprite[] AllFlags()
    {
        var flags = new Sprite[Teams.Count];
        for (int i = 0; i < Teams.Count; i++) flags[i] = Teams.FlagSprite(i);
        return flags;
    }

    /// <summary>A new cup drawn by a bracket component alone (no scene around it), with the runtime's generator seeded.</summary>
    private static MatchesSceneController Draw(MatchRun run, Sprite[] flags, int user, int seed)
    {
        // Three things steer the draw and must be in place before the frame runs: no pending cup,
        // otherwise the previous draw's cup is read back; the user's team in the static field; and
        // the seed, which makes a failing draw repeatable.
        run.Runtime.Settings.SetInt(StoredKeys.HasPendingCup, 0);
        TeamSelectionController.teamIndex = user;
        run.Runtime.Random.Reseed(seed);
        var obj = run.Runtime.CreateObject("Bracket");
        var bracket = obj.AddComponent<MatchesSceneController>();
        bracket.Flags = flags;
        run.Host.RunFrame();
        run.Runtime.Destroy(obj);
        return bracket;
    }

    /// <summary>
    /// Teams run in groups of four, so team 5 sits in 4 to 7 and its paired group is 0 to 3. Its
    /// quarter-final range is its own half of the 32, here 0 to 15, without its own group; for team
    /// 20 it is 16 to 31 without 20 to 23.
    /// </summary>
    public static TheoryData<int, string, int[], int, int[]> Users() => new()
    {
        // user, group, the group matches in order, the paired group's first index, the quarter-final's candidates before the last-16 opponent is taken out
        { 5, "B", new[] { 4, 6, 7 }, 0, new[] { 0, 1, 2, 3, 8, 9, 10, 11, 12, 13, 14, 15 } },
        { 0, "A", new[] { 1, 2, 3 }, 4, new[] { 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 } },
        { 20, "F", new[] { 21, 22, 23 }, 16, new[] { 16, 17, 18, 19, 24, 25, 26, 27, 28, 29, 30, 31 } },
        { 31, "H", new[] { 28, 29, 30 }, 24, new[] { 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27 } },
    };

    [Theory]
    [MemberData(nameof(Users))]
    public void A_new_cup_draws_the_group_the_paired_group_and_the_rest_within_their_ranges_over_many_seeds(int user, string group, int[] groupMatches, int pairedFirst, int[] quarterRange)
    {
        using var run = new MatchRun();
        run.Host.Open(GameScenes.MainMenu);
        var flags = AllFlags();
        var last16Seen = new HashSet<int>();
        var quarterSeen = new HashSet<int>();
        var laterSeen = new HashSet<int>();
        for (int seed = 0; seed < 400; seed++)
        {
            var b = Draw(run, flags, user, seed);
            int[] drawn = { b.match1TeamIndex, b.match2TeamIndex, b.match3TeamIndex, b.match4TeamIndex, b.match5TeamIndex, b.match6TeamIndex, b.match7TeamIndex };
            Assert.Equal(group, b.teamGroup);
            Assert.Equal(groupMatches, drawn[..3]);
            Assert.InRange(drawn[3], pairedFirst, pairedFirst + 3);
            Assert.Contains(drawn[4], quarterRange);
            // The paired group lies inside the quarter-final range, so the last-16 opponent could
            // come up twice if it were not taken out: with team 2 drawn for the last 16, eleven of
            // the twelve candidates remain.
            Assert.NotEqual(drawn[3], drawn[4]);
            Assert.All(drawn, t => Assert.InRange(t, 0, 31));
            Assert.DoesNotContain(user, drawn);
            Assert.Equal(7, drawn.Distinct().Count());
            last16Seen.Add(drawn[3]);
            quarterSeen.Add(drawn[4]);
            laterSeen.Add(drawn[5]);
            laterSeen.Add(drawn[6]);
        }
        // Every candidate comes up, the ends of each half-open range included.
        Assert.Equal(4, last16Seen.Count);
        Assert.Equal(quarterRange.Order(), quarterSeen.Order());
        // The last two matches may bring any team outside the user's own group, from either half:
        // for team 5 that is 28 teams, 0 to 3 and 8 to 31.
        Assert.Equal(Enumerable.Range(0, 32).Where(t => t != user && !groupMatches.Contains(t)).Order(), laterSeen.Order());
    }

    [Fact]
    public void A_new_cup_is_stored_as_pending_with_unplayed_scores_and_match_one_but_not_saved()
    {
        using var run = new MatchRun(withSettingsFile: true);
        TeamSelectionController.teamIndex = 20;
        run.Host.Open(GameScenes.MatchesScene);
        run.Host.RunFrame();
        var s = run.Runtime.Settings;
        var b = run.Get<MatchesSceneController>();
        Assert.Equal((1, 20, 1), (s.GetInt(StoredKeys.HasPendingCup), s.GetInt(StoredKeys.playerTeamIndex), s.GetInt(StoredKeys.matchNumber)));
        for (int n = 1; n <= 7; n++)
        {
            Assert.Equal((-1, -1), (s.GetInt(StoredKeys.MatchScore1(n)), s.GetInt(StoredKeys.MatchScore2(n))));
            Assert.InRange(s.GetInt(StoredKeys.MatchTeamIndex(n)), 0, 31);
        }
        Assert.Equal(b.match5TeamIndex, s.GetInt(StoredKeys.MatchTeamIndex(5)));
        Assert.False(File.Exists(run.SettingsFile) && File.ReadAllText(run.SettingsFile).Contains("HasPendingCup"), "the new cup was saved before the kick-off");
        // Reopening reads the same cup back instead of drawing a new one.
        run.Host.Open(GameScenes.MatchesScene);
        run.Host.RunFrame();
        Assert.Equal(b.match7TeamIndex, run.Get<MatchesSceneController>().match7TeamIndex);
        // The group letter is set while drawing. A cup read back leaves it empty, which is a
        // second sign that reopening did not draw again.
        Assert.Equal("", run.Get<MatchesSceneController>().teamGroup);
    }

    public static TheoryData<int, int, int> Opened() => new()
    {
        // stored "matchNumber" (0: never written), flags shown, current opponent
        { 1, 3, 4 },
        { 4, 4, 1 },
        { 5, 5, 12 },
        { 7, 7, 30 },
        { 8, 7, 1 }, // the cup is over: the bracket leads to its closing scene
    };

    [Theory]
    [MemberData(nameof(Opened))]
    public void A_pending_cup_shows_the_flags_reached_and_sets_up_the_current_opponent(int matchNumber, int flagsShown, int opponent)
    {
        using var run = new MatchRun();
        StoredCup.Write(run.Runtime.Settings, matchNumber);
        run.Manager.IsFirstHalf = false;
        TeamSelectionController.teamIndex = 17;
        run.Host.Open(GameScenes.MatchesScene);
        run.Host.RunFrames(3);
        for (int n = 1; n <= 7; n++)
        {
            var shown = run.Object(MatchesSceneBuilder.FlagSlotName(n)).GetComponent<UiImage>()!.Sprite;
            Assert.Same(n <= flagsShown ? Teams.FlagSprite(StoredCup.Opponents[n - 1]) : CupArt.Unknown, shown);
        }
        Assert.Equal(opponent, run.Manager.CurrentMatch);
        Assert.True(run.Manager.IsFirstHalf);
        Assert.Equal((StoredCup.User, opponent), (TeamSelectionController.teamIndex, TeamSelectionController2.teamIndex));
        // The name controller and the selections carry both sides into the match state.
        Assert.Equal((Teams.Get(StoredCup.User).Name, Teams.Get(opponent).Name), (run.Manager.playerTeamName, run.Manager.opponentTeamName));
        Assert.Same(Teams.Kit(opponent), run.Manager.opponentTeamTexture);
        Assert.Equal(Teams.Get(opponent).Name, run.TextOf("OpponentName").Text);
        Assert.Equal(Teams.Get(StoredCup.User).Name, run.TextOf("UserName").Text);
        Assert.Equal("GROUP B", run.TextOf("GroupLabel").Text);
        for (int n = 1; n <= 7; n++)
            Assert.Equal(n == matchNumber, run.Object(MatchesSceneBuilder.HighlightName(n)).GetComponent<UiImage>()!.Enabled);
    }

    public static TheoryData<string, string, int> DamagedCups() => new()
    {
        // what is out of range, the stored key (null: none), the value; the log names the key
        { "an opponent far past the last team", StoredKeys.MatchTeamIndex(3), 999 },
        { "an opponent below the first team", StoredKeys.MatchTeamIndex(5), -7 },
        { "the user's own team as an opponent", StoredKeys.MatchTeamIndex(2), StoredCup.User },
        { "the user's team past the last team", StoredKeys.playerTeamIndex, 40 },
        { "a match number never written", StoredKeys.matchNumber, 0 },
        { "a match number past the cup's end", StoredKeys.matchNumber, 9 },
        { "a match number below the first", StoredKeys.matchNumber, -2 },
        { "a score below -1", StoredKeys.MatchScore2(1), -5 },
        { "a group match to replay", StoredKeys.cupReplayMatch, 2 },
    };

    /// <summary>
    /// A cup the game did not write (a hand edit, a bad copy) used to throw in the bracket every
    /// time it opened or offered the user's own team: now it is set aside and a new cup is drawn.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedCups))]
    public void A_cup_with_a_value_out_of_range_is_kept_aside_and_a_new_cup_is_drawn_and_played(string why, string key, int value)
    {
        using var run = new MatchRun(withSettingsFile: true);
        var s = run.Runtime.Settings;
        StoredCup.Write(s, 2, "1-0");
        if (key == StoredKeys.matchNumber && value == 0) s.DeleteKey(key);
        else s.SetInt(key, value);
        s.Save();
        var damagedFile = File.ReadAllText(run.SettingsFile);
        TeamSelectionController.teamIndex = 17;

        run.Host.Open(GameScenes.MatchesScene);
        run.Host.RunFrames(3);

        Assert.Equal(CupBracketLook.DamagedCupStatus, run.TextOf("CupStatus").Text);
        var line = Assert.Single(run.Runtime.Log.RecentLines, l => l.Contains("The stored cup is damaged", StringComparison.Ordinal));
        Assert.Contains($"\"{key}\" is {value}", line);
        // The old cup is kept beside the settings, as it was.
        var aside = Assert.Single(Directory.GetFiles(run.SettingsFolder, SettingsStore.FileName + ".damaged-*"));
        Assert.Equal(damagedFile, File.ReadAllText(aside));
        Assert.Contains(aside, line);
        // A new cup, for the stored team when that is a team, saved at once and sound.
        int user = key == StoredKeys.playerTeamIndex ? 17 : StoredCup.User;
        Assert.Null(DamagedCup.Find(s));
        Assert.Equal((1, user, 1), (s.GetInt(StoredKeys.HasPendingCup), s.GetInt(StoredKeys.playerTeamIndex), s.GetInt(StoredKeys.matchNumber)));
        for (int n = 1; n <= 7; n++) Assert.Equal(-1, s.GetInt(StoredKeys.MatchScore1(n)));
        Assert.Contains("\"HasPendingCup\": 1", File.ReadAllText(run.SettingsFile));
        var bracket = run.Get<MatchesSceneController>();
        Assert.Equal(bracket.match1TeamIndex, run.Manager.CurrentMatch);
        Assert.NotEqual(user, run.Manager.CurrentMatch);
        Assert.Equal(Teams.Get(run.Manager.CurrentMatch).Name, run.TextOf("OpponentName").Text);
        // The new cup's first match can be played.
        run.Click(MatchesSceneBuilder.PlayButtonName);
        Assert.Equal(GameScenes.KickOffScene, run.Scene());
        // Opened again, the bracket reads the new cup without a word.
        run.Host.Open(GameScenes.MatchesScene);
        run.Host.RunFrames(2);
        Assert.NotEqual(CupBracketLook.DamagedCupStatus, run.TextOf("CupStatus").Text);
        Assert.Single(run.Runtime.Log.RecentLines, l => l.Contains("The stored cup is damaged", StringComparison.Ordinal));
        Assert.True(why.Length > 0);
    }

    /// <summary>
    /// The first value alone decides whether a label exists: below 0 it is removed, even with 3 as
    /// the second. Otherwise both are shown, with a 0 put before a value below 10, which turns -1
    /// into "0-1".
    /// </summary>
    public static TheoryData<int, int, string?> Labels() => new()
    {
        // stored score1, score2, label (null: removed)
        { -1, -1, null },
        { -1, 3, null },
        { 0, 3, "00 - 03" },
        { 2, 11, "02 - 11" },
        { 12, 10, "12 - 10" },
        { 0, -1, "00 - 0-1" },
        { 4, -1, "04 - 0-1" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void A_score_label_shows_both_values_padded_or_is_removed_while_unplayed(int a, int b, string? label)
    {
        using var run = new MatchRun();
        StoredCup.Write(run.Runtime.Settings, 3);
        run.Runtime.Settings.SetInt(StoredKeys.MatchScore1(2), a);
        run.Runtime.Settings.SetInt(StoredKeys.MatchScore2(2), b);
        run.Host.Open(GameScenes.MatchesScene);
        run.Host.RunFrames(2);
        var obj = run.Host.Find(MatchesSceneBuilder.ScoreLabelName(2));
        if (label == null)
        {
            Assert.Null(obj);
            return;
        }
        Assert.Equal(label, obj!.GetComponent<UiText>()!.Text);
        // The label follows the store, and goes once the first value falls below 0.
        run.Runtime.Settings.SetInt(StoredKeys.MatchScore2(2), 7);
        run.Host.RunFrame();
        Assert.EndsWith(" - 07", obj.GetComponent<UiText>()!.Text);
        run.Runtime.Settings.SetInt(StoredKeys.MatchScore1(2), -1);
        run.Host.RunFrames(2);
        Assert.Null(run.Host.Find(MatchesSceneBuilder.ScoreLabelName(2)));
    }

    [Fact]
    public void A_match_number_of_another_label_reads_its_own_keys()
    {
        using var run = new MatchRun();
        run.Host.Open(GameScenes.MainMenu);
        run.Runtime.Settings.SetInt(StoredKeys.MatchScore1(7), 3);
        run.Runtime.Settings.SetInt(StoredKeys.MatchScore2(7), 1);
        var label = run.Runtime.CreateObject("Label").AddComponent<UiText>();
        // The number is set after the component is added but before a frame runs, which is early
        // enough for the label to use it.
        label.GameObject.AddComponent<MatchGoals>().matchnumber = 7;
        run.Host.RunFrames(2);
        Assert.Equal("03 - 01", label.Text);
        // Unset, it reads match 1, unplayed here.
        run.Runtime.Settings.SetInt(StoredKeys.MatchScore1(1), -1);
        var plain = run.Runtime.CreateObject("Plain").AddComponent<UiText>();
        plain.GameObject.AddComponent<MatchGoals>();
        run.Host.RunFrames(2);
        Assert.Null(run.Host.Find("Plain"));
    }
}

/// <summary>The end of a cup: the final scene's message and colour, its save, the celebration.</summary>
public class CupFinalTests
{
    /// <summary>
    /// Red depends on the exact prefix "Sorry": case counts, and a leading space breaks it. The
    /// colour comes from the text and the confetti from the stored final, so an empty message can
    /// be green without a celebration.
    /// </summary>
    public static TheoryData<string, bool, bool> Messages() => new()
    {
        // stored "message", shown red, final recorded as a win
        { "Sorry, Ghana lost the final to Chile, 0-1.", true, false },
        { "Sorry", true, false },
        { "Champions! Ghana won the International Cup.", false, true },
        { "", false, false },
        { "sorry, lower case is not the lost prefix", false, false },
        { " Sorry (a leading space)", false, false },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void The_message_is_shown_red_when_it_starts_with_sorry_else_green_and_the_cleared_cup_is_saved_at_once(string message, bool red, bool won)
    {
        using var run = new MatchRun(withSettingsFile: true);
        StoredCup.Write(run.Runtime.Settings, CupResult.CupOver, "1-0", "1-0", "1-0", "1-0", "1-0", "1-0", won ? "2-1" : "0-1");
        // With an empty message the key stays unset, so that row covers a final scene opened with
        // no message stored.
        if (message != "") run.Runtime.Settings.SetString(StoredKeys.message, message);
        run.Host.Open(GameScenes.FinalCeleberation);
        run.Host.RunFrames(3);
        var text = run.TextOf(FinalCeleberationBuilder.MessageName);
        Assert.Equal(message, text.Text);
        Assert.Equal(red ? FinalMessageScript.LostColour : FinalMessageScript.WonColour, text.Color);
        // The cup went in with the pending flag at 1. Reading 0 from the file, not from the
        // settings in memory, shows that the scene both cleared the flag and saved it.
        using var saved = JsonDocument.Parse(File.ReadAllText(run.SettingsFile));
        Assert.Equal(0, saved.RootElement.GetProperty(StoredKeys.HasPendingCup).GetInt32());
        Assert.Equal(Teams.Get(StoredCup.User).Name, run.TextOf("UserName").Text);
        Assert.Same(Teams.FlagSprite(StoredCup.User), run.Object("UserFlag").GetComponent<UiImage>()!.Sprite);
        // Confetti falls over a won cup only.
        var confetti = run.Get<CupConfetti>();
        Assert.Equal(won, confetti.Celebrating);
        var piece = run.Object("Confetti0").GetComponent<UiImage>()!;
        Assert.Equal(won, piece.Enabled);
        var before = piece.Offset;
        run.Host.RunFrames(10);
        Assert.Equal(won, piece.Offset != before);
    }

    [Fact]
    public void The_back_key_does_nothing_in_the_cups_scenes_and_the_finals_button_opens_the_menu()
    {
        using var run = new MatchRun();
        StoredCup.Write(run.Runtime.Settings, 2, "1-0");
        foreach (var scene in new[] { GameScenes.MatchesScene, GameScenes.FinalCeleberation })
        {
            run.Host.Open(scene);
            run.Host.RunFrames(2);
            run.Tap(Key.Escape);
            run.Host.RunFrames(2);
            Assert.Equal(scene, run.Scene());
        }
        run.Manager.isQuickMatch = false;
        // The loop ends with the final scene still open, so the button clicked here is the one in
        // that scene.
        run.Click(FinalCeleberationBuilder.MenuButtonName);
        Assert.Equal(GameScenes.MainMenu, run.Scene());
    }
}
