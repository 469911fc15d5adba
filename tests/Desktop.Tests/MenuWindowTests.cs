/*
 * Drives the menus in a real window through a scripted device and checks them in two ways: by the
 * runtime's state, such as the active scene or a label's text, and by counting pixels of a colour
 * inside a control's rectangle. A control that is right in memory but not drawn therefore still
 * fails. Tests that begin at the main menu go through OpenMenu, while the kick-off scene is opened
 * directly. Some results are read from statics such as AudioManager.isMusicOn and
 * TeamSelectionController.teamIndex, and the shared "Raylib" collection keeps these tests from
 * running in parallel with the others in it.
 */
using System.Numerics;
using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;
using static Touchline.Desktop.Tests.GameWindow;

namespace Touchline.Desktop.Tests;

/// <summary>The menus in the real window: what they draw, clicks with the mouse, and the keyboard alone from the menu into a match.</summary>
[Collection("Raylib")]
public sealed class MenuWindowTests
{
    /// <summary>The window from the start-up scene to the main menu (the sound manager alive, the switches read).</summary>
    private static DesktopHost OpenMenu(ScriptedRawDevice device, int coins = 0)
    {
        var host = GameWindow.Open(GameScenes.StartUp, device);
        // Stored while the start-up scene is still active, so the balance is in place before the
        // main menu loads and shows it.
        host.Runtime.Settings.SetInt(StoredKeys.TotalCoins, coins);
        for (int i = 0; i < 2000 && host.Runtime.Scenes.ActiveSceneName != GameScenes.MainMenu; i++) host.Step();
        // The loop above also ends when its 2000 steps run out, so this assertion separates
        // reaching the menu from giving up.
        Assert.Equal(GameScenes.MainMenu, host.Runtime.Scenes.ActiveSceneName);
        for (int i = 0; i < 5; i++) host.Step();
        return host;
    }

    /// <summary>
    /// Colour channels run from 0 to 1. The limits leave room for smoothing at the edges of
    /// letters.
    /// </summary>
    private static bool White(Vector3 p) => p.X > 0.9f && p.Y > 0.9f && p.Z > 0.9f;
    /// <summary>
    /// Cannot overlap with SlashRed: this one needs red below 0.25 and the other needs it above
    /// 0.75, so no pixel counts for both.
    /// </summary>
    private static bool SwitchBlue(Vector3 p) => p.Z > 0.6f && p.X < 0.25f && p.Y > 0.3f && p.Y < 0.6f;
    private static bool SlashRed(Vector3 p) => p.X > 0.75f && p.Y < 0.35f && p.Z < 0.35f;

    /// <summary>
    /// Compares two pictures of the music switch, before and after one click, and reads the static
    /// flag in between, so both the setting and its drawing are covered.
    /// </summary>
    [Fact]
    public void The_main_menu_shows_the_title_the_balances_and_both_switches_and_a_click_turns_the_music_off()
    {
        var device = new ScriptedRawDevice();
        using var host = OpenMenu(device, coins: 140);
        var menu = Shot(host, "main-menu");
        // The title in gold over the stadium, the coins' number in white on its pill.
        Assert.True(Count(menu, RectOf(host, "Title"), p => p.X > 0.85f && p.Y > 0.65f && p.Z < 0.4f) > 2000, "no gold title");
        Assert.True(Count(menu, RectOf(host, "CoinText"), White) > 80, "no coin balance");
        Assert.Equal("140", host.Runtime.Find("CoinText")!.GetComponent<UiText>()!.Text);
        Assert.True(Count(menu, RectOf(host, "MusicButton"), SwitchBlue) > 300, "the music switch does not show on");
        Assert.True(Count(menu, RectOf(host, "SFXButton"), SwitchBlue) > 300, "the effects switch does not show on");
        // With no red at all while the music is on, the red counted after the click can only come
        // from the switch's changed look.
        Assert.Equal(0, Count(menu, RectOf(host, "MusicButton"), SlashRed));
        // The focus starts on the quick match, ringed in gold.
        var quick = RectOf(host, "QuickMatchButton");
        // The ring lies outside the button, so the strip checked is the 6 pixels directly above
        // it, widened by 6 on both sides. A button at (100, 200) that is 300 wide gives a strip
        // from (94, 194), 312 by 6.
        Assert.True(Count(menu, new Rect(quick.X - 6, quick.Y - 6, quick.Width + 12, 6), p => p.X > 0.85f && p.Y > 0.65f && p.Z < 0.45f) > 100, "no focus ring");

        Click(host, device, "MusicButton");
        Assert.False(AudioManager.isMusicOn);
        var off = Shot(host, "music-off");
        Assert.True(Count(off, RectOf(host, "MusicButton"), SlashRed) > 100, "the music switch does not show off");
        // The click must act on the switch alone and leave the menu open.
        Assert.Equal(GameScenes.MainMenu, host.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Takes a picture before the dialog opens, because the dimming can only be judged against the
    /// same spot undimmed.
    /// </summary>
    [Fact]
    public void The_back_key_opens_the_quit_dialog_over_a_dimmed_menu()
    {
        var device = new ScriptedRawDevice();
        using var host = OpenMenu(device);
        var before = Shot(host, "before-quit");
        Tap(host, device, Key.Escape);
        Assert.True(host.Runtime.Find(MainMenuScene.QuitDialogName)!.ActiveSelf);
        var dialog = Shot(host, "quit-dialog");
        var yes = RectOf(host, "YesQuitButton");
        // Red has to cover more than half of the button's area; the caption's pixels take up part
        // of the rest.
        Assert.True(Count(dialog, yes, p => p.X > 0.55f && p.Y < 0.3f && p.Z < 0.3f) > yes.Width * yes.Height * 0.5f, "no red quit button");
        Assert.True(Count(dialog, RectOf(host, "QuitQuestion"), White) > 300, "no question");
        // The menu behind is dimmed.
        var corner = new Rect(20, 300, 200, 200);
        // The length of the average colour serves as brightness. If the patch measured 1.0 before,
        // it must now be below 0.7.
        Assert.True(dialog.Average(20, 300, 200, 200).Length() < before.Average(20, 300, 200, 200).Length() * 0.7f, "the menu behind is not dimmed");
        _ = corner;
        Click(host, device, "NoQuitButton");
        // The dialog should be inactive by now, so the lookup has to include inactive objects.
        Assert.False(host.Runtime.Find(MainMenuScene.QuitDialogName, includeInactive: true)!.ActiveSelf);
        Assert.False(host.Runtime.App.QuitRequested);
    }

    /// <summary>
    /// Checks the selection three ways: the index in the controller, the bands of the drawn flag,
    /// and the name as text and as pixels.
    /// </summary>
    [Fact]
    public void The_team_selection_after_two_clicks_on_the_next_team_shows_that_teams_flag_and_name()
    {
        var device = new ScriptedRawDevice();
        using var host = OpenMenu(device);
        Click(host, device, "QuickMatchButton");
        Assert.Equal(GameScenes.FirstTeamSelection, host.Runtime.Scenes.ActiveSceneName);
        Click(host, device, "NextTeamButton");
        Click(host, device, "NextTeamButton");
        Assert.Equal(2, TeamSelectionController.teamIndex);
        var shot = Shot(host, "selection-germany");
        // Germany: black, red and gold bands, top to bottom.
        var f = RectOf(host, TeamSelectionScene.FlagName);
        // Each sample keeps 5 pixels clear of its band's upper and lower edge, so that
        // neighbouring colours do not blend into the average. For a flag 150 high, third is 50 and
        // the samples cover 5 to 45, 55 to 95 and 105 to 145.
        int third = (int)(f.Height / 3);
        var top = shot.Average((int)f.X + 10, (int)f.Y + 5, (int)f.Width - 20, third - 10);
        var middle = shot.Average((int)f.X + 10, (int)f.Y + third + 5, (int)f.Width - 20, third - 10);
        var bottom = shot.Average((int)f.X + 10, (int)f.Y + 2 * third + 5, (int)f.Width - 20, third - 10);
        Assert.True(top.Length() < 0.25f, $"top band not black: {top}");
        Assert.True(middle.X > 0.6f && middle.Y < 0.25f, $"middle band not red: {middle}");
        Assert.True(bottom.X > 0.8f && bottom.Y > 0.55f && bottom.Z < 0.3f, $"bottom band not gold: {bottom}");
        Assert.Equal("Germany", host.Runtime.Find(TeamSelectionScene.NameLabel)!.GetComponent<UiText>()!.Text);
        Assert.True(Count(shot, RectOf(host, TeamSelectionScene.NameLabel), White) > 400, "no team name under the flag");
    }

    [Fact]
    public void The_kick_off_scene_shows_both_teams_flags_names_and_players_in_their_kits()
    {
        using var host = GameWindow.Open(GameScenes.KickOffScene);
        for (int i = 0; i < 10; i++) host.Step();
        var shot = Shot(host, "kick-off-scene");
        // Opened first, the scene shows the first two teams: Argentina and Brazil.
        var left = RectOf(host, "Team1Flag");
        var right = RectOf(host, "Team2Flag");
        // Stays inside the top third of the flag, which is its upper blue band. For a height of
        // 120 the sample runs from 5 to 35, and the band ends at 40.
        var sky = shot.Average((int)left.X + 10, (int)left.Y + 5, (int)left.Width - 20, (int)(left.Height / 4));
        // The upper limit on red is what rejects white, whose blue would pass as well.
        Assert.True(sky.Z > 0.75f && sky.X < 0.6f, $"the left flag is not Argentina's: {sky}");
        Assert.True(Count(shot, right, p => p.Y > 0.4f && p.X < 0.2f && p.Z < 0.35f) > right.Width * right.Height * 0.2f, "the right flag is not Brazil's");
        Assert.True(Count(shot, RectOf(host, "Team1Name"), White) > 300 && Count(shot, RectOf(host, "Team2Name"), White) > 300, "names missing");
        // Brazil's yellow shirts on the right half of the pitch, Argentina's sky-blue ones on the left.
        var pitchRight = new Rect(shot.Width / 2, shot.Height * 0.4f, shot.Width / 2, shot.Height * 0.35f);
        var pitchLeft = new Rect(0, shot.Height * 0.4f, shot.Width / 2, shot.Height * 0.35f);
        Assert.True(Count(shot, pitchRight, p => p.X > 0.8f && p.Y > 0.7f && p.Z < 0.3f) > 800, "no yellow shirts on the right");
        Assert.True(Count(shot, pitchLeft, p => p.Z > 0.75f && p.Y > 0.55f && p.X > 0.35f && p.X < 0.7f) > 500, "no sky-blue shirts on the left");
    }

    /// <summary>
    /// Uses no mouse at all, so it depends on where the focus starts on every screen. A changed
    /// starting focus or team order breaks the chain of taps at the scene assertion or at the team
    /// names.
    /// </summary>
    [Fact]
    public void The_keyboard_alone_goes_from_the_main_menu_into_a_match_and_kicks_off()
    {
        var device = new ScriptedRawDevice();
        using var host = OpenMenu(device);
        Tap(host, device, Key.Enter);
        Assert.Equal(GameScenes.FirstTeamSelection, host.Runtime.Scenes.ActiveSceneName);
        Tap(host, device, Key.Right);
        Tap(host, device, Key.Right);
        Tap(host, device, Key.Enter);
        Assert.Equal(GameScenes.SecondTeamSelection, host.Runtime.Scenes.ActiveSceneName);
        // One step to the left from the second selection's starting team has to land on Canada,
        // which the names below confirm.
        Tap(host, device, Key.Left);
        Tap(host, device, Key.Enter);
        Assert.Equal(GameScenes.KickOffScene, host.Runtime.Scenes.ActiveSceneName);
        Tap(host, device, Key.Enter);
        Assert.Equal(GameScenes.MatchScene, host.Runtime.Scenes.ActiveSceneName);
        var manager = GameManager.SharedObject();
        Assert.Equal(("Germany", "Canada"), (manager.playerTeamName, manager.opponentTeamName));
        for (int i = 0; i < 60; i++) host.Step();
        // Play must still be waiting after 60 frames, so the Enter that opened the match has not
        // kicked off too, and the tap on Space below is what starts play.
        Assert.False(manager.IsGameReady);
        Tap(host, device, Key.Space); // the kick-off button sits where the pass button goes
        for (int i = 0; i < 10; i++) host.Step();
        Assert.True(manager.IsGameReady, "the kick-off did not start play");
        var shot = Shot(host, "match-after-keys");
        var grass = shot.Average(560, 600, 160, 80);
        Assert.True(grass.Y > grass.X * 1.2f, $"no pitch: {grass}");
    }
}
