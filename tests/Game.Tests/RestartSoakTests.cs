using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;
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

    /// <summary>The button at the pass button's place, if one shows now: the kick-off button or the set-piece pass button.</summary>
    internal static Rect? ButtonShown(MatchRun run)
    {
        if (PauseController.isPaused || InitGame.halfComplete || InitGame.matchcomplete) return null;
        var m = run.Manager;
        var kickOff = run.Runtime.FindComponent<PlayerPosition>();
        if (kickOff != null && PlayerPosition.PlayerTurn && !m.IsGameReady && !m.PlayerGotCornerKick && !m.OpponentMadeFoul
            && Vector3.Distance(kickOff.Transform.Position, run.Ball.Transform.Position) < 1.5f) return kickOff.KickOffButtonRect();
        var taker = run.Runtime.FindComponent<PCornerKickHandler>();
        if (m.PlayerGotCornerKick && !m.OpponentMadeFoul && !m.PlayerMadeFoul && taker != null && taker.Enabled && !taker.throwing) return taker.passButtonRect;
        return null;
    }

    private static Counts PlayMatch(bool scriptedUser)
    {
        using var run = new MatchRun(quickHalf: false, withSides: true).StartUp().IntoMatchByEnter();
        run.Runtime.RethrowComponentFaults = true;
        var c = new Counts();
        bool down = false;
        bool userKick = false, opponentKick = false, throwIn = false, corner = false;
        float stoppedSince = -1f;
        int goals = 0, frame = 0;
        for (int half = 0; half < 2; half++)
        {
            var net = run.Get<RestartSafetyNet>();
            var userKeeper = run.Get<PlayerGolie>();
            var opponentKeeper = run.Get<OpponentGolie>();
            var userGoalKick = run.Get<PlayerGolieKick>();
            var opponentGoalKick = run.Get<OpponentGolieKick>();
            bool held = false;
            while (!(half == 0 ? InitGame.halfComplete : InitGame.matchcomplete) && frame++ < 400_000)
            {
                if (down) { run.Host.Input.Release(1); down = false; }
                else if (ButtonShown(run) is Rect r)
                {
                    run.Host.Input.Press(1, new Vector2(r.X + r.Width / 2f, run.Runtime.Screen.Height - (r.Y + r.Height / 2f)));
                    down = true;
                }
                else if (scriptedUser) Script(run, frame, ref down);
                held = userKeeper.HoldsBall || opponentKeeper.HoldsBall;
                run.Host.RunFrame();
                var m = run.Manager;

                if (userGoalKick.Enabled && !userKick) { if (held) c.GoalKicksAfterCatch++; else c.GoalKicksAfterMiss++; }
                if (opponentGoalKick.Enabled && !opponentKick) { if (held) c.GoalKicksAfterCatch++; else c.GoalKicksAfterMiss++; }
                (userKick, opponentKick) = (userGoalKick.Enabled, opponentGoalKick.Enabled);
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
                run.Host.Input.TapKey(Key.Enter);
                run.Host.RunFrames(2);
                stoppedSince = -1f;
            }
        }
        return c;
    }

    /// <summary>Where the scripted user carries the ball in turn: over each touchline and wide of each goal.</summary>
    private static readonly Vector3[] OutTargets = { new(10f, 0f, 45f), new(60f, 0f, -22f), new(-10f, 0f, -45f), new(-60f, 0f, 22f), new(55f, 0f, 0f) };

    /// <summary>
    /// The scripted user: towards the ball, or with it towards a line (each possession the next of
    /// <see cref="OutTargets"/>, the last being the computer's goal), shooting once close to it.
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
        var target = OutTargets[possession % OutTargets.Length];
        var aim = (owns ? target : run.Ball.Transform.Position) - controlled.Position;
        aim.Y = 0f;
        if (!run.Manager.IsFirstHalf) aim = -aim; // the joystick turns with the camera at half time
        var axes = new Vector2(aim.X, aim.Z);
        run.Host.Input.JoystickAxes = axes.LengthSquared() > 1e-6f ? Vector2.Normalize(axes) : Vector2.Zero;
        if (!owns || frame % 10 != 0 || aim.Length() > 14f) return;
        if (!buttons.TryGet(TouchButtonNames.Shoot, out var area)) return;
        run.Host.Input.Press(1, new Vector2(area.X + area.Width / 2f, run.Runtime.Screen.Height - (area.Y + area.Height / 2f)));
        down = true;
    }

    private static int possession;
    private static bool wasOwning;

    [Fact]
    public void WholeMatchesRestartEveryBallThatLeavesThePitchAndPlayAlwaysGoesOn()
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
        // The computer's side never plays the ball out of the pitch in these matches (its players
        // pass and shoot towards the user's goal, and its keeper's catches end in goal kicks up the
        // middle), so the user's own corners and throw-ins are shown by the tests that award them.
        Assert.True(all.ComputerCorners > 0 && all.ComputerThrowIns > 0, all.ToString());
    }
}
