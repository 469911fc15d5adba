using System.Diagnostics;
using System.Globalization;
using Touchline.Desktop;
using Touchline.Desktop.Tests;
using Touchline.Game;
using Touchline.Platform;

namespace Touchline.Bench;

/// <summary>
/// The frames behind the title: `titlehitch [runs] [--against BENCHFOLDER]`. A worker process of its
/// own per run opens the main menu in the window (1280x720, real time, vertical sync off), as a
/// player starting the game on the title does, and times each frame after the first one while the
/// stadium goes up behind the menu, until it is all up and ten frames more (at least 60 frames).
/// Printed per run: the frames' times in order (the frame in which a piece of the ground went up
/// marked with its name), their longest, and how many pass 16.7 ms (a frame missed at 60 a second)
/// and 33 ms; then the medians over the runs. With `--against` the harness in that folder (another
/// build of this bench, say the one before a change) runs its own worker in turns with this one's.
/// </summary>
public static class TitleHitchBench
{
    private const int MinFrames = 60;
    private const int AfterBuilt = 10;
    private const int MaxFrames = 2000;
    private static readonly string[] PieceNames = { "pitch", "goals", "boards", "stands", "crowd", "crowd shown" };

    public static int Run(string[] args)
    {
        int runs = 5;
        string? against = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--against" && i + 1 < args.Length) against = args[++i];
            else if (int.TryParse(args[i], out var r)) runs = r;
        }
        var display = VirtualDisplay.Ensure();
        var builds = new List<(string Name, string Harness)> { ("this build", Path.Combine(AppContext.BaseDirectory, "Touchline.Bench.dll")) };
        if (against != null) builds.Add(($"against {against}", Path.Combine(against, "Touchline.Bench.dll")));
        var results = builds.Select(_ => new List<Measured>()).ToArray();
        // One warm-up run each (the disk cache, the renderer noted in the settings), then in turns.
        for (int round = 0; round <= runs; round++)
        {
            for (int b = 0; b < builds.Count; b++)
            {
                var run = Launch(display, builds[b].Harness);
                if (run == null) return 1;
                if (round == 0) continue;
                results[b].Add(run);
                Console.WriteLine($"  {builds[b].Name}, run {round}: {run.Line()}");
            }
        }
        Console.WriteLine($"titlehitch: the frames after the first title frame while the stadium goes up (MainMenu, 1280x720 on display {display}, real time, vsync off), {runs} runs each in turns after a warm-up");
        for (int b = 0; b < builds.Count; b++)
        {
            var r = results[b];
            Console.WriteLine($"  {builds[b].Name}:");
            Console.WriteLine($"    longest frame:        {WindowFrames.Row(r.Select(x => x.Longest).ToList())} ms");
            Console.WriteLine($"    frames over 16.7 ms:  {WindowFrames.Row(r.Select(x => (double)x.Over(16.7)).ToList())}");
            Console.WriteLine($"    frames over 33 ms:    {WindowFrames.Row(r.Select(x => (double)x.Over(33.3)).ToList())}");
            for (int p = 0; p < PieceNames.Length; p++)
            {
                var piece = r.Where(x => x.PieceFrames[p] >= 0).Select(x => x.Times[x.PieceFrames[p]]).ToList();
                if (piece.Count > 0) Console.WriteLine($"    {PieceNames[p] + " up in:",-22}{WindowFrames.Row(piece)} ms");
            }
            Console.WriteLine($"    all up after:         {WindowFrames.Row(r.Select(x => (double)x.BuiltAfter).ToList())} frames");
            Console.WriteLine($"    settled (last ten):   {WindowFrames.Row(r.Select(x => WindowFrames.Median(x.Times[^AfterBuilt..])).ToList())} ms a frame");
        }
        return 0;
    }

    private sealed class Measured
    {
        public double[] Times = Array.Empty<double>();
        public int[] PieceFrames = { -1, -1, -1, -1, -1, -1 };
        public int BuiltAfter = -1;
        public double Longest => Times.Length == 0 ? 0 : Times.Max();
        public int Over(double ms) => Times.Count(t => t > ms);

        public string Line()
        {
            var parts = new List<string>();
            for (int i = 0; i < Times.Length; i++)
            {
                int p = Array.IndexOf(PieceFrames, i);
                parts.Add(p >= 0 ? $"{Times[i]:0.0}[{PieceNames[p]}]" : Times[i].ToString("0.0", CultureInfo.InvariantCulture));
            }
            return $"longest {Longest:0.0} ms, over 16.7 ms {Over(16.7)}, over 33 ms {Over(33.3)}, all up after {BuiltAfter} frames: {string.Join(" ", parts)}";
        }
    }

    private static Measured? Launch(string display, string harness)
    {
        var settings = Path.Combine(Path.GetTempPath(), $"touchline-bench-hitch-{Environment.ProcessId}");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { harness, "titlehitch-worker", settings }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("frames ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null)
        {
            Console.Error.WriteLine($"titlehitch: the worker of {harness} failed (exit {p.ExitCode}):\n{output}{errors.Result}");
            return null;
        }
        // "frames T0 T1 ... | pieces F0 F1 F2 F3 | built N"
        var sections = line.Split('|');
        var run = new Measured
        {
            Times = sections[0]["frames ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray(),
            PieceFrames = sections[1].Trim()["pieces ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).Concat(Enumerable.Repeat(-1, PieceNames.Length)).Take(PieceNames.Length).ToArray(),
            BuiltAfter = int.Parse(sections[2].Trim()["built ".Length..], CultureInfo.InvariantCulture),
        };
        return run;
    }

    /// <summary>One run in this process: `titlehitch-worker SETTINGSFOLDER`.</summary>
    public static int Worker(string[] args)
    {
        ProcessState.Reset();
        using var host = new DesktopHost(new DesktopOptions
        {
            Scene = SceneNames.MainMenu, Mute = true, SettingsFolder = args[0], Windowed = (1280, 720), VSync = false,
        });
        if (!host.Open()) return 1;
        host.Step(); // the first title frame, which the startup case times
        var times = new List<double>();
        var pieces = new[] { -1, -1, -1, -1, -1, -1 };
        int built = -1, up = PiecesUp(host.Runtime);
        var watch = new Stopwatch();
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            watch.Restart();
            if (!host.Step()) break;
            times.Add(watch.Elapsed.TotalMilliseconds);
            int now = PiecesUp(host.Runtime);
            for (int p = up; p < now && p < pieces.Length; p++) pieces[p] = frame;
            up = now;
            if (built < 0 && now >= pieces.Length) built = frame + 1;
            if (frame + 1 >= MinFrames && built >= 0 && frame + 1 >= built + AfterBuilt) break;
        }
        Console.WriteLine($"frames {string.Join(" ", times.Select(t => t.ToString("0.00", CultureInfo.InvariantCulture)))} | pieces {string.Join(" ", pieces)} | built {built}");
        return 0;
    }

    // What of the ground stands, in the order it goes up, seen from the objects themselves, so the
    // case reads any build of the game (one that puts up several in a frame marks them all there).
    private static readonly Func<GameRuntime, bool>[] Up =
    {
        rt => rt.Find("Pitch") != null,
        rt => rt.Find("WestGoal") != null,
        rt => rt.Find("Advertising Boards") != null,
        rt => rt.Find("Stands") != null,
        rt => rt.Find("Crowd", includeInactive: true) != null,
        rt => rt.Find("Crowd") != null,
    };

    private static int PiecesUp(GameRuntime runtime)
    {
        int n = 0;
        while (n < Up.Length && Up[n](runtime)) n++;
        return n;
    }
}
