using Touchline.Game.Match;
using Touchline.Platform;
using Touchline.Replays;

namespace Touchline.Desktop;

/// <summary>
/// The recording of a run in the window. At each full time (the game says when) the run so far
/// is kept as the last replay; the full-time dialog keeps it under a name of its own.
/// </summary>
internal sealed class RunRecording : IFullTimeListener
{
    private readonly GameRuntime runtime;
    private readonly string folder;
    private readonly DiagnosticLog log;
    private bool fullTime;

    public RunRecording(GameRuntime runtime, ReplayRecorder recorder, string folder, DiagnosticLog log)
    {
        this.runtime = runtime;
        this.folder = folder;
        this.log = log;
        Recorder = recorder;
    }

    /// <summary>What the runtime reads its input through (made again when the window opens at another size).</summary>
    public ReplayRecorder Recorder { get; set; }

    public void FullTime() => fullTime = true;

    /// <summary>After the frame of the whistle, so the file ends in the state the frame left.</summary>
    public void AfterFrame()
    {
        if (!fullTime) return;
        fullTime = false;
        Save(ReplayFiles.LastName);
    }

    /// <summary>Writes the recording so far under a name in the replays folder; the file's path, or null (logged) if it could not be written.</summary>
    public string? Save(string name)
    {
        var safe = ReplayFiles.SafeName(name);
        if (safe.Length == 0) safe = ReplayFiles.LastName;
        var path = Path.Combine(folder, safe + ReplayFiles.Extension);
        try
        {
            ReplayFiles.Write(path, Recorder.Snapshot(runtime));
            log.Write($"Replay saved to {path}");
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"The replay could not be saved to {path} ({ex.Message}).");
            return null;
        }
    }
}
