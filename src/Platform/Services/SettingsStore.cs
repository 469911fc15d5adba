using System.Buffers;
using System.Text.Json;

namespace Touchline.Platform;

/// <summary>
/// The persistent key-value store of integers and strings. Keys are case-sensitive; a missing
/// integer reads 0 and a missing string the empty string; a value of the other type reads as
/// missing. Writes become durable only at <see cref="Save"/>, which writes a temporary file, flushes
/// it to disk and renames it over the old one. The file is never read past
/// <see cref="MaxFileBytes"/>, and writes that would make it larger are refused, so whatever is
/// saved can be read back.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    public const string FolderVariable = "TOUCHLINE_SETTINGS_DIR";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly DiagnosticLog log;
    private readonly string? folder;
    private readonly HashSet<string> refused = new(StringComparer.Ordinal);
    private long size;
    private bool dirty;
    private Pending pending;

    private enum Pending { None, Move, Copy }

    private SettingsStore(string? folder, DiagnosticLog log)
    {
        this.folder = folder;
        this.log = log;
    }

    public string? FilePath => folder == null ? null : Path.Combine(folder, FileName);

    /// <summary>The folder to use: the given one, else $TOUCHLINE_SETTINGS_DIR, else $XDG_CONFIG_HOME/touchline, else ~/.config/touchline.</summary>
    public static string ResolveFolder(string? explicitFolder)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        var fromEnv = Environment.GetEnvironmentVariable(FolderVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "touchline");
    }

    public static SettingsStore InMemory(DiagnosticLog log) => new(null, log);

    /// <summary>
    /// Opens the store in a folder. A damaged file (not JSON, too large, unreadable) is moved aside,
    /// logged, and the store starts empty; values it cannot hold in a sound file (the wrong type, a
    /// key given twice) are named in the log, the file is copied aside, and the other values are kept.
    /// </summary>
    public static SettingsStore Open(string folder, DiagnosticLog log)
    {
        var store = new SettingsStore(folder, log);
        store.Load();
        return store;
    }

    private void Load()
    {
        var path = FilePath!;
        if (Directory.Exists(path))
        {
            SetAside(path, "it is a folder, not a file");
            return;
        }
        if (!File.Exists(path)) return;
        var leftOut = new List<string>();
        byte[] bytes;
        try
        {
            bytes = SmallFile.Read(path, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside(path, ex.Message);
            return;
        }
        try
        {
            Parse(bytes, leftOut, new HashSet<string>(StringComparer.Ordinal));
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            ints.Clear();
            strings.Clear();
            size = 0;
            leftOut.Clear();
            // Damage in the file's structure: what stands on the lines around it is still the player's.
            if (!Salvage(bytes, leftOut))
            {
                ints.Clear();
                strings.Clear();
                size = 0;
                SetAside(path, FirstLine(ex.Message));
                return;
            }
        }
        if (leftOut.Count > 0) KeepCopyOfLeftOut(path, leftOut);
    }

    /// <summary>
    /// Reads the file a line at a time, as the store writes it (one value a line), keeping every
    /// line that holds a value on its own; true when at least one value was read.
    /// </summary>
    private bool Salvage(byte[] bytes, List<string> leftOut)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        int read = 0, lineNumber = 0;
        var damaged = new List<int>();
        while (!span.IsEmpty)
        {
            lineNumber++;
            int end = span.IndexOf((byte)'\n');
            var line = (end < 0 ? span : span[..end]).Trim(" \t\r"u8);
            span = end < 0 ? default : span[(end + 1)..];
            if (line.EndsWith(","u8)) line = line[..^1];
            if (line.IsEmpty || line.SequenceEqual("{"u8) || line.SequenceEqual("}"u8)) continue;
            var one = new byte[line.Length + 2];
            one[0] = (byte)'{';
            line.CopyTo(one.AsSpan(1));
            one[^1] = (byte)'}';
            int before = ints.Count + strings.Count;
            try
            {
                Parse(one, leftOut, seen);
                read += ints.Count + strings.Count - before;
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
            {
                damaged.Add(lineNumber);
            }
        }
        if (read == 0) return false;
        if (damaged.Count > 0)
            leftOut.Add(damaged.Count == 1 ? $"line {damaged[0]} (it could not be read)" : $"lines {string.Join(", ", damaged.Take(10))}{(damaged.Count > 10 ? ", ..." : "")} (they could not be read)");
        return true;
    }

    private static string FirstLine(string text)
    {
        int cut = text.IndexOfAny(['\r', '\n']);
        return cut < 0 ? text : text[..cut];
    }

    /// <summary>Reads a JSON object of whole numbers and texts. Values it cannot hold are listed in <paramref name="leftOut"/>.</summary>
    private void Parse(ReadOnlySpan<byte> json, List<string> leftOut, HashSet<string> seen)
    {
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 64 });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("the file does not hold a JSON object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = Text(ref reader, out bool badKey);
            reader.Read();
            if (badKey)
            {
                leftOut.Add($"\"{Shown(key)}\" (a key with bytes that are not UTF-8 text)");
                reader.Skip();
                continue;
            }
            if (!seen.Add(key)) leftOut.Add($"\"{Shown(key)}\" (given twice; the later value is used)");
            string? problem = null;
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    var text = Text(ref reader, out bool badText);
                    if (badText) problem = "a text with bytes that are not UTF-8 text";
                    else TryStore(key, 0, text, out problem);
                    break;
                case JsonTokenType.Number:
                    if (reader.TryGetInt32(out int number)) TryStore(key, number, null, out problem);
                    else problem = "a number that is not a whole number from -2147483648 to 2147483647";
                    break;
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    problem = reader.TokenType == JsonTokenType.StartObject ? "an object" : "a list";
                    reader.Skip();
                    break;
                case JsonTokenType.True:
                case JsonTokenType.False:
                    problem = "true or false, not a number or a text";
                    break;
                default:
                    problem = "null, not a number or a text";
                    break;
            }
            if (problem != null) leftOut.Add($"\"{Shown(key)}\" ({problem})");
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the file ends inside its object");
        if (reader.Read()) throw new JsonException("there is more after the object");
    }

    /// <summary>A text of the file; one with bytes that are not UTF-8 is read as far as it goes, for naming it.</summary>
    private static string Text(ref Utf8JsonReader reader, out bool damaged)
    {
        damaged = false;
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            damaged = true;
            return System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
        }
    }

    /// <summary>
    /// A damaged file (or a folder in its place) is moved aside and the store starts empty. One that
    /// cannot be moved now is moved before the first save, so no save ever overwrites it.
    /// </summary>
    private void SetAside(string path, string reason)
    {
        try
        {
            var aside = MoveAside(path);
            log.Notice($"Settings file {path} could not be read ({reason}); kept it as {aside} and started with defaults.");
        }
        catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
        {
            pending = Pending.Move;
            log.Notice($"Settings file {path} could not be read ({reason}) nor moved aside ({moveEx.Message}); using defaults without touching it.");
        }
    }

    private static string MoveAside(string path)
    {
        var aside = AsideName(path);
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside, overwrite: false);
        return aside;
    }

    private static string CopyAside(string path)
    {
        var aside = AsideName(path);
        File.Copy(path, aside, overwrite: false);
        return aside;
    }

    /// <summary>The damaged file, or the copy of one, that opening could not keep aside: done before saving over it.</summary>
    private bool KeepPendingAside(string path)
    {
        if (pending == Pending.None) return true;
        try
        {
            if (File.Exists(path) || Directory.Exists(path))
            {
                var aside = pending == Pending.Move ? MoveAside(path) : CopyAside(path);
                log.Write($"Settings file {path}, read in part or not at all when the game started, kept as {aside} before saving.");
            }
            pending = Pending.None;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Notice($"Saving settings to {path} failed: the file it would replace could not be kept aside first ({ex.Message}).");
            return false;
        }
    }

    /// <summary>
    /// A readable file with values the store cannot hold: the others are kept, a copy of the file
    /// as it was is kept beside it, and the file is written again without them. Without a copy the
    /// file is left untouched.
    /// </summary>
    private void KeepCopyOfLeftOut(string path, List<string> leftOut)
    {
        var what = string.Join(", ", leftOut);
        string aside;
        try
        {
            aside = CopyAside(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            pending = Pending.Copy;
            log.Notice($"Settings file {path}: left out {what}; read the other values; no copy could be kept ({ex.Message}), so the file is left as it was.");
            return;
        }
        log.Notice($"Settings file {path}: left out {what}; read the other values and kept a copy of the file as {aside}.");
        Save();
    }

    /// <summary>
    /// Keeps a copy of the file as it is on disk beside it (named as a damaged file is), for values
    /// the game found out of range and will replace; the copy's path, or null when there is no file
    /// or it could not be copied.
    /// </summary>
    public string? KeepCopyAside()
    {
        var path = FilePath;
        if (path == null || !SmallFile.IsRegular(path)) return null;
        try
        {
            return CopyAside(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"Settings file {path} could not be copied aside ({ex.Message}).");
            return null;
        }
    }

    /// <summary>A key as a log line shows it: at most 40 characters, no line breaks or other control characters.</summary>
    private static string Shown(string key)
    {
        var cut = key.Length > 40 ? key[..40] + "..." : key;
        return string.Create(cut.Length, cut, static (span, text) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = char.IsControl(text[i]) ? '?' : text[i];
        });
    }

    /// <summary>A name next to the file that no earlier damaged copy holds, so none is ever overwritten.</summary>
    private static string AsideName(string path)
    {
        var stem = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        var candidate = stem;
        for (int n = 1; File.Exists(candidate) || Directory.Exists(candidate); n++) candidate = $"{stem}-{n}";
        return candidate;
    }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);
    /// <summary>Every stored whole number, for a copy of the store (a recorded match starts from one).</summary>
    public IReadOnlyDictionary<string, int> AllInts => ints;
    /// <summary>Every stored text, for a copy of the store.</summary>
    public IReadOnlyDictionary<string, string> AllStrings => strings;

    /// <summary>Stores a whole number under a key (a key or a value over the limits is refused: logged once, the previous value kept).</summary>
    public void SetInt(string key, int value)
    {
        if (TryStore(key, value, null, out var problem)) dirty = true;
        else Refuse(key, problem!);
    }

    /// <summary>Stores a text under a key (a key or a value over the limits is refused: logged once, the previous value kept).</summary>
    public void SetString(string key, string value)
    {
        if (TryStore(key, 0, value ?? "", out var problem)) dirty = true;
        else Refuse(key, problem!);
    }

    public void DeleteKey(string key)
    {
        long cost = CostOf(key);
        if (ints.Remove(key) | strings.Remove(key))
        {
            size -= cost;
            dirty = true;
        }
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        size = 0;
        dirty = true;
    }

    // The limits keep the file small enough to be read back: every key and value as the file
    // would hold it at worst (each character written as a six-byte escape) stays within the size
    // the store reads.
    public const int MaxFileBytes = 4 * 1024 * 1024;
    public const int MaxKeyLength = 256;
    public const int MaxValueLength = 64 * 1024;
    private const long Budget = MaxFileBytes - 8;

    private static long CostOf(string key, string? text) => 6L * key.Length + (text == null ? 32 : 6L * text.Length + 16);

    private long CostOf(string key) =>
        ints.ContainsKey(key) ? CostOf(key, null) : strings.TryGetValue(key, out var text) ? CostOf(key, text) : 0;

    /// <summary>Stores a number (<paramref name="text"/> null) or a text, unless it breaks a limit.</summary>
    private bool TryStore(string key, int number, string? text, out string? problem)
    {
        problem = null;
        long old = CostOf(key), cost = CostOf(key, text);
        if (key.Length > MaxKeyLength) problem = $"the key has {key.Length} characters, more than the {MaxKeyLength} a key may have";
        else if (text != null && text.Length > MaxValueLength) problem = $"the text has {text.Length} characters, more than the {MaxValueLength} a value may have";
        else if (size - old + cost > Budget) problem = $"the settings would outgrow the {SmallFile.Describe(MaxFileBytes)} their file may hold";
        if (problem != null) return false;
        size += cost - old;
        if (text == null)
        {
            strings.Remove(key);
            ints[key] = number;
        }
        else
        {
            ints.Remove(key);
            strings[key] = text;
        }
        return true;
    }

    private void Refuse(string key, string problem)
    {
        var shown = Shown(key);
        if (refused.Add(shown)) log.Notice($"Settings value for \"{shown}\" not stored: {problem}; the previous value is kept.");
    }

    /// <summary>Makes every write so far durable. A failure is logged; the values stay in memory.</summary>
    public void Save()
    {
        dirty = false;
        if (FilePath == null) return;
        var path = FilePath;
        if (!KeepPendingAside(path))
        {
            dirty = true;
            return;
        }
        try
        {
            Directory.CreateDirectory(folder!);
            var keys = new List<string>(ints.Count + strings.Count);
            keys.AddRange(ints.Keys);
            keys.AddRange(strings.Keys);
            keys.Sort(StringComparer.Ordinal);
            var buffer = new ArrayBufferWriter<byte>();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var key in keys)
                {
                    if (ints.TryGetValue(key, out var n)) writer.WriteNumber(key, n);
                    else writer.WriteString(key, strings[key]);
                }
                writer.WriteEndObject();
            }
            SmallFile.ReplaceWith(path, buffer.WrittenSpan.ToArray(), write: WriteDurably);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            dirty = true;
            log.Notice($"Saving settings to {path} failed: {ex.Message}");
        }
    }

    /// <summary>Hook for tests that simulate a crash between writing and renaming.</summary>
    internal static Action<string, byte[]> WriteDurably = SmallFile.WriteDurably;

    /// <summary>Saves if anything changed since the last save (the end of a run).</summary>
    internal void Flush()
    {
        if (dirty) Save();
    }
}
