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

    /// <summary>Plays a half to its end from the match scene's first frame; returns the live frames and the kick-offs.</summary>
    private static (int Live, int UserKickOffs, int ComputerKickOffs) PlayHalf(MatchRun run, KickOffPresser user, bool first)
    {
        var half = PlayUntil(run, user, () => first ? InitGame.halfComplete : InitGame.matchcomplete, 60 * 60 * 10);
        Assert.True(first ? InitGame.halfComplete : InitGame.matchcomplete, $"the half never ended (clock at {run.Manager.GameTime}, {half})");
        // The clock counted only live play: one step a frame at the short step, 2701 in all.
        Assert.InRange(half.Live, InitGame.HalfLength, InitGame.HalfLength + 10);
        run.Host.RunFrames(30);
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        Assert.True(run.Object(first ? "HalfTimeDialog" : "MatchEndDialog").ActiveSelf);
        Assert.Equal("45:00", run.TextOf("TimeField").Text);
        int p = run.Manager.playerTeamGoals, o = run.Manager.opponentTeamGoals;
        Assert.Equal($"{p} - {o:00}", run.TextOf(first ? "HalfTimeDialogResult" : "MatchEndDialogResult").Text);
        return half;
    }

    /// <summary>The user's and the computer's kits on the match's players: what the selections chose.</summary>
    private static void AssertKits(MatchRun run, int user, int opponent)
    {
        Texture2D? KitOf(Component who) => who.Transform.FindDeep(Touchline.Game.Content.Figure.Torso)!.GameObject.GetComponent<MeshRenderer>()!.Material!.MainTexture;
        Assert.Same(Touchline.Game.Content.Teams.Kit(user), KitOf(run.Get<Player>()));
        Assert.Same(Touchline.Game.Content.Teams.Kit(opponent), KitOf(run.Get<Touchline.Game.Ai.AI_Striker>()));
    }

    [Fact]
    public void A_quick_match_by_clicks_alone_from_start_up_through_the_menus_both_halves_a_replay_and_back_to_the_main_menu()
    {
        using var run = new MatchRun(quickHalf: true, withSettingsFile: true, withSides: true).StartUp();
        run.Runtime.RethrowComponentFaults = true;
        Assert.Equal(GameScenes.MainMenu, run.Scene());

        run.Click("QuickMatchButton");
        Assert.Equal(GameScenes.FirstTeamSelection, run.Scene());
        run.Click("NextTeamButton");
        run.Click("NextTeamButton");
        Assert.Equal("Germany", run.TextOf("TeamName").Text);
        run.Click("NextButton");
        Assert.Equal(GameScenes.SecondTeamSelection, run.Scene());
        run.Click("PrevTeamButton");
        run.Host.RunFrame();
        Assert.Equal("Canada", run.TextOf("TeamName").Text);
        run.Click("NextButton");
        Assert.Equal(GameScenes.KickOffScene, run.Scene());
        run.Host.RunFrame();
        Assert.Equal(("Germany", "Canada"), (run.TextOf("Team1Name").Text, run.TextOf("Team2Name").Text));
        run.Click("KickOffButton");
        Assert.Equal(GameScenes.MatchScene, run.Scene());
        run.Host.RunFrame();
        AssertKits(run, 2, 31);
        Assert.Equal(("Germany", "GER", "Canada", "CAN"), (run.Manager.playerTeamName, run.Manager.playerTeamShortName, run.Manager.opponentTeamName, run.Manager.opponentTeamShortName));

        // The first half starts stopped, on the user's kick-off; the clock waits for it.
        Assert.True(PlayerPosition.PlayerTurn);
        Assert.False(run.Manager.IsGameReady);
        run.Host.RunSeconds(1f);
        Assert.Equal(0, run.Manager.GameTime);
        var user = new KickOffPresser(run);
        var first = PlayHalf(run, user, first: true);
        Assert.True(first.UserKickOffs >= 1);
        int p1 = run.Manager.playerTeamGoals, o1 = run.Manager.opponentTeamGoals;

        // The second half: a new load of the match, the score kept, the computer kicking off.
        run.Click("PlaySecondHalfButton");
        Assert.Equal(GameScenes.MatchScene, run.Scene());
        run.Host.RunFrame();
        Assert.False(InitGame.halfComplete);
        Assert.False(run.Manager.IsFirstHalf);
        Assert.False(PlayerPosition.PlayerTurn);
        Assert.Equal((p1, o1), (run.Manager.playerTeamGoals, run.Manager.opponentTeamGoals));
        AssertKits(run, 2, 31);
        var second = PlayHalf(run, user, first: false);
        Assert.True(second.ComputerKickOffs >= 1);
        output.WriteLine($"first half {p1}-{o1}, full time {run.Manager.playerTeamGoals}-{run.Manager.opponentTeamGoals}, {user.Presses} kick-off presses");

        // Replay: a new first half from 0-0 with the same teams.
        run.Click("ReplayButton");
        Assert.Equal(GameScenes.MatchScene, run.Scene());
        run.Host.RunFrame();
        Assert.Equal((0, 0), (run.Manager.playerTeamGoals, run.Manager.opponentTeamGoals));
        Assert.True(run.Manager.IsFirstHalf);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        AssertKits(run, 2, 31);
        PlayHalf(run, user, first: true);
        run.Click("PlaySecondHalfButton");
        run.Host.RunFrame();
        PlayHalf(run, user, first: false);

        // Main menu: the title, moving and audible, with the match flags cleared and its music on.
        bool turn = PlayerPosition.PlayerTurn;
        run.Click("MatchEndMainMenuButton");
        Assert.Equal(GameScenes.MainMenu, run.Scene());
        run.Host.RunFrames(2);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        Assert.Equal(1f, run.Runtime.Audio.MasterVolume);
        Assert.False(InitGame.matchcomplete);
        Assert.False(InitGame.halfComplete);
        Assert.NotEqual(turn, PlayerPosition.PlayerTurn);
        Assert.True(AudioManager.LiveForTests!.backgroundMusic!.IsPlaying);
    }
}
