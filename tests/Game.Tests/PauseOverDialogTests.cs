/*
 * Ends a half by moving the match clock, pauses over the dialog that appears, and resumes either
 * with Escape or with the panel's button. Both ways must leave the same state: the pause panel
 * gone, the dialog still up and holding the focus. Enter is then pressed to prove that the
 * dialog's button really works.
 */
using Touchline.Game.Match;
using Touchline.Platform;
using Touchline.Game.Scenes;

namespace Touchline.Game.Tests;

/// <summary>Pausing while the half-time or full-time dialog shows, then resuming, by key or by button.</summary>
public class PauseOverDialogTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Resuming_over_a_finished_half_leaves_its_dialog_alone_and_its_button_in_reach(bool firstHalf, bool byButton)
    {
        using var run = new MatchRun(quickHalf: true);
        run.Manager.isQuickMatch = true;
        run.Manager.IsFirstHalf = firstHalf;
        run.OpenMatch();
        run.Host.RunFrame();
        run.Manager.IsGameReady = true;
        // Jumps the clock to the end of the half instead of playing it; IsFirstHalf, set before
        // the scene opened, decides which dialog comes up.
        run.Manager.GameTime = InitGame.HalfLength;
        run.Host.RunFrames(5);
        string dialog = firstHalf ? "HalfTimeDialog" : "MatchEndDialog";
        Assert.True(run.Object(dialog).ActiveSelf);

        run.Tap(Key.Escape);
        run.Host.RunFrames(2);
        Assert.True(PauseController.isPaused);
        Assert.True(run.Object("PausePanel").ActiveSelf);

        if (byButton) run.Click("ResumeButton");
        else run.Tap(Key.Escape);
        run.Host.RunFrames(2);
        Assert.False(PauseController.isPaused);
        Assert.False(run.Object("PausePanel").ActiveSelf);
        Assert.True(run.Object(dialog).ActiveSelf);
        // Resuming does not bring the scoreboard back here as it does in open play, since the
        // dialog is still showing.
        Assert.False(run.Object("Scoreboard").ActiveSelf);

        // The focus is on the dialog's own buttons, and Enter presses one of them.
        var buttons = new List<UiClickable>();
        run.Runtime.FindComponents(buttons);
        var focused = buttons.Find(b => b.HasFocus);
        Assert.NotNull(focused);
        Assert.Equal(dialog, focused.GameObject.Transform.Parent!.GameObject.Name);
        run.Tap(Key.Enter);
        run.Host.RunFrames(3);
        if (firstHalf) Assert.False(run.Manager.IsFirstHalf); // the second half has begun
        else Assert.Equal(GameScenes.MainMenu, run.Runtime.Scenes.ActiveSceneName);
    }
}
