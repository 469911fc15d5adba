using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Platform;
using Touchline.Replays;

namespace Touchline.Desktop;

/// <summary>
/// The recording of a run in the window. At each full time (the game says when) the run so far
/// is kept as the last replay; the full-time dialog keeps it under a name of its own. Whatever is
/// asked for during a frame is written once that frame is over: its last frame is then recorded
/// whole, and the state it was saved with is the state the playback ends in.
/// </summary>
internal sealed class RunRecording : IFullTimeListener, IMatchRecordings
{
    private readonly GameRuntime runtime;
    private readonly string folder;
    private readonly DiagnosticLog log;
    private readonly List<(string Path, ReplaySave Save)> pending = new();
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

    /// <summary>After each frame: the last replay after the frame of the whistle, and the saves asked for during the frame.</summary>
    public void AfterFrame()
    {
        if (fullTime)
        {
            fullTime = false;
            Save(ReplayFiles.LastName);
        }
        if (pending.Count == 0) return;
        foreach (var (path, save) in pending) save.Written = Write(path);
        pending.Clear();
    }

    /// <summary>The full-time dialog's button: the file goes where the line says, once the frame of the click is over.</summary>
    public ReplaySave? SaveLastMatch(string name)
    {
        var path = PathFor(name);
        var save = new ReplaySave(Shown(path));
        if (runtime.InFrame) pending.Add((path, save));
        else save.Written = Write(path);
        return save;
    }

    /// <summary>Writes the recording so far under a name in the replays folder (between frames); the file's path, or null (logged) if it could not be written.</summary>
    public string? Save(string name)
    {
        var path = PathFor(name);
        return Write(path) ? path : null;
    }

    /// <summary>The file a name is saved to (only its letters, digits, '-' and '_'; none usable: "last").</summary>
    private string PathFor(string name)
    {
        var safe = ReplayFiles.SafeName(name);
        if (safe.Length == 0) safe = ReplayFiles.LastName;
        return Path.Combine(folder, safe + ReplayFiles.Extension);
    }

    private bool Write(string path)
    {
        try
        {
            ReplayFiles.Write(path, Recorder.Snapshot(runtime));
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
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile).TrimEnd('/');
        if (home.Length > 0 && path.StartsWith(home + "/", StringComparison.Ordinal)) return "~" + path[home.Length..];
        return path;
    }
}
