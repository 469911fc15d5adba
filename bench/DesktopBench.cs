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
/// Start-up: the built desktop program launched with --frames 1 several times; for each run the
/// program's own measure (process start to the end of the first drawn frame, from its log line)
/// and the whole run as seen from outside (launch to exit, window closing included).
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        var display = VirtualDisplay.Ensure();
        var program = Path.Combine(AppContext.BaseDirectory, "Touchline.Desktop.dll");
        var settings = Path.Combine(Path.GetTempPath(), $"touchline-bench-{Environment.ProcessId}");
        var firstFrame = new List<double>();
        var whole = new List<double>();
        for (int i = 0; i <= runs; i++)
        {
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { program, "--scene", ShowroomScene.Name, "--frames", "1", "--mute", "--windowed", "1280x720", "--settings", settings })
                info.ArgumentList.Add(a);
            info.Environment["DISPLAY"] = display;
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(info)!;
            var errors = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            sw.Stop();
            var log = output + errors.Result;
            var m = Regex.Match(log, @"First frame drawn (\d+) ms after the process started");
            if (p.ExitCode != 0 || !m.Success)
            {
                Console.Error.WriteLine($"startup: run {i} failed (exit {p.ExitCode}):\n{log}");
                return 1;
            }
            if (i == 0) continue; // the first run warms the disk cache
            firstFrame.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            whole.Add(sw.Elapsed.TotalMilliseconds);
        }
        firstFrame.Sort();
        whole.Sort();
        Console.WriteLine($"startup: Showroom, 1280x720 on display {display}, {runs} runs after one warm-up run (Release build)");
        Console.WriteLine($"  process start to first drawn frame: median {firstFrame[runs / 2]:0} ms (min {firstFrame[0]:0}, max {firstFrame[^1]:0})");
        Console.WriteLine($"  launch to exit (one frame, then closing): median {whole[runs / 2]:0} ms");
        return 0;
    }
}
