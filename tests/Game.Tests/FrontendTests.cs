/*
 * Opens the menu, selection, kick-off and match scenes in a headless MatchRun, works their buttons
 * and keys, and checks the scene, settings, flags, volume and time scale that result. Some buttons
 * are made on the spot and fired directly, others are found in the scene and clicked. A scene that
 * a button asks for stays pending until the end of the frame, so tests run a frame before they
 * look at the new scene, or read PendingLoad to see the request itself. Much of the state is
 * static (InitGame, PlayerPosition, AudioManager, the team indexes), so tests set the values they
 * depend on after creating their run.
 */
using System.Text;
using Touchline.Game.Content;
using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>The scene flow: what each button type does, the back key in every scene, the main-menu sequence's branches.</summary>
public class ButtonActionTests
{
    /// <summary>A run in a scene, the cup's two scenes standing in as plain scenes with one button each.</summary>
    private static MatchRun In(string scene, bool withSettingsFile = false)
    {
        var run = new MatchRun(withSettingsFile: withSettingsFile);
        // Registered before Open, because some tests start in one of these two scenes and others
        // expect a button to lead there.
        foreach (var stand in new[] { GameScenes.MatchesScene, GameScenes.FinalCeleberation })
            run.Runtime.Scenes.Registry.Add(stand, rt => rt.CreateObject("CupButton").AddComponent<ButtonAction>().buttonType = Buttons.MainMenu);
        run.Host.Open(scene);
        run.Host.RunFrame();
        return run;
    }

    /// <summary>What a button of this type does in the current scene, with the frame that applies a scene it asks for.</summary>
    private static void Act(MatchRun run, Buttons type)
    {
        // The button is made here and fired without a click, so a type can be tried in a scene
        // that has no such button of its own.
        var button = run.Runtime.CreateObject("Button " + type).AddComponent<ButtonAction>();
        button.buttonType = type;
        button.Act();
        run.Host.RunFrame();
    }

    /// <summary>
    /// Only a stored 1 counts as a pending cup: 0 and 2 both lead to team selection. Next on the
    /// first selection goes on to the second only in quick mode, and a row whose two scenes are
    /// equal either stays put or reloads.
    /// </summary>
    public static TheoryData<string, Buttons, bool, int, string> Moves() => new()
    {
        // scene, button, quick match before, stored "HasPendingCup", scene after
        { GameScenes.MainMenu, Buttons.Play, false, 0, GameScenes.FirstTeamSelection },
        { GameScenes.MainMenu, Buttons.QuickMatch, false, 0, GameScenes.FirstTeamSelection },
        { GameScenes.MainMenu, Buttons.InternationalCup, true, 0, GameScenes.FirstTeamSelection },
        { GameScenes.MainMenu, Buttons.InternationalCup, true, 2, GameScenes.FirstTeamSelection },
        { GameScenes.MainMenu, Buttons.InternationalCup, true, 1, GameScenes.MatchesScene },
        { GameScenes.FirstTeamSelection, Buttons.Next, true, 0, GameScenes.SecondTeamSelection },
        { GameScenes.FirstTeamSelection, Buttons.Next, false, 0, GameScenes.FirstTeamSelection },
        { GameScenes.SecondTeamSelection, Buttons.Next, false, 0, GameScenes.KickOffScene },
        { GameScenes.KickOffScene, Buttons.Next, true, 0, GameScenes.KickOffScene },
        { GameScenes.FirstTeamSelection, Buttons.Back, true, 0, GameScenes.MainMenu },
        { GameScenes.SecondTeamSelection, Buttons.Back, true, 0, GameScenes.FirstTeamSelection },
        { GameScenes.KickOffScene, Buttons.Back, true, 0, GameScenes.SecondTeamSelection },
        { GameScenes.MainMenu, Buttons.Back, true, 0, GameScenes.MainMenu },
        { GameScenes.KickOffScene, Buttons.KickOff, true, 0, GameScenes.MatchScene },
        { GameScenes.MatchScene, Buttons.PlaySecondHalf, true, 0, GameScenes.MatchScene },
        { GameScenes.MatchScene, Buttons.PlaySecondHalf, false, 0, GameScenes.KickOffScene },
        { GameScenes.MatchScene, Buttons.Replay, true, 0, GameScenes.MatchScene },
        { GameScenes.MainMenu, Buttons.PrevTeam, true, 0, GameScenes.MainMenu },
        { GameScenes.MainMenu, Buttons.None, true, 0, GameScenes.MainMenu },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Each_button_type_opens_its_scene_or_stays(string scene, Buttons type, bool quick, int pendingCup, string after)
    {
        using var run = In(scene);
        run.Manager.isQuickMatch = quick;
        run.Runtime.Settings.SetInt(StoredKeys.HasPendingCup, pendingCup);
        // The scene's name can't tell a reload from staying put, so the loads are counted as well.
        int loads = run.Runtime.Scenes.LoadCount;
        Act(run, type);
        Assert.Equal(after, run.Scene());
        // Replay in the match ends in the scene it started from but must add a load, while None in
        // the main menu ends where it started and must add none.
        bool reloads = type is Buttons.Replay or Buttons.PlaySecondHalf;
        Assert.Equal(after == scene && !reloads ? loads : loads + 1, run.Runtime.Scenes.LoadCount);
    }

    [Theory]
    [InlineData(Buttons.Play, true)]
    [InlineData(Buttons.QuickMatch, true)]
    [InlineData(Buttons.InternationalCup, false)]
    public void The_ways_into_a_match_set_the_mode_a_first_half_and_the_users_kick_off(Buttons type, bool quick)
    {
        using var run = In(GameScenes.MainMenu);
        // The three values start as the opposite of what is expected, so the check passes only if
        // the button writes each of them.
        run.Manager.isQuickMatch = !quick;
        run.Manager.IsFirstHalf = false;
        PlayerPosition.PlayerTurn = false;
        Act(run, type);
        Assert.Equal((quick, true, true), (run.Manager.isQuickMatch, run.Manager.IsFirstHalf, PlayerPosition.PlayerTurn));
    }

    [Fact]
    public void Play_second_half_sets_up_the_computers_half_and_the_clock_and_the_time_run_again()
    {
        using var run = In(GameScenes.MatchScene);
        run.Manager.isQuickMatch = true;
        // Half-time as the button meets it: the clock run up, the half marked complete and time
        // stopped. The goals are set so that the last check can see them survive the reload.
        run.Manager.GameTime = 2701;
        InitGame.halfComplete = true;
        run.Runtime.Time.TimeScale = 0f;
        run.Manager.playerTeamGoals = 2;
        run.Manager.opponentTeamGoals = 1;
        // Fired without the Act helper, which would run the frame and apply the load before
        // PendingLoad could be read.
        var button = run.Runtime.CreateObject("b").AddComponent<ButtonAction>();
        button.buttonType = Buttons.PlaySecondHalf;
        button.Act();
        // The load waits for the end of the frame; the whole action has run already.
        Assert.Equal(GameScenes.MatchScene, run.Runtime.Scenes.PendingLoad);
        // PlayerTurn is false because the computer kicks off the second half, the user having had
        // the first. A time scale left at 0 would freeze the reloaded match.
        Assert.Equal((0, false, false, false, 1f), (run.Manager.GameTime, run.Manager.IsFirstHalf, InitGame.halfComplete, PlayerPosition.PlayerTurn, run.Runtime.Time.TimeScale));
        run.Host.RunFrames(2);
        Assert.Equal((2, 1), (run.Manager.playerTeamGoals, run.Manager.opponentTeamGoals));
    }

    [Fact]
    public void Replay_resets_the_goals_and_the_flags_and_keeps_both_teams()
    {
        using var run = In(GameScenes.MatchScene);
        // The names differ from the manager's starting names, so the last check can tell teams
        // that were kept from teams that were reset.
        run.Manager.playerTeamName = "Ghana";
        run.Manager.opponentTeamName = "Chile";
        run.Manager.playerTeamGoals = 3;
        run.Manager.opponentTeamGoals = 4;
        run.Manager.IsFirstHalf = false;
        run.Manager.IsGameReady = false;
        InitGame.matchcomplete = true;
        run.Runtime.Time.TimeScale = 0f;
        run.Runtime.Audio.MasterVolume = 0f;
        AudioManager.isSFXOn = true;
        Act(run, Buttons.Replay);
        // Replay starts the whole match again, not the half: 3-4 in the second half becomes 0-0 in
        // the first.
        Assert.Equal((0, 0, true), (run.Manager.playerTeamGoals, run.Manager.opponentTeamGoals, run.Manager.IsFirstHalf));
        Assert.False(InitGame.matchcomplete);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        Assert.Equal(("Ghana", "Chile"), (run.Manager.playerTeamName, run.Manager.opponentTeamName));
    }

    [Fact]
    public void Kick_off_saves_the_store_before_the_match()
    {
        using var run = In(GameScenes.KickOffScene, withSettingsFile: true);
        // The test calls no Save itself and then reads the file from disk, so the value has to get
        // there through the button's action.
        run.Runtime.Settings.SetInt(StoredKeys.TotalCoins, 60);
        Act(run, Buttons.KickOff);
        Assert.Contains("\"TotalCoins\": 60", File.ReadAllText(run.SettingsFile));
    }

    /// <summary>
    /// A quick match returns to the main menu whatever the stored number. In a cup match 7 also
    /// leads to the main menu and keeps the cup pending, 8 leads to the final scene and clears it,
    /// and the other numbers tried lead to the cup's matches. Asked again from the final scene, 8
    /// goes on to the main menu, so the sequence does not loop.
    /// </summary>
    public static TheoryData<string, bool, int, string, int> MainMenuBranches() => new()
    {
        // scene, quick match, stored "matchNumber", scene after, stored "HasPendingCup" after (from 1)
        { GameScenes.MatchScene, true, 0, GameScenes.MainMenu, 1 },
        { GameScenes.MatchScene, true, 8, GameScenes.MainMenu, 1 },
        { GameScenes.MatchScene, false, 0, GameScenes.MatchesScene, 1 },
        { GameScenes.MatchScene, false, 3, GameScenes.MatchesScene, 1 },
        { GameScenes.MatchScene, false, 7, GameScenes.MainMenu, 1 },
        { GameScenes.MatchScene, false, 8, GameScenes.FinalCeleberation, 0 },
        { GameScenes.FinalCeleberation, false, 8, GameScenes.MainMenu, 1 },
    };

    [Theory]
    [MemberData(nameof(MainMenuBranches))]
    public void The_main_menu_sequence_leaves_by_the_mode_and_the_stored_match_number(string scene, bool quick, int matchNumber, string after, int pendingAfter)
    {
        using var run = In(scene);
        run.Manager.isQuickMatch = quick;
        run.Runtime.Settings.SetInt(StoredKeys.HasPendingCup, 1);
        // A 0 in the table leaves the key unwritten, so those rows also cover a store that has no
        // match number yet.
        if (matchNumber != 0) run.Runtime.Settings.SetInt(StoredKeys.matchNumber, matchNumber);
        // The flags are raised and time is stopped first, so the checks below show that the
        // sequence clears them on every branch in the table.
        InitGame.halfComplete = true;
        InitGame.matchcomplete = true;
        PauseController.isPaused = true;
        run.Runtime.Time.TimeScale = 0f;
        Act(run, Buttons.MainMenu);
        Assert.Equal(after, run.Scene());
        Assert.Equal(pendingAfter, run.Runtime.Settings.GetInt(StoredKeys.HasPendingCup));
        Assert.False(InitGame.halfComplete || InitGame.matchcomplete || PauseController.isPaused);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Main_menu_toggles_the_turn_so_twice_leaves_it_as_it_was()
    {
        using var run = In(GameScenes.FinalCeleberation);
        // Both starting values are tried, because a button that simply set the turn to true or to
        // false would pass with one of them.
        foreach (bool start in new[] { true, false })
        {
            PlayerPosition.PlayerTurn = start;
            var button = run.Runtime.CreateObject("b").AddComponent<ButtonAction>();
            button.buttonType = Buttons.MainMenu;
            // No frame runs between the two calls, so the second one acts in the same scene with
            // the first one's load still pending.
            button.Act();
            Assert.Equal(!start, PlayerPosition.PlayerTurn);
            button.Act();
            Assert.Equal(start, PlayerPosition.PlayerTurn);
        }
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Main_menu_restores_the_volume_only_with_effects_on(bool sfx, float volume)
    {
        using var run = In(GameScenes.FinalCeleberation);
        AudioManager.isSFXOn = sfx;
        // Starting from silence shows the difference: with effects on the volume rises to 1, with
        // them off it is left at 0.
        run.Runtime.Audio.MasterVolume = 0f;
        var button = run.Runtime.CreateObject("b").AddComponent<ButtonAction>();
        button.buttonType = Buttons.MainMenu;
        button.Act();
        Assert.Equal(volume, run.Runtime.Audio.MasterVolume);
    }

    [Fact]
    public void Pause_does_nothing_while_another_dialog_blocks_it_and_resume_clears_it()
    {
        using var run = In(GameScenes.MatchScene);
        var blocker = run.Object("Main Camera").GetComponent<OtherDialoguesActive>()!;
        var pause = run.Button(Buttons.Pause);
        var halfTime = blocker.halfCompleted;
        // With this reference empty the blocker holds Pause back. The old object is kept and put
        // back afterwards, and a frame runs after each change so that the component can act on it
        // before the button is tried.
        blocker.halfCompleted = null;
        run.Host.RunFrame();
        pause.Act();
        Assert.False(PauseController.isPaused);
        blocker.halfCompleted = halfTime;
        run.Host.RunFrame();
        pause.Act();
        Assert.True(PauseController.isPaused);
        run.Host.RunFrame();
        run.Button(Buttons.Resume).Act();
        Assert.False(PauseController.isPaused);
    }

    /// <summary>
    /// Rows with the same scene twice mean that the key must not leave the scene. It may still do
    /// something there: in the main menu it opens the quit dialog and in the match it pauses.
    /// </summary>
    public static TheoryData<string, string> BackKey() => new()
    {
        { GameScenes.FirstTeamSelection, GameScenes.MainMenu },
        { GameScenes.SecondTeamSelection, GameScenes.FirstTeamSelection },
        { GameScenes.KickOffScene, GameScenes.SecondTeamSelection },
        { GameScenes.MatchesScene, GameScenes.MatchesScene },
        { GameScenes.FinalCeleberation, GameScenes.FinalCeleberation },
        { GameScenes.MainMenu, GameScenes.MainMenu },
        { GameScenes.MatchScene, GameScenes.MatchScene },
    };

    [Theory]
    [MemberData(nameof(BackKey))]
    public void The_back_key_steps_back_from_the_selections_and_the_kick_off_scene_only(string scene, string after)
    {
        using var run = In(scene);
        run.Host.RunFrame();
        run.Tap(Key.Escape);
        Assert.Equal(after, run.Scene());
    }

    /// <summary>
    /// An absolute http or https address opens. An empty one, another scheme such as file or
    /// javascript, and an address with a line break in it are refused.
    /// </summary>
    [Theory]
    [InlineData(Buttons.MoreGames, "MoreGamesUrl", "https://games.example.org/maker", true)]
    [InlineData(Buttons.RateUs, "RateUsUrl", "http://store.example.org/touchline?id=7", true)]
    [InlineData(Buttons.MoreGames, "MoreGamesUrl", "", false)]
    [InlineData(Buttons.RateUs, "RateUsUrl", "file:///etc/passwd", false)]
    [InlineData(Buttons.RateUs, "RateUsUrl", "javascript:alert(1)", false)]
    [InlineData(Buttons.MoreGames, "MoreGamesUrl", "https://evil.example/\n--flag", false)]
    public void The_store_pages_open_only_plain_web_addresses_supplied_with_the_game(Buttons type, string key, string address, bool opens)
    {
        var supplied = SuppliedSettings.FromValues(new Dictionary<string, string> { [key] = address });
        using var run = new MatchRun(supplied: supplied);
        // The player's own settings never supply the address.
        run.Runtime.Settings.SetString(key, "https://player.example/");
        run.Host.Open(GameScenes.MainMenu);
        // Counted before the press, so lines logged while the game started don't enter the check.
        int lines = run.Runtime.Log.RecentLines.Count;
        var button = run.Runtime.CreateObject("b").AddComponent<ButtonAction>();
        button.buttonType = type;
        button.Act();
        // The opened address is compared in the form Uri gives it. The Uri is built only in rows
        // that open, since an empty address would make its constructor throw.
        Assert.Equal(opens ? new[] { new Uri(address).AbsoluteUri } : Array.Empty<string>(), run.Runtime.App.OpenedAddresses);
        // A refused press leaves exactly one line in the log, and one that opens a page leaves
        // none.
        Assert.Equal(opens ? 0 : 1, run.Runtime.Log.RecentLines.Count - lines);
        // A button that opened nothing tells the player why, on the menu, for a few seconds.
        var notice = run.TextOf(StoreNotice.ObjectName);
        Assert.Equal(opens ? "" : StorePages.NotSet(key), notice.Text);
        run.Host.RunSeconds(StoreNotice.ShownSeconds + 0.1f);
        Assert.Equal("", notice.Text);
    }

    [Fact]
    public void Yes_quit_quits_and_no_quit_hides_the_dialog_and_restores_the_volume_with_music_on()
    {
        using var run = In(GameScenes.MainMenu);
        var dialog = run.Object(MainMenuScene.QuitDialogName);
        foreach (bool music in new[] { false, true })
        {
            AudioManager.isMusicOn = music;
            dialog.SetActive(true);
            // Silenced before each answer, so a volume of 1 can only come from the button. With
            // music off it has to stay at 0.
            run.Runtime.Audio.MasterVolume = 0f;
            run.Button(Buttons.NO_QUIT).Act();
            Assert.False(dialog.ActiveSelf);
            Assert.Equal(music ? 1f : 0f, run.Runtime.Audio.MasterVolume);
        }
        Assert.False(run.Runtime.App.QuitRequested);
        // The last No hid the dialog, so it is shown again before its Yes button is used.
        dialog.SetActive(true);
        run.Button(Buttons.YES_QUIT).Act();
        Assert.True(run.Runtime.App.QuitRequested);
    }

    [Fact]
    public void Ad_placements_fire_at_their_moments_and_do_nothing_without_an_ad_back_end()
    {
        using var run = In(GameScenes.MainMenu);
        var fired = new List<(AdPlacement, string?)>();
        // Records the load pending when each placement fires. An entry such as Play with
        // FirstTeamSelection therefore shows that the scene had been asked for by then but not yet
        // opened.
        AdPlacements.Handler = (p, rt) => fired.Add((p, rt.Scenes.PendingLoad));
        Act(run, Buttons.Play);
        run.Host.Open(GameScenes.KickOffScene);
        Act(run, Buttons.KickOff);
        Assert.Equal(new (AdPlacement, string?)[] { (AdPlacement.Play, GameScenes.FirstTeamSelection), (AdPlacement.KickOff, GameScenes.MatchScene) }, fired);
        // With no handler the button must still do its work. Play made this a quick match, so the
        // way out of the match leads to the main menu and not to the cup's scenes.
        AdPlacements.Handler = null;
        Act(run, Buttons.MainMenu);
        Assert.Equal(GameScenes.MainMenu, run.Scene());
    }
}

/// <summary>Leaving a match by its buttons leaves the next scene running, audible and clear of the match's flags.</summary>
public class LeavingTheMatchTests
{
    /// <summary>
    /// Full time is left in two ways: by the button on the match-end panel, or by the one on the
    /// pause dialog opened over it. Both must undo the stopped time and the silence.
    /// </summary>
    [Theory]
    [InlineData(false, "MatchEndMainMenuButton")]
    [InlineData(true, "PauseMainMenuButton")]
    public void Main_menu_after_full_time_opens_a_moving_audible_menu_and_a_kickabout_with_its_buttons(bool paused, string button)
    {
        using var run = new MatchRun(quickHalf: true, withSides: true).StartUp();
        run.Click("QuickMatchButton");
        run.Runtime.Scenes.LoadImmediately(GameScenes.MatchScene);
        run.Host.RunFrames(2);
        // Puts the match at the last moment of its second half, so full time comes within the few
        // steps allowed below.
        run.Manager.IsFirstHalf = false;
        run.Manager.IsGameReady = true;
        run.Manager.GameTime = InitGame.HalfLength;
        Assert.True(run.Host.RunUntil(() => InitGame.matchcomplete, 10));
        run.Host.RunFrames(30);
        // Full time stops the game's time and mutes the sound. This is the state that must not
        // reach the menu, so it is confirmed before the button is clicked.
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        Assert.Equal(0f, run.Runtime.Audio.MasterVolume);
        if (paused)
        {
            run.Tap(Key.Escape);
            // Frames still run while game time is stopped, which gives the pause dialog time to
            // open.
            run.Host.RunFrames(60);
            Assert.True(PauseController.isPaused);
        }

        run.Click(button);
        Assert.Equal(GameScenes.MainMenu, run.Scene());
        run.Host.RunFrames(3);
        Assert.Equal((1f, 1f), (run.Runtime.Time.TimeScale, run.Runtime.Audio.MasterVolume));
        Assert.False(InitGame.matchcomplete || InitGame.halfComplete || PauseController.isPaused);
        Assert.True(AudioManager.LiveForTests!.backgroundMusic!.IsPlaying);
        // Checks that the clock really moves, beyond the time scale reading 1.
        float before = run.Runtime.Time.Time;
        run.Host.RunFrames(10);
        Assert.True(run.Runtime.Time.Time > before, "the menu's game time stands still");

        // Goes on into another playing scene, because a match flag left over could hide the touch
        // buttons or the kick-off button there.
        run.Click("KickaboutButton");
        Assert.Equal(PracticeScene.Name, run.Scene());
        run.Host.RunFrames(120);
        // The user's touch buttons and, on the user's turn, the kick-off button are drawn.
        Assert.True(VirtualButtons.For(run.Runtime).TryGet(TouchButtonNames.Pass, out _), "the kickabout shows no touch buttons");
        Assert.NotEmpty(run.Runtime.Gui.Commands);
    }
}

/// <summary>Team selection: the wrap rule, the names and short names, and the kick-off scene dressing the match's kits.</summary>
public class TeamSelectionTests
{
    private static MatchRun In(string scene, bool withSides = false, int user = 0, int opponent = 0)
    {
        var run = new MatchRun(withSides: withSides);
        // Set after the run is created and before the scene opens, so the scene starts with these
        // teams. Both default to 0, which is Argentina.
        TeamSelectionController.teamIndex = user;
        TeamSelectionController2.teamIndex = opponent;
        run.Host.Open(scene);
        run.Host.RunFrames(2);
        return run;
    }

    private static ButtonAction Step(MatchRun run, Buttons type) => run.Button(type);

    /// <summary>
    /// The 32 teams have indexes 0 to 31. Going past the end always lands on 0 and is no remainder:
    /// two clicks from 31 give 33, which becomes 0 and not 1. Going below 0 lands on 31.
    /// </summary>
    public static TheoryData<string, int, Buttons, int, int> Wraps() => new()
    {
        // scene, index before, button, clicks between two physics steps, index after
        { GameScenes.FirstTeamSelection, 31, Buttons.NextTeam, 1, 0 },
        { GameScenes.FirstTeamSelection, 0, Buttons.PrevTeam, 1, 31 },
        { GameScenes.FirstTeamSelection, 31, Buttons.NextTeam, 2, 0 },
        { GameScenes.FirstTeamSelection, 5, Buttons.NextTeam, 2, 7 },
        { GameScenes.SecondTeamSelection, 31, Buttons.NextTeam, 2, 0 },
        { GameScenes.SecondTeamSelection, 0, Buttons.PrevTeam, 1, 31 },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void The_index_moves_by_every_click_and_is_wrapped_at_the_next_physics_step(string scene, int from, Buttons type, int clicks, int to)
    {
        using var run = In(scene);
        bool second = scene == GameScenes.SecondTeamSelection;
        // A reference to the static field itself, so the assignment below sets the live index and
        // later reads see what the buttons and the wrap did to it.
        ref int index = ref second ? ref TeamSelectionController2.teamIndex : ref TeamSelectionController.teamIndex;
        index = from;
        run.Host.RunFrames(2);
        for (int i = 0; i < clicks; i++) Step(run, type).Act();
        // Before a physics step the index may lie outside the table: 31 with two clicks reads 33,
        // and 0 with one click back reads -1.
        Assert.Equal(from + clicks * (type == Buttons.NextTeam ? 1 : -1), index); // no wrap in the button
        run.Host.RunFrames(2);
        Assert.Equal(to, index);
        // Flag, name and kits must follow the wrapped index. The manager's fields are checked for
        // the side that the scene selects, as those are what later scenes use.
        Assert.Same(Teams.FlagSprite(to), run.Object(TeamSelectionScene.FlagName).GetComponent<UiImage>()!.Sprite);
        Assert.Equal(Teams.Get(to).Name, run.TextOf(TeamSelectionScene.NameLabel).Text);
        var manager = run.Manager;
        Assert.Same(Teams.Kit(to), second ? manager.opponentTeamTexture : manager.playerTeamTexture);
        Assert.Same(Teams.KitHighQuality(to), second ? manager.opponentTeamHDTexture : manager.playerTeamHDTexture);
        Assert.Same(Teams.FlagSprite(to), second ? manager.opponentTeamFlag : manager.playerTeamFlag);
    }

    /// <summary>
    /// The name is cut, not abbreviated by meaning, so South Korea gives SOU. The last row shows
    /// that an accented letter is put in upper case too.
    /// </summary>
    [Theory]
    [InlineData("Argentina", "ARG")]
    [InlineData("USA", "USA")]
    [InlineData("South Korea", "SOU")]
    [InlineData("côte", "CÔT")]
    public void The_short_name_is_the_first_three_characters_in_upper_case(string name, string shortName) =>
        Assert.Equal(shortName, TeamNameController.ShortName(name));

    [Fact]
    public void The_name_label_shows_the_side_of_its_scene_and_the_second_selection_writes_both_sides()
    {
        // Each run has a block of its own, so the first is disposed before the second sets the
        // shared team indexes.
        using (var first = In(GameScenes.FirstTeamSelection, user: 3, opponent: 12))
        {
            Assert.Equal("France", first.TextOf(TeamSelectionScene.NameLabel).Text);
            // OpponentTeam is the manager's starting name: the first selection writes only the
            // user's side, although the other index already points to USA.
            Assert.Equal(("France", "FRA", "OpponentTeam"), (first.Manager.playerTeamName, first.Manager.playerTeamShortName, first.Manager.opponentTeamName));
            Assert.Equal(40, first.TextOf(TeamSelectionScene.NameLabel).FontSize); // 720 / 16 pixels at a 720-high screen
        }
        using (var second = In(GameScenes.SecondTeamSelection, user: 3, opponent: 12))
        {
            Assert.Equal("USA", second.TextOf(TeamSelectionScene.NameLabel).Text);
            Assert.Equal(("France", "FRA", "USA", "USA"), (second.Manager.playerTeamName, second.Manager.playerTeamShortName, second.Manager.opponentTeamName, second.Manager.opponentTeamShortName));
        }
        // In any other scene the label shows the first team and writes nothing.
        using var other = In(GameScenes.MainMenu);
        var label = other.Runtime.CreateObject("NameLabel").AddComponent<UiText>();
        label.GameObject.AddComponent<TeamNameController>().TeamNames = Teams.Names();
        other.Host.RunFrames(2);
        Assert.Equal("Argentina", label.Text);
        // PlayerTeam is the manager's starting name, so the label showed Argentina without storing
        // it.
        Assert.Equal("PlayerTeam", other.Manager.playerTeamName);
    }

    [Fact]
    public void The_kick_off_scene_shows_both_teams_and_dresses_the_shared_kits_the_matchs_players_wear()
    {
        using var run = In(GameScenes.FirstTeamSelection, withSides: true);
        // Changed while the selection scene is open, and frames run before the next load, so the
        // manager holds kit 9 by the time the scene goes away. The opponent's 17 is handled the
        // same way.
        TeamSelectionController.teamIndex = 9;
        run.Host.RunFrames(2);
        run.Runtime.Scenes.LoadImmediately(GameScenes.SecondTeamSelection);
        TeamSelectionController2.teamIndex = 17;
        run.Host.RunFrames(3);
        run.Runtime.Scenes.LoadImmediately(GameScenes.KickOffScene);
        run.Host.RunFrames(2);
        Assert.Same(Teams.FlagSprite(9), run.Object("Team1Flag").GetComponent<UiImage>()!.Sprite);
        Assert.Same(Teams.FlagSprite(17), run.Object("Team2Flag").GetComponent<UiImage>()!.Sprite);
        Assert.Equal(("Belgium", "Ghana"), (run.TextOf("Team1Name").Text, run.TextOf("Team2Name").Text));
        // The materials are static and shared by both scenes. The kick-off scene puts the chosen
        // kits on them, and the match's players wear them without being dressed again.
        Assert.Same(Teams.Kit(9), KitMaterials.Team1Material.MainTexture);
        Assert.Same(Teams.Kit(17), KitMaterials.Team2Material.MainTexture);
        Assert.Same(Teams.KitHighQuality(9), KitMaterials.Team1HDMaterial.MainTexture);
        Assert.Same(Teams.KitHighQuality(17), KitMaterials.Team2HDMaterial.MainTexture);
        // The figures shown in the kick-off scene wear the high-quality material, while the
        // match's players below wear the plain one.
        Assert.Same(KitMaterials.Team1HDMaterial, run.Object("Team1Player0").Transform.FindDeep(Figure.Torso)!.GameObject.GetComponent<MeshRenderer>()!.Material);

        run.Runtime.Scenes.LoadImmediately(GameScenes.MatchScene);
        run.Host.RunFrame();
        // The kit is the material on the torso, which may sit at any depth below the player's own
        // transform.
        Material? KitOf(Component who) => who.Transform.FindDeep(Figure.Torso)!.GameObject.GetComponent<MeshRenderer>()!.Material;
        Assert.Same(KitMaterials.Team1Material, KitOf(run.Get<Player>()));
        Assert.Same(KitMaterials.Team2Material, KitOf(run.Get<Touchline.Game.Ai.AI_Striker>()));
        Assert.Same(Teams.Kit(9), KitOf(run.Get<Player>())!.MainTexture);
    }

    [Fact]
    public void Left_and_right_step_the_teams_and_the_focus_stays_put()
    {
        using var run = In(GameScenes.FirstTeamSelection);
        run.Tap(Key.Right);
        run.Tap(Key.Right);
        run.Tap(Key.Left);
        run.Host.RunFrames(2);
        // From 0, two steps right and one left give 1. The focus must still be on Next, so the
        // arrow keys change the team without moving between buttons.
        Assert.Equal(1, TeamSelectionController.teamIndex);
        Assert.True(run.Clickable("NextButton").HasFocus);
    }
}

/// <summary>The main menu: balances, the quit dialog's volume, the sound switches, and damaged settings at start-up.</summary>
public class MainMenuTests
{
    [Fact]
    public void The_balances_read_zero_on_a_fresh_install_and_follow_the_store_the_next_frame()
    {
        using var run = new MatchRun().StartUp();
        Assert.Equal(("0", "0"), (run.TextOf("CoinText").Text, run.TextOf("DiamondText").Text));
        // A rewarded ad completing while the menu is open.
        run.Runtime.Settings.SetInt(StoredKeys.TotalCoins, run.Runtime.Settings.GetInt(StoredKeys.TotalCoins) + 20);
        run.Runtime.Settings.SetInt(StoredKeys.TotalDiamonds, 3);
        // One frame is enough for the labels to follow the store; no reopening of the menu is
        // needed.
        run.Host.RunFrame();
        Assert.Equal(("20", "3"), (run.TextOf("CoinText").Text, run.TextOf("DiamondText").Text));
    }

    [Fact]
    public void A_balance_below_zero_is_kept_aside_and_starts_again_from_zero_and_adding_never_wraps_round()
    {
        using var run = new MatchRun(withSettingsFile: true);
        var s = run.Runtime.Settings;
        s.SetInt(StoredKeys.TotalCoins, -40);
        s.SetInt(StoredKeys.TotalDiamonds, 7);
        // Saved before start-up, so the file on disk holds -40 when the damaged copy is made from
        // it.
        s.Save();
        run.StartUp();
        Assert.Equal(("0", "7"), (run.TextOf("CoinText").Text, run.TextOf("DiamondText").Text));
        // The repair leaves one log line with the key and the bad value, one copy of the old file,
        // and a live file with 0. The diamonds, which were valid, stay at 7.
        var line = Assert.Single(run.Runtime.Log.RecentLines, l => l.Contains("balance", StringComparison.Ordinal));
        Assert.Contains("\"TotalCoins\" is -40", line);
        var aside = Assert.Single(Directory.GetFiles(run.SettingsFolder, SettingsStore.FileName + ".damaged-*"));
        Assert.Contains("-40", File.ReadAllText(aside));
        Assert.Contains("\"TotalCoins\": 0", File.ReadAllText(run.SettingsFile));

        s.SetInt(StoredKeys.TotalCoins, int.MaxValue - 5);
        // The sum would be 15 above the largest int and plain addition would wrap to a negative
        // balance. It has to stop at the largest value instead.
        Balances.Add(s, StoredKeys.TotalCoins, 20, run.Runtime.Log);
        Assert.Equal(int.MaxValue, s.GetInt(StoredKeys.TotalCoins));
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void The_back_key_opens_the_quit_dialog_silent_and_closes_it_restoring_the_volume_only_with_music_on(bool music, float closedVolume)
    {
        using var run = new MatchRun().StartUp();
        AudioManager.isMusicOn = music;
        var dialog = run.Object(MainMenuScene.QuitDialogName);
        run.Tap(Key.Escape);
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(0f, run.Runtime.Audio.MasterVolume);
        // While it shows, the dialog has the focus (its "play on" answer) and a press behind it does nothing.
        run.Host.RunFrame();
        Assert.True(run.Clickable("NoQuitButton").HasFocus);
        // The click must not start a quick match while the dialog is up, so the scene stays the
        // main menu.
        run.Click("QuickMatchButton");
        Assert.Equal(GameScenes.MainMenu, run.Scene());
        run.Tap(Key.Escape);
        Assert.False(dialog.ActiveSelf);
        // Opening the dialog silenced the game whatever the switch said. Closing it brings the
        // volume back to 1 only if music is on.
        Assert.Equal(closedVolume, run.Runtime.Audio.MasterVolume);
    }

    [Fact]
    public void The_music_switch_stores_saves_stops_and_starts_the_music()
    {
        using var run = new MatchRun(withSettingsFile: true).StartUp();
        var music = AudioManager.LiveForTests!.backgroundMusic!;
        Assert.True(music.IsPlaying);
        run.Click("MusicButton");
        Assert.False(AudioManager.isMusicOn);
        Assert.False(music.IsPlaying);
        // The switch is stored as 0 or 1 and has reached the file by the time the click returns.
        // The icon changes with it.
        Assert.Contains("\"isMusicOn\": 0", File.ReadAllText(run.SettingsFile));
        Assert.Same(MenuArt.MusicOff, run.Object("MusicButton").GetComponent<UiImage>()!.Sprite);
        run.Click("MusicButton");
        Assert.True(music.IsPlaying);
        Assert.Contains("\"isMusicOn\": 1", File.ReadAllText(run.SettingsFile));
        Assert.Same(MenuArt.MusicOn, run.Object("MusicButton").GetComponent<UiImage>()!.Sprite);
    }

    [Fact]
    public void The_effects_switch_stores_and_saves_and_leaves_a_playing_ambience_alone()
    {
        using var run = new MatchRun(withSettingsFile: true).StartUp();
        var crowd = AudioManager.LiveForTests!.onMatchStart!;
        // The crowd is started before the switch is turned off. The switch stops new effects but
        // must not cut off a sound that is already playing.
        AudioManager.PlayAudienceSound();
        run.Click("SFXButton");
        Assert.False(AudioManager.isSFXOn);
        Assert.True(crowd.IsPlaying);
        Assert.Contains("\"isSFXOn\": 0", File.ReadAllText(run.SettingsFile));
        Assert.Same(MenuArt.SfxOff, run.Object("SFXButton").GetComponent<UiImage>()!.Sprite);
        // Plays are counted before and after, so an equal count shows that the kick was not played
        // with effects off.
        int kicks = run.PlayedCount(CueClips.Kick);
        AudioManager.PlayKickSound();
        Assert.Equal(kicks, run.PlayedCount(CueClips.Kick));
    }

    /// <summary>
    /// Three of these can't be read as a settings object at all. The one with wrong types can, but
    /// its values are text, a list and an object where numbers belong.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\"jtsounds\": 1, \"isMusicOn\": 0, \"TotalCoi") },
        { "random bytes", RandomBytes() },
        { "wrong types", Encoding.UTF8.GetBytes("{\"jtsounds\": \"yes\", \"TotalCoins\": [20], \"isMusicOn\": {\"on\": 1}}") },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
    };

    private static byte[] RandomBytes()
    {
        var bytes = new byte[512];
        // The fixed seed gives the same 512 bytes on every run, so a failure can be repeated.
        new Random(13).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_settings_file_still_opens_the_main_menu_with_defaults(string what, byte[] contents)
    {
        using var run = new MatchRun(settingsFileBytes: contents).StartUp();
        Assert.Equal(GameScenes.MainMenu, run.Scene());
        Assert.Equal("0", run.TextOf("CoinText").Text);
        // The truncated file has music at 0 in its readable part, yet music must be on: nothing is
        // taken from a file that can't be read whole.
        Assert.True(AudioManager.isMusicOn && AudioManager.isSFXOn, what);
        // Every damaged file is kept aside as it was (one with odd values as a copy, its good values kept).
        var aside = Directory.GetFiles(run.SettingsFolder, SettingsStore.FileName + ".damaged-*");
        Assert.Single(aside);
        // Compared byte for byte, so the copy must be the file as it was found and not a rewritten
        // form of it.
        Assert.Equal(contents, File.ReadAllBytes(aside[0]));
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("truncated", "{\"MoreGamesUrl\": \"https://exa")]
    [InlineData("wrong types", "{\"MoreGamesUrl\": 5, \"RateUsUrl\": [\"https://x.example\"]}")]
    public void WithoutUsableSuppliedSettingsTheGameStartsAndTheStoreButtonsSayNoPageIsSet(string what, string? contents)
    {
        var folder = TempFolder.Make("touchline-supplied");
        var path = Path.Combine(folder, SuppliedSettings.FileName);
        // A null leaves the file unwritten, which is the missing case. The folder exists either
        // way.
        if (contents != null) File.WriteAllText(path, contents);
        var log = new DiagnosticLog();
        using var run = new MatchRun(supplied: SuppliedSettings.Load(path, log)).StartUp();
        // Each kind of unusable file gives exactly one log line, even the one in which two values
        // have the wrong type.
        Assert.Single(log.RecentLines);
        Assert.Equal(GameScenes.MainMenu, run.Scene());
        run.Click("MoreGamesButton");
        Assert.Equal(StorePages.NotSet(StorePages.MoreGames), run.TextOf(StoreNotice.ObjectName).Text);
        run.Click("RateUsButton");
        Assert.Equal(StorePages.NotSet(StorePages.RateUs), run.TextOf(StoreNotice.ObjectName).Text);
        // Both buttons were clicked and only showed the notice: no address was opened and the menu
        // is still the current scene.
        Assert.Empty(run.Runtime.App.OpenedAddresses);
        Assert.Equal(GameScenes.MainMenu, run.Scene());
        Directory.Delete(folder, true);
        // The text only labels the case in the test results, so it is discarded here.
        _ = what;
    }
}
