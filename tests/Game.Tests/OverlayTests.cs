/*
 * Drives the match scene through MatchRun to check the pause panel, the half-time and full-time
 * dialogs, the scoreboard and the result texts. Each test opens its own run, changes the match
 * state by a key tap, a static InitGame flag or the manager's goal counts, then runs frames so
 * that the scene reacts before the results are read. The pause and dialog tests start from
 * LiveMatch, while the text tests open the scene themselves.
 */
using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

public class OverlayTests
{
    /// <summary>
    /// Returns a match in play: IsGameReady is set only after the opened scene has run a frame, and
    /// ten more frames let the overlay settle. The caller owns the run and must dispose it.
    /// </summary>
    private static MatchRun LiveMatch()
    {
        var run = new MatchRun().OpenMatch();
        run.Host.RunFrame();
        run.Manager.IsGameReady = true;
        run.Host.RunFrames(10);
        return run;
    }

    [Fact]
    public void The_back_key_pauses_silent_at_once_stopped_later_and_resumes_at_once()
    {
        using var run = LiveMatch();
        var time = run.Runtime.Time;
        Assert.True(run.Object("Scoreboard").ActiveSelf);
        Assert.False(run.Object("PausePanel").ActiveSelf);
        Assert.False(run.Object("PauseController").GetComponent<ViewportPlacement>()!.InView);

        run.Host.Input.TapKey(Key.Escape);
        run.Host.RunFrame();
        float pausedAt = time.Time;
        Assert.True(PauseController.isPaused);
        Assert.Equal(0f, run.Host.Audio.MasterVolume);
        // Time still runs although the sound is off and the panel is up; the wait for the stop is
        // measured below on this same clock, from pausedAt.
        Assert.Equal(1f, time.TimeScale);
        Assert.True(run.Object("PausePanel").ActiveSelf);
        Assert.False(run.Object("Scoreboard").ActiveSelf);
        Assert.Equal(PauseController.PausedPosition, run.Object("PauseController").Transform.Position);
        Assert.True(run.Object("PauseController").GetComponent<ViewportPlacement>()!.InView);
        Assert.Equal(ScoreTimeGuiController.PausedPosition, run.Object("ScoreTimeGuiController").Transform.Position);
        Assert.False(run.Object("ScoreTimeGuiController").GetComponent<ViewportPlacement>()!.InView);

        // At 60 frames a second the limit of 120 frames is 2 s, well over the expected 0.8 s; the
        // 0.02 s allowed either way is little more than one frame.
        Assert.True(run.Host.RunUntil(() => time.TimeScale == 0f, 120));
        Assert.InRange(time.Time - pausedAt, 0.78f, 0.82f);
        run.Host.RunFrames(30);
        Assert.Equal(0f, time.TimeScale);

        // Tapped with the time scale at 0, so resuming cannot wait for game time to pass: a single
        // frame has to restore sound, speed and panels.
        run.Host.Input.TapKey(Key.Escape);
        run.Host.RunFrame();
        Assert.False(PauseController.isPaused);
        Assert.Equal(1f, run.Host.Audio.MasterVolume);
        Assert.Equal(1f, time.TimeScale);
        Assert.True(run.Object("Scoreboard").ActiveSelf);
        Assert.False(run.Object("PausePanel").ActiveSelf);
        Assert.Equal(PauseController.PlayingPosition, run.Object("PauseController").Transform.Position);
        Assert.Equal(Vector3.Zero, run.Object("ScoreTimeGuiController").Transform.Position);

        // The calls scheduled while paused fall due within 0.8 s and each stops the game for a
        // frame; after that play runs on undisturbed.
        run.Host.RunSeconds(2f);
        run.Host.RunFrames(5);
        Assert.Equal(1f, time.TimeScale);
    }

    [Theory]
    [InlineData("MatchEndDialog")]
    [InlineData("HalfTimeDialog")]
    public void With_a_dialog_missing_the_back_key_does_nothing(string missing)
    {
        using var run = LiveMatch();
        run.Runtime.Destroy(run.Object(missing));
        run.Host.RunFrames(2); // gone at the end of the first frame, noticed on the second
        run.Host.Input.TapKey(Key.Escape);
        run.Host.RunFrames(2);
        // The flag reads true with neither dialog on screen, just because one of the two is gone,
        // and Escape then leaves isPaused and the volume as they were.
        Assert.True(run.Object("Main Camera").GetComponent<OtherDialoguesActive>()!.isOtherDialogueActive);
        Assert.False(PauseController.isPaused);
        Assert.Equal(1f, run.Host.Audio.MasterVolume);
    }

    [Fact]
    public void Pausing_during_the_half_time_dialog_shows_both()
    {
        using var run = LiveMatch();
        InitGame.halfComplete = true;
        run.Host.RunFrame();
        Assert.True(run.Object("HalfTimeDialog").ActiveSelf);
        PauseController.pause();
        run.Host.RunFrame();
        Assert.True(run.Object("PausePanel").ActiveSelf);
        Assert.True(run.Object("HalfTimeDialog").ActiveSelf);
        Assert.False(run.Object("Scoreboard").ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Resuming_over_a_dialog_takes_the_pause_panel_away_and_Enter_clicks_the_dialog(bool halfTime)
    {
        using var run = LiveMatch();
        if (halfTime) InitGame.halfComplete = true;
        else InitGame.matchcomplete = true;
        run.Host.RunFrame();
        run.Host.Input.TapKey(Key.Escape);
        run.Host.RunFrame();
        Assert.True(run.Object("PausePanel").ActiveSelf);
        run.Host.Input.TapKey(Key.Escape);
        run.Host.RunFrame();
        Assert.False(PauseController.isPaused);
        Assert.False(run.Object("PausePanel").ActiveSelf);
        Assert.True(run.Object(halfTime ? "HalfTimeDialog" : "MatchEndDialog").ActiveSelf);

        // Counted only after resuming, so a difference must come from the frames after Enter. Some
        // scene load is enough here; which scene it is does not matter.
        int loads = run.Runtime.Scenes.LoadCount;
        run.Host.Input.TapKey(Key.Enter);
        run.Host.RunFrames(3);
        Assert.NotEqual(loads, run.Runtime.Scenes.LoadCount);
    }

    /// <summary>
    /// The scoreboard swaps sides in the second half, so 3 and 1 read "1 - 3" there, while the
    /// dialog result keeps the user's goals first. The result also pads the opponents' goals to two
    /// digits: 1 becomes "01" and 12 stays "12". It turns red only when the user has fewer goals,
    /// so 10 each stays white.
    /// </summary>
    [Theory]
    // goals P, O, first half, scoreboard, dialog result, red
    [InlineData(0, 0, true, "0 - 0", "0 - 00", false)]
    [InlineData(2, 1, true, "2 - 1", "2 - 01", false)]
    [InlineData(3, 1, false, "1 - 3", "3 - 01", false)]
    [InlineData(0, 2, true, "0 - 2", "0 - 02", true)]
    [InlineData(1, 12, false, "12 - 1", "1 - 12", true)]
    [InlineData(4, 9, true, "4 - 9", "4 - 09", true)]
    [InlineData(10, 10, true, "10 - 10", "10 - 10", false)]
    public void Scoreboard_and_result_texts(int p, int o, bool firstHalf, string board, string result, bool red)
    {
        using var run = new MatchRun();
        run.Manager.IsFirstHalf = firstHalf;
        run.OpenMatch();
        run.Host.RunFrame();
        run.Manager.playerTeamGoals = p;
        run.Manager.opponentTeamGoals = o;
        run.Object("HalfTimeDialog").SetActive(true); // a result text counts only while its dialog is up
        run.Host.RunFrames(3);
        Assert.Equal(board, run.TextOf("ScoreField").Text);
        var shown = run.TextOf("HalfTimeDialogResult");
        Assert.Equal(result, shown.Text);
        Assert.Equal(red ? new Color(1, 0, 0, 1) : Color.White, shown.Color);
    }

    [Fact]
    public void Single_count_fields_and_the_red_that_stays()
    {
        using var run = new MatchRun().OpenMatch();
        var fields = new (bool P, bool O, UiText Text)[4];
        var results = new (bool Ours, bool Theirs, UiText Text)[3];
        int n = 0;
        foreach (var (p, o) in new[] { (true, false), (false, true), (false, false), (true, true) })
        {
            var obj = run.Runtime.CreateObject("Field" + n);
            var text = obj.AddComponent<UiText>();
            // A marker: the field with neither flag set must still show it at the end, which
            // proves that its controller wrote nothing.
            text.Text = "unset";
            var c = obj.AddComponent<ScoreFieldController>();
            c.playerGoals = p;
            c.oppositeGoals = o;
            fields[n++] = (p, o, text);
        }
        // Starts again because n is both the name suffix and the array index; left at 4 it would
        // overrun the three results.
        n = 0;
        foreach (var (ours, theirs) in new[] { (true, false), (false, true), (false, false) })
        {
            var obj = run.Runtime.CreateObject("Result" + n);
            var text = obj.AddComponent<UiText>();
            var c = obj.AddComponent<MatchResult>();
            c.ourTeamScore = ours;
            c.opponentTeamScore = theirs;
            results[n++] = (ours, theirs, text);
        }
        run.Manager.playerTeamGoals = 1;
        run.Manager.opponentTeamGoals = 4;
        run.Host.RunFrames(2);

        Assert.Equal("1", fields[0].Text.Text);
        Assert.Equal("4", fields[1].Text.Text);
        Assert.Equal("unset", fields[2].Text.Text);
        Assert.Equal("1 - 4", fields[3].Text.Text);
        Assert.Equal("1", results[0].Text.Text);
        // Red because 1 is fewer than 4. The colour goes on our own count; the opponents' count
        // stays white at the same score.
        Assert.Equal(Color.Red, results[0].Text.Color);
        Assert.Equal("4", results[1].Text.Text);
        // With neither flag set a MatchResult falls back to the opponents' count, unlike a
        // ScoreFieldController, which leaves its text alone.
        Assert.Equal("4", results[2].Text.Text);
        Assert.Equal(Color.White, results[1].Text.Color);

        // Catching up does not take the red away within the scene.
        run.Manager.playerTeamGoals = 5;
        run.Host.RunFrames(2);
        Assert.Equal("5", results[0].Text.Text);
        Assert.Equal(Color.Red, results[0].Text.Color);
    }
}
