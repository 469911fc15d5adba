using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Replays;

/// <summary>
/// Watching a recording: its frames played into a runtime of their own at a chosen speed, paused,
/// started again, or run ahead (undrawn, as fast as they go) to the match's first kick-off or to the
/// next goal. Each recorded frame still runs whole with its recorded time, so the match is the same
/// at every speed. The controls' logic; the window draws it and reads the watcher's keys.
/// </summary>
public sealed class ReplayViewer
{
    /// <summary>The speeds, slowest first.</summary>
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };
    public const int NormalSpeed = 2;
    /// <summary>A window frame runs at most this many recorded frames (a long stall does not run minutes of play at once).</summary>
    public const int MaxFramesPerStep = 32;

    private readonly Func<ReplayPlayback, GameRuntime> makeRuntime;
    private ReplayPlayback playback;
    private bool loaded;
    private float owed;

    /// <param name="makeRuntime">A runtime set up for the recording, fed by the playback given (see <see cref="ReplayPlayback.CreateRuntime"/>).</param>
    public ReplayViewer(ReplayRecording recording, Func<ReplayPlayback, GameRuntime> makeRuntime)
    {
        Recording = recording;
        this.makeRuntime = makeRuntime;
        playback = new ReplayPlayback(recording);
        Runtime = makeRuntime(playback);
    }

    public ReplayRecording Recording { get; }
    public GameRuntime Runtime { get; private set; }
    /// <summary>Recorded frames run so far.</summary>
    public int Frame { get; private set; }
    public int SpeedIndex { get; private set; } = NormalSpeed;
    public float Speed => Speeds[SpeedIndex];
    public bool Paused { get; private set; }
    /// <summary>Every recorded frame has run.</summary>
    public bool AtEnd { get; private set; }
    /// <summary>Called when the runtime is replaced (a restart): the old one is shut down.</summary>
    public event Action<GameRuntime>? RuntimeReplaced;

    private bool started;

    /// <summary>The recording's first scene opens with the first frame asked for (the runtime is made before it, where the window wants it).</summary>
    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        Runtime.Scenes.LoadImmediately(Recording.FirstScene);
    }

    public void TogglePause() => Paused = !Paused;
    public void Faster() => SpeedIndex = Math.Min(Speeds.Length - 1, SpeedIndex + 1);
    public void Slower() => SpeedIndex = Math.Max(0, SpeedIndex - 1);

    /// <summary>The recording from its start again, run ahead to the first kick-off; the speed stays, a pause ends.</summary>
    public void Restart(Action<int>? progress = null)
    {
        Runtime.Shutdown();
        // The game keeps a match's state process-wide; a new start begins it afresh.
        Touchline.Game.ProcessState.Reset();
        playback = new ReplayPlayback(Recording);
        loaded = false;
        owed = 0;
        Frame = 0;
        AtEnd = false;
        Paused = false;
        started = false;
        Runtime = makeRuntime(playback);
        RuntimeReplaced?.Invoke(Runtime);
        SkipToFirstKickOff(progress);
    }

    /// <summary>Whether the match scene is open (its first frame has been built).</summary>
    public bool InMatch => Runtime.Scenes.ActiveSceneName == GameScenes.MatchScene;

    private static int Goals => GameManager.IsCreated ? GameManager.SharedObject().playerTeamGoals + GameManager.SharedObject().opponentTeamGoals : 0;

    /// <summary>Runs ahead, undrawn, until the match scene is open; false (at the end) if it never is.</summary>
    public bool SkipToFirstKickOff(Action<int>? progress = null) => RunAheadUntil(() => InMatch, progress);

    /// <summary>Runs ahead, undrawn, to the frame in which the next goal counts; false (at the end) if there is none.</summary>
    public bool SkipToNextGoal(Action<int>? progress = null)
    {
        int goals = Goals;
        return RunAheadUntil(() => Goals > goals, progress);
    }

    /// <summary>Runs ahead, undrawn, to the end of the match (its full time) or of the recording, whichever comes first.</summary>
    public void RunToEnd(Action<int>? progress = null) => RunAheadUntil(() => InitGame.matchcomplete, progress);

    private bool RunAheadUntil(Func<bool> reached, Action<int>? progress)
    {
        EnsureStarted();
        owed = 0;
        while (!reached())
        {
            if (!RunOne(null)) return false;
            if (progress != null && Frame % 250 == 0) progress(Frame);
        }
        return true;
    }

    /// <summary>
    /// The window's frame: the recorded frames that fit in the watcher's seconds at the speed (none
    /// while paused), the last of them drawn. Returns how many ran; it stops early after a frame
    /// for which <paramref name="stopAfter"/> says so (a goal's action replay to show).
    /// </summary>
    public int Advance(float realSeconds, IFrameRenderer? renderer, Func<bool>? stopAfter = null)
    {
        EnsureStarted();
        if (Paused || AtEnd) return 0;
        owed = MathF.Min(owed + realSeconds * Speed, 1f);
        int ran = 0;
        while (ran < MaxFramesPerStep && Load() && playback.FrameTime <= owed + 1e-6f)
        {
            float dt = playback.FrameTime;
            // Drawn when the next frame, if it takes as long, would not fit any more.
            bool last = owed - dt < dt || ran == MaxFramesPerStep - 1;
            if (!RunOne(last ? renderer : null)) break;
            owed -= dt;
            ran++;
            if (stopAfter != null && stopAfter())
            {
                owed = 0;
                break;
            }
        }
        return ran;
    }

    /// <summary>Whether a recorded frame is waiting to run (reads it when none is).</summary>
    private bool Load()
    {
        if (loaded) return true;
        if (AtEnd) return false;
        loaded = playback.Next(Runtime);
        if (!loaded) AtEnd = true;
        return loaded;
    }

    private bool RunOne(IFrameRenderer? renderer)
    {
        if (!Load()) return false;
        loaded = false;
        Runtime.RunFrame(playback.FrameTime, renderer);
        Frame++;
        return true;
    }
}
