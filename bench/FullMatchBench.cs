using System.Diagnostics;
using Touchline.Game;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Bench;

/// <summary>
/// A whole match headless at 60 frames a second, as the game runs it: start-up, the title screen,
/// the first half to its whistle, the second half to full time. Reports the frames, the wall time
/// and the bytes allocated per frame.
/// </summary>
public static class FullMatchBench
{
    public static void Run(string[] args)
    {
        bool quick = Array.IndexOf(args, "--quick") >= 0;
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry(quickHalf: quick));
        var watch = Stopwatch.StartNew();
        host.Open(GameScenes.StartUp);
        host.RunUntil(() => host.Runtime.Scenes.ActiveSceneName == GameScenes.MainMenu, 600);
        host.Input.TapKey(Key.Enter);
        host.RunFrames(2);

        long frames = PlayHalf(host);
        // What the half-time dialog's play button does.
        GameManager.SharedObject().IsFirstHalf = false;
        host.Runtime.Time.TimeScale = 1f;
        host.Runtime.Scenes.Load(GameScenes.MatchScene);
        host.RunFrames(2);
        frames += PlayHalf(host);
        watch.Stop();

        Console.WriteLine($"Whole match ({(quick ? "quick halves" : "full halves")}), headless at 60 fps: {frames} frames of play, " +
            $"{watch.Elapsed.TotalSeconds:F2} s wall time in all, {playBytes / (double)frames:F1} bytes/frame in play " +
            $"(each half's first two frames left out), full time reached: {InitGame.matchcomplete}");
    }

    private static long playBytes;

    private static long PlayHalf(HeadlessHost host)
    {
        host.RunFrame();
        // The kick-off does not take part in the match yet: play is opened here.
        GameManager.SharedObject().IsGameReady = true;
        long frames = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (!InitGame.halfComplete && !InitGame.matchcomplete && frames < 1_000_000)
        {
            // The first frames of a half run the components' first-frame set-up; the figure is play's.
            if (frames == 2) before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            frames++;
        }
        playBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return frames;
    }
}
