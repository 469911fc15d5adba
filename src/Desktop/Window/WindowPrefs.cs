using System.Text.Json;
using System.Text.Json.Nodes;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>The window's size, full-screen and smooth-edges choices, kept beside the settings as window.json.</summary>
public sealed class WindowPrefs
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public bool FullScreen { get; set; }
    /// <summary>4x multisampling chosen on or off in the options (null: the renderer decides).</summary>
    public bool? SmoothEdges { get; set; }

    /// <summary>The most the file is read: it holds four small values.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Reads the file; a missing file gives the defaults, a bad one (not a JSON object, a value of
    /// the wrong type, a key given twice, too large, unreadable) a log line and the defaults.
    /// </summary>
    public static WindowPrefs Load(string folder, DiagnosticLog log)
    {
        var prefs = new WindowPrefs();
        var path = Path.Combine(folder, FileName);
        if (Directory.Exists(path))
        {
            log.Write($"{path} is a folder, not a file; using the default window size.");
            return prefs;
        }
        if (!File.Exists(path)) return prefs;
        try
        {
            var (width, height, fullScreen, smoothEdges) = Parse(SmallFile.Read(path, MaxFileBytes));
            int w = width ?? DefaultWidth, h = height ?? DefaultHeight;
            if (w >= 160 && h >= 120 && w <= 16384 && h <= 16384) { prefs.Width = w; prefs.Height = h; }
            else log.Notice($"{path}: window size {w}x{h} is out of range; using {DefaultWidth}x{DefaultHeight}.");
            prefs.FullScreen = fullScreen ?? false;
            prefs.SmoothEdges = smoothEdges;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            log.Notice($"{path} could not be read ({ex.Message}); using the default window size.");
            return new WindowPrefs();
        }
        return prefs;
    }

    private static (int? Width, int? Height, bool? FullScreen, bool? SmoothEdges) Parse(ReadOnlySpan<byte> json)
    {
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        var reader = new Utf8JsonReader(json);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("not a JSON object");
        int? width = null, height = null;
        bool? fullScreen = null, smoothEdges = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString();
            reader.Read();
            switch (key)
            {
                case "width":
                    width = Once(width, key) ?? WholeNumber(ref reader, key);
                    break;
                case "height":
                    height = Once(height, key) ?? WholeNumber(ref reader, key);
                    break;
                case "fullScreen":
                    fullScreen = OnceFlag(fullScreen, key) ?? TrueOrFalse(ref reader, key);
                    break;
                case "smoothEdges":
                    smoothEdges = OnceFlag(smoothEdges, key) ?? TrueOrFalse(ref reader, key);
                    break;
                default:
                    reader.Skip(); // not ours
                    break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the file ends inside its object");
        if (reader.Read()) throw new JsonException("there is more after the object");
        return (width, height, fullScreen, smoothEdges);
    }

    /// <summary>Null while the key has not been seen; a second sight of it is an error.</summary>
    private static int? Once(int? seen, string key) => seen == null ? null : throw Twice(key);

    private static bool? OnceFlag(bool? seen, string key) => seen == null ? null : throw Twice(key);

    private static bool TrueOrFalse(ref Utf8JsonReader reader, string key) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw new JsonException($"\"{key}\" is not true or false"),
    };

    private static JsonException Twice(string key) => new($"the key \"{key}\" is given twice");

    private static int WholeNumber(ref Utf8JsonReader reader, string key) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int n) ? n : throw new JsonException($"\"{key}\" is not a whole number");

    /// <summary>Writes the file atomically (temporary file, flush, rename); a failure is logged.</summary>
    public void Save(string folder, DiagnosticLog log)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var node = new JsonObject { ["width"] = Width, ["height"] = Height, ["fullScreen"] = FullScreen };
            if (SmoothEdges is bool smooth) node["smoothEdges"] = smooth;
            SmallFile.ReplaceWith(path, System.Text.Encoding.UTF8.GetBytes(node.ToJsonString()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Notice($"Saving the window size to {path} failed: {ex.Message}");
        }
    }
}
