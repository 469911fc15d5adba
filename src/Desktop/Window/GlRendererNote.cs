using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>The graphics renderer the window had last time, kept beside the settings as one line of text.</summary>
internal static class GlRendererNote
{
    public const string FileName = "gl-renderer.txt";

    /// <summary>The most the note is read: one line naming a renderer.</summary>
    public const int MaxFileBytes = 512;

    /// <summary>The renderer noted last time; null when there is none or the note cannot be used (logged).</summary>
    public static string? Load(string folder, DiagnosticLog log)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return null;
            var text = System.Text.Encoding.UTF8.GetString(SmallFile.Read(path, MaxFileBytes)).Trim();
            return text.Length > 0 ? text : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"The graphics renderer noted in {path} could not be read ({ex.Message}); it is checked again.");
            return null;
        }
    }

    /// <summary>Writes the note (temporary file, then rename); a failure is logged and only costs the next start-up a check.</summary>
    public static void Save(string folder, string renderer, DiagnosticLog log)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            SmallFile.ReplaceWith(path, System.Text.Encoding.UTF8.GetBytes(renderer));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"Could not note the graphics renderer in {path}: {ex.Message}");
        }
    }
}
