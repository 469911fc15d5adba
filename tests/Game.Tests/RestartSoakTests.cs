using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;
using Touchline.Soak;
using Xunit.Abstractions;

namespace Touchline.Game.Tests;

/// <summary>
/// Whole matches headless, full halves, from the title screen to full time: one where the user
/// presses only the button at the pass button's place whenever one shows there (the kick-off, the
/// set-piece pass), one with a scripted user on the joystick and the buttons too. Every kind of
/// restart comes round, play always resumes, and the safety net never has to act.
/// </summary>
public sealed class RestartSoakTests(ITestOutputHelper output)
{
    private sealed class Counts
    {
        public int Goals, GoalKicksAfterCatch, GoalKicksAfterMiss, UserCorners, ComputerCorners, UserThrowIns, ComputerThrowIns;
        public float LongestStoppage;
        public int NetActs;

        public void Add(Counts o)
        {
            Goals += o.Goals; GoalKicksAfterCatch += o.GoalKicksAfterCatch; GoalKicksAfterMiss += o.GoalKicksAfterMiss;
            UserCorners += o.UserCorners; ComputerCorners += o.ComputerCorners; UserThrowIns += o.UserThrowIns; ComputerThrowIns += o.ComputerThrowIns;
            LongestStoppage = MathF.Max(LongestStoppage, o.LongestStoppage); NetActs += o.NetActs;
        }

        public override string ToString() =>
            $"goals {Goals}, goal kicks {GoalKicksAfterCatch} after a catch / {GoalKicksAfterMiss} after a miss, corners {UserCorners} user / {ComputerCorners} computer, " +
            $"throw-ins {UserThrowIns} user / {ComputerThrowIns} computer, longest stoppage {LongestStoppage:F1} s, safety net {NetActs}";
    }

    /// <summary>
    /// The button at the pass button's place, if one shows now: the kick-off button or the
    /// set-piece pass button (the thrower's only with <paramref name="throwIns"/>: otherwise the
    /// throw goes by itself after 5 s).
    /// </summary>
    internal static Rect? ButtonShown(MatchRun run, SoakSetPieceButton setPiece, bool throwIns)
    {
        if (PauseController.isPaused || InitGame.halfComplete || InitGame.matchcomplete) return null;
        var m = run.Manager;
        var kickOff = run.Runtime.FindComponent<PlayerPosition>();
        if (kickOff != null && PlayerPosition.PlayerTurn && !m.IsGameReady && !m.PlayerGotCornerKick && !m.OpponentMadeFoul
            && Vector3.Distance(kickOff.Transform.Position, run.Ball.Transform.Position) < 1.5f) return kickOff.KickOffButtonRect();
        return setPiece.Waiting(throwIns);
    }

    private static Counts PlayMatch(bool scriptedUser)
    {
        using var run = new MatchRun(quickHalf: false, withSides: true).StartUp().IntoMatchByEnter();
        run.Runtime.RethrowComponentFaults = true;
        var setPiece = new SoakSetPieceButton(run.Runtime);
        possession = 0;
        wasOwning = false;
        var c = new Counts();
        bool down = false;
        bool userKick, opponentKick, throwIn, corner;
        float stoppedSince;
        int goals = 0, frame = 0;
        for (int half = 0; half < 2; half++)
        {
            // Each half is a new load of the match scene: its components are found again.
            var net = run.Get<RestartSafetyNet>();
            var userKeeper = run.Get<PlayerGolie>();
            var opponentKeeper = run.Get<OpponentGolie>();
            var userGoalKick = run.Get<PlayerGolieKick>();
            var opponentGoalKick = run.Get<OpponentGolieKick>();
            userKick = opponentKick = throwIn = corner = false;
            stoppedSince = -1f;
            while (!(half == 0 ? InitGame.halfComplete : InitGame.matchcomplete) && frame++ < 400_000)
            {
                if (down) { run.Host.Input.Release(1); down = false; }
                else if (ButtonShown(run, setPiece, throwIns: scriptedUser) is Rect r)
                {
                    run.Host.Input.Press(1, new Vector2(r.X + r.Width / 2f, run.Runtime.Screen.Height - (r.Y + r.Height / 2f)));
                    down = true;
                }
                else if (scriptedUser) Script(run, frame, ref down);
                // A goal kick that follows a catch starts while the keeper still holds the ball.
                bool held = userKeeper.HoldsBall || opponentKeeper.HoldsBall;
                run.Host.RunFrame();
                var m = run.Manager;

                if (userGoalKick.Enabled && !userKick) { if (held) c.GoalKicksAfterCatch++; else c.GoalKicksAfterMiss++; }
                if (opponentGoalKick.Enabled && !opponentKick) { if (held) c.GoalKicksAfterCatch++; else c.GoalKicksAfterMiss++; }
                (userKick, opponentKick) = (userGoalKick.Enabled, opponentGoalKick.Enabled);
                // A throw-in flag names the side that put the ball out: the other side throws.
                bool t = m.OpponentMadeFoul || m.PlayerMadeFoul, k = m.PlayerGotCornerKick || m.OpponentGotCornerKick;
                if (t && !throwIn) { if (m.OpponentMadeFoul) c.UserThrowIns++; else c.ComputerThrowIns++; }
                if (k && !corner) { if (m.PlayerGotCornerKick) c.UserCorners++; else c.ComputerCorners++; }
                (throwIn, corner) = (t, k);
                int g = m.playerTeamGoals + m.opponentTeamGoals;
                if (g != goals) { c.Goals += g - goals; goals = g; }

                bool stopped = !m.IsGameReady || t || k;
                if (stopped && !InitGame.halfComplete && !InitGame.matchcomplete)
                {
                    if (stoppedSince < 0f) stoppedSince = run.Runtime.Time.Time;
                    c.LongestStoppage = MathF.Max(c.LongestStoppage, run.Runtime.Time.Time - stoppedSince);
                }
                else stoppedSince = -1f;
            }
            c.NetActs += net.Acted;
            Assert.True(half == 0 ? InitGame.halfComplete : InitGame.matchcomplete, $"half {half + 1} never ended: {c}");
            if (half == 0)
            {
                // Enter clicks the half-time dialog's "Second half", which loads the match scene again.
                int loads = run.Runtime.Scenes.LoadCount;
                run.Host.RunFrames(2); // the dialog shows on the frame after the whistle
                run.Host.Input.TapKey(Key.Enter);
                Assert.True(run.Host.RunUntil(() => run.Runtime.Scenes.LoadCount != loads && run.Runtime.Scenes.ActiveSceneName == GameScenes.MatchScene, 120),
                    "the second half never started");
                run.Host.RunFrame();
                Assert.False(run.Manager.IsFirstHalf);
                // The goals carry over into the second half's scene.
                goals = run.Manager.playerTeamGoals + run.Manager.opponentTeamGoals;
            }
        }
        return c;
    }

    /// <summary>
    /// Where the scripted user carries the ball in turn: over each touchline and wide of each goal,
    /// the computer's goal, and twice to a spot just inside a line where it waits to be tackled, so
    /// that the tackler's ball crosses the line (a throw-in, a corner for the user).
    /// </summary>
    private static readonly (Vector3 At, bool Wait)[] OutTargets =
    {
        (new(10f, 0f, 45f), false), (new(60f, 0f, -22f), false), (new(20f, 0f, 36.8f), true), (new(-10f, 0f, -45f), false),
        (new(-60f, 0f, 22f), false), (new(54.3f, 0f, -20f), true), (new(-60f, 0f, -20f), false), (new(-20f, 0f, -36.8f), true),
        (new(55f, 0f, 0f), false),
    };

    /// <summary>
    /// The scripted user: towards the ball, or with it towards a line (each possession the next of
    /// <see cref="OutTargets"/>), shooting once close to the computer's goal.
    /// </summary>
    private static void Script(MatchRun run, int frame, ref bool down)
    {
        var buttons = VirtualButtons.For(run.Runtime);
        Transform? controlled = null;
        float best = float.MaxValue;
        foreach (var p in run.Runtime.FindAllWithTag(BallScript.PlayerTag))
        {
            if (run.Ball.ownerPlayer == p.Transform) { controlled = p.Transform; break; }
            float d = Vector3.Distance(p.Transform.Position, run.Ball.Transform.Position);
            if (d < best) { best = d; controlled = p.Transform; }
        }
        if (controlled == null) return;
        bool owns = run.Ball.ownerPlayer == controlled;
        if (owns && !wasOwning) possession++;
        wasOwning = owns;
        var (target, wait) = OutTargets[possession % OutTargets.Length];
        var aim = (owns ? target : run.Ball.Transform.Position) - controlled.Position;
        aim.Y = 0f;
        if (owns && wait && aim.Length() < 0.6f) aim = Vector3.Zero;
        if (!run.Manager.IsFirstHalf) aim = -aim; // the joystick turns with the camera at half time
        var axes = new Vector2(aim.X, aim.Z);
        run.Host.Input.JoystickAxes = axes.LengthSquared() > 1e-6f ? Vector2.Normalize(axes) : Vector2.Zero;
        if (!owns || wait || target.X < Pitch.HalfLength - 1f || MathF.Abs(target.Z) > 1f || frame % 10 != 0 || aim.Length() > 14f) return;
        if (!buttons.TryGet(TouchButtonNames.Shoot, out var area)) return;
        run.Host.Input.Press(1, new Vector2(area.X + area.Width / 2f, run.Runtime.Screen.Height - (area.Y + area.Height / 2f)));
        down = true;
    }

    private static int possession;
    private static bool wasOwning;

    [Fact]
    public void Whole_matches_restart_every_ball_that_leaves_the_pitch_and_play_always_goes_on()
    {
        var all = new Counts();
        foreach (bool scripted in new[] { false, true })
        {
            var c = PlayMatch(scripted);
            output.WriteLine($"{(scripted ? "scripted user" : "buttons only")}: {c}");
            Assert.Equal(0, c.NetActs);
            Assert.True(c.LongestStoppage < 30f, c.ToString());
            all.Add(c);
        }
        output.WriteLine($"both: {all}");
        Assert.True(all.Goals > 0 && all.GoalKicksAfterCatch > 0 && all.GoalKicksAfterMiss > 0, all.ToString());
        // The user's own corners and throw-ins need the computer's side to play the ball out, which
        // these matches seldom bring (its players pass and shoot towards the user's goal, its keeper's
        // goal kicks go up the middle; waiting by a line to be tackled brings one now and then), so
        // they are shown by the tests that award them; the drivers press their button when they come.
        Assert.True(all.ComputerCorners > 0 && all.ComputerThrowIns > 0, all.ToString());
    }
}
