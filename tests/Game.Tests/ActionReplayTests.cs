using System.Numerics;
using Touchline.Game.Decor;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>
/// The goal's action replay on the real "MatchScene": the ring of the last seconds' poses, kept
/// without allocating; each goal's clip, ending before the ball is put back on the spot; and the
/// showing of a clip: full speed, the crossing slowed, a key's skip.
/// </summary>
public sealed class ActionReplayTests
{
    /// <summary>The match's action replay, keeping its pictures as in the window (a headless run alone keeps none).</summary>
    private static ActionReplay ReplayOf(RestartRun r)
    {
        r.Runtime.Host.Set<IActionReplayScreen>(new Shown());
        return r.Run.Get<ActionReplay>();
    }

    private sealed class Shown : IActionReplayScreen
    {
        public bool ShowsActionReplays => true;
    }

    [Fact]
    public void The_ring_holds_the_last_seconds_of_every_figure_and_the_ball_and_allocates_nothing_in_play()
    {
        using var r = new RestartRun();
        var replay = ReplayOf(r);
        // Every part of the fourteen figures and the ball; the ball first.
        Assert.Equal(14 * Content.Figure.Joints.Length + 1, replay.Slots.Count);
        Assert.Equal(0, replay.BallSlot);
        r.Send(BallScript.PlayerTag, new Vector3(0f, 0.5f, 5f), new Vector3(6f, 0f, 4f));
        r.Host.RunSeconds(ActionReplay.RingSeconds + 1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        r.Host.RunSeconds(3f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes allocated in 3 s of play");

        var ring = replay.Ring!;
        Assert.Equal(ActionReplay.Capacity, ring.Count);
        float span = ring.EndTime - ring.StartTime;
        Assert.True(span >= ActionReplay.RingSeconds, $"the ring holds only {span} s");
        Assert.InRange(r.Runtime.Time.Time - ring.EndTime, 0f, 1f / ActionReplay.SampleRate + 0.001f);
        // The newest sample is where the parts were drawn then: the whole scene moved on by less than a sample's time.
        var poses = new Pose[ring.Slots];
        var shown = new bool[ring.Slots];
        ring.PosesAt(ring.EndTime, poses, shown);
        for (int s = 0; s < ring.Slots; s++)
        {
            var live = replay.Slots[s].Transform.Position;
            Assert.True(Vector3.Distance(live, poses[s].Position) < 0.4f, $"slot {s} ({replay.Slots[s].GameObject.Name}) at {poses[s].Position}, live {live}");
            Assert.True(shown[s]);
        }
    }

    /// <summary>A goal scored by a side, struck from in front of the other goal (its keeper is off for it).</summary>
    private static void Score(RestartRun r, bool user)
    {
        var m = r.Manager;
        r.Run.Object(user ? Goalkeepers.OpponentKeeperName : Goalkeepers.UserKeeperName).SetActive(false);
        r.Host.RunSeconds(5.5f); // past both goal triggers' guards after the scene's start
        m.IsGameReady = true;
        int goals = user ? m.playerTeamGoals : m.opponentTeamGoals;
        float side = user ? 1f : -1f;
        r.Send(user ? BallScript.PlayerTag : BallScript.ComputerPlayerTag, new Vector3(side * 40f, 0.5f, 3f), new Vector3(side * 15f, 0f, -1f));
        r.Ball.isKicked = true;
        Assert.True(r.Until(() => (user ? m.playerTeamGoals : m.opponentTeamGoals) == goals + 1, 4f), "no goal");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_goal_keeps_its_clip_up_to_the_goal_and_its_showing_slows_down_as_the_ball_crosses(bool user)
    {
        using var r = new RestartRun();
        var replay = ReplayOf(r);
        Assert.Equal(0, GoalClips.Count);
        Score(r, user);
        var clip = Assert.IsType<PoseClip>(GoalClips.Latest);
        Assert.Equal((1, 1, user), (GoalClips.Count, replay.GoalsKept, clip.UserScored));

        // The clip ends before the goal's frame put the ball back on the centre spot.
        float side = user ? 1f : -1f;
        var last = clip.Poses[clip.Index(clip.Count - 1) * clip.Slots + replay.BallSlot].Position;
        Assert.True(last.X * side > Pitch.HalfLength - 1f, $"the clip ends with the ball at {last}");
        Assert.Equal(side, clip.GoalSide(replay.BallSlot));

        // A showing made ahead begins the goal in its own buffers: placing the figures, sample by
        // sample as the clip plays through, makes nothing, as the window needs at every goal.
        var ahead = new ActionReplayShow(clip.Slots);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ahead.Begin(clip, replay.BallSlot);
        while (ahead.Advance(1f / 60f)) { }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes allocated showing a goal");

        var show = new ActionReplayShow(clip, replay.BallSlot);
        Assert.Equal(ahead.CrossingTime, show.CrossingTime);
        Assert.InRange(show.CrossingTime, clip.StartTime, clip.EndTime);
        Assert.Equal(MathF.Max(clip.StartTime, show.CrossingTime - ActionReplayShow.Before), show.StartTime, 3);
        // The camera stands low behind that goal.
        Assert.True(show.Eye.X * side > Pitch.HalfLength && show.Eye.Y < 2f, $"camera at {show.Eye}");

        // Played on the watcher's seconds: full speed, a quarter as the ball crosses, full speed after.
        const float dt = 1f / 60f;
        int frames = 0, slowFrames = 0;
        float crossedX = float.NaN;
        while (show.Advance(dt))
        {
            frames++;
            if (show.Speed < 1f) slowFrames++;
            if (float.IsNaN(crossedX) && show.ClipTime >= show.CrossingTime) crossedX = show.Poses[replay.BallSlot].Position.X;
            Assert.True(frames < 60 * 20, "the showing never ends");
        }
        Assert.True(show.Done);
        Assert.InRange(crossedX * side, Pitch.HalfLength - 0.1f, Pitch.HalfLength + 0.7f);
        float slowSeconds = (MathF.Min(show.EndTime, show.CrossingTime + ActionReplayShow.SlowTo) - (show.CrossingTime + ActionReplayShow.SlowFrom)) / ActionReplayShow.SlowSpeed;
        Assert.InRange(slowFrames * dt, slowSeconds - 0.05f, slowSeconds + 0.05f);
        float fullSpeed = (show.EndTime - show.StartTime) - (slowSeconds * ActionReplayShow.SlowSpeed);
        Assert.InRange(frames * dt, fullSpeed + slowSeconds - 0.05f, fullSpeed + slowSeconds + 0.05f);

        // A key skips it at once.
        var skipped = new ActionReplayShow(clip, replay.BallSlot);
        Assert.True(skipped.Advance(dt));
        Assert.False(skipped.Advance(dt, skip: true));
        Assert.True(skipped.Done);
    }

    /// <summary>Late in each frame, after the replay's sample: every part's pose as the scene has it then.</summary>
    private sealed class Witness : Component
    {
        public ActionReplay? Replay;
        public readonly Dictionary<float, (Pose[] Poses, bool[] Shown)> Stood = new();

        protected override void LateUpdate()
        {
            var ring = Replay?.Ring;
            if (ring == null || ring.Count == 0 || ring.EndTime != Time.Time) return;
            var slots = Replay!.Slots;
            var poses = new Pose[slots.Count];
            var shown = new bool[slots.Count];
            for (int s = 0; s < slots.Count; s++)
            {
                poses[s] = new Pose { Position = slots[s].Transform.Position, Rotation = slots[s].Transform.Rotation };
                shown[s] = slots[s].IsActiveAndEnabled;
            }
            Stood[Time.Time] = (poses, shown);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_goals_clip_shows_every_part_where_the_scene_had_it_when_each_sample_was_taken(bool user)
    {
        using var r = new RestartRun();
        var replay = ReplayOf(r);
        var witness = r.Runtime.CreateObject("Witness").AddComponent<Witness>();
        witness.Replay = replay;
        Score(r, user);
        var clip = GoalClips.Latest!;
        // The figures were kept as what decides their poses: placed here, long after their frames.
        Assert.Equal(14, clip.Figures);
        int compared = 0;
        for (int i = 0; i < clip.Count; i++)
        {
            if (!witness.Stood.TryGetValue(clip.TimeAt(i), out var stood)) continue;
            int at = clip.Index(i);
            clip.Place(at);
            for (int s = 0; s < clip.Slots; s++)
            {
                var kept = clip.Poses[at * clip.Slots + s];
                string part = replay.Slots[s].GameObject.Name;
                Assert.True(kept.Position == stood.Poses[s].Position, $"sample {i}, slot {s} ({part}) at {kept.Position}, in the scene {stood.Poses[s].Position}");
                Assert.True(kept.Rotation == stood.Poses[s].Rotation, $"sample {i}, slot {s} ({part}) turned {kept.Rotation}, in the scene {stood.Poses[s].Rotation}");
                Assert.Equal(stood.Shown[s], clip.Shown[at * clip.Slots + s]);
            }
            compared++;
        }
        Assert.True(compared == clip.Count, $"only {compared} of the clip's {clip.Count} samples were seen taken");
    }

    private sealed class GoalReplays : Frontend.IGoalReplays
    {
        public int Asked;
        public void WatchGoals() => Asked++;
    }

    [Fact]
    public void The_statistics_screen_offers_watch_goals_once_a_goal_was_kept_and_asks_the_program_to_show_them()
    {
        using var r = new RestartRun();
        var screen = r.Run.Object(StatisticsScreenBuilder.ScreenName).GetComponent<Frontend.StatisticsScreen>()!;
        screen.Open();
        Assert.False(r.Run.Object("WatchGoalsButton").ActiveInHierarchy, "Watch goals offered before any goal");
        screen.Close();
        Score(r, user: false);
        var program = new GoalReplays();
        r.Runtime.Host.Set<Frontend.IGoalReplays>(program);
        screen.Open();
        r.Host.RunFrame();
        Assert.True(r.Run.Object("WatchGoalsButton").ActiveInHierarchy);
        Assert.Equal("WATCH GOALS", r.Run.TextOf("WatchGoalsButtonCaption").Text);
        r.Run.Click("WatchGoalsButton");
        Assert.Equal(1, program.Asked);
    }

    [Theory]
    [InlineData(true, false)] // the option off in the window
    [InlineData(false, true)] // a headless run: nobody shows pictures, so none are kept
    public void With_the_option_off_or_in_a_headless_run_nothing_is_kept(bool optionOff, bool headless)
    {
        using var r = new RestartRun();
        var replay = headless ? r.Run.Get<ActionReplay>() : ReplayOf(r);
        if (optionOff) r.Runtime.Settings.SetInt(StoredKeys.DesktopActionReplay, StoredKeys.False);
        Assert.Equal(!optionOff, ActionReplay.IsOn(r.Runtime.Settings));
        Assert.Equal(!headless, replay.KeepsPictures);
        Score(r, user: true);
        Assert.Equal((0, 0, 0), (GoalClips.Count, replay.GoalsKept, replay.Ring!.Count));
    }
}
