using System.Text.Json;
using System.Text.Json.Nodes;

namespace Touchline.Platform;

/// <summary>
/// Settings supplied with the game (the store pages' addresses, later the ad keys): a JSON object
/// of string values in a file shipped beside the program, read once at start-up and never written.
/// A missing or damaged file, or a value that is not a string, is one log line and leaves those
/// values missing (an empty string); each reader checks its own value's form.
/// </summary>
public sealed class SuppliedSettings
{
    public const string FileName = "touchline.app.json";
    /// <summary>Files larger than this are not read: the real one holds a handful of short values.</summary>
    public const int MaxBytes = 64 * 1024;

    private readonly Dictionary<string, string> values;

    private SuppliedSettings(Dictionary<string, string> values) { this.values = values; }

    /// <summary>The file beside the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    public static SuppliedSettings Empty() => new(new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>Values given in code (tests).</summary>
    public static SuppliedSettings FromValues(IReadOnlyDictionary<string, string> given) =>
        new(new Dictionary<string, string>(given, StringComparer.Ordinal));

    /// <summary>Reads the file once; every problem is logged and leaves the values it concerns missing.</summary>
    public static SuppliedSettings Load(string path, DiagnosticLog log)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                log.Write($"No supplied settings at {path}; the features that need them stay off.");
                return new(found);
            }
            if (JsonNode.Parse(SmallFile.Read(path, MaxBytes), documentOptions: new JsonDocumentOptions { MaxDepth = 8 }) is not JsonObject root)
            {
                log.Write($"Supplied settings {path} do not hold a JSON object; not used.");
                return new(found);
            }
            var skipped = new List<string>();
            foreach (var (key, node) in root)
            {
                if (node is JsonValue value && value.TryGetValue(out string? text)) found[key] = text;
                else skipped.Add(key);
            }
            if (skipped.Count > 0) log.Write($"Supplied settings {path}: not a string, left out: {string.Join(", ", skipped)}.");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            found.Clear();
            log.Write($"Supplied settings {path} could not be read ({ex.Message}); not used.");
        }
        return new(found);
    }

    /// <summary>The value under a key, or the empty string when it is missing.</summary>
    public string GetString(string key) => values.TryGetValue(key, out var v) ? v : "";
}
