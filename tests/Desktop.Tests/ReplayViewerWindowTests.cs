using System.Numerics;
using Touchline.Game;
using Touchline.Game.Match;
using Touchline.Platform;
using Touchline.Replays;
using static Touchline.Desktop.Tests.GameWindow;

namespace Touchline.Desktop.Tests;

/// <summary>
/// The replay viewer and the highlights in the real window: the recording opens at the first
/// kick-off, labelled, with its bar of controls worked by the watcher's keys and mouse (never the
/// recording's); the highlights show each goal's clip and end after the last.
/// Set TOUCHLINE_DOCS_PICTURES to a folder to keep its pictures there.
/// </summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class ReplayViewerWindowTests
{
    private static readonly Func<Vector3, bool> ReplayRed = p => p.X > 0.65f && p.Y < 0.25f && p.Z < 0.3f;
    private static readonly Func<Vector3, bool> White = p => p.X > 0.85f && p.Y > 0.85f && p.Z > 0.85f;

    private static (string File, ReplayRecording Recording) RecordedMatch()
    {
        var (recording, _, _) = ReplayTests.RecordRandomMatch(seed: 4242, frames: 14000);
        var file = Path.Combine(TempFolder.Make("touchline-viewer"), "match.tlreplay");
        ReplayFiles.Write(file, recording);
        return (file, recording);
    }

    private static DesktopHost OpenReplay(string file, ScriptedRawDevice device, bool highlights = false)
    {
        VirtualDisplay.Ensure();
        ProcessState.Reset();
        var host = new DesktopHost(new DesktopOptions
        {
            Replay = file, Highlights = highlights, Mute = true, SettingsFolder = TempFolder.Make("touchline-window"), Windowed = (1280, 720),
        }, device);
        Assert.True(host.Open(), "the window did not open");
        host.FixedFrameTime = 1f / 60f;
        return host;
    }

    private static void Press(DesktopHost host, ScriptedRawDevice device, Key key)
    {
        device.Keys.Add(key);
        host.Step();
        device.Keys.Remove(key);
        host.Step();
    }

    [Fact]
    public void A_replay_opens_at_the_first_kick_off_labelled_and_its_controls_are_the_watchers()
    {
        var (file, recording) = RecordedMatch();
        var (firstKickOff, goals, _) = ReplayTests.Landmarks(recording);
        var device = new ScriptedRawDevice();
        using var host = OpenReplay(file, device);
        var viewer = host.Viewer!;
        Assert.Equal(firstKickOff, viewer.Frame);

        host.Step();
        var shot = Shot(host, "viewer");
        var shotFile = host.LastScreenshotPath!;
        Assert.True(Count(shot, ReplayViewerScreen.LabelRect(1280, 720), ReplayRed) > 1500, "no red REPLAY label under the scoreboard");
        var bar = host.ViewerScreen;
        foreach (var command in new[] { ViewerCommand.Restart, ViewerCommand.PlayPause, ViewerCommand.Slower, ViewerCommand.Faster, ViewerCommand.NextGoal, ViewerCommand.Leave })
            Assert.True(Count(shot, bar.RectOf(command), White) > 40, $"no caption on the {command} button");

        // Space pauses: the frames stand still however long the watcher waits; Space again plays on.
        Press(host, device, Key.Space);
        Assert.True(viewer.Paused);
        int at = viewer.Frame;
        for (int i = 0; i < 30; i++) host.Step();
        Assert.Equal(at, viewer.Frame);
        Press(host, device, Key.Space);
        Assert.False(viewer.Paused);
        // Faster and slower with the arrows, and with a click on the bar's buttons.
        Press(host, device, Key.Right);
        Assert.Equal(2f, viewer.Speed);
        var slower = ReplayViewerScreen.Centre(bar.RectOf(ViewerCommand.Slower));
        device.Mouse = slower;
        host.Step();
        device.MouseDown = true;
        host.Step();
        device.MouseDown = false;
        host.Step();
        Assert.Equal(1f, viewer.Speed);
        at = viewer.Frame;
        for (int i = 0; i < 60; i++) host.Step();
        Assert.InRange(viewer.Frame - at, 55, 65);

        // N: to the frame in which the next goal counts, whose action replay then shows; a key skips it.
        Press(host, device, Key.N);
        int goal = goals.First(g => g > at);
        Assert.True(host.ShowingGoalReplay, "no action replay at the goal");
        Assert.Equal(goal, viewer.Frame);
        device.Keys.Add(Key.Enter);
        host.Step();
        device.Keys.Remove(Key.Enter);
        for (int i = 0; i < 3; i++) host.Step();
        Assert.False(host.ShowingGoalReplay);
        // R: from the start again, at the first kick-off.
        Press(host, device, Key.R);
        Assert.InRange(viewer.Frame, firstKickOff, firstKickOff + 2);
        Assert.Equal(0, GameManager.SharedObject().playerTeamGoals + GameManager.SharedObject().opponentTeamGoals);
        // Escape leaves.
        Press(host, device, Key.Escape);
        Assert.False(host.Step());

        var docs = Environment.GetEnvironmentVariable("TOUCHLINE_DOCS_PICTURES");
        if (!string.IsNullOrEmpty(docs)) File.Copy(shotFile, Path.Combine(docs, "replay-viewer.png"), overwrite: true);
        ProcessState.Reset();
    }

    [Fact]
    public void The_highlights_show_each_goal_one_after_another_and_end_after_the_last()
    {
        var (file, recording) = RecordedMatch();
        var (_, goals, _) = ReplayTests.Landmarks(recording);
        var device = new ScriptedRawDevice();
        using var host = OpenReplay(file, device, highlights: true);
        Assert.True(host.ShowingGoalReplay, "the highlights do not start with a goal");
        Assert.Equal(goals.Count, host.GoalReplay.Total);
        var shot = Shot(host, "highlights");
        Assert.True(Count(shot, new Rect(16, 16, 160, 40), ReplayRed) > 1500, "no REPLAY label on the highlights");
        // Each goal's clip plays out by itself; a key moves on to the next.
        for (int i = 0; i < 60 * 12 && host.GoalReplay.Number == 1; i++) host.Step();
        Assert.Equal(2, host.GoalReplay.Number);
        device.Keys.Add(Key.Space);
        host.Step();
        device.Keys.Remove(Key.Space);
        host.Step();
        Assert.Equal(Math.Min(3, goals.Count), host.GoalReplay.Number);
        bool running = true;
        for (int i = 0; i < 60 * 12 * goals.Count && running; i++) running = host.Step();
        Assert.False(running, "the highlights did not end after the last goal");
        ProcessState.Reset();
    }
}
