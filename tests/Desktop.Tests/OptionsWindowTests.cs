/*
 * Plays the desktop's screens in a real window with scripted keys and mouse, and checks each
 * screen twice: by the text its UI objects hold and by counting coloured pixels in a screenshot.
 * Each test opens a host, steps it until the wanted screen is up, then alternates input (Click,
 * Tap) with Shot, Count and TextOf. One test goes from the main menu through the options to the
 * help, the other from a match to its full-time dialog. Match statistics, the game manager and the
 * pause flag are static, so each test ends with ProcessState.Reset.
 */
using System.Numerics;
using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;
using static Touchline.Desktop.Tests.GameWindow;

namespace Touchline.Desktop.Tests;

/// <summary>The desktop's own screens in the real window: the options panel, the prompt for a new key (and F1 with the player's keys), the match statistics and the saving of a replay.</summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class OptionsWindowTests
{
    /// <summary>
    /// Finds inactive objects too, so text can be read whether or not its panel is open. A missing
    /// object or UiText throws here instead of failing an assertion.
    /// </summary>
    private static string TextOf(DesktopHost host, string name) => host.Runtime.Find(name, includeInactive: true)!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// The two tests cannot both accept a pixel: White needs blue above 0.85, Gold needs it below
    /// 0.45. For example (1, 0.8, 0.2) is gold only.
    /// </summary>
    private static bool White(Vector3 p) => p.X > 0.85f && p.Y > 0.85f && p.Z > 0.85f;
    private static bool Gold(Vector3 p) => p.X > 0.85f && p.Y > 0.6f && p.Y < 0.92f && p.Z < 0.45f;

    [Fact]
    public void The_options_panel_and_the_prompt_for_a_new_key_are_drawn_and_F1_then_shows_the_players_own_key()
    {
        var device = new ScriptedRawDevice();
        using var host = Open(GameScenes.StartUp, device);
        // Waits for the menu for at most 2000 frames. Running out raises nothing here, so a
        // start-up that hangs shows as a failure in the steps below.
        for (int i = 0; i < 2000 && host.Runtime.Scenes.ActiveSceneName != GameScenes.MainMenu; i++) host.Step();
        for (int i = 0; i < 5; i++) host.Step();

        Click(host, device, "OptionsButton");
        var options = Shot(host, "options");
        Assert.True(Count(options, RectOf(host, "OptionsTitle"), Gold) > 300, "no gold title on the options panel");
        foreach (var row in new[] { "OptionsDifficultyCaption", "OptionsMatchLengthCaption", "OptionsVolumeCaption", "OptionsControl0Caption", "OptionsBackCaption" })
            Assert.True(Count(options, RectOf(host, row), White) > 40, $"no text drawn for {row}");
        Assert.Equal("DIFFICULTY: NORMAL", TextOf(host, "OptionsDifficultyCaption"));

        // The row's object name carries the binding's index in Remappable, so it is looked up and
        // not written out, and reordering that array leaves the test valid.
        int pass = Array.IndexOf(DesktopControls.Remappable, KeyMap.Pass);
        Click(host, device, $"OptionsControl{pass}");
        var prompt = Shot(host, "remap-prompt");
        Assert.Equal("PASS: PRESS A KEY OR PAD BUTTON (ESC CANCELS)", TextOf(host, $"OptionsControl{pass}Caption"));
        Assert.True(Count(prompt, RectOf(host, $"OptionsControl{pass}Caption"), White) > 150, "the prompt is not drawn on its row");
        Assert.StartsWith("Press the new key or pad button for Pass", TextOf(host, "ControlsMessage"));
        Assert.True(Count(prompt, RectOf(host, "ControlsMessage"), Gold) > 100, "the prompt's line is not drawn");

        Tap(host, device, Key.G);
        Assert.StartsWith("PASS: G", TextOf(host, $"OptionsControl{pass}Caption"));
        // Escape would cancel an open prompt, but G has already answered it, so this press closes
        // the whole panel.
        Tap(host, device, Key.Escape);
        Assert.False(host.Runtime.Find(OptionsScreen.PanelName, includeInactive: true)!.ActiveSelf);

        // F1 lists the player's key for passing, and for the kick-off and set pieces it also presses, in gold.
        Tap(host, device, Key.F1);
        var help = Shot(host, "help-own-keys");
        foreach (var binding in new[] { KeyMap.Pass, KeyMap.KickOff, KeyMap.SetPiecePass })
        {
            // Help rows run one ahead of KeyMap.All, and Cells is flat with three cells to a row,
            // the keys in the middle one. Index 4 is row 5, and its keys are in cell 16.
            int row = Array.IndexOf(KeyMap.All, binding) + 1;
            Assert.Equal("G" + HelpPanel.OwnMark, host.Help.KeysOf(row));
            Assert.True(Count(help, host.Help.Cells[row * 3 + 1], Gold) > 20, $"{binding.Action}'s own key is not drawn in gold");
        }
        // Shoot was not remapped, so it is the counter-check: default text without the mark, and
        // not one gold pixel in its cell.
        int shoot = Array.IndexOf(KeyMap.All, KeyMap.Shoot) + 1;
        Assert.Equal(KeyMap.Shoot.KeysText, host.Help.KeysOf(shoot));
        Assert.Equal(0, Count(help, host.Help.Cells[shoot * 3 + 1], Gold));
        Tap(host, device, Key.F1);
        Touchline.Game.ProcessState.Reset();
    }

    [Fact]
    public void The_full_time_dialog_opens_the_statistics_screen_and_saves_the_replay_under_the_name_it_shows()
    {
        var device = new ScriptedRawDevice();
        using var host = Open(GameScenes.MatchScene, device);
        for (int i = 0; i < 10; i++) host.Step();
        // The numbers as the observer would have them after a match; then the whistle.
        var user = MatchStatistics.User;
        var computer = MatchStatistics.Computer;
        // The two sides get different figures, so swapped columns would show. Possession of 60 s
        // against 40 s must come out as 60% and 40%.
        user.shots = 7; user.shotsOnTarget = 3; user.passesCompleted = 21; user.corners = 4; user.possessionSeconds = 60f;
        computer.shots = 2; computer.saves = 2; computer.throwIns = 5; computer.possessionSeconds = 40f;
        MatchStatistics.Changed();
        // Two goals of the user's in the second half, as the observer sees them.
        var m = GameManager.SharedObject();
        // Second-half goals are listed from minute 45 on, counting the minute under way: 12:05
        // gives 45 + 12 + 1 = 58, and 31:40 gives 45 + 31 + 1 = 77.
        m.IsFirstHalf = false;
        m.GameTime = 12 * 60 + 5;
        m.playerTeamGoals = 1;
        // A frame must pass between the goals so that each is seen with its own GameTime.
        host.Step();
        m.GameTime = 31 * 60 + 40;
        m.playerTeamGoals = 2;
        host.Step();
        m.GameTime = InitGame.HalfLength + 1;
        m.IsGameReady = true;
        for (int i = 0; i < 300 && !host.Runtime.Find("MatchEndDialog", includeInactive: true)!.ActiveSelf; i++) host.Step();
        for (int i = 0; i < 5; i++) host.Step();

        var fullTime = Shot(host, "full-time");
        Assert.Equal("POSSESSION 60% - 40%    SHOTS 7 - 2", TextOf(host, "MatchEndStatisticsLine"));
        Assert.True(Count(fullTime, RectOf(host, "MatchEndStatisticsLine"), p => p.X > 0.75f && p.Y > 0.75f && p.Z > 0.8f) > 150, "the full-time line is not drawn");
        foreach (var button in new[] { "StatisticsButtonCaption", "SaveReplayButtonCaption", "ReplayButtonCaption" })
            Assert.True(Count(fullTime, RectOf(host, button), White) > 40, $"no {button} drawn");

        Click(host, device, "StatisticsButton");
        var screen = Shot(host, "statistics");
        Assert.True(Count(screen, RectOf(host, "StatisticsTitle"), Gold) > 300, "no gold title on the statistics screen");
        foreach (var (cell, text) in new[] { ("StatisticsShotsUser", "7"), ("StatisticsShotsComputer", "2"), ("StatisticsPassesCompletedUser", "21"), ("StatisticsPossessionUser", "60%"), ("StatisticsSavesComputer", "2"), ("StatisticsUserGoals", "58'  77'") })
        {
            Assert.Equal(text, TextOf(host, cell));
            Assert.True(Count(screen, RectOf(host, cell), White) > 15, $"{cell} is not drawn");
        }
        Assert.Equal("2 - 0", TextOf(host, "StatisticsScore"));
        Assert.True(Count(screen, RectOf(host, "StatisticsScore"), Gold) > 60, "the score is not drawn");
        Assert.True(Count(screen, RectOf(host, "StatisticsPassesCompletedLabel"), p => p.X > 0.7f && p.Y > 0.7f) > 60, "the row's label is not drawn");
        // The same Escape must close the statistics without also pausing the game behind them.
        Tap(host, device, Key.Escape);
        Assert.False(host.Runtime.Find(StatisticsScreenBuilder.ScreenName, includeInactive: true)!.ActiveSelf);
        Assert.False(PauseController.isPaused);

        Click(host, device, "SaveReplayButton");
        var message = TextOf(host, "SaveReplayMessage");
        Assert.StartsWith("SAVED TO " + RunRecording.Shown(host.ReplayFolder), message);
        // The file name is cut from the message after its last separator, so the file looked for
        // on disk is the one the player is told about.
        var file = Path.GetFileName(message);
        Assert.True(File.Exists(Path.Combine(host.ReplayFolder, file)), $"no {file} in {host.ReplayFolder}");
        var saved = Shot(host, "replay-saved");
        Assert.True(Count(saved, RectOf(host, "SaveReplayMessage"), Gold) > 60, "the saved name is not shown");
        Touchline.Game.ProcessState.Reset();
    }
}
