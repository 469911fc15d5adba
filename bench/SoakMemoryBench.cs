using Touchline.Game;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;
using Touchline.Soak;

namespace Touchline.Bench;

/// <summary>
/// `soakmemory [--matches N]`: N quick matches (default 100) one after another in one runtime,
/// title screen to full time and back, an idle user at the controls (kick-off button and Enter).
/// Reports the managed heap after a full collection once the first match is over and after the
/// last, and the growth between them.
/// </summary>
public static class SoakMemoryBench
{
    public static int Run(string[] args)
    {
        int matches = 100;
        int i = Array.IndexOf(args, "--matches");
        if (i >= 0 && i + 1 < args.Length) matches = int.Parse(args[i + 1]);
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry(quickHalf: true));
        var runtime = host.Runtime;
        host.Open(GameScenes.StartUp);
        host.RunUntil(() => runtime.Scenes.ActiveSceneName == GameScenes.MainMenu, 600);
        var user = new SoakUser(SoakUserKind.Idle, 1, runtime);
        var inputs = new List<SoakInput>();
        long afterFirst = 0;
        int frame = 0;
        for (int m = 0; m < matches; m++)
        {
            // From the title screen through both halves to full time, then Enter back to the title.
            bool sawFullTime = false;
            while (!(sawFullTime && runtime.Scenes.ActiveSceneName == GameScenes.MainMenu))
            {
                inputs.Clear();
                user.BeforeFrame(frame++, inputs);
                foreach (var input in inputs) input.ApplyTo(host.Input);
                host.RunFrame();
                if (InitGame.matchcomplete) sawFullTime = true;
            }
            if (m == 0) afterFirst = Heap();
        }
        long afterLast = Heap();
        Console.WriteLine($"Soak memory: {matches} quick matches in one runtime, {frame} frames: managed heap {afterFirst / 1024.0:F0} KB after the first, " +
            $"{afterLast / 1024.0:F0} KB after the last, growth {(afterLast - afterFirst) / 1024.0:F1} KB ({(afterLast - afterFirst) / 1048576.0:F3} MB)");
        return 0;
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
