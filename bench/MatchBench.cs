using Touchline.Game;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Bench;

/// <summary>The cost of one "MatchScene" frame headless: time and bytes allocated per frame in steady play.</summary>
public static class MatchBench
{
    public static void Run(int frames = 20_000)
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry(quickHalf: false));
        host.Open(GameScenes.StartUp);
        host.RunUntil(() => host.Runtime.Scenes.ActiveSceneName == GameScenes.MainMenu, 600);
        host.Open(GameScenes.MatchScene);
        host.RunFrame();
        var manager = GameManager.SharedObject();
        manager.IsGameReady = true; // live play: the clock counts, the scoreboard and camera work

        var ball = host.Runtime.FindComponent<BallScript>()!;
        var body = ball.GetComponent<Rigidbody>()!;
        var owner = host.Runtime.CreateObject("BenchPlayer");
        owner.Tag = "Player";

        // Warm-up: jit, first-use tables, lists reaching their size.
        Drive(host, ball, body, owner.Transform, 2_000);

        Measure("headless host's scripted input", host, ball, body, owner.Transform, frames);
        // The scripted input sorts its held touches on every poll; without it the figure is the game's own.
        host.Runtime.Input.Source = null;
        Measure("no input source", host, ball, body, owner.Transform, frames);
    }

    private static void Measure(string label, HeadlessHost host, BallScript ball, Rigidbody body, Transform owner, int frames)
    {
        int frame = 0;
        var figures = FrameMeter.Run(0, frames, () => Step(host, ball, body, owner, frame++));
        Console.WriteLine($"MatchScene frame ({label}): {figures.MeanUs:F2} us/frame, {figures.BytesPerFrame:F1} bytes/frame over {frames} frames");
    }

    /// <summary>Alternates a carried ball and a fast free one, so both halves of the ball's frame run.</summary>
    private static void Drive(HeadlessHost host, BallScript ball, Rigidbody body, Transform owner, int frames)
    {
        for (int i = 0; i < frames; i++) Step(host, ball, body, owner, i);
    }

    private static void Step(HeadlessHost host, BallScript ball, Rigidbody body, Transform owner, int frame)
    {
        var manager = GameManager.SharedObject();
        if (manager.GameTime > 2000) manager.GameTime = 0; // keep the half going
        int phase = frame % 240;
        if (phase == 0) ball.SetOwner(owner);
        else if (phase == 120)
        {
            ball.SetFree();
            body.Velocity = new System.Numerics.Vector3(8f, 0f, 3f);
        }
        host.RunFrame();
    }
}
