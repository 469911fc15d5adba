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
        var figures = FrameMeter.Run(warmUp, frames, () => host.Step());
        Console.WriteLine($"showroom: 1280x720 on display {display} ({Renderer()}), {frames} frames after {warmUp} warm-up frames, vsync off");
        Console.WriteLine($"  time per frame: mean {figures.MeanMs:0.00} ms ({1000 / figures.MeanMs:0} fps), median {figures.MedianMs:0.00} ms, p99 {figures.P99Ms:0.00} ms");
        Console.WriteLine($"  allocated: {figures.BytesPerFrame:0.#} bytes per frame");
        return 0;
    }

    private static string Renderer()
    {
        var version = Raylib_cs.Rlgl.GetVersion();
        return $"rlgl context {version}";
    }
}
