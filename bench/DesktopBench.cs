using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Touchline.Desktop;
using Touchline.Desktop.Tests;
using Touchline.Game.Scenes;

namespace Touchline.Bench;

/// <summary>
/// The Showroom drawn in the real window, frame after frame with vertical sync off: time per
/// whole frame (input, game, drawing, buffer swap) after a warm-up. Without a DISPLAY it runs
/// on a virtual one, so the figure is Mesa's software renderer.
/// </summary>
public static class ShowroomBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        const int warmUp = 120;
        var display = VirtualDisplay.Ensure();
        var settings = Path.Combine(Path.GetTempPath(), $"touchline-bench-{Environment.ProcessId}");
        using var host = new DesktopHost(new DesktopOptions
        {
            Scene = ShowroomScene.Name, Mute = true, SettingsFolder = settings, Windowed = (1280, 720), VSync = false,
        });
        if (!host.Open()) { Console.Error.WriteLine("showroom: the window did not open"); return 1; }
        for (int i = 0; i < warmUp; i++) host.Step();

        var times = new double[frames];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        long last = 0;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            long now = total.ElapsedTicks;
            times[i] = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
        }
        total.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        double mean = total.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"showroom: 1280x720 on display {display} ({Renderer()}), {frames} frames after {warmUp} warm-up frames, vsync off");
        Console.WriteLine($"  time per frame: mean {mean:0.00} ms ({1000 / mean:0} fps), median {times[frames / 2]:0.00} ms, p99 {times[(int)(frames * 0.99)]:0.00} ms");
        Console.WriteLine($"  allocated: {(double)allocated / frames:0.#} bytes per frame");
        return 0;
    }

    private static string Renderer()
    {
        var version = Raylib_cs.Rlgl.GetVersion();
        return $"rlgl context {version}";
    }
}

/// <summary>
/// Hello world: a 1280x720 raylib window that clears and draws one line of text once and closes,
/// timed from process start like the game's first frame (the yardstick of the start-up case).
/// </summary>
public static class HelloWindow
{
    public static int Run()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(1280, 720, "hello");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.DarkGreen);
        Raylib_cs.Raylib.DrawText("Hello", 560, 330, 64, Raylib_cs.Color.White);
        Raylib_cs.Raylib.EndDrawing();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"First frame drawn {ms:F0} ms after the process started.");
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }
}
