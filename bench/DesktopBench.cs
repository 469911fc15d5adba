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
/// Start-up: the built desktop program launched with --frames 1 on its own first scene (the title)
/// and a hello-world raylib window (this harness's `hello` case), in turns, several times; for
/// each run the program's own measure (process start to the end of the first drawn frame, from its
/// log line) and the whole run as seen from outside (launch to exit, window closing included).
/// A Release build compiles both ahead of time (ReadyToRun); each pair is also run with the
/// runtime told to ignore that code in the program's own assemblies and libraries
/// (DOTNET_ReadyToRunExcludeList), which is how both start on the JIT alone.
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        var display = VirtualDisplay.Ensure();
        var folder = AppContext.BaseDirectory;
        var program = Path.Combine(folder, "Touchline.Desktop.dll");
        var harness = Path.Combine(folder, "Touchline.Bench.dll");
        var settings = Path.Combine(Path.GetTempPath(), $"touchline-bench-{Environment.ProcessId}");
        // Every assembly beside the harness is the program's or a library's; the framework's own stay compiled.
        var ownAssemblies = string.Join(";", Directory.GetFiles(folder, "*.dll").Select(Path.GetFileNameWithoutExtension).Order());
        var jitOnly = new Dictionary<string, string> { ["DOTNET_ReadyToRunExcludeList"] = ownAssemblies };
        var none = new Dictionary<string, string>();
        var game = new List<double>();
        var hello = new List<double>();
        var ratio = new List<double>();
        var whole = new List<double>();
        var gameJit = new List<double>();
        var helloJit = new List<double>();
        var ratioJit = new List<double>();
        string[] gameArgs = { "--frames", "1", "--mute", "--windowed", "1280x720", "--settings", settings };
        for (int i = 0; i <= runs; i++)
        {
            var g = Launch(display, program, none, gameArgs);
            var h = Launch(display, harness, none, "hello");
            var gj = Launch(display, program, jitOnly, gameArgs);
            var hj = Launch(display, harness, jitOnly, "hello");
            if (g == null || h == null || gj == null || hj == null) return 1;
            if (i == 0) continue; // the first run warms the disk cache (and notes the renderer in the settings)
            game.Add(g.Value.FirstFrame);
            whole.Add(g.Value.Whole);
            hello.Add(h.Value.FirstFrame);
            ratio.Add(g.Value.FirstFrame / h.Value.FirstFrame);
            gameJit.Add(gj.Value.FirstFrame);
            helloJit.Add(hj.Value.FirstFrame);
            ratioJit.Add(gj.Value.FirstFrame / hj.Value.FirstFrame);
        }
        bool compiled = IsReadyToRun(program) && IsReadyToRun(harness);
        Console.WriteLine($"startup: the title, 1280x720 on display {display}, against a hello-world raylib window, {runs} runs of each in turns after one warm-up run (Release build, {(compiled ? "compiled ahead of time" : "not compiled ahead of time")})");
        Console.WriteLine($"  process start to first drawn title frame: {Row(game)} ms");
        Console.WriteLine($"  hello-world window, to its first frame:    {Row(hello)} ms");
        Console.WriteLine($"  ratio title/hello:                         {Row(ratio, "0.00")}");
        Console.WriteLine($"  game launch to exit (one frame, then closing): {Row(whole)} ms");
        Console.WriteLine("  both on the JIT alone (the ahead-of-time code of their own assemblies ignored):");
        Console.WriteLine($"  process start to first drawn title frame: {Row(gameJit)} ms");
        Console.WriteLine($"  hello-world window, to its first frame:    {Row(helloJit)} ms");
        Console.WriteLine($"  ratio title/hello:                         {Row(ratioJit, "0.00")}");
        Console.WriteLine($"  title ahead of time / hello on the JIT:    {Row(game.Zip(helloJit, (a, b) => a / b).ToList(), "0.00")}");
        return 0;
    }

    /// <summary>Whether an assembly carries ReadyToRun code (a managed native header).</summary>
    private static bool IsReadyToRun(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }

    private static string Row(List<double> values, string format = "0")
    {
        values.Sort();
        return $"median {values[values.Count / 2].ToString(format, CultureInfo.InvariantCulture)} (min {values[0].ToString(format, CultureInfo.InvariantCulture)}, max {values[^1].ToString(format, CultureInfo.InvariantCulture)})";
    }

    private static (double FirstFrame, double Whole)? Launch(string display, string dll, Dictionary<string, string> environment, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment) info.Environment[name] = value;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        sw.Stop();
        var log = output + errors.Result;
        // The game writes the line to its log file (in the settings folder it was given), the
        // hello window to its standard output: the last such line of either.
        int settingsAt = Array.IndexOf(args, "--settings");
        var logFile = settingsAt >= 0 ? Path.Combine(args[settingsAt + 1], "touchline.log") : null;
        if (logFile != null && File.Exists(logFile)) log += File.ReadAllText(logFile);
        var found = Regex.Matches(log, @"First frame drawn (\d+) ms after the process started");
        var m = found.Count > 0 ? found[^1] : Match.Empty;
        if (p.ExitCode != 0 || !m.Success)
        {
            Console.Error.WriteLine($"startup: {Path.GetFileName(dll)} failed (exit {p.ExitCode}):\n{log}");
            return null;
        }
        return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), sw.Elapsed.TotalMilliseconds);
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
