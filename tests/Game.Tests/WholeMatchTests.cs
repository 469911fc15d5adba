using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>A whole match headless, as the game runs it: start-up, title, both halves to full time.</summary>
public class WholeMatchTests
{
    [Fact]
    public void BothHalvesRunToFullTimeWithTheScoreKeptAndNothingFailing()
    {
        using var run = new MatchRun(quickHalf: true, withSettingsFile: true).StartUp();
        run.Runtime.RethrowComponentFaults = true;
        run.Host.Input.TapKey(Key.Enter);
        run.Host.RunFrame();
        Assert.Equal(GameScenes.MatchScene, run.Runtime.Scenes.ActiveSceneName);

        // Until the kick-off takes part in the match, play is opened by hand.
        run.Host.RunFrame();
        run.Manager.IsGameReady = true;
        run.Host.RunSeconds(5f);
        run.Manager.playerTeamGoals = 1; // as if scored during the half
        Assert.True(run.Host.RunUntil(() => InitGame.halfComplete, 4000), $"the first half never ended (clock at {run.Manager.GameTime}, ready {run.Manager.IsGameReady}, scale {run.Runtime.Time.TimeScale})");
        run.Host.RunFrames(30);
        Assert.True(run.Object("HalfTimeDialog").ActiveSelf);
        Assert.Equal("45:00", run.TextOf("TimeField").Text);
        // The dialog comes up with the game frozen and still shows the score of the half.
        Assert.Equal("1 - 00", run.TextOf("HalfTimeDialogResult").Text);

        // What the half-time dialog's play button does.
        run.Manager.IsFirstHalf = false;
        run.Runtime.Time.TimeScale = 1f;
        run.Runtime.Scenes.Load(GameScenes.MatchScene);
        run.Host.RunFrames(2);
        Assert.False(InitGame.halfComplete);
        Assert.Equal(1, run.Manager.playerTeamGoals);
        run.Manager.IsGameReady = true;
        run.Host.RunSeconds(5f);
        run.Manager.opponentTeamGoals = 2;
        Assert.True(run.Host.RunUntil(() => InitGame.matchcomplete, 4000), "the second half never ended");

        run.Host.RunFrames(30);
        Assert.True(run.Object("MatchEndDialog").ActiveSelf);
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        var result = run.TextOf("MatchEndDialogResult");
        Assert.Equal("1 - 02", result.Text);
        Assert.Equal(MatchResult.LosingColour, result.Color);
    }
}
