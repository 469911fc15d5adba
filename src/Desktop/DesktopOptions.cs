/*
 * Turns the command-line arguments into one options object. Parse walks the list once, left to
 * right, and its local function Next takes the following argument as the value of an option that
 * needs one. An argument that is unknown or has an unusable value adds a line to Problems and
 * reading goes on, so the caller gets an object in either case. TryParseSize holds the window size
 * rules and keeps no state.
 */
using System.Globalization;

namespace Touchline.Desktop;

/// <summary>The command line: <c>--scene NAME --frames N --screenshot FILE --settings DIR --mute --windowed WxH</c>.</summary>
public sealed class DesktopOptions
{
    public string? Scene { get; set; }
    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int Frames { get; set; }
    public string? Screenshot { get; set; }
    public string? SettingsFolder { get; set; }
    public bool Mute { get; set; }
    public (int Width, int Height)? Windowed { get; set; }
    public bool ShowHelp { get; set; }
    /// <summary>Where F12 puts screenshots (null: the user's pictures folder, else the working folder).</summary>
    public string? ScreenshotFolder { get; set; }
    /// <summary>Wait for the display's refresh between frames (off only for measuring).</summary>
    public bool VSync { get; set; } = true;
    /// <summary>Problems found while reading the arguments (each is logged; the rest still apply).</summary>
    public List<string> Problems { get; } = new();

    public const string Usage = """
        Usage: Touchline.Desktop [options]
          --scene NAME        open this scene first (default: the game's start-up scene)
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as a PNG
          --settings DIR      keep settings (and the log) in this folder
          --mute              no sound
          --windowed WxH      open a window of this size (e.g. 1280x720), not full screen
          --help              show this text
        """;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index past the value, so the value is not read again as an
            // argument. Anything starting with "--" is left for the loop: "--scene --mute" reports
            // --scene and still mutes. A single dash passes, so "-5" reaches the number check of
            // --frames.
            string? Next()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                o.Problems.Add($"{a} needs a value; ignored.");
                return null;
            }
            switch (a)
            {
                case "--scene": o.Scene = Next(); break;
                case "--frames":
                    var f = Next();
                    // Next has already reported the missing value, so a second message is avoided.
                    if (f == null) break;
                    // The style admits a sign, so "-5" parses and is refused by the range test;
                    // Frames then keeps its earlier value.
                    if (int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) && frames > 0) o.Frames = frames;
                    else o.Problems.Add($"--frames wants a positive whole number, not '{f}'; ignored.");
                    break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--settings": o.SettingsFolder = Next(); break;
                case "--mute": o.Mute = true; break;
                case "--windowed":
                    var s = Next();
                    if (s == null) break;
                    if (TryParseSize(s, out var size)) o.Windowed = size;
                    else o.Problems.Add($"--windowed wants WIDTHxHEIGHT (at least 160x120, at most 16384 each), not '{s}'; ignored.");
                    break;
                case "--help": case "-h": o.ShowHelp = true; break;
                default: o.Problems.Add($"Unknown argument '{a}'; ignored."); break;
            }
        }
        return o;
    }

    public static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        // Callers see (0, 0) whenever the result is false.
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return false;
        // Digits only: a sign or a space, as in "1280 x 720", fails, and so does a number too
        // large for an int.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        // The limits themselves are allowed: 160x120 passes, 159x120 does not.
        if (w < 160 || h < 120 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }
}
