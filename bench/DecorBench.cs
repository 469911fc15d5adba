/*
 * Compares two states of one running match by flipping the Enabled flag of its components instead
 * of building two scenes. Headless opens the match once, then in each turn has SetDecor switch the
 * state, lets some untimed frames pass and adds FrameMeter's figures to that state's totals.
 * SetDecor begins with SetCrowd, which CrowdWindowBench also calls for its comparison in the
 * window.
 */
using Touchline.Game;
using Touchline.Game.Decor;
using Touchline.Game.Match;
using Touchline.Game.Content;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Bench;

/// <summary>
/// The decorations' cost headless: the match in turns with every decorative component on (the
/// radar shown) and with all of them off, and the time and the bytes allocated per frame of each.
/// The crowd's cost in the window is the `windowcrowd` case.
/// </summary>
public static class DecorBench
{
    internal static void SetCrowd(GameRuntime runtime, bool cheering)
    {
        foreach (var c in Find<AudienceScript>(runtime)) c.Enabled = cheering;
        foreach (var c in Find<CopyAnimation>(runtime)) c.Enabled = cheering;
        foreach (var c in Find<CrowdPoser>(runtime)) c.Enabled = cheering;
    }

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
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry()).Open(GameScenes.MatchScene);
        // Stored before the first frames run; SetDecor later flips only the Radar component's
        // Enabled flag and leaves this setting alone.
        host.Runtime.Settings.SetInt(StoredKeys.DesktopRadar, 1);
        host.RunFrames(300);
        double on = 0, off = 0;
        long onBytes = 0, offBytes = 0;
        for (int turn = 0; turn < turns; turn++)
        {
            foreach (bool decorations in new[] { true, false })
            {
                SetDecor(host.Runtime, decorations);
                // Run outside the meter, so that work set off by the switch itself stays out of
                // the block's figures.
                host.RunFrames(30);
                var figures = FrameMeter.Run(0, block, host.RunFrame);
                double ms = figures.MeanMs;
                long bytes = figures.Bytes;
                // The time is already a mean per frame but the bytes are a block's total, so the
                // sums need different divisors: with 8 turns, time is divided by 8 and bytes by 8
                // * 600 = 4800.
                if (decorations) { on += ms; onBytes += bytes; } else { off += ms; offBytes += bytes; }
            }
        }
        int frames = turns * block;
        Console.WriteLine($"decor: MatchScene headless, {turns} turns of {block} frames each way ({host.Get<CrowdPoser>()?.Count} spectators)");
        Console.WriteLine($"  every decoration on: {on / turns:0.000} ms per frame, {(double)onBytes / frames:0.#} bytes per frame");
        Console.WriteLine($"  every decoration off: {off / turns:0.000} ms per frame, {(double)offBytes / frames:0.#} bytes per frame");
        // A difference of two measured means, so noise can turn a very small share negative.
        Console.WriteLine($"  the decorations' share: {(on - off) / turns:0.000} ms per frame");
        return 0;
    }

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
