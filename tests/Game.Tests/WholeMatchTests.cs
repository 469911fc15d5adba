using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;
using Xunit.Abstractions;

namespace Touchline.Game.Tests;

/// <summary>A whole match headless, as the game runs it: start-up, title, both sides through both halves to full time.</summary>
public class WholeMatchTests(ITestOutputHelper output)
{
    /// <summary>The user only presses the kick-off button, whenever it is there to press (a finger down for one frame).</summary>
    private sealed class KickOffPresser(MatchRun run)
    {
        private bool down;
        public int Presses;

        public void BeforeFrame()
        {
            if (down)
            {
                run.Host.Input.Release(1);
                down = false;
                return;
            }
            var kickOff = run.Runtime.FindComponent<PlayerPosition>();
            if (kickOff == null || !PlayerPosition.PlayerTurn || run.Manager.IsGameReady || PauseController.isPaused) return;
            if (Vector3.Distance(kickOff.Transform.Position, run.Ball.Transform.Position) >= 1.5f) return;
            var r = kickOff.KickOffButtonRect();
            run.Host.Input.Press(1, new Vector2(r.X + r.Width / 2f, run.Runtime.Screen.Height - (r.Y + r.Height / 2f)));
            down = true;
            Presses++;
        }
    }

    /// <summary>Plays frames until the condition holds; counts the frames of live play and the kick-offs of each side.</summary>
    private static (int Live, int UserKickOffs, int ComputerKickOffs) PlayUntil(MatchRun run, KickOffPresser user, Func<bool> over, int maxFrames)
    {
        int live = 0, userKickOffs = 0, computerKickOffs = 0;
        bool wasLive = run.Manager.IsGameReady;
        for (int frame = 0; frame < maxFrames && !over(); frame++)
        {
            bool turn = PlayerPosition.PlayerTurn;
            user.BeforeFrame();
            run.Host.RunFrame();
            bool isLive = run.Manager.IsGameReady;
            if (isLive) live++;
            if (isLive && !wasLive)
            {
                if (turn) userKickOffs++;
                else computerKickOffs++;
            }
            wasLive = isLive;
            var at = run.Ball.Transform.Position;
            Assert.True(float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z) && at.Y > -0.2f, $"the ball left the world: {at}");
        }
        return (live, userKickOffs, computerKickOffs);
    }

    [Fact]
    public void Both_sides_play_both_halves_from_their_kick_offs_to_full_time_with_the_score_kept_and_nothing_failing()
    {
        using var run = new MatchRun(quickHalf: true, withSettingsFile: true, withSides: true).StartUp();
        run.Runtime.RethrowComponentFaults = true;
        run.Host.Input.TapKey(Key.Enter);
        run.Host.RunFrame();
        Assert.Equal(GameScenes.MatchScene, run.Runtime.Scenes.ActiveSceneName);
        run.Host.RunFrame();

        // The first half starts stopped, on the user's kick-off; the clock waits for it.
        Assert.True(PlayerPosition.PlayerTurn);
        Assert.False(run.Manager.IsGameReady);
        run.Host.RunSeconds(1f);
        Assert.Equal(0, run.Manager.GameTime);
        var user = new KickOffPresser(run);
        var first = PlayUntil(run, user, () => InitGame.halfComplete, 60 * 60 * 10);
        Assert.True(InitGame.halfComplete, $"the first half never ended (clock at {run.Manager.GameTime})");
        // The clock counted only live play: one step a frame at the short step, 2701 in all.
        Assert.InRange(first.Live, InitGame.HalfLength, InitGame.HalfLength + 10);
        Assert.True(first.UserKickOffs >= 1);
        int p1 = run.Manager.playerTeamGoals, o1 = run.Manager.opponentTeamGoals;
        run.Host.RunFrames(30);
        Assert.True(run.Object("HalfTimeDialog").ActiveSelf);
        Assert.Equal("45:00", run.TextOf("TimeField").Text);
        Assert.Equal($"{p1} - {o1:00}", run.TextOf("HalfTimeDialogResult").Text);

        // Enter on the half-time dialog: the second half, kicked off by the computer.
        run.Host.Input.TapKey(Key.Enter);
        run.Host.RunFrames(2);
        Assert.False(InitGame.halfComplete);
        Assert.False(run.Manager.IsFirstHalf);
        Assert.False(PlayerPosition.PlayerTurn);
        Assert.Equal((p1, o1), (run.Manager.playerTeamGoals, run.Manager.opponentTeamGoals));
        var second = PlayUntil(run, user, () => InitGame.matchcomplete, 60 * 60 * 10);
        Assert.True(InitGame.matchcomplete, $"the second half never ended (clock {run.Manager.GameTime}, ready {run.Manager.IsGameReady}, turn {PlayerPosition.PlayerTurn}, ball {run.Ball.Transform.Position}, striker {run.Runtime.FindComponent<Touchline.Game.Ai.AI_Striker>()!.Transform.Position}, scale {run.Runtime.Time.TimeScale}, {second})");
        Assert.True(second.ComputerKickOffs >= 1);
        Assert.InRange(second.Live, InitGame.HalfLength, InitGame.HalfLength + 10);

        run.Host.RunFrames(30);
        Assert.True(run.Object("MatchEndDialog").ActiveSelf);
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        int p = run.Manager.playerTeamGoals, o = run.Manager.opponentTeamGoals;
        Assert.Equal($"{p} - {o:00}", run.TextOf("MatchEndDialogResult").Text);
        output.WriteLine($"first half {p1}-{o1} ({first.UserKickOffs} user / {first.ComputerKickOffs} computer kick-offs), " +
            $"full time {p}-{o} (second half {second.UserKickOffs} user / {second.ComputerKickOffs} computer kick-offs), {user.Presses} kick-off presses");

        // Enter on the full-time dialog goes back to the title screen.
        run.Host.Input.TapKey(Key.Enter);
        run.Host.RunFrames(2);
        Assert.Equal(GameScenes.MainMenu, run.Runtime.Scenes.ActiveSceneName);
    }
}
