using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>The graphics renderer the window had last time, kept beside the settings as one line of text.</summary>
internal static class GlRendererNote
{
    public const string FileName = "gl-renderer.txt";

    public static string? Load(string folder)
    {
        try
        {
            var path = Path.Combine(folder, FileName);
            if (!File.Exists(path)) return null;
            var text = File.ReadAllText(path).Trim();
            return text.Length is > 0 and < 512 ? text : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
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
            var temp = path + ".tmp";
            File.WriteAllText(temp, renderer);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"Could not note the graphics renderer in {path}: {ex.Message}");
        }
    }
}
