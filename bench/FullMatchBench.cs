using System.Diagnostics;
using System.Numerics;
using Touchline.Game;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;
using Touchline.Soak;

namespace Touchline.Bench;

/// <summary>
/// A whole match headless at 60 frames a second, as the game runs it: start-up, the menus by Enter,
/// both sides from the real kick-offs (a scripted user presses only the kick-off button and the set-piece pass button), the
/// first half to its whistle, Enter for the second half, the second half to full time. Reports the
/// frames, the wall time, the bytes allocated per frame and the goals.
/// </summary>
public static class FullMatchBench
{
    public static void Run(string[] args)
    {
        bool quick = Array.IndexOf(args, "--quick") >= 0;
        ProcessState.Reset();
        // A silent sound output: the headless host's default one records every cue for the tests.
        var host = new HeadlessHost(GameScenes.CreateRegistry(quickHalf: quick), options: new RuntimeOptions { AudioOutput = new NullAudioOutput() });
        // The goal's action replay only keeps pictures; with it off the match must be the same frame for frame.
        bool actionReplay = Array.IndexOf(args, "--no-action-replay") < 0;
        if (!actionReplay) host.Runtime.Settings.SetInt(StoredKeys.DesktopActionReplay, StoredKeys.False);
        // Kept as the window keeps them (a headless run alone keeps no pictures).
        else host.Runtime.Host.Set<Touchline.Game.Decor.IActionReplayScreen>(new KeptPictures());
        var watch = Stopwatch.StartNew();
        host.Open(GameScenes.StartUp);
        host.RunUntil(() => host.Runtime.Scenes.ActiveSceneName == GameScenes.MainMenu, 600);
        var toMenu = watch.Elapsed;
        // Enter on the focused button of each menu: quick match, next, next, kick off.
        for (int i = 0; i < 4; i++)
        {
            host.RunFrame();
            host.Input.TapKey(Key.Enter);
            host.RunFrames(2);
        }

        var toKickOff = watch.Elapsed;
        long frames = PlayHalf(host);
        var firstHalf = watch.Elapsed;
        var manager = GameManager.SharedObject();
        int p1 = manager.playerTeamGoals, o1 = manager.opponentTeamGoals;
        string halfTimeHash = Touchline.Replays.MatchState.Hash(host.Runtime);
        // Enter on the half-time dialog's focused button plays the second half.
        host.RunFrames(30);
        host.Input.TapKey(Key.Enter);
        host.RunFrames(2);
        var toSecondHalf = watch.Elapsed;
        frames += PlayHalf(host);
        watch.Stop();
        Console.WriteLine($"Wall time: to the main menu {toMenu.TotalSeconds:F2} s, the menus to the first kick-off {(toKickOff - toMenu).TotalSeconds:F2} s, " +
            $"first half {(firstHalf - toKickOff).TotalSeconds:F2} s, half time {(toSecondHalf - firstHalf).TotalSeconds:F2} s, second half {(watch.Elapsed - toSecondHalf).TotalSeconds:F2} s");

        long frameBytes = HalfBytes[0] + HalfBytes[1];
        Console.WriteLine($"Bytes allocated by the frames of play: {frameBytes} in all, {frameBytes / (double)frames:F2} a frame on average (each half's first two frames left out; the driver's own bytes between frames are not counted here); " +
            $"{allocatingFrames} of {frames} frames allocated anything, every other frame 0 B. Steady state, the second half (a new scene, the process " +
            $"warmed up by the first): {HalfBytes[1]} B in {HalfAllocatingFrames[1]} of {HalfFrames[1]} frames, {HalfBytes[1] / (double)Math.Max(1, HalfFrames[1]):F2} B a frame " +
            $"(the first half: {HalfBytes[0]} B in {HalfAllocatingFrames[0]} frames). Biggest: {Biggest()}");
        Console.WriteLine($"Whole match ({(quick ? "quick halves" : "full halves")}), both sides, headless at 60 fps: {frames} frames of play " +
            $"({liveFrames} live), {watch.Elapsed.TotalSeconds:F2} s wall time in all, {playBytes / (double)frames:F1} bytes/frame in play " +
            $"(each half's first two frames left out; {allocatingFrames} frames allocated anything), goals {p1}-{o1} at half time and {manager.playerTeamGoals}-{manager.opponentTeamGoals} at full time, " +
            $"{kickOffPresses} kick-off presses, {setPiecePresses} set-piece presses, {corners} corners, {throwIns} throw-ins, full time reached: {InitGame.matchcomplete}; " +
            $"physics steps {host.Runtime.Physics.StepCount}, of them quiet (solver not run) {host.Runtime.Physics.QuietSteps}; " +
            $"state hash {halfTimeHash} at half time, {Touchline.Replays.MatchState.Hash(host.Runtime)} at full time");
        var ring = host.Runtime.FindComponent<Touchline.Game.Decor.ActionReplay>()?.Ring;
        int plain = 0;
        for (int s = 0; ring != null && s < ring.Slots; s++) if (!ring.Parts.OnFigure(s)) plain++;
        int sampleBytes = ring == null ? 0 : plain * System.Runtime.CompilerServices.Unsafe.SizeOf<Pose>() + ring.Figures * System.Runtime.CompilerServices.Unsafe.SizeOf<FigurePose>() + ring.Slots + 4;
        Console.WriteLine($"Action replay {(actionReplay ? "on" : "off")}: {Touchline.Game.Decor.GoalClips.Count} goals kept as clips; a sample of the ring writes " +
            $"{sampleBytes} bytes ({ring?.Slots ?? 0} drawn parts: {ring?.Figures ?? 0} figures as what decides their poses, {plain} parts as they stood), the ring {ring?.Capacity ?? 0} samples");
    }

    private static long playBytes, liveFrames, allocatingFrames;
    private static int halves;
    private static readonly long[] HalfBytes = new long[2], HalfFrames = new long[2], HalfAllocatingFrames = new long[2];
    // Room for every allocating frame, made before play so that noting one allocates nothing.
    private static readonly List<(long Half, long Frame, long Bytes)> Allocations = new(4096);

    private static string Biggest()
    {
        var top = Allocations.OrderByDescending(a => a.Bytes).Take(8).Select(a => $"half {a.Half} frame {a.Frame} {a.Bytes} B");
        return string.Join(", ", top);
    }
    private static int kickOffPresses, setPiecePresses, corners, throwIns;
    private static SoakSetPieceButton? setPiece;

    private static long PlayHalf(HeadlessHost host)
    {
        var manager = GameManager.SharedObject();
        long frames = 0;
        var setPieceButton = setPiece ??= new SoakSetPieceButton(host.Runtime);
        bool cornerOn = false, throwInOn = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool fingerDown = false;
        while (!InitGame.halfComplete && !InitGame.matchcomplete && frames < 2_000_000)
        {
            // The first frames of a half run the components' first-frame set-up; the figure is play's.
            if (frames == 2) before = GC.GetAllocatedBytesForCurrentThread();
            if (fingerDown)
            {
                host.Input.Release(1);
                fingerDown = false;
            }
            else if (KickOffButtonAt(host, manager) is Vector2 touch)
            {
                host.Input.Press(1, touch);
                fingerDown = true;
                kickOffPresses++;
            }
            else if (setPieceButton.Waiting() is Rect button)
            {
                host.Input.Press(1, setPieceButton.TouchAt(button));
                fingerDown = true;
                setPiecePresses++;
            }
            long frameStart = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameStart;
            if (frames >= 2 && halves < 2)
            {
                HalfFrames[halves]++;
                HalfBytes[halves] += frameBytes;
                if (frameBytes != 0) HalfAllocatingFrames[halves]++;
            }
            if (frames >= 2 && frameBytes != 0)
            {
                allocatingFrames++;
                if (Allocations.Count < Allocations.Capacity) Allocations.Add((halves + 1, frames, frameBytes));
            }
            if (manager.IsGameReady) liveFrames++;
            bool corner = manager.PlayerGotCornerKick || manager.OpponentGotCornerKick, throwIn = manager.PlayerMadeFoul || manager.OpponentMadeFoul;
            if (corner && !cornerOn) corners++;
            if (throwIn && !throwInOn) throwIns++;
            (cornerOn, throwInOn) = (corner, throwIn);
            frames++;
        }
        playBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        halves++;
        return frames;
    }

    /// <summary>Where to touch the kick-off button while it shows, else null.</summary>
    private static Vector2? KickOffButtonAt(HeadlessHost host, GameManager manager)
    {
        if (!PlayerPosition.PlayerTurn || manager.IsGameReady || PauseController.isPaused) return null;
        var kickOff = kickOffCache;
        if (kickOff == null || kickOff.IsDestroyed) kickOff = kickOffCache = host.Runtime.FindComponent<PlayerPosition>();
        var ball = ballCache;
        if (ball == null || ball.IsDestroyed) ball = ballCache = host.Runtime.FindWithTag(BallScript.BallTag);
        if (kickOff == null || ball == null) return null;
        if (Vector3.Distance(kickOff.Transform.Position, ball.Transform.Position) >= 1.5f) return null;
        var r = kickOff.KickOffButtonRect();
        return new Vector2(r.X + r.Width / 2f, host.Runtime.Screen.Height - (r.Y + r.Height / 2f));
    }

    private static PlayerPosition? kickOffCache;
    // Found once a scene, as the kick-off taker is: the scripted user's own looking costs no play time.
    private static GameObject? ballCache;

    private sealed class KeptPictures : Touchline.Game.Decor.IActionReplayScreen
    {
        public bool ShowsActionReplays => true;
    }
}
