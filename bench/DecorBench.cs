/*
 * Measures what the match's decorations cost by running one live scene with them switched on and
 * off in alternating blocks, so that slow changes in the match or the machine fall on both sides
 * alike. Window compares only the crowd, in a real window, and Headless compares the wider set
 * without drawing. Both warm the scene up, then for each block flip the components' Enabled flags,
 * run a few uncounted frames and time the rest. The flags live on the scene's components, so a
 * setting holds until the next switch.
 */
using System.Diagnostics;
using Touchline.Desktop;
using Touchline.Desktop.Tests;
using Touchline.Game;
using Touchline.Game.Decor;
using Touchline.Game.Match;
using Touchline.Game.Content;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Bench;

/// <summary>
/// The decorations' cost. "windowcrowd" draws the match in the real window (1280x720, vertical
/// sync off) in turns of 120 frames with the crowd cheering and with the crowd still (its clips
/// and poses stopped), and reports the mean time per whole frame of each. "decor" runs the match
/// headless in turns with every decorative component on (the radar shown) and with all of them
/// off, and reports the time and the bytes allocated per frame of each.
/// </summary>
public static class DecorBench
{
    public static int Window(string[] args)
    {
        // A missing or unreadable count falls back to 6 turns.
        int turns = args.Length > 0 && int.TryParse(args[0], out var t) ? t : 6;
        const int block = 120;
        var display = VirtualDisplay.Ensure();
        var settings = Path.Combine(Path.GetTempPath(), $"touchline-bench-{Environment.ProcessId}");
        using var host = new DesktopHost(new DesktopOptions
        {
            Scene = GameScenes.MatchScene, Mute = true, SettingsFolder = settings, Windowed = (1280, 720), VSync = false,
        });
        if (!host.Open()) { Console.Error.WriteLine("windowcrowd: the window did not open"); return 1; }
        // Start-up work and first-time compilation fall in these uncounted frames.
        for (int i = 0; i < 120; i++) host.Step();
        double animated = 0, still = 0;
        for (int turn = 0; turn < turns; turn++)
        {
            foreach (bool cheering in new[] { true, false })
            {
                SetCrowd(host.Runtime, cheering);
                // Ten uncounted frames let the switch take effect, and keep the lists built by
                // SetCrowd out of the timing.
                for (int i = 0; i < 10; i++) host.Step();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < block; i++) host.Step();
                double ms = sw.Elapsed.TotalMilliseconds / block;
                if (cheering) animated += ms; else still += ms;
            }
        }
        // The sums hold one per-frame mean per turn, so dividing by turns gives the overall mean.
        // The percentage printed below is relative to the still crowd: 4.2 ms against 4.0 ms shows
        // as +5.0 %.
        animated /= turns; still /= turns;
        Console.WriteLine($"windowcrowd: MatchScene 1280x720 on display {display}, {turns} turns of {block} frames each way, vsync off");
        Console.WriteLine($"  cheering crowd: {animated:0.00} ms per frame; still crowd: {still:0.00} ms per frame ({(animated / still - 1) * 100:+0.0;-0.0} %)");
        return 0;
    }

    /// <summary>
    /// Searches the scene again on each call, so switching back on relies on the search also
    /// returning components that are disabled.
    /// </summary>
    private static void SetCrowd(GameRuntime runtime, bool cheering)
    {
        foreach (var c in Find<AudienceScript>(runtime)) c.Enabled = cheering;
        foreach (var c in Find<CopyAnimation>(runtime)) c.Enabled = cheering;
        foreach (var c in Find<CrowdPoser>(runtime)) c.Enabled = cheering;
    }

    /// <summary>
    /// Allocates a new list per call, so call it only outside the measured frames.
    /// </summary>
    private static List<T> Find<T>(GameRuntime runtime) where T : class
    {
        var list = new List<T>();
        runtime.FindComponents(list);
        return list;
    }

    public static int Headless(string[] args)
    {
        int turns = args.Length > 0 && int.TryParse(args[0], out var t) ? t : 8;
        const int block = 600;
        // Clears process-wide state before the scene is created, so the run does not start from
        // what earlier code in this process left behind.
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry()).Open(GameScenes.MatchScene);
        // Set before the warm-up so that the radar is already part of the scene when the first
        // block is measured.
        host.Runtime.Settings.SetInt(StoredKeys.DesktopRadar, 1);
        host.RunFrames(300);
        double on = 0, off = 0;
        long onBytes = 0, offBytes = 0;
        for (int turn = 0; turn < turns; turn++)
        {
            foreach (bool decorations in new[] { true, false })
            {
                SetDecor(host.Runtime, decorations);
                host.RunFrames(30);
                // Read after the switch and the settling frames, so their allocations are left
                // out. The counter covers the current thread only; work done on other threads
                // would not show.
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                host.RunFrames(block);
                double ms = sw.Elapsed.TotalMilliseconds / block;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // Times are added as per-frame means but bytes as block totals, which is why the
                // report divides the former by turns and the latter by frames: 8 turns of 600 make
                // 4,800.
                if (decorations) { on += ms; onBytes += bytes; } else { off += ms; offBytes += bytes; }
            }
        }
        int frames = turns * block;
        Console.WriteLine($"decor: MatchScene headless, {turns} turns of {block} frames each way ({host.Get<CrowdPoser>()?.Count} spectators)");
        Console.WriteLine($"  every decoration on: {on / turns:0.000} ms per frame, {(double)onBytes / frames:0.#} bytes per frame");
        Console.WriteLine($"  every decoration off: {off / turns:0.000} ms per frame, {(double)offBytes / frames:0.#} bytes per frame");
        Console.WriteLine($"  the decorations' share: {(on - off) / turns:0.000} ms per frame");
        return 0;
    }

    /// <summary>
    /// Includes the crowd through SetCrowd. A new decorative component has to be added here, or it
    /// keeps running in the off blocks and its cost drops out of the reported share.
    /// </summary>
    private static void SetDecor(GameRuntime runtime, bool on)
    {
        SetCrowd(runtime, on);
        foreach (var c in Find<aaa>(runtime)) c.Enabled = on;
        foreach (var c in Find<pointTheTargetForTank>(runtime)) c.Enabled = on;
        foreach (var c in Find<TouchlineRail>(runtime)) c.Enabled = on;
        foreach (var c in Find<Radar>(runtime)) c.Enabled = on;
        foreach (var c in Find<TextScaling>(runtime)) c.Enabled = on;
        foreach (var c in Find<scoreFieldFlagePosition>(runtime)) c.Enabled = on;
        foreach (var c in Find<scorefieldFlagePosition2>(runtime)) c.Enabled = on;
        foreach (var c in Find<BoardSpacePicture>(runtime)) c.Enabled = on;
    }
}
