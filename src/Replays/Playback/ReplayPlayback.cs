using Touchline.Platform;

namespace Touchline.Replays;

/// <summary>Feeds a runtime the frames of a recording.</summary>
public sealed class ReplayPlayback : IInputSource
{
    private readonly ReplayFrameReader reader;

    public ReplayPlayback(ReplayRecording recording)
    {
        Recording = recording;
        reader = new ReplayFrameReader(recording);
    }

    public ReplayRecording Recording { get; }
    public int Remaining => reader.Remaining;

    /// <summary>A runtime set up as the recorded one was at its start (its first scene not yet open).</summary>
    public static GameRuntime CreateRuntime(ReplayRecording recording, RuntimeOptions baseOptions, IInputSource input)
    {
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Scenes = baseOptions.Scenes,
            InMemorySettings = true,
            RandomSeed = recording.Seed,
            InputSource = input,
            AudioOutput = baseOptions.AudioOutput,
            UrlOpener = baseOptions.UrlOpener,
            // No ads in a replay: the recording holds the game's frames only (none while a card
            // was up), and a card shown again in playback would stop it until someone closed it.
            Supplied = SuppliedSettings.Empty(),
            Log = baseOptions.Log,
            ScreenWidth = recording.Width,
            ScreenHeight = recording.Height,
        });
        foreach (var (k, v) in recording.Ints) runtime.Settings.SetInt(k, v);
        foreach (var (k, v) in recording.Strings) runtime.Settings.SetString(k, v);
        return runtime;
    }

    /// <summary>Moves to the next recorded frame and sets the screen to its size; false at the end. Run the frame with <see cref="FrameTime"/>.</summary>
    public bool Next(GameRuntime runtime)
    {
        if (!reader.Next()) return false;
        runtime.Screen.Resize(reader.Width, reader.Height);
        return true;
    }

    public float FrameTime => reader.FrameTime;

    public void Poll(InputFrame frame, ScreenInfo screen) => reader.Fill(frame);
}
