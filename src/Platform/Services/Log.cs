namespace Touchline.Platform;

/// <summary>
/// The diagnostic log: plain text lines, kept in memory (the last few hundred) and appended to a
/// file. Most lines are for whoever reads the file later; <see cref="Notice"/> lines are also for
/// the person at the terminal (what they asked for, or a problem they can act on) and, when asked,
/// go to standard error as well.
/// </summary>
public sealed class DiagnosticLog
{
    private const int KeptLines = 500;
    private readonly Queue<string> recent = new();
    private readonly object gate = new();
    private readonly string? filePath;
    private bool fileBroken;
    // The file's size as this log knows it: what was there at the start and what it wrote since.
    private long fileBytes;

    /// <summary>A log that keeps lines in memory only.</summary>
    public DiagnosticLog() { }

    public DiagnosticLog(string? filePath, bool toStandardError)
    {
        this.filePath = filePath;
        ToStandardError = toStandardError;
        if (filePath == null) return;
        try
        {
            // A pipe would hold every line up until something reads it; a device is no log.
            if (File.Exists(filePath) || Directory.Exists(filePath)) SmallFile.CheckRegular(filePath);
        }
        catch (IOException ex)
        {
            // Said on the terminal as well: nobody would find it in a file that is not written.
            fileBroken = true;
            var line = PrintableText.Line($"Log file {filePath} cannot be used ({ex.Message}); logging to memory only.");
            recent.Enqueue(line);
            Console.Error.WriteLine(line);
            return;
        }
        long before = File.Exists(filePath) ? new FileInfo(filePath).Length : 0;
        fileBytes = RollOver(filePath);
        if (before > RollOverBytes && fileBytes == 0)
            Write($"The log had grown to {SmallFile.Describe(before)}; kept it as {filePath}.1 and began a new one.");
    }

    /// <summary>The log of a desktop run: the file in the user's state folder, and stderr when asked.</summary>
    public static DiagnosticLog ForUser(bool toStandardError) => new(DefaultFilePath(), toStandardError);

    /// <summary>
    /// A log of more than a megabyte is kept as touchline.log.1 and a new one begins, at the start
    /// and as soon as a run's lines take it past that (a fault repeated every frame writes a lot),
    /// so the two files together never grow without end.
    /// </summary>
    public const long RollOverBytes = 1024 * 1024;

    /// <summary>Moves a log past the limit aside; returns the size of the file that lines now go to.</summary>
    private static long RollOver(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return 0;
            if (info.Length <= RollOverBytes) return info.Length;
            File.Move(path, path + ".1", overwrite: true);
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The log is a help, never a reason to fail; Write reports a file it cannot use.
            return 0;
        }
    }

    public bool ToStandardError { get; set; }
    public string? FilePath => filePath;

    /// <summary>The default log file: $XDG_STATE_HOME/touchline/touchline.log, else ~/.local/state/touchline/.</summary>
    public static string DefaultFilePath()
    {
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state) || !Path.IsPathRooted(state))
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(state, "touchline", "touchline.log");
    }

    /// <summary>Writes one line to the log only. Safe from any thread (HTTP completions log from the thread pool).</summary>
    public void Write(string line) => Append(line, notice: false);

    /// <summary>Writes one line to the log and, when <see cref="ToStandardError"/> is set, to the terminal too.</summary>
    public void Notice(string line) => Append(line, notice: true);

    private void Append(string line, bool notice)
    {
        // Lines quote what came from outside (a document's error, a file's key, a status line):
        // no control character of theirs reaches the file or the terminal.
        line = PrintableText.Line(line);
        lock (gate)
        {
            recent.Enqueue(line);
            while (recent.Count > KeptLines) recent.Dequeue();
            if (notice && ToStandardError) Console.Error.WriteLine(line);
            if (filePath == null || fileBroken) return;
            try
            {
                var dir = Path.GetDirectoryName(filePath);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var text = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {line}{Environment.NewLine}";
                File.AppendAllText(filePath, text);
                fileBytes += System.Text.Encoding.UTF8.GetByteCount(text);
                if (fileBytes > RollOverBytes) fileBytes = RollOver(filePath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A log that cannot be written must not stop the game; say it once on stderr.
                fileBroken = true;
                Console.Error.WriteLine($"Log file {filePath} cannot be written ({ex.Message}); logging to memory only.");
            }
        }
    }

    public IReadOnlyList<string> RecentLines
    {
        get { lock (gate) return recent.ToArray(); }
    }

    public bool Contains(string fragment)
    {
        lock (gate)
        {
            foreach (var l in recent) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
    }
}
