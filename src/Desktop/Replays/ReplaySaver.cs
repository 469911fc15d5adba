using Touchline.Game.Frontend;
using Touchline.Platform;
using Touchline.Replays;

namespace Touchline.Desktop;

/// <summary>
/// Writes the recording of this run into the replays folder. A replay asked for during a frame (the
/// full-time dialog's button) is written once that frame is over: its last frame is then recorded
/// whole, and the state it was saved with is the state the playback ends in. Kept apart from the
/// window so the headless tests use the same path.
/// </summary>
public sealed class ReplaySaver : IMatchRecordings
{
    private readonly GameRuntime runtime;
    private readonly ReplayRecorder recorder;
    private readonly DiagnosticLog log;
    private readonly List<(string Path, ReplaySave Save)> pending = new();

    public ReplaySaver(GameRuntime runtime, ReplayRecorder recorder, string folder, DiagnosticLog log)
    {
        this.runtime = runtime;
        this.recorder = recorder;
        this.log = log;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>The file a name is saved to (only its letters, digits, '-' and '_'; none usable: "last").</summary>
    public string PathFor(string name)
    {
        var safe = ReplayFiles.SafeName(name);
        if (safe.Length == 0) safe = ReplayFiles.LastName;
        return System.IO.Path.Combine(Folder, safe + ReplayFiles.Extension);
    }

    public ReplaySave? SaveLastMatch(string name)
    {
        var path = PathFor(name);
        var save = new ReplaySave(Shown(path));
        if (runtime.InFrame) pending.Add((path, save));
        else save.Written = Write(path);
        return save;
    }

    /// <summary>Writes what was asked for during the frame just run (the host calls it after each frame).</summary>
    public void AfterFrame()
    {
        if (pending.Count == 0) return;
        foreach (var (path, save) in pending) save.Written = Write(path);
        pending.Clear();
    }

    /// <summary>Writes the recording so far under a name at once (between frames); the file's path, or null (logged).</summary>
    public string? SaveNow(string name)
    {
        var path = PathFor(name);
        return Write(path) ? path : null;
    }

    private bool Write(string path)
    {
        try
        {
            ReplayFiles.Write(path, recorder.Snapshot(runtime));
            log.Write($"Replay saved to {path}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"The replay could not be saved to {path} ({ex.Message}).");
            return false;
        }
    }

    /// <summary>A path as the player reads it: the home folder as "~".</summary>
    public static string Shown(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && path.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal)) return "~" + path[home.TrimEnd('/').Length..];
        return path;
    }
}
