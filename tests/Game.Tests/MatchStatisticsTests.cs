using System.Numerics;
using System.Text.RegularExpressions;
using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>
/// The match's statistics on the real "MatchScene": each event of play counted once for the right
/// side and nothing else counted with it; the numbers kept over the second half's load, shown on
/// the full-time dialog and its statistics screen, and started again by a new match; the replay
/// saved under a dated name.
/// </summary>
public sealed class MatchStatisticsTests
{
    public enum Event
    {
        UserShotSaved, ComputerShotSaved, UserShotWide, ComputerShotWide, UserGoal, ComputerGoal,
        BallOverTouchlineByUser, BallOverTouchlineByComputer, BallOverGoalLineByUser, BallOverGoalLineByComputer, Passes, ComputerPasses,
    }

    /// <summary>All of a side's counts in one line: shots, on target, passes, corners, throw-ins, goal kicks, saves, goals.</summary>
    private static string Counts(SideStatistics s) =>
        $"{s.shots} {s.shotsOnTarget} {s.passesCompleted} {s.corners} {s.throwIns} {s.goalKicks} {s.saves} {s.goals}";

    private static Transform StandIn(RestartRun r, string tag, Vector3 at) => r.Run.Owner(tag, at);

    /// <summary>
    /// The computer's own outfield players, as they are (their role tags, their shared name), held
    /// still: their play is switched off so only the events a case plays out happen.
    /// </summary>
    private static Transform[] ComputerPlayers(RestartRun r)
    {
        var found = new List<Touchline.Game.Ai.ComputerOutfieldPlayer>();
        r.Runtime.FindComponents(found);
        var list = new List<Transform>();
        foreach (var c in found)
        {
            c.Enabled = false;
            list.Add(c.Transform);
        }
        return list.ToArray();
    }

    /// <summary>A computer player's role tag, as its shots and its touches leave it on the ball.</summary>
    private static string ComputerTag(RestartRun r, int i) => ComputerPlayers(r)[i].GameObject.Tag;

    /// <summary>Plays the event out until the restart (or the state) it leads to is there.</summary>
    private static void Play(RestartRun r, Event e)
    {
        var m = r.Manager;
        switch (e)
        {
            case Event.UserShotSaved:
                r.Send(BallScript.PlayerTag, new Vector3(44f, 0.3f, 0.1f), new Vector3(12f, 0f, 0f));
                r.Ball.isKicked = true;
                var kick = r.Run.Get<OpponentGolieKick>();
                Assert.True(r.Until(() => kick.Enabled, 5f), "the computer's keeper never took the shot to its goal kick");
                break;
            case Event.ComputerShotSaved:
                r.Send(ComputerTag(r, 0), new Vector3(-44f, 0.3f, 0.1f), new Vector3(-12f, 0f, 0f));
                r.Ball.isKicked = true;
                var userKeeperKick = r.Run.Get<PlayerGolieKick>();
                Assert.True(r.Until(() => userKeeperKick.Enabled, 5f), "the user's keeper never took the shot to its goal kick");
                break;
            case Event.UserShotWide:
                r.Send(BallScript.PlayerTag, new Vector3(48f, 0.3f, 12f), new Vector3(20f, 0f, 0f));
                r.Ball.isKicked = true;
                var computerKick = r.Run.Get<OpponentGolieKick>();
                Assert.True(r.Until(() => computerKick.Enabled, 3f), "no goal kick after the miss");
                break;
            case Event.ComputerShotWide:
                r.Send(ComputerTag(r, 1), new Vector3(-48f, 0.3f, 12f), new Vector3(-20f, 0f, 0f));
                r.Ball.isKicked = true;
                var userKick = r.Run.Get<PlayerGolieKick>();
                Assert.True(r.Until(() => userKick.Enabled, 3f), "no goal kick after the miss");
                break;
            case Event.UserGoal:
                r.Run.Object(Goalkeepers.OpponentKeeperName).SetActive(false);
                r.Host.RunSeconds(2.6f); // past the goal trigger's guard after the scene's start
                m.IsGameReady = true;
                m.GameTime = 12 * 60 + 30;
                r.Send(BallScript.PlayerTag, new Vector3(48f, 0.5f, 1f), new Vector3(20f, 0f, 0f));
                r.Ball.isKicked = true;
                Assert.True(r.Until(() => m.playerTeamGoals == 1, 3f), "no goal");
                break;
            case Event.ComputerGoal:
                r.Run.Object(Goalkeepers.UserKeeperName).SetActive(false);
                r.Host.RunSeconds(2.6f);
                m.IsGameReady = true;
                m.GameTime = 30 * 60 + 10;
                r.Send(ComputerTag(r, 0), new Vector3(-48f, 0.5f, 1f), new Vector3(-20f, 0f, 0f));
                r.Ball.isKicked = true;
                Assert.True(r.Until(() => m.opponentTeamGoals == 1, 3f), "no goal");
                break;
            case Event.BallOverTouchlineByComputer:
                r.CrossTouchline(ComputerTag(r, 2), new Vector3(5f, 0.3f, -37.9f));
                Assert.True(r.Until(() => m.OpponentMadeFoul, 2f), "no throw-in");
                break;
            case Event.BallOverGoalLineByUser:
                r.Send(BallScript.PlayerTag, new Vector3(-53f, 0.5f, 20f), new Vector3(-20f, 0f, 0f));
                Assert.True(r.Until(() => m.OpponentGotCornerKick, 2f), "no corner");
                break;
            case Event.BallOverTouchlineByUser:
                r.CrossTouchline(BallScript.PlayerTag, new Vector3(5f, 0.3f, 37.9f));
                Assert.True(r.Until(() => m.PlayerMadeFoul, 2f), "no throw-in");
                break;
            case Event.BallOverGoalLineByComputer:
                r.Send(ComputerTag(r, 5), new Vector3(53f, 0.5f, 20f), new Vector3(20f, 0f, 0f));
                Assert.True(r.Until(() => m.PlayerGotCornerKick, 2f), "no corner");
                break;
            case Event.Passes:
                // Far from everybody: user to user (a pass), user to computer (lost), computer to user (no pass).
                var a = StandIn(r, BallScript.PlayerTag, new Vector3(0f, 0f, -30f));
                var b = StandIn(r, BallScript.PlayerTag, new Vector3(2f, 0f, -30f));
                var c = ComputerPlayers(r)[0];
                c.Position = new Vector3(4f, 0f, -30f);
                var d = StandIn(r, BallScript.PlayerTag, new Vector3(6f, 0f, -30f));
                foreach (var owner in new[] { a, b, c, d })
                {
                    r.Ball.ownerPlayer = owner;
                    r.Host.RunFrames(2);
                }
                break;
            case Event.ComputerPasses:
                // Striker to midfielder to defender (two passes), to a user player (lost), back to a midfielder (no pass).
                var all = ComputerPlayers(r);
                var user = StandIn(r, BallScript.PlayerTag, new Vector3(6f, 0f, -30f));
                var chain = new[] { all[0], all[1], all[5], user, all[2] };
                for (int i = 0; i < chain.Length; i++)
                {
                    if (chain[i] != user) chain[i].Position = new Vector3(2f * i, 0f, -30f);
                    r.Ball.ownerPlayer = chain[i];
                    r.Host.RunFrames(2);
                }
                break;
        }
    }

    [Theory]
    // the event; then each side's counts: shots, on target, passes, corners, throw-ins, goal kicks, saves, goals
    [InlineData(Event.UserShotSaved, "1 1 0 0 0 0 0 0", "0 0 0 0 0 1 1 0")]
    [InlineData(Event.ComputerShotSaved, "0 0 0 0 0 1 1 0", "1 1 0 0 0 0 0 0")]
    [InlineData(Event.UserShotWide, "1 0 0 0 0 0 0 0", "0 0 0 0 0 1 0 0")]
    [InlineData(Event.ComputerShotWide, "0 0 0 0 0 1 0 0", "1 0 0 0 0 0 0 0")]
    [InlineData(Event.UserGoal, "1 1 0 0 0 0 0 1", "0 0 0 0 0 0 0 0")]
    [InlineData(Event.ComputerGoal, "0 0 0 0 0 0 0 0", "1 1 0 0 0 0 0 1")]
    [InlineData(Event.BallOverTouchlineByUser, "0 0 0 0 0 0 0 0", "0 0 0 0 1 0 0 0")]
    [InlineData(Event.BallOverTouchlineByComputer, "0 0 0 0 1 0 0 0", "0 0 0 0 0 0 0 0")]
    [InlineData(Event.BallOverGoalLineByUser, "0 0 0 0 0 0 0 0", "0 0 0 1 0 0 0 0")]
    [InlineData(Event.BallOverGoalLineByComputer, "0 0 0 1 0 0 0 0", "0 0 0 0 0 0 0 0")]
    [InlineData(Event.Passes, "0 0 1 0 0 0 0 0", "0 0 0 0 0 0 0 0")]
    [InlineData(Event.ComputerPasses, "0 0 0 0 0 0 0 0", "0 0 2 0 0 0 0 0")]
    public void Each_event_of_play_is_counted_once_for_its_side_and_nothing_else_with_it(Event e, string user, string computer)
    {
        using var r = new RestartRun();
        Assert.Equal("0 0 0 0 0 0 0 0", Counts(MatchStatistics.User));
        Assert.Equal("0 0 0 0 0 0 0 0", Counts(MatchStatistics.Computer));
        Play(r, e);
        Assert.Equal((user, computer), (Counts(MatchStatistics.User), Counts(MatchStatistics.Computer)));
        if (e == Event.UserGoal) Assert.Equal(13, MatchStatistics.User.goalMinutes[0]);
        if (e == Event.ComputerGoal) Assert.Equal(31, MatchStatistics.Computer.goalMinutes[0]);
    }

    /// <summary>Waits for a keeper's goal kick to come and be taken, then lays the ball still in midfield, out of everybody's way.</summary>
    private static void GoalKickTaken(RestartRun r, Component kick)
    {
        Assert.True(r.Until(() => kick.Enabled, 5f), "no goal kick");
        Assert.True(r.Until(() => !kick.Enabled && r.Manager.IsGameReady, 8f), "the goal kick was never taken");
        r.Host.RunFrames(2);
        r.Send("", new Vector3(0f, Pitch.BallRadius, -30f), Vector3.Zero);
        r.Host.RunFrames(2);
    }

    [Fact]
    public void One_scripted_match_with_known_events_for_both_sides_gives_every_count()
    {
        using var r = new RestartRun();
        var m = r.Manager;
        var computer = ComputerPlayers(r);
        // Nobody plays but the keepers: the user's outfield players stand still too.
        var users = new List<Touchline.Game.Team.Player>();
        r.Runtime.FindComponents(users);
        foreach (var u in users) u.Enabled = false;

        // Passes: user to user (1), user to computer (lost), then the computer's chain of three (2).
        var a = StandIn(r, BallScript.PlayerTag, new Vector3(0f, 0f, -30f));
        var b = StandIn(r, BallScript.PlayerTag, new Vector3(2f, 0f, -30f));
        for (int i = 0; i < 3; i++) computer[i].Position = new Vector3(4f + 2f * i, 0f, -30f);
        foreach (var owner in new[] { a, b, computer[0], computer[1], computer[2] })
        {
            r.Ball.ownerPlayer = owner;
            r.Host.RunFrames(2);
        }
        r.Ball.ownerPlayer = null;

        // Each side's shot saved by the other keeper, and each side's shot wide: four goal kicks.
        Play(r, Event.UserShotSaved);
        GoalKickTaken(r, r.Run.Get<OpponentGolieKick>());
        Play(r, Event.ComputerShotSaved);
        GoalKickTaken(r, r.Run.Get<PlayerGolieKick>());
        Play(r, Event.UserShotWide);
        GoalKickTaken(r, r.Run.Get<OpponentGolieKick>());
        Play(r, Event.ComputerShotWide);
        GoalKickTaken(r, r.Run.Get<PlayerGolieKick>());

        // A goal each: the user's in the 13th minute, the computer's (after the ball is back on the spot) in the 31st.
        Score(r, user: true, gameTime: 12 * 60 + 30);
        Assert.True(r.Until(() => r.Ball.Transform.Position.X == 0f && r.Ball.Transform.Position.Z == 0f, 5f), "the ball never went back to the spot");
        r.Host.RunFrames(5);
        Score(r, user: false, gameTime: 30 * 60 + 10);

        // shots, on target, passes, corners, throw-ins, goal kicks, saves, goals
        Assert.Equal(("3 2 1 0 0 2 1 1", "3 2 2 0 0 2 1 1"), (Counts(MatchStatistics.User), Counts(MatchStatistics.Computer)));
        Assert.Equal((13, 31), (MatchStatistics.User.goalMinutes[0], MatchStatistics.Computer.goalMinutes[0]));
        Assert.True(MatchStatistics.User.possessionSeconds > 0f && MatchStatistics.Computer.possessionSeconds > 0f, "a side had no possession");
    }

    [Fact]
    public void Possession_goes_to_the_side_that_last_had_the_ball_while_play_is_live()
    {
        using var r = new RestartRun();
        float before = MatchStatistics.User.possessionSeconds + MatchStatistics.Computer.possessionSeconds;
        Assert.Equal(0f, before);
        r.Ball.ownerPlayer = StandIn(r, BallScript.PlayerTag, new Vector3(0f, 0f, -30f));
        r.Host.RunSeconds(1f);
        // Loose now, but still the user's possession until someone else has it.
        r.Ball.ownerPlayer = null;
        r.Host.RunSeconds(0.5f);
        Assert.InRange(MatchStatistics.User.possessionSeconds, 1.45f, 1.55f);
        Assert.Equal(0f, MatchStatistics.Computer.possessionSeconds);
        Assert.Equal((100, 0), (MatchStatistics.PossessionShare(true), MatchStatistics.PossessionShare(false)));

        var computer = ComputerPlayers(r)[0];
        computer.Position = new Vector3(0f, 0f, -30f);
        r.Ball.ownerPlayer = computer;
        r.Host.RunSeconds(0.5f);
        // Stopped play counts for nobody.
        r.Manager.IsGameReady = false;
        r.Host.RunSeconds(1f);
        Assert.InRange(MatchStatistics.Computer.possessionSeconds, 0.45f, 0.55f);
        Assert.Equal((75, 25), (MatchStatistics.PossessionShare(true), MatchStatistics.PossessionShare(false)));
    }

    private sealed class Recordings : IMatchRecordings
    {
        public readonly List<string> Names = new();
        public readonly List<ReplaySave> Saves = new();
        public ReplaySave? SaveLastMatch(string name)
        {
            Names.Add(name);
            Saves.Add(new ReplaySave("~/replays/" + name + ".tlreplay"));
            return Saves[^1];
        }
    }

    /// <summary>A goal scored by a side, struck from in front of the other goal (its keeper is off for it).</summary>
    private static void Score(RestartRun r, bool user, int gameTime)
    {
        var m = r.Manager;
        r.Run.Object(user ? Goalkeepers.OpponentKeeperName : Goalkeepers.UserKeeperName).SetActive(false);
        m.IsGameReady = true;
        m.GameTime = gameTime;
        int goals = user ? m.playerTeamGoals : m.opponentTeamGoals;
        float side = user ? 1f : -1f;
        r.Send(user ? BallScript.PlayerTag : BallScript.ComputerPlayerTag, new Vector3(side * 48f, 0.5f, 1f), new Vector3(side * 20f, 0f, 0f));
        r.Ball.isKicked = true;
        Assert.True(r.Until(() => (user ? m.playerTeamGoals : m.opponentTeamGoals) == goals + 1, 3f), "no goal");
    }

    [Fact]
    public void The_numbers_last_over_both_halves_show_at_full_time_and_on_their_screen_and_a_new_match_starts_them_again()
    {
        using var r = new RestartRun();
        var run = r.Run;
        var m = r.Manager;
        m.isQuickMatch = true; // the second half follows at once
        r.Host.RunSeconds(2.6f);
        Score(r, user: true, gameTime: 12 * 60 + 30);
        m.GameTime = InitGame.HalfLength + 1;
        Assert.True(r.Until(() => run.Object("HalfTimeDialog").ActiveSelf, 2f));

        run.Click("PlaySecondHalfButton");
        Assert.False(m.IsFirstHalf);
        r.Host.RunSeconds(5.5f);
        Assert.Equal((1, 13), (MatchStatistics.User.goals, MatchStatistics.User.goalMinutes[0]));
        Score(r, user: false, gameTime: 10 * 60 + 5);
        Assert.Equal((1, 56), (MatchStatistics.Computer.goals, MatchStatistics.Computer.goalMinutes[0]));
        m.GameTime = InitGame.HalfLength + 1;
        Assert.True(r.Until(() => run.Object("MatchEndDialog").ActiveSelf, 2f));
        r.Host.RunFrames(2);

        // The dialog's line; the screen the Statistics button opens, and Escape closes.
        var line = run.TextOf("MatchEndStatisticsLine").Text;
        Assert.Matches(@"^POSSESSION \d+% - \d+%    SHOTS \d+ - \d+$", line);
        Assert.Contains($"SHOTS {MatchStatistics.User.shots} - {MatchStatistics.Computer.shots}", line);
        run.Click("StatisticsButton");
        Assert.True(run.Object(StatisticsScreenBuilder.ScreenName).ActiveSelf);
        Assert.Equal(("13'", "56'", "1 - 1"), (run.TextOf("StatisticsUserGoals").Text, run.TextOf("StatisticsComputerGoals").Text, run.TextOf("StatisticsScore").Text));
        Assert.Equal(MatchStatistics.User.shotsOnTarget.ToString(), run.TextOf("StatisticsShotsOnTargetUser").Text);
        Assert.True(MatchStatistics.User.shotsOnTarget >= 1 && MatchStatistics.Computer.shotsOnTarget >= 1);
        int share = MatchStatistics.PossessionShare(true);
        Assert.Equal(($"{share}%", $"{100 - share}%"), (run.TextOf("StatisticsPossessionUser").Text, run.TextOf("StatisticsPossessionComputer").Text));
        run.Tap(Key.Escape);
        r.Host.RunFrame();
        Assert.False(run.Object(StatisticsScreenBuilder.ScreenName).ActiveSelf);
        Assert.True(run.Object("MatchEndDialog").ActiveSelf);
        Assert.False(PauseController.isPaused, "the back key that closed the statistics also paused the game");

        // Without the desktop program nothing records the run; with it, the replay gets a dated name.
        run.Click("SaveReplayButton");
        Assert.Equal("THIS RUN IS NOT RECORDED", run.TextOf("SaveReplayMessage").Text);
        var recordings = new Recordings();
        run.Runtime.Host.Set<IMatchRecordings>(recordings);
        run.Click("SaveReplayButton");
        var name = Assert.Single(recordings.Names);
        Assert.Equal(MatchButtons.PlayAgainCaption, run.TextOf("ReplayButtonCaption").Text);
        Assert.Matches("^" + Regex.Escape(m.playerTeamShortName + "-" + m.opponentTeamShortName) + @"-\d{4}-\d\d-\d\d-\d{4}$", name);
        // Written once the click's frame is over; the line then says where.
        Assert.Equal("SAVING TO ~/replays/" + name + ".tlreplay", run.TextOf("SaveReplayMessage").Text);
        recordings.Saves[0].Written = true;
        r.Host.RunFrame();
        Assert.Equal("SAVED TO ~/replays/" + name + ".tlreplay", run.TextOf("SaveReplayMessage").Text);
        run.Click("SaveReplayButton");
        recordings.Saves[1].Written = false;
        r.Host.RunFrame();
        Assert.StartsWith("COULD NOT SAVE ~/replays/", run.TextOf("SaveReplayMessage").Text);

        // Replay: a new match, counted from nothing.
        run.Click("ReplayButton");
        r.Host.RunFrame();
        Assert.True(m.IsFirstHalf);
        Assert.Equal(("0 0 0 0 0 0 0 0", "0 0 0 0 0 0 0 0"), (Counts(MatchStatistics.User), Counts(MatchStatistics.Computer)));
        Assert.Equal(0f, MatchStatistics.User.possessionSeconds + MatchStatistics.Computer.possessionSeconds);
    }
}

/// <summary>A long list of goal minutes stays inside the statistics panel: split over its lines, each shrunk to its box.</summary>
public sealed class GoalMinutesLayoutTests
{
    [Theory]
    [InlineData(0, "-", "", "")]
    [InlineData(3, "1'  2'  3'", "", "")]
    [InlineData(9, "1'  2'  3'  4'  5'  6'  7'  8'", "9'", "")]
    [InlineData(27, "1'  2'  3'  4'  5'  6'  7'  8'", "9'  10'  11'  12'  13'  14'  15'  16'", "17'  18'  19'  20'  21'  22'  23'  24'  +3")]
    public void Goals_are_listed_eight_to_a_line_and_the_rest_counted_on_the_last(int goals, string first, string second, string third)
    {
        ProcessState.Reset();
        for (int i = 1; i <= goals; i++) MatchStatistics.Computer.AddGoal(i);
        Assert.Equal((first, second, third), (StatisticsScreen.GoalMinutes(false, 0), StatisticsScreen.GoalMinutes(false, 1), StatisticsScreen.GoalMinutes(false, 2)));
        Assert.Equal("-", StatisticsScreen.GoalMinutes(true, 0));
    }

    [Fact]
    public void Every_goal_line_lies_inside_the_panel_above_its_back_button_and_shrinks_to_fit()
    {
        using var run = new MatchRun(withSides: false).StartUp().OpenMatch();
        var panel = run.Object("StatisticsBack").GetComponent<UiImage>()!.ScreenRect;
        var back = run.Object("StatisticsBackButton").GetComponent<UiImage>()?.ScreenRect ?? run.Object("StatisticsBackButton").GetComponent<UiClickable>()!.ScreenRect;
        var label = run.Object("StatisticsGoalsLabel").GetComponent<UiText>()!.ScreenRect;
        foreach (var name in new[] { "StatisticsUserGoals", "StatisticsUserGoals2", "StatisticsUserGoals3", "StatisticsComputerGoals", "StatisticsComputerGoals2", "StatisticsComputerGoals3" })
        {
            var text = run.Object(name).GetComponent<UiText>()!;
            var r = text.ScreenRect;
            Assert.True(text.BestFit, name);
            Assert.True(r.X >= panel.X && r.X + r.Width <= panel.X + panel.Width, $"{name} leaves the panel's sides");
            Assert.True(r.Y >= label.Y + label.Height && r.Y + r.Height <= back.Y, $"{name} is not between the heading and the back button");
        }
    }
}
