using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Touchline.Desktop.Tests;

namespace Touchline.Bench;

/// <summary>
/// Start-up: the built desktop program launched with --frames 1 on the title (the main menu over
/// the stadium, `--scene MainMenu`) and on its own first scene (the start-up splash), and a
/// hello-world raylib window (this harness's `hello` case), each in a process of its own, in turns,
/// several times; for each run the program's own measure (process start to the end of the first
/// drawn frame, from its log line) and the whole run as seen from outside (launch to exit, window
/// closing included).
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
        string[] gameArgs = { "--scene", "MainMenu", "--frames", "1", "--mute", "--windowed", "1280x720", "--settings", settings };
        string[] splashArgs = { "--frames", "1", "--mute", "--windowed", "1280x720", "--settings", settings };
        var splash = new List<double>();
        var splashRatio = new List<double>();
        for (int i = 0; i <= runs; i++)
        {
            var s = Launch(display, program, none, splashArgs);
            var g = Launch(display, program, none, gameArgs);
            var h = Launch(display, harness, none, "hello");
            var gj = Launch(display, program, jitOnly, gameArgs);
            var hj = Launch(display, harness, jitOnly, "hello");
            if (s == null || g == null || h == null || gj == null || hj == null) return 1;
            if (i == 0) continue; // the first run warms the disk cache (and notes the renderer in the settings)
            splash.Add(s.Value.FirstFrame);
            splashRatio.Add(s.Value.FirstFrame / h.Value.FirstFrame);
            game.Add(g.Value.FirstFrame);
            whole.Add(g.Value.Whole);
            hello.Add(h.Value.FirstFrame);
            ratio.Add(g.Value.FirstFrame / h.Value.FirstFrame);
            gameJit.Add(gj.Value.FirstFrame);
            helloJit.Add(hj.Value.FirstFrame);
            ratioJit.Add(gj.Value.FirstFrame / hj.Value.FirstFrame);
        }
        bool compiled = IsReadyToRun(program) && IsReadyToRun(harness);
        Console.WriteLine($"startup: the title (main menu), 1280x720 on display {display}, against a hello-world raylib window, {runs} runs of each in turns after one warm-up run (Release build, {(compiled ? "compiled ahead of time" : "not compiled ahead of time")})");
        Console.WriteLine($"  process start to first drawn title frame: {Row(game)} ms");
        Console.WriteLine($"  hello-world window, to its first frame:    {Row(hello)} ms");
        Console.WriteLine($"  ratio title/hello:                         {Row(ratio, "0.00")}");
        Console.WriteLine($"  game launch to exit (one frame, then closing): {Row(whole)} ms");
        Console.WriteLine($"  the start-up splash, to its first frame:   {Row(splash)} ms (ratio to hello {Row(splashRatio, "0.00")})");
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

