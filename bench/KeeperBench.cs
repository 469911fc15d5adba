using Touchline.Game;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Platform;
using Touchline.Game.Practice;

namespace Touchline.Bench;

/// <summary>
/// The headless cost of a frame of "KeeperPractice": both keepers, their goal kicks and the miss
/// triggers, with the scene's shooter keeping them busy (dives, catches, holds, goal kicks), at 60
/// frames per second. Also counts what the keepers did, so a run shows they were at work.
/// </summary>
public static class KeeperBench
{
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 36_000; // ten minutes of play

    public static void Run()
    {
        Console.WriteLine("KeeperPractice, both keepers, headless, 1/60 s frames");
        Measure("shooter on (dives, catches, goal kicks)", shooting: true);
        Measure("shooter off (keepers at rest)", shooting: false);
    }

    private static void Measure(string label, bool shooting)
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Open(KeeperPracticeScene.Name);
        // The scripted input of the test host sorts its touches on each poll; the game's own cost is wanted.
        host.Runtime.Input.Source = null;
        var shooter = host.Runtime.FindComponent<KeeperPracticeShooter>()!;
        shooter.Enabled = shooting;
        var userKick = host.Runtime.FindComponent<PlayerGolieKick>()!;
        var opponentKick = host.Runtime.FindComponent<OpponentGolieKick>()!;
        var meter = new FrameMeter(MeasuredFrames); // before the warm-up, as FrameMeter.Run makes it
        for (int i = 0; i < WarmUpFrames; i++) host.RunFrame();

        int shotsBefore = shooter.Shots, goalKicks = 0;
        bool userWas = userKick.Enabled, opponentWas = opponentKick.Enabled;
        Action frame = host.RunFrame;
        meter.Begin();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            meter.Time(frame);
            if (userKick.Enabled && !userWas) goalKicks++;
            if (opponentKick.Enabled && !opponentWas) goalKicks++;
            userWas = userKick.Enabled;
            opponentWas = opponentKick.Enabled;
        }
        var figures = meter.End();

        Console.WriteLine($"  {label,-42} {figures.MeanUs,8:F2} us/frame  {figures.BytesPerFrame,8:F2} bytes/frame  ({shooter.Shots - shotsBefore} shots, {goalKicks} goal kicks in {MeasuredFrames} frames)");
    }
}
