using System.Globalization;
using Raylib_cs;
using Touchline.Desktop;

namespace Touchline.Bench;

/// <summary>
/// What the window cases share: an empty raylib window timed frame by frame (the yardstick every
/// window case is a ratio to), the processor time of the main thread and of the software
/// renderer's threads, and medians.
/// </summary>
internal static class WindowFrames
{
    /// <summary>Frame times of an empty window of the given size, vsync off, after a warm-up; and the processor time per frame.</summary>
    public static (double[] Times, (double Main, double Gl) Cpu) Empty(int frames, int width = 1280, int height = 720)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "empty");
        for (int i = 0; i < 120; i++) EmptyFrame();
        var cpuBefore = ThreadTimes();
        var times = FrameMeter.Run(0, frames, EmptyFrame).Milliseconds();
        var cpu = CpuPerFrame(cpuBefore, frames);
        Raylib.CloseWindow();
        return (times, cpu);
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
    }

    /// <summary>Processor time of the main thread and of the software renderer's threads (Mesa names them llvmpipe-N), in clock ticks, from /proc.</summary>
    public static (long Main, long Gl) ThreadTimes()
    {
        long main = 0, gl = 0;
        if (!OperatingSystem.IsLinux()) return (0, 0);
        // The harness draws on the process's first thread, whose task id is the process id.
        int self = Environment.ProcessId;
        foreach (var dir in Directory.GetDirectories("/proc/self/task"))
        {
            string stat;
            try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
            catch (IOException) { continue; }
            int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
            if (open < 0 || close < open) continue;
            var name = stat[(open + 1)..close];
            var fields = stat[(close + 2)..].Split(' ');
            // utime and stime are the 14th and 15th fields of the line, the 12th and 13th after the name.
            long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) gl += ticks;
            else if (int.Parse(Path.GetFileName(dir), CultureInfo.InvariantCulture) == self) main += ticks;
        }
        return (main, gl);
    }

    public static (double Main, double Gl) CpuPerFrame((long Main, long Gl) before, int frames)
    {
        var after = ThreadTimes();
        // The kernel counts in ticks of 10 ms.
        return ((after.Main - before.Main) * 10.0 / frames, (after.Gl - before.Gl) * 10.0 / frames);
    }

    public static double Median(IEnumerable<double> values)
    {
        var s = values.ToArray();
        Array.Sort(s);
        return s.Length == 0 ? double.NaN : s[s.Length / 2];
    }

    public static string Row(List<double> values)
    {
        var s = values.ToArray();
        Array.Sort(s);
        return $"median {s[s.Length / 2]:0.00} (min {s[0]:0.00}, max {s[^1]:0.00})";
    }

    /// <summary>
    /// Where a window frame's bytes on the main thread went: each part of the renderer's drawing
    /// that allocated, and the rest (the game's frame and the window's own work around it).
    /// </summary>
    public static string WhereBytesWent(DrawPhases phases, long ownBytes)
    {
        var parts = new List<string>();
        long drawn = 0;
        foreach (var phase in Enum.GetValues<DrawPhase>())
        {
            if (phase == DrawPhase.Game) continue; // from the last picture to this one: not this frame's alone
            long b = phases.LastFrameBytes(phase);
            drawn += b;
            if (b != 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"drawing {phase} {b:N0} B"));
        }
        if (ownBytes - drawn != 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"game frame and window {ownBytes - drawn:N0} B"));
        return string.Join(", ", parts);
    }

    /// <summary>A case's allocating frames, one line each, indented under its figures.</summary>
    public static void PrintLedger(FrameLedger ledger, int frames)
    {
        Console.WriteLine($"  frames that allocated on any thread: {ledger.AllocatingFrames} of {frames}");
        foreach (var row in ledger.Rows()) Console.WriteLine($"    {row}");
    }

    public static string RendererName() => GlInfo.Renderer() ?? $"rlgl context {Rlgl.GetVersion()}";
}
