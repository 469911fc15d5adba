using System.Numerics;
using Touchline.Game;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Platform;
using static Touchline.Desktop.Tests.GameWindow;

namespace Touchline.Desktop.Tests;

/// <summary>
/// The goal's action replay in the real window: shown at once after a goal from behind the goal,
/// labelled, the match's time standing still meanwhile; a key skips it and play goes on.
/// Set TOUCHLINE_DOCS_PICTURES to a folder to keep its pictures there.
/// </summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class ActionReplayWindowTests
{
    private static readonly Func<Vector3, bool> ReplayRed = p => p.X > 0.65f && p.Y < 0.25f && p.Z < 0.3f;

    [Fact]
    public void After_a_goal_its_last_seconds_show_from_behind_the_goal_while_the_match_stands_still_and_a_key_skips_them()
    {
        var device = new ScriptedRawDevice();
        using var host = Open(GameScenes.MatchScene, device);
        host.FixedFrameTime = 1f / 60f;
        for (int i = 0; i < 60; i++) host.Step();
        Tap(host, device, Key.Space);
        var manager = GameManager.SharedObject();
        Assert.True(manager.IsGameReady, "Space did not kick off");
        for (int i = 0; i < 200; i++) host.Step();

        // A low shot from beside the goal into its far side; the keeper is off for it.
        host.Runtime.Find(Goalkeepers.OpponentKeeperName)!.SetActive(false);
        var ball = host.Runtime.FindComponent<BallScript>()!;
        ball.ownerPlayer = null;
        ball.Transform.Position = new Vector3(46f, 0.4f, 4f);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(18f, 0.3f, -6f);
        for (int i = 0; i < 400 && !host.ShowingGoalReplay; i++) host.Step();
        Assert.True(host.ShowingGoalReplay, $"no action replay after the goal ({manager.playerTeamGoals} goals)");
        Assert.Equal(1, manager.playerTeamGoals);

        // The match stands still while it shows: no game time, no clock, nothing recorded.
        var show = host.GoalReplay.Show!;
        float gameTime = host.Runtime.Time.Time;
        int clock = manager.GameTime, recorded = host.Recorder!.FrameCount;
        var atStart = Shot(host, "replay-start");
        var atStartFile = host.LastScreenshotPath!;
        Assert.True(Count(atStart, new Rect(16, 16, 160, 40), ReplayRed) > 1500, "no red REPLAY label at the top left");
        for (int i = 0; i < 600 && show.ClipTime < show.CrossingTime; i++) host.Step();
        Assert.InRange(show.ClipTime - show.CrossingTime, 0f, 0.02f);
        Assert.True(show.Speed < 1f, "not slowed as the ball crosses");
        var crossing = Shot(host, "replay-crossing");
        var crossingFile = host.LastScreenshotPath!;
        Assert.Equal((gameTime, clock, recorded), (host.Runtime.Time.Time, manager.GameTime, host.Recorder.FrameCount));
        Assert.True(host.ShowingGoalReplay);
        // From low behind the goal: the ball and the goal's white frame and net fill much of the middle.
        int white = Count(crossing, new Rect(240, 120, 800, 480), p => p.X > 0.85f && p.Y > 0.85f && p.Z > 0.85f);
        Assert.True(white > 2000, $"only {white} white pixels of goal and ball in the middle of the replay");

        // A key skips it; play goes on from where it stood.
        Tap(host, device, Key.K);
        Assert.False(host.ShowingGoalReplay);
        Assert.True(host.Runtime.Time.Time > gameTime, "the match did not go on after the replay");
        var after = Shot(host, "after-replay");
        Assert.True(Count(after, new Rect(16, 16, 160, 40), ReplayRed) < 200, "the REPLAY label stayed");

        // At full time the statistics screen's Watch goals shows the match's goal again.
        manager.IsFirstHalf = false;
        manager.GameTime = InitGame.HalfLength + 1;
        for (int i = 0; i < 600 && !host.Runtime.Find("MatchEndDialog", includeInactive: true)!.ActiveSelf; i++) host.Step();
        for (int i = 0; i < 5; i++) host.Step();
        Click(host, device, "StatisticsButton");
        Assert.True(host.Runtime.Find("WatchGoalsButton", includeInactive: true)!.ActiveInHierarchy, "no Watch goals on the statistics screen");
        Click(host, device, "WatchGoalsButton");
        Assert.True(host.ShowingGoalReplay, "Watch goals showed nothing");
        Assert.Equal((1, 1), (host.GoalReplay.Number, host.GoalReplay.Total));
        for (int i = 0; i < 60 * 12 && host.ShowingGoalReplay; i++) host.Step();
        Assert.False(host.ShowingGoalReplay, "the goal's showing did not end by itself");
        Assert.True(host.Runtime.Find("StatisticsScreen", includeInactive: true)!.ActiveSelf, "the statistics screen is not back after the goals");

        var docs = Environment.GetEnvironmentVariable("TOUCHLINE_DOCS_PICTURES");
        if (!string.IsNullOrEmpty(docs)) File.Copy(crossingFile, Path.Combine(docs, "action-replay.png"), overwrite: true);
        if (!string.IsNullOrEmpty(docs)) File.Copy(atStartFile, Path.Combine(docs, "action-replay-start.png"), overwrite: true);
        ProcessState.Reset();
    }
}
