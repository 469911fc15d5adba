using System.Numerics;
using Touchline.Game;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;
using Touchline.Game.Restarts;
using Touchline.Soak;

namespace Touchline.Bench;

/// <summary>
/// The kickabout ("Practice") headless at 60 fps, both sides on the pitch and the computer's six outfield
/// players deciding in every frame: time and bytes allocated per frame over minutes of play, kicks,
/// kick-offs and restarts included. The user presses the kick-off button and the set-piece pass button whenever they show.
/// </summary>
public static class KickaboutBench
{
    public static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 20_000;
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Open(GameScenes.StartUp);
        host.RunUntil(() => host.Runtime.Scenes.ActiveSceneName == GameScenes.MainMenu, 600);
        host.Open(PracticeScene.Name);
        var driver = new KickOffPresser(host);

        // Warm-up: jit, first-use tables, lists reaching their size, the first kicks.
        var figures = FrameMeter.Run(3_000, frames, driver.Frame);
        Console.WriteLine($"Kickabout frame: {figures.MeanUs:F2} us/frame mean, p50 {figures.MedianUs:F2} us, p99 {figures.P99Us:F2} us, {figures.BytesPerFrame:F1} bytes/frame over {frames} frames");
        // What allocates: each started pass or shot sequence (its iterator and its handle; the
        // computer starts one a frame through a wind-up), the headless host's recorder keeping every
        // cue, the physics library now and then, and the defender's log line when it holds the ball.
        Console.WriteLine($"  {figures.AllocatingFrames} of {frames} frames allocated (kicks start sequences, cues are recorded, the defender logs its hold)");
        Console.WriteLine($"  {driver.KickOffs} kick-offs pressed, {driver.SetPiecePresses} set-piece buttons pressed, {driver.Corners} corners, {driver.ThrowIns} throw-ins, {driver.LiveFrames} live frames, {host.Audio.Played.Count} cues played, "
                          + $"safety net acted {host.Runtime.FindComponent<Touchline.Game.Restarts.RestartSafetyNet>()!.Acted} times");
    }

    /// <summary>Runs frames, pressing and releasing the kick-off button whenever it is there.</summary>
    private sealed class KickOffPresser
    {
        private readonly HeadlessHost host;
        private readonly PlayerPosition kickOff;
        private readonly BallScript ball;
        private readonly SoakSetPieceButton setPiece;
        private bool fingerDown, cornerOn, throwInOn;

        public KickOffPresser(HeadlessHost host)
        {
            this.host = host;
            setPiece = new SoakSetPieceButton(host.Runtime);
            kickOff = host.Runtime.FindComponent<PlayerPosition>()!;
            ball = host.Runtime.FindComponent<BallScript>()!;
        }

        public int KickOffs { get; private set; }
        public int SetPiecePresses { get; private set; }
        public int Corners { get; private set; }
        public int ThrowIns { get; private set; }
        public int LiveFrames { get; private set; }

        public void Frame()
        {
            var manager = GameManager.SharedObject();
            if (fingerDown)
            {
                host.Input.Release(1);
                fingerDown = false;
            }
            else if (PlayerPosition.PlayerTurn && !manager.IsGameReady
                     && Vector3.Distance(kickOff.Transform.Position, ball.Transform.Position) < 1.5f)
            {
                var r = kickOff.KickOffButtonRect();
                host.Input.Press(1, new Vector2(r.X + r.Width / 2f, host.Runtime.Screen.Height - (r.Y + r.Height / 2f)));
                fingerDown = true;
                KickOffs++;
            }
            else if (setPiece.Waiting() is Rect button)
            {
                host.Input.Press(1, setPiece.TouchAt(button));
                fingerDown = true;
                SetPiecePresses++;
            }
            host.RunFrame();
            if (manager.IsGameReady) LiveFrames++;
            bool corner = manager.PlayerGotCornerKick || manager.OpponentGotCornerKick, throwIn = manager.PlayerMadeFoul || manager.OpponentMadeFoul;
            if (corner && !cornerOn) Corners++;
            if (throwIn && !throwInOn) ThrowIns++;
            (cornerOn, throwInOn) = (corner, throwIn);
        }
    }
}
