using Touchline.Desktop;
using Touchline.Desktop.Tests;
using Touchline.Game.Scenes;

namespace Touchline.Bench;

/// <summary>
/// The crowd's cost in the window: the match drawn in the real window (1280x720, vertical sync
/// off) in turns of 120 frames with the crowd cheering and with the crowd still (its clips and
/// poses stopped), and the mean time per whole frame of each.
/// </summary>
public static class CrowdWindowBench
{
    public static int Run(string[] args)
    {
        int turns = args.Length > 0 && int.TryParse(args[0], out var t) ? t : 6;
        const int block = 120;
        var display = VirtualDisplay.Ensure();
        var settings = Path.Combine(Path.GetTempPath(), $"touchline-bench-{Environment.ProcessId}");
        using var host = new DesktopHost(new DesktopOptions
        {
            Scene = GameScenes.MatchScene, Mute = true, SettingsFolder = settings, Windowed = (1280, 720), VSync = false,
        });
        if (!host.Open()) { Console.Error.WriteLine("windowcrowd: the window did not open"); return 1; }
        for (int i = 0; i < 120; i++) host.Step();
        Action step = () => host.Step();
        double animated = 0, still = 0;
        for (int turn = 0; turn < turns; turn++)
        {
            foreach (bool cheering in new[] { true, false })
            {
                DecorBench.SetCrowd(host.Runtime, cheering);
                for (int i = 0; i < 10; i++) host.Step();
                double ms = FrameMeter.Run(0, block, step).MeanMs;
                if (cheering) animated += ms; else still += ms;
            }
        }
        animated /= turns; still /= turns;
        Console.WriteLine($"windowcrowd: MatchScene 1280x720 on display {display}, {turns} turns of {block} frames each way, vsync off");
        Console.WriteLine($"  cheering crowd: {animated:0.00} ms per frame; still crowd: {still:0.00} ms per frame ({(animated / still - 1) * 100:+0.0;-0.0} %)");
        return 0;
    }
}
