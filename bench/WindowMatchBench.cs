using Raylib_cs;
using Touchline.Desktop;
using Touchline.Desktop.Tests;
using Touchline.Game;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Bench;

/// <summary>
/// The match in the real window against an empty raylib window of the same size, in turns
/// (match, empty, match, empty, ...), vertical sync off: the median frame of each, their ratio,
/// and the bytes the match allocates per frame. The scripted user taps the pass key now and then,
/// so the kick-offs are taken and play (and the camera) moves. The seed is fixed, so every run
/// starts the same match; the game runs on the wall clock, as the window does with vsync off
/// (`windowmatch ROUNDS FRAMES fixed` runs 1/60 s of play a frame instead, as at 60 fps; `phases`
/// adds where the main thread's time goes in a frame).
/// Without a DISPLAY it runs on a virtual one: Mesa's software renderer.
/// </summary>
public static class WindowMatchBench
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 3;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 600;
        bool fixedStep = args.Contains("fixed");
        bool phases = args.Contains("phases");
        var display = VirtualDisplay.Ensure();
        var match = new List<double>();
        var empty = new List<double>();
        var ratios = new List<double>();
        var bytes = new List<double>();
        var allocatingFrames = new List<double>();
        var phaseTimes = new Dictionary<DrawPhase, List<double>>();
        var mainCpu = new List<double>();
        var glCpu = new List<double>();
        var emptyGlCpu = new List<double>();
        string renderer = "";
        for (int round = 0; round < rounds; round++)
        {
            var (m, b, allocating, gl, cpu) = MatchFrames(frames, fixedStep, phases ? phaseTimes : null);
            if (m == null) { Console.Error.WriteLine("windowmatch: the window did not open"); return 1; }
            var (e, emptyCpu) = WindowFrames.Empty(frames);
            mainCpu.Add(cpu.Main);
            glCpu.Add(cpu.Gl);
            emptyGlCpu.Add(emptyCpu.Gl);
            renderer = gl;
            match.Add(WindowFrames.Median(m));
            empty.Add(WindowFrames.Median(e));
            ratios.Add(WindowFrames.Median(m) / WindowFrames.Median(e));
            bytes.Add(b);
            AllThreads.Add(lastAllThreads);
            allocatingFrames.Add(allocating);
        }
        Console.WriteLine($"windowmatch: MatchScene at 1280x720 on display {display} ({renderer}), {rounds} rounds of {frames} frames each after a warm-up, vsync off, {(fixedStep ? "1/60 s of play a frame" : "play on the wall clock")}");
        Console.WriteLine($"  match frame:        {WindowFrames.Row(match)} ms");
        Console.WriteLine($"  empty window frame: {WindowFrames.Row(empty)} ms");
        Console.WriteLine($"  ratio match/empty:  {WindowFrames.Row(ratios)}");
        Console.WriteLine($"  match allocated:    {WindowFrames.Row(bytes)} bytes per frame; frames that allocated anything: {WindowFrames.Row(allocatingFrames)} of {frames}");
        Console.WriteLine($"  all threads:        {WindowFrames.Row(AllThreads)} bytes per frame (the match's thread, the sound's, the renderer's and the runtime's own)");
        // Processor time is less at the mercy of other work on the machine than the wall clock:
        // the match's own thread, and the software renderer's threads (which also work for the empty window).
        Console.WriteLine($"  match CPU, main thread:      {WindowFrames.Row(mainCpu)} ms per frame");
        Console.WriteLine($"  match CPU, renderer threads: {WindowFrames.Row(glCpu)} ms per frame (empty window: {WindowFrames.Row(emptyGlCpu)})");
        if (phases)
        {
            Console.WriteLine("  main thread per frame, by part (ms):");
            foreach (var (phase, times) in phaseTimes) Console.WriteLine($"    {phase,-12} {WindowFrames.Row(times)}");
            foreach (var (triangles, draws) in Sent) Console.WriteLine($"  3D passes: {triangles:0} triangles in {draws:0.0} draws a frame");
        }
        return 0;
    }

    private const int WarmUpFrames = 240;

    private static double lastAllThreads;
    private static readonly List<(double Triangles, double Draws)> Sent = new();
    private static readonly List<double> AllThreads = new();

    private static (double[]? Times, double BytesPerFrame, int AllocatingFrames, string Renderer, (double Main, double Gl) Cpu) MatchFrames(int frames, bool fixedStep, Dictionary<DrawPhase, List<double>>? phaseTimes)
    {
        var device = new TappingDevice();
        using var host = TappingDevice.SeededMatchWindow(device, "touchline-bench");
        if (!host.Open()) return (null, 0, 0, "", default);
        if (fixedStep) host.FixedFrameTime = 1f / 60f;
        int frame = 0;
        void Step()
        {
            device.TapEverySecond(frame);
            host.Step();
            frame++;
        }
        var ledger = new FrameLedger(frames, WarmUpFrames);
        for (int i = 0; i < WarmUpFrames; i++) Step();
        var drawPhases = host.DrawPhases!;
        drawPhases.Reset();
        drawPhases.Enabled = phaseTimes != null;
        drawPhases.CountsBytes = true;
        ledger.Detail = own => WindowFrames.WhereBytesWent(drawPhases, own);
        var cpuBefore = WindowFrames.ThreadTimes();
        var figures = FrameMeter.Run(0, frames, Step, ledger);
        var times = figures.Milliseconds();
        double perFrame = figures.BytesPerFrame;
        int allocating = figures.AllocatingFrames;
        lastAllThreads = figures.AllThreadsBytesPerFrame;
        var cpu = WindowFrames.CpuPerFrame(cpuBefore, frames);
        drawPhases.Enabled = false;
        drawPhases.CountsBytes = false;
        WindowFrames.PrintLedger(ledger, frames);
        if (phaseTimes != null)
            foreach (var phase in Enum.GetValues<DrawPhase>())
            {
                if (!phaseTimes.TryGetValue(phase, out var list)) phaseTimes[phase] = list = new List<double>();
                list.Add(drawPhases.MillisecondsPerFrame(phase));
            }
        if (phaseTimes != null) Sent.Add((drawPhases.TrianglesPerFrame, drawPhases.DrawsPerFrame));
        return (times, perFrame, allocating, WindowFrames.RendererName(), cpu);
    }
}

/// <summary>No mouse, no pad: only the pass key, held while <see cref="Pass"/> is set.</summary>
internal sealed class TappingDevice : IRawInputDevice
{
    public bool Pass;
    public void Read(RawInput raw)
    {
        if (Pass) raw.Keys[(int)Key.Space] = true;
    }

    /// <summary>A short tap of the pass key every second (at 60 frames a second): it presses the kick-off button when that shows.</summary>
    public void TapEverySecond(int frame)
    {
        if (frame % 60 == 0) Pass = true;
        else if (frame % 60 == 3) Pass = false;
    }

    /// <summary>
    /// The match in a 1280x720 window, vsync off, with the measurements' fixed seed: every case
    /// that opens it (and taps as <see cref="TapEverySecond"/> does) plays the same match. Not yet open.
    /// </summary>
    public static DesktopHost SeededMatchWindow(TappingDevice device, string settingsName)
    {
        ProcessState.Reset();
        var settings = Path.Combine(Path.GetTempPath(), $"{settingsName}-{Environment.ProcessId}");
        return new DesktopHost(new DesktopOptions
        {
            Scene = GameScenes.MatchScene, Mute = true, SettingsFolder = settings, Windowed = (1280, 720), VSync = false, RandomSeed = 17,
        }, device);
    }
}
