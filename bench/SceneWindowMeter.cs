using Touchline.Desktop;
using Touchline.Desktop.Tests;
using Touchline.Game;
using Touchline.Platform;

namespace Touchline.Bench;

/// <summary>
/// One scene in the real window against an empty raylib window of the same size, in turns (scene,
/// empty, scene, empty, ...), vertical sync off, 1/60 s of game time a frame so every run shows the
/// same frames: the median frame of each, their ratio, the bytes allocated per frame on every
/// thread, and the processor time of the main thread and of the software renderer's threads. At
/// 1280x720 and at 1920x1080 unless one size is named. `CASE [rounds] [frames] [WxH]`.
/// Without a DISPLAY it runs on a virtual one large enough for both: Mesa's software renderer.
/// </summary>
internal static class SceneWindowMeter
{
    private static readonly (int W, int H)[] Sizes = { (1280, 720), (1920, 1080) };

    private const int WarmUpFrames = 240;

    // Where the main thread's time goes in a frame, printed per round (TOUCHLINE_BENCH_PHASES=1).
    private static readonly bool Phases = Environment.GetEnvironmentVariable("TOUCHLINE_BENCH_PHASES") == "1";

    public static int Run(string name, string scene, string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 3;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 300;
        var sizes = Sizes;
        if (args.Length > 2 && DesktopOptions.TryParseSize(args[2], out var size)) sizes = new[] { size };
        var display = VirtualDisplay.Ensure(1920, 1080);
        foreach (var (width, height) in sizes)
        {
            var sceneTimes = new List<double>();
            var emptyTimes = new List<double>();
            var ratios = new List<double>();
            var bytes = new List<double>();
            var mainCpu = new List<double>();
            var glCpu = new List<double>();
            var emptyGl = new List<double>();
            string renderer = "";
            for (int round = 0; round < rounds; round++)
            {
                var measured = SceneFrames(scene, frames, width, height);
                if (measured == null) { Console.Error.WriteLine($"{name}: the window did not open"); return 1; }
                var (times, perFrame, cpu, gl) = measured.Value;
                var (empty, emptyCpu) = WindowFrames.Empty(frames, width, height);
                renderer = gl;
                sceneTimes.Add(WindowFrames.Median(times));
                emptyTimes.Add(WindowFrames.Median(empty));
                ratios.Add(WindowFrames.Median(times) / WindowFrames.Median(empty));
                bytes.Add(perFrame);
                mainCpu.Add(cpu.Main);
                glCpu.Add(cpu.Gl);
                emptyGl.Add(emptyCpu.Gl);
            }
            Console.WriteLine($"{name}: {scene} at {width}x{height} on display {display} ({renderer}), {rounds} rounds of {frames} frames each way after a warm-up, vsync off, 1/60 s a frame");
            Console.WriteLine($"  scene frame:        {WindowFrames.Row(sceneTimes)} ms");
            Console.WriteLine($"  empty window frame: {WindowFrames.Row(emptyTimes)} ms");
            Console.WriteLine($"  ratio scene/empty:  {WindowFrames.Row(ratios)}");
            Console.WriteLine($"  allocated:          {WindowFrames.Row(bytes)} bytes per frame, all threads");
            Console.WriteLine($"  CPU, main thread:   {WindowFrames.Row(mainCpu)} ms per frame");
            Console.WriteLine($"  CPU, renderer threads: {WindowFrames.Row(glCpu)} ms per frame (empty window: {WindowFrames.Row(emptyGl)})");
        }
        return 0;
    }

    private static (double[] Times, double BytesPerFrame, (double Main, double Gl) Cpu, string Renderer)? SceneFrames(string scene, int frames, int width, int height)
    {
        ProcessState.Reset();
        var settings = Path.Combine(Path.GetTempPath(), $"touchline-bench-{Environment.ProcessId}");
        using var host = new DesktopHost(new DesktopOptions
        {
            Scene = scene, Mute = true, SettingsFolder = settings, Windowed = (width, height), VSync = false, RandomSeed = 17,
        });
        if (!host.Open()) return null;
        host.FixedFrameTime = 1f / 60f;
        var ledger = new FrameLedger(frames, WarmUpFrames);
        for (int i = 0; i < WarmUpFrames; i++) host.Step();
        var phases = host.DrawPhases!;
        phases.Reset();
        phases.Enabled = Phases;
        phases.CountsBytes = true;
        ledger.Detail = own => WindowFrames.WhereBytesWent(phases, own);
        var cpuBefore = WindowFrames.ThreadTimes();
        var figures = FrameMeter.Run(0, frames, () => host.Step(), ledger);
        var times = figures.Milliseconds();
        double perFrame = figures.AllThreadsBytesPerFrame;
        if (Phases)
        {
            foreach (var phase in Enum.GetValues<DrawPhase>()) Console.Write($"{phase} {phases.MillisecondsPerFrame(phase):0.00}  ");
            Console.WriteLine();
            Console.WriteLine($"  3D passes: {phases.TrianglesPerFrame:0} triangles in {phases.DrawsPerFrame:0.0} draws a frame");
        }
        phases.Enabled = false;
        phases.CountsBytes = false;
        WindowFrames.PrintLedger(ledger, frames);
        return (times, perFrame, WindowFrames.CpuPerFrame(cpuBefore, frames), WindowFrames.RendererName());
    }
}
