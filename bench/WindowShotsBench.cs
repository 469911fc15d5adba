/*
 * Takes repeatable pictures of a match and of the main menu, then measures how far two sets of
 * them differ. Run either hands two folders to Compare or drives two windows in turn, the match
 * first and then the one from MenuWindow. Each window is stepped frame by frame, with a screenshot
 * requested just before the step that draws it. Compare opens no window: it pairs pictures by file
 * name and prints one line for each picture of the first folder.
 */
using Raylib_cs;
using Touchline.Desktop;
using Touchline.Desktop.Tests;

namespace Touchline.Bench;

/// <summary>
/// Pictures of the match in the window for comparing the drawing before and after a change:
/// `windowshots DIR` saves the same frames of the same match (fixed seed, fixed frame time, the
/// scripted pass-key taps of windowmatch) as DIR/match-FRAME.png; `windowshots compare A B` counts
/// the pixels that differ between two such folders.
/// </summary>
public static class WindowShotsBench
{
    /// <summary>
    /// Must stay in ascending order: the last entry is also the frame at which the match loop ends.
    /// </summary>
    private static readonly int[] ShotFrames = { 60, 240, 420, 600, 900, 1200, 1500 };

    /// <summary>
    /// Returns 0 when done, 1 when a window did not open and 2 for wrong arguments.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length == 3 && args[0] == "compare") return Compare(args[1], args[2]);
        if (args.Length != 1) { Console.Error.WriteLine("windowshots DIR | windowshots compare DIR_A DIR_B"); return 2; }
        var dir = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(dir);
        VirtualDisplay.Ensure();
        var device = new TappingDevice();
        using var host = TappingDevice.SeededMatchWindow(device, "touchline-shots");
        if (!host.Open()) { Console.Error.WriteLine("windowshots: the window did not open"); return 1; }
        host.FixedFrameTime = 1f / 60f;
        int last = ShotFrames[^1];
        for (int frame = 0; frame <= last; frame++)
        {
            device.TapEverySecond(frame);
            // The request only stores a path; the following Step draws the frame and saves it.
            // Frames count from 0, so match-0060.png is the 61st frame drawn.
            if (Array.IndexOf(ShotFrames, frame) >= 0) host.RequestScreenshot(Path.Combine(dir, $"match-{frame:0000}.png"));
            host.Step();
        }
        // Closes the match window before the menu opens its own, since raylib holds one window per
        // process. The `using` disposes again at the end of the method, which returns at once.
        host.Dispose();
        // The main menu, whose sweeping camera sees the whole stadium and crowd.
        using (var menu = MenuWindow())
        {
            if (!menu.Open()) { Console.Error.WriteLine("windowshots: the menu window did not open"); return 1; }
            menu.FixedFrameTime = 1f / 60f;
            for (int frame = 0; frame <= MenuFrames[^1]; frame++)
            {
                if (Array.IndexOf(MenuFrames, frame) >= 0) menu.RequestScreenshot(Path.Combine(dir, $"menu-{frame:0000}.png"));
                menu.Step();
            }
        }
        Console.WriteLine($"windowshots: {ShotFrames.Length + MenuFrames.Length} pictures in {dir}");
        return 0;
    }

    /// <summary>
    /// Ascending too, as its last entry ends the menu loop.
    /// </summary>
    private static readonly int[] MenuFrames = { 30, 600, 1200 };

    private static DesktopHost MenuWindow()
    {
        Touchline.Game.ProcessState.Reset();
        // The process id keeps this run's settings apart from the user's own and from those of a
        // run alongside.
        var settings = Path.Combine(Path.GetTempPath(), $"touchline-shots-menu-{Environment.ProcessId}");
        return new DesktopHost(new DesktopOptions
        {
            Scene = Touchline.Game.Scenes.GameScenes.MainMenu, Mute = true, SettingsFolder = settings, Windowed = (1280, 720), VSync = false, RandomSeed = 17,
        });
    }

    private static int Compare(string a, string b)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Four-digit frame numbers make ordinal order the frame order as well.
        foreach (var fileA in Directory.GetFiles(a, "*.png").OrderBy(f => f, StringComparer.Ordinal))
        {
            var fileB = Path.Combine(b, Path.GetFileName(fileA));
            if (!File.Exists(fileB)) { Console.WriteLine($"  {Path.GetFileName(fileA)}: missing in {b}"); continue; }
            var ia = Raylib.LoadImage(fileA);
            var ib = Raylib.LoadImage(fileB);
            Raylib.ImageFormat(ref ia, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFormat(ref ib, PixelFormat.UncompressedR8G8B8A8);
            if (ia.Width != ib.Width || ia.Height != ib.Height) { Console.WriteLine($"  {Path.GetFileName(fileA)}: sizes differ"); continue; }
            // The cast comes before the multiplication, so the pixel count is computed in 64 bits.
            long n = (long)ia.Width * ia.Height, differ = 0, over8 = 0, sum = 0;
            int max = 0;
            for (int y = 0; y < ia.Height; y++)
            for (int x = 0; x < ia.Width; x++)
            {
                var ca = Raylib.GetImageColor(ia, x, y);
                var cb = Raylib.GetImageColor(ib, x, y);
                // A pixel's difference is its largest channel difference, alpha left out: (10, 20,
                // 30) against (12, 20, 18) gives 12, counted in both `differ` and `over8`. A
                // difference of exactly 8 counts only in `differ`.
                int d = Math.Max(Math.Abs(ca.R - cb.R), Math.Max(Math.Abs(ca.G - cb.G), Math.Abs(ca.B - cb.B)));
                if (d > 0) differ++;
                if (d > 8) over8++;
                sum += d;
                max = Math.Max(max, d);
            }
            // Shares and mean are taken over all pixels, equal ones included: 9216 differing
            // pixels of 1280x720 print as 1.000%.
            Console.WriteLine($"  {Path.GetFileName(fileA)}: {differ * 100.0 / n:0.000}% of pixels differ, {over8 * 100.0 / n:0.000}% by more than 8/255, mean {sum / (double)n:0.000}, max {max}");
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
        // Differences do not change the exit code; the printed lines are the result.
        return 0;
    }
}
