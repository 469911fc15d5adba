using System.Diagnostics;
using Raylib_cs;
using Touchline.Platform;
using Touchline.Replays;

namespace Touchline.Desktop;

/// <summary>
/// The replay viewer in the window: the watcher's controls (from the devices, never from the
/// recording), the recorded frames that fit at the speed drawn with the viewer's bar, running
/// ahead undrawn with a bar of how far it has come, and the report at the recording's end.
/// </summary>
internal sealed class ReplayViewing
{
    private readonly GoalReplayShowing goals;
    private readonly DesktopInputSource input;
    private readonly InputFrame watcherInput = new();
    private RaylibRenderer? renderer;
    private bool reported;

    public ReplayViewing(ReplayViewer viewer, ReplayViewerScreen screen, GoalReplayShowing goals, DesktopInputSource input)
    {
        Viewer = viewer;
        Screen = screen;
        this.goals = goals;
        this.input = input;
    }

    public ReplayViewer Viewer { get; }
    public ReplayViewerScreen Screen { get; }
    /// <summary>The watcher's keys of the last frame, polled from the devices.</summary>
    public InputFrame WatcherInput => watcherInput;
    /// <summary>The recording did not end as recorded (said once it was played to its end).</summary>
    public bool Differs { get; private set; }

    private GameRuntime Runtime => Viewer.Runtime;

    /// <summary>
    /// Opens the recording at the match's first kick-off (what comes before it run undrawn), or, for
    /// the highlights, runs it all and shows its goals; false (logged) when there are none to show.
    /// </summary>
    public bool Start(RaylibRenderer renderer, bool highlights, string? replayName, DiagnosticLog log)
    {
        this.renderer = renderer;
        RunAhead(highlights ? "Finding the goals" : "To the kick-off", progress =>
        {
            if (highlights) Viewer.RunToEnd(progress);
            else Viewer.SkipToFirstKickOff(progress);
        });
        goals.Screen.AfterFrame(Runtime);
        if (!highlights || goals.ShowAllGoals(Runtime)) return true;
        log.Notice(Touchline.Game.Decor.GoalClips.Count == 0 ? $"The replay {replayName} has no goals to show." : $"The replay {replayName} does not end in its match, so its goals cannot be shown.");
        return false;
    }

    /// <summary>Runs the viewer ahead undrawn; when that takes a while, a bar of how far it has come is drawn a few times a second.</summary>
    private void RunAhead(string what, Action<Action<int>> run)
    {
        var clock = Stopwatch.StartNew();
        long shown = 0;
        int total = Math.Max(1, Viewer.Recording.FrameCount);
        run(frame =>
        {
            if (clock.ElapsedMilliseconds < 300 || clock.ElapsedMilliseconds - shown < 100) return;
            shown = clock.ElapsedMilliseconds;
            ReplayViewerScreen.DrawProgress(renderer!.Text, what, frame / (float)total, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        });
    }

    /// <summary>A frame of the viewer, drawn; false when the watcher leaves.</summary>
    public bool Step(float dt)
    {
        var v = Viewer;
        bool leave = false;
        // The window's keys and the viewer's are the watcher's own, from the devices; those in the file are never acted on.
        watcherInput.Clear();
        input.Poll(watcherInput, Runtime.Screen);
        Screen.Layout(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        switch (Screen.Read(watcherInput, input.LastRaw))
        {
            case ViewerCommand.PlayPause:
                if (v.AtEnd) Restart(v);
                else v.TogglePause();
                break;
            case ViewerCommand.Slower: v.Slower(); break;
            case ViewerCommand.Faster: v.Faster(); break;
            case ViewerCommand.Restart: Restart(v); break;
            case ViewerCommand.NextGoal:
                bool found = false;
                RunAhead("To the next goal", progress => found = v.SkipToNextGoal(progress));
                Screen.Message = found ? null : "NO MORE GOALS";
                // The goal's own action replay shows how it came about.
                if (found) goals.Screen.AfterFrame(Runtime);
                break;
            case ViewerCommand.Leave: leave = true; break;
        }
        long drawn = renderer!.FramesDrawn;
        if (!goals.Showing && !leave)
            v.Advance(dt, renderer, () =>
            {
                goals.Screen.AfterFrame(Runtime);
                return goals.Showing;
            });
        // Paused, slowed or stopped for a goal's replay: the picture as it stands.
        if (renderer.FramesDrawn == drawn) renderer.Draw(Runtime);
        if (v.AtEnd && !reported)
        {
            reported = true;
            Screen.Message = "END OF THE REPLAY: SPACE OR R PLAYS IT AGAIN, ESC LEAVES";
            if (!ReplayPlayer.Report(Console.Out, Runtime, v.Recording, v.Frame)) Differs = true;
        }
        return !leave;
    }

    private void Restart(ReplayViewer v)
    {
        goals.Screen.Stop();
        Screen.Message = null;
        reported = false;
        RunAhead("To the kick-off", progress => v.Restart(progress));
        goals.Screen.AfterFrame(Runtime);
    }

    /// <summary>The viewer's bar over the picture.</summary>
    public void Draw(TextRenderer text, int width, int height) => Screen.Draw(text, Viewer, width, height);
}
