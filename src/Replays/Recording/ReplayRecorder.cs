using Touchline.Platform;

namespace Touchline.Replays;

/// <summary>
/// Records what the runtime reads each frame from the source it wraps. The host tells it the
/// frame's time before the frame; the first frame's settings and seed are in the start.
/// </summary>
public sealed class ReplayRecorder : IInputSource
{
    private readonly IInputSource inner;
    private readonly ReplayRecording start;
    private readonly ReplayFrameWriter frames = new();

    public ReplayRecorder(IInputSource inner, GameRuntime runtime, int seed, string firstScene)
    {
        this.inner = inner;
        start = new ReplayRecording { Seed = seed, FirstScene = firstScene, Width = runtime.Screen.Width, Height = runtime.Screen.Height };
        foreach (var kv in runtime.Settings.AllInts) start.Ints.Add(kv);
        foreach (var kv in runtime.Settings.AllStrings) start.Strings.Add(kv);
        start.Ints.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        start.Strings.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
    }

    /// <summary>The time of the frame about to run.</summary>
    public float FrameTime { get; set; }
    public int FrameCount => frames.FrameCount;

    public void Poll(InputFrame frame, ScreenInfo screen)
    {
        inner.Poll(frame, screen);
        frames.Add(FrameTime, screen.Width, screen.Height, frame);
    }

    /// <summary>The recording so far, with the state it ended in.</summary>
    public ReplayRecording Snapshot(GameRuntime runtime)
    {
        var r = new ReplayRecording { Seed = start.Seed, FirstScene = start.FirstScene, Width = start.Width, Height = start.Height };
        r.Ints.AddRange(start.Ints);
        r.Strings.AddRange(start.Strings);
        r.Score = MatchState.Score();
        r.StateHash = MatchState.Hash(runtime);
        r.FrameCount = frames.FrameCount;
        r.Frames = frames.ToArray();
        return r;
    }
}
