/*
 * Looks for a font file in a fixed order: the TOUCHLINE_FONT environment variable, then the
 * fc-match program, then a list of paths. Each candidate must pass the same check of its first
 * four bytes, and the first that does is returned. A missing tool or an unreadable file only moves
 * the search on, so callers must be ready for null.
 */
using System.Diagnostics;

namespace Touchline.Game.Content;

/// <summary>
/// Finds a TrueType font on the system for the game's text: fontconfig first, then the usual
/// folders. Null means none was found and the window uses the graphics library's own font.
/// </summary>
public static class Fonts
{
    /// <summary>
    /// Order is preference, since Find returns the first usable entry. The list is used only when
    /// the caller passes no candidates.
    /// </summary>
    public static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    };

    /// <summary>The font file to use, or null. <paramref name="log"/> hears what was chosen or why none.</summary>
    public static string? Find(Action<string>? log = null, bool useFontconfig = true, IEnumerable<string>? candidates = null)
    {
        // An explicit choice beats everything, even the caller's candidates. A bad value is logged
        // and the search goes on.
        var fromEnv = Environment.GetEnvironmentVariable("TOUCHLINE_FONT");
        if (!string.IsNullOrEmpty(fromEnv))
        {
            if (IsTrueType(fromEnv)) return fromEnv;
            log?.Invoke($"TOUCHLINE_FONT={fromEnv} is not a readable TrueType file; looking elsewhere.");
        }
        if (useFontconfig)
        {
            var matched = AskFontconfig("DejaVu Sans");
            // fc-match answers with the closest installed font, so this may be another family than
            // the one asked for.
            if (matched != null && IsTrueType(matched)) return matched;
        }
        // Given candidates replace the known paths rather than adding to them.
        foreach (var path in candidates ?? KnownPaths)
            if (IsTrueType(path)) return path;
        log?.Invoke("No TrueType font found (fontconfig or the usual folders); using the built-in font.");
        return null;
    }

    /// <summary>A file that exists and starts like a TrueType or OpenType font.</summary>
    public static bool IsTrueType(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[4];
            if (f.Read(head) < 4) return false;
            // Accepts the bytes 0, 1, 0, 0 and the tags "OTTO" and "true". A font collection
            // starts with "ttcf" and is turned down.
            return (head[0] == 0 && head[1] == 1 && head[2] == 0 && head[3] == 0) || (head[0] == 'O' && head[1] == 'T' && head[2] == 'T' && head[3] == 'O') || (head[0] == 't' && head[1] == 'r' && head[2] == 'u' && head[3] == 'e');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Returns null when the program is missing (starting it throws Win32Exception), prints nothing
    /// or names another file type, and Find then tries the paths.
    /// </summary>
    private static string? AskFontconfig(string family)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            // Makes fc-match print only the file's path instead of its usual description.
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(family + ":style=Book");
            using var p = Process.Start(info);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            // Kill throws InvalidOperationException if the process has ended in the meantime; that
            // is ignored, as the answer is null either way.
            if (!p.WaitForExit(2000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            output = output.Trim();
            return output.Length > 0 && (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null; // no fontconfig here
        }
    }
}
