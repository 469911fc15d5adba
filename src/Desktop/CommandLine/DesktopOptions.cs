using System.Globalization;
using System.Text;
using Touchline.Platform;
using Touchline.Replays;

namespace Touchline.Desktop;

/// <summary>One command-line option: its name, the placeholder of its value (null: a switch) and its one line of help.</summary>
public sealed record OptionSpec(string Name, string? Value, string Help);

/// <summary>
/// The command line. Any unknown option, missing value or bad value is an error: the program prints
/// the one line in <see cref="Error"/> and the help hint, and exits with <see cref="UsageExitCode"/>.
/// </summary>
public sealed class DesktopOptions
{
    /// <summary>Exit codes of the program.</summary>
    public const int OkExitCode = 0, NoWindowExitCode = 1, UsageExitCode = 2, BadReplayExitCode = ReplayException.BadReplayExitCode, OtherBuildExitCode = ReplayException.OtherBuildExitCode, ScreenshotFailedExitCode = 5, ReplayDiffersExitCode = ReplayException.DiffersExitCode;

    public string? Scene { get; set; }
    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int Frames { get; set; }
    public string? Screenshot { get; set; }
    public string? SettingsFolder { get; set; }
    public bool Mute { get; set; }
    public (int Width, int Height)? Windowed { get; set; }
    /// <summary>A recorded match to play back.</summary>
    public string? Replay { get; set; }
    /// <summary>Show the replay's goals one after another (the replay is <see cref="Replay"/>).</summary>
    public bool Highlights { get; set; }
    /// <summary>Play the replay without a window.</summary>
    public bool Headless { get; set; }
    public bool ShowHelp { get; set; }
    public bool ShowVersion { get; set; }
    /// <summary>Where to write the window's icon as a PNG (null: not asked); nothing else runs.</summary>
    public string? WriteIcon { get; set; }
    /// <summary>Where F12 puts screenshots (null: the user's pictures folder, else the working folder).</summary>
    public string? ScreenshotFolder { get; set; }
    /// <summary>Wait for the display's refresh between frames (off only for measuring).</summary>
    public bool VSync { get; set; } = true;
    /// <summary>The game's random seed (null: a new one each run); set for pictures and measurements that must repeat.</summary>
    public int? RandomSeed { get; set; }
    /// <summary>The settings supplied with the game (null: the file beside the program); tests and benches set them, the command line cannot.</summary>
    public SuppliedSettings? Supplied { get; set; }
    /// <summary>
    /// 4x multisampling on or off for this run (null: chosen by the renderer, on for a graphics card
    /// and off for a software renderer, where it costs more than the rest of the frame).
    /// </summary>
    public bool? Antialiasing { get; set; }
    /// <summary>The first thing wrong with the arguments (null: none); nothing runs when it is set.</summary>
    public string? Error { get; private set; }

    public const string HelpHint = "Try 'Touchline.Desktop --help' for the options.";

    public static readonly OptionSpec[] Specs =
    {
        new("--scene", "NAME", "open this scene first (names below; default: the game's start-up scene)"),
        new("--frames", "N", "quit after N frames (a whole number above 0)"),
        new("--screenshot", "FILE", "save the last frame as a PNG"),
        new("--settings", "DIR", "keep the settings, the window size, the log and the replays in this folder"),
        new("--mute", null, "no sound"),
        new("--windowed", "WxH", "open a window of this size (e.g. 1280x720) for this run, not full screen"),
        new("--antialiasing", "on|off", "smooth edges (4x multisampling) on or off for this run; by default on for a graphics card, off for software rendering"),
        new("--replay", "FILE", "watch a recorded match from its first kick-off, with pause, speeds, next goal and restart (a name alone is looked up in the replays folder)"),
        new("--highlights", "FILE", "show each goal of a recorded match again, one after another, in the window"),
        new("--headless", null, "with --replay: play it without a window and print the score and the final state's hash"),
        new("--version", null, "print the game's version and build"),
        new("--write-icon", "FILE", "write the game's icon as a PNG (the release's desktop entry shows it) and quit"),
        new("--help", null, "show this text (also -h)"),
    };

    /// <summary>The options, one line each.</summary>
    public static string Usage { get; } = BuildUsage();

    private static string BuildUsage()
    {
        var sb = new StringBuilder("Usage: Touchline.Desktop [options]\n");
        static string Left(OptionSpec spec) => spec.Value == null ? spec.Name : spec.Name + " " + spec.Value;
        // The column is as wide as the longest option and its value, and two spaces more.
        int column = 0;
        foreach (var spec in Specs) column = Math.Max(column, Left(spec).Length + 2);
        foreach (var spec in Specs) sb.Append("  ").Append(Left(spec).PadRight(column)).Append(spec.Help).Append('\n');
        return sb.ToString();
    }

    /// <summary>The whole help: the options, the scene names and where the program keeps its files.</summary>
    public static string HelpText(IEnumerable<string> sceneNames, string? settingsFolder = null)
    {
        var settings = SettingsStore.ResolveFolder(settingsFolder);
        var log = settingsFolder != null ? Path.Combine(settings, "touchline.log") : DiagnosticLog.DefaultFilePath();
        var sb = new StringBuilder(Usage);
        sb.Append("\nScenes: ").Append(string.Join(", ", sceneNames)).Append('\n');
        sb.Append("\nFiles:\n");
        sb.Append("  settings   ").Append(Path.Combine(settings, SettingsStore.FileName)).Append(" (TOUCHLINE_SETTINGS_DIR or --settings to move it)\n");
        sb.Append("  log        ").Append(log).Append('\n');
        sb.Append("  replays    ").Append(Path.Combine(settings, ReplayFiles.FolderName)).Append('\n');
        sb.Append("  pictures   ").Append(PicturesFolder(null)).Append(" (F12)\n");
        sb.Append("\nExit codes: 0 done, 1 no window, 2 bad command line, 3 unreadable replay, 4 replay from another build, 5 screenshot not saved, 6 replay did not end as recorded\n");
        return sb.ToString();
    }

    /// <summary>Where F12 saves: the given folder, else the user's pictures folder, else the working folder.</summary>
    public static string PicturesFolder(string? chosen)
    {
        var folder = chosen ?? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) folder = Directory.GetCurrentDirectory();
        return folder;
    }

    /// <summary>The game's version and the build it identifies (replays carry both).</summary>
    public static string VersionText => $"Touchline {GameBuild.Version} (build {GameBuild.Id})";

    /// <param name="sceneNames">The scenes <c>--scene</c> may name (null: any name).</param>
    public static DesktopOptions Parse(IReadOnlyList<string> args, IReadOnlyCollection<string>? sceneNames = null)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count && o.Error == null; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                o.Error = $"{a} needs a value.";
                return null;
            }
            switch (a)
            {
                case "--scene":
                    var scene = Next();
                    if (scene == null) break;
                    if (sceneNames != null && !sceneNames.Contains(scene)) o.Error = $"--scene: there is no scene '{scene}' (known: {string.Join(", ", sceneNames)}).";
                    else o.Scene = scene;
                    break;
                case "--frames":
                    var f = Next();
                    if (f == null) break;
                    if (int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) && frames > 0) o.Frames = frames;
                    else o.Error = $"--frames wants a whole number above 0, not '{f}'.";
                    break;
                case "--screenshot":
                    var shot = Next();
                    if (shot == null) break;
                    if (shot.Trim().Length == 0) o.Error = "--screenshot wants the name of a PNG file, not an empty one.";
                    else if (Directory.Exists(shot) || shot.EndsWith('/')) o.Error = $"--screenshot: '{shot}' is a folder; give a file in it (e.g. {Path.Combine(shot, "shot.png")}).";
                    else o.Screenshot = shot;
                    break;
                case "--settings":
                    var folder = Next();
                    if (folder == null) break;
                    if (folder.Trim().Length == 0) o.Error = "--settings wants a folder, not an empty name.";
                    else o.SettingsFolder = folder;
                    break;
                case "--mute": o.Mute = true; break;
                case "--windowed":
                    var s = Next();
                    if (s == null) break;
                    if (TryParseSize(s, out var size)) o.Windowed = size;
                    else o.Error = $"--windowed wants WIDTHxHEIGHT (at least 160x120, at most 16384 each), not '{s}'.";
                    break;
                case "--antialiasing":
                    var aa = Next();
                    if (aa == null) break;
                    if (aa.Equals("on", StringComparison.OrdinalIgnoreCase)) o.Antialiasing = true;
                    else if (aa.Equals("off", StringComparison.OrdinalIgnoreCase)) o.Antialiasing = false;
                    else o.Error = $"--antialiasing wants on or off, not '{aa}'.";
                    break;
                case "--replay":
                case "--highlights":
                    if (o.Replay != null) o.Error = "--replay and --highlights cannot go together (give one file).";
                    else o.Replay = Next();
                    o.Highlights |= a == "--highlights";
                    break;
                case "--headless": o.Headless = true; break;
                case "--version": o.ShowVersion = true; break;
                case "--write-icon": o.WriteIcon = Next(); break;
                case "--help": case "-h": o.ShowHelp = true; break;
                default: o.Error = $"Unknown option '{a}'."; break;
            }
        }
        if (o.Error == null && o.Headless && o.Replay == null) o.Error = "--headless is for playing a replay: give --replay FILE too.";
        if (o.Error == null && o.Replay != null && o.Scene != null) o.Error = "--replay and --scene cannot go together (a replay opens its own match).";
        if (o.Error == null && o.Highlights && o.Headless) o.Error = "--highlights shows the goals in the window; --headless plays a whole replay without one (give --replay FILE --headless).";
        return o;
    }

    public static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w < 160 || h < 120 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }
}
