/*
 * Carries the window's size and full-screen flag between runs through a small JSON file in the
 * caller's folder. Load builds a new object from it and Save writes the current properties back
 * under the same three keys. I/O and access errors end in the log, so a caller learns of a failed
 * save only there.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>The window's size and full-screen choice, kept beside the settings as window.json.</summary>
public sealed class WindowPrefs
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public bool FullScreen { get; set; }

    /// <summary>Reads the file; a missing file gives the defaults, a bad one a log line and the defaults.</summary>
    public static WindowPrefs Load(string folder, DiagnosticLog log)
    {
        var prefs = new WindowPrefs();
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return prefs;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("not a JSON object");
            // An absent or null key takes its default, so a lone width of 1920 gives 1920x720; a
            // string here throws into the catch below.
            int w = root["width"]?.GetValue<int>() ?? DefaultWidth;
            int h = root["height"]?.GetValue<int>() ?? DefaultHeight;
            // The two sizes stand or fall together: 1920x100 fails on height, so both defaults
            // stay, yet fullScreen is still read.
            if (w >= 160 && h >= 120 && w <= 16384 && h <= 16384) { prefs.Width = w; prefs.Height = h; }
            else log.Notice($"{path}: window size {w}x{h} is out of range; using {DefaultWidth}x{DefaultHeight}.");
            prefs.FullScreen = root["fullScreen"]?.GetValue<bool>() ?? false;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            log.Notice($"{path} could not be read ({ex.Message}); using the default window size.");
            // A new object, because a bad fullScreen throws after the size was already set on
            // prefs.
            return new WindowPrefs();
        }
        return prefs;
    }

    /// <summary>Writes the file atomically (temporary file, flush, rename); a failure is logged.</summary>
    public void Save(string folder, DiagnosticLog log)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var json = new JsonObject { ["width"] = Width, ["height"] = Height, ["fullScreen"] = FullScreen }.ToJsonString();
            var temp = path + ".tmp";
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(System.Text.Encoding.UTF8.GetBytes(json));
                // Bytes must reach the disk before the rename, or a crash could leave window.json
                // incomplete.
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Notice($"Saving the window size to {path} failed: {ex.Message}");
        }
    }
}
