using System.Text.Json;
using System.Text.Json.Nodes;

namespace Touchline.Platform;

/// <summary>
/// The persistent key-value store of integers and strings. Keys are case-sensitive; a missing
/// integer reads 0 and a missing string the empty string; a value of the other type reads as
/// missing. Writes become durable only at <see cref="Save"/>, which writes a temporary file, flushes
/// it to disk and renames it over the old one.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    public const string FolderVariable = "TOUCHLINE_SETTINGS_DIR";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly DiagnosticLog log;
    private readonly string? folder;
    private bool dirty;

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

    /// <summary>Opens the store in a folder. A damaged file is moved aside, logged, and the store starts empty.</summary>
    public static SettingsStore Open(string folder, DiagnosticLog log)
    {
        var store = new SettingsStore(folder, log);
        store.Load();
        return store;
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonValue value) continue;
                if (value.TryGetValue(out string? text)) strings[key] = text;
                else if (value.TryGetValue(out JsonElement element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int number)) ints[key] = number;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            ints.Clear();
            strings.Clear();
            var aside = AsideName(path);
            try
            {
                File.Move(path, aside, overwrite: false);
                log.Notice($"Settings file {path} could not be read ({ex.Message}); kept it as {aside} and started with defaults.");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                log.Notice($"Settings file {path} could not be read ({ex.Message}) nor moved aside ({moveEx.Message}); using defaults without touching it.");
            }
        }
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

    public void SetInt(string key, int value)
    {
        strings.Remove(key);
        ints[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        strings[key] = value ?? "";
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | strings.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        dirty = true;
    }

    /// <summary>Makes every write so far durable. A failure is logged; the values stay in memory.</summary>
    public void Save()
    {
        dirty = false;
        if (FilePath == null) return;
        var path = FilePath;
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder!);
            var root = new JsonObject();
            foreach (var key in ints.Keys.Concat(strings.Keys).OrderBy(k => k, StringComparer.Ordinal))
                root[key] = ints.TryGetValue(key, out var n) ? JsonValue.Create(n) : JsonValue.Create(strings[key]);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
            WriteDurably(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            dirty = true;
            log.Notice($"Saving settings to {path} failed: {ex.Message}");
        }
    }

    /// <summary>Hook for tests that simulate a crash between writing and renaming.</summary>
    internal static Action<string, byte[]> WriteDurably = static (file, bytes) =>
    {
        using var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    };

    /// <summary>Saves if anything changed since the last save (the end of a run).</summary>
    internal void Flush()
    {
        if (dirty) Save();
    }
}
