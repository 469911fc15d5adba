namespace Touchline.Platform.Tests;

public class SequenceTests
{
    public sealed class Runner : Component
    {
        public int Steps;
        public bool Finalized;
        public readonly List<long> StepFrames = new();

        public IEnumerator<Wait> EveryFrame()
        {
            try
            {
                while (true)
                {
                    Steps++;
                    StepFrames.Add(Time.FrameCount);
                    yield return Wait.NextFrame;
                }
            }
            finally { Finalized = true; }
        }

        public IEnumerator<Wait> Timed(List<float> marks)
        {
            marks.Add(Time.Time);
            yield return Wait.ForSeconds(0.5f);
            marks.Add(Time.Time);
            yield return Wait.ForSeconds(0f);
            marks.Add(Time.Time);
        }
    }

    private static (HeadlessHost, Runner) Make()
    {
        var host = Hosts.With(static rt => rt.CreateObject("A").AddComponent<Runner>());
        host.RunFrame();
        return (host, host.Get<Runner>()!);
    }

    public static TheoryData<string, Action<Runner>, bool> Endings() => new()
    {
        // what happens to the sequence's owner, whether the sequence goes on
        { "component disabled", r => r.Enabled = false, true },
        { "object deactivated", r => r.GameObject.SetActive(false), false },
        { "parent deactivated", r => r.Transform.Parent!.GameObject.SetActive(false), false },
        { "object destroyed", r => r.Destroy(r.GameObject), false },
        { "component destroyed", r => r.Destroy(r), false },
        { "stopped", r => r.StopAllSequences(), false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_sequence_goes_on_while_disabled_and_ends_when_its_object_is_deactivated_or_destroyed(string what, Action<Runner> act, bool goesOn)
    {
        var host = Hosts.With(static rt =>
        {
            var parent = rt.CreateObject("P");
            rt.CreateObject("A", parent.Transform).AddComponent<Runner>();
        });
        host.RunFrame();
        var r = host.Get<Runner>()!;
        r.StartSequence(r.EveryFrame());
        host.RunFrames(3);
        int before = r.Steps;
        act(r);
        host.RunFrames(5);
        if (goesOn) Assert.True(r.Steps == before + 5, what);
        else
        {
            Assert.True(r.Steps == before, what);
            Assert.True(r.Finalized, $"{what}: the iterator's finally block ran");
            if (r.GameObject.IsDestroyed) return;
            r.Transform.Parent!.GameObject.SetActive(true);
            r.GameObject.SetActive(true);
            host.RunFrames(3);
            Assert.True(r.Steps == before, $"{what}: reactivation does not bring the sequence back");
        }
    }

    [Fact]
    public void The_first_step_runs_at_once_and_each_wait_lasts_at_least_one_frame()
    {
        var (host, r) = Make();
        long frame = host.Runtime.Time.FrameCount;
        r.StartSequence(r.EveryFrame());
        Assert.Equal(1, r.Steps);
        host.RunFrames(3);
        Assert.Equal(new[] { frame, frame + 1, frame + 2, frame + 3 }, r.StepFrames);
    }

    [Fact]
    public void Timed_waits_count_game_seconds_and_a_zero_wait_is_the_next_frame()
    {
        var (host, r) = Make();
        var marks = new List<float>();
        r.StartSequence(r.Timed(marks));
        host.RunFrames(24);
        Assert.Single(marks);
        host.RunFrame();
        Assert.Equal(2, marks.Count);
        Assert.Equal(0.5f, marks[1] - marks[0], 3);
        host.RunFrame();
        Assert.Equal(3, marks.Count);
        Assert.Equal(0.02f, marks[2] - marks[1], 4);
        Assert.Equal(0, host.Runtime.Sequences.Count);
    }

    [Fact]
    public void Several_sequences_run_at_once_on_one_component()
    {
        var (host, r) = Make();
        r.StartSequence(r.EveryFrame());
        r.StartSequence(r.EveryFrame());
        host.RunFrames(4);
        Assert.Equal(10, r.Steps);
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_object()
    {
        var (host, r) = Make();
        r.GameObject.SetActive(false);
        Assert.Null(r.StartSequence(r.EveryFrame()));
        host.RunFrames(2);
        Assert.Equal(0, r.Steps);
    }

    [Fact]
    public void A_fault_inside_a_sequence_ends_it_and_is_reported()
    {
        var (host, r) = Make();
        host.Runtime.RethrowComponentFaults = false;
        var s = r.StartSequence(Faulty());
        host.RunFrames(3);
        Assert.True(s!.IsFinished);
        Assert.True(host.Runtime.Log.Contains("sequence fault"));

        static IEnumerator<Wait> Faulty()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("sequence fault");
        }
    }

    /// <summary>A routine that counts its steps and its disposals, for the handle-less starts.</summary>
    private sealed class Counted : IEnumerator<Wait>
    {
        private readonly int length;
        private readonly bool faults;
        public int Steps, Disposals;
        public Counted(int length, bool faults = false) { this.length = length; this.faults = faults; }
        public Wait Current => Wait.NextFrame;
        object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext()
        {
            if (Steps == length) return false;
            Steps++;
            if (faults && Steps == 2) throw new InvalidOperationException("detached fault");
            return true;
        }
        public void Reset() { }
        public void Dispose() => Disposals++;
    }

    public static TheoryData<string, int, bool, Action<Runner>?, int> DetachedEndings() => new()
    {
        // what, steps the routine has, whether its second step faults, what happens after the start, steps it takes
        { "ends in its first step", 0, false, null, 0 },
        { "runs out", 3, false, null, 3 },
        { "faults", 5, true, null, 2 },
        { "component disabled", 4, false, r => r.Enabled = false, 4 },
        { "object deactivated", 5, false, r => r.GameObject.SetActive(false), 1 },
        { "object destroyed", 5, false, r => r.Destroy(r.GameObject), 1 },
        { "stopped", 5, false, r => r.StopAllSequences(), 1 },
    };

    [Theory]
    [MemberData(nameof(DetachedEndings))]
    public void A_sequence_started_without_a_handle_runs_like_one_and_its_routine_is_disposed_once_however_it_ends(
        string what, int length, bool faults, Action<Runner>? after, int steps)
    {
        var (host, r) = Make();
        host.Runtime.RethrowComponentFaults = false;
        var routine = new Counted(length, faults);
        r.StartDetachedSequence(routine);
        Assert.True(routine.Steps == Math.Min(1, length), $"{what}: the first step runs at once");
        after?.Invoke(r);
        host.RunFrames(8);
        Assert.True(routine.Steps == steps, $"{what}: {routine.Steps} steps");
        Assert.True(routine.Disposals == 1, $"{what}: disposed {routine.Disposals} times");
        Assert.Equal(0, host.Runtime.Sequences.Count);
    }

    [Fact]
    public void Handle_less_sequences_that_overlap_and_follow_each_other_each_run_their_own_course()
    {
        // The records of ended ones are reused: a new start must not take over one still running.
        var (host, r) = Make();
        var runs = new List<Counted>();
        for (int frame = 0; frame < 12; frame++)
        {
            var c = new Counted(length: 2 + frame % 4);
            runs.Add(c);
            r.StartDetachedSequence(c);
            host.RunFrame();
        }
        host.RunFrames(6);
        for (int i = 0; i < runs.Count; i++)
        {
            Assert.True(runs[i].Steps == 2 + i % 4, $"run {i}: {runs[i].Steps} steps");
            Assert.True(runs[i].Disposals == 1, $"run {i}: disposed {runs[i].Disposals} times");
        }
        Assert.Equal(0, host.Runtime.Sequences.Count);
    }

    /// <summary>A pooled two-step routine whose first step ends it, waits and releases, or only waits.</summary>
    private sealed class Kick : TwoStepRoutine
    {
        public static int Made;
        public string Plan = "release";
        public int Releases;
        public Kick() => Made++;

        protected override bool Begin(out Wait wait, out bool thenRelease)
        {
            wait = Wait.ForSeconds(0.1f);
            thenRelease = Plan == "release";
            return Plan != "end at once";
        }

        protected override void Release() => Releases++;
    }

    [Theory]
    [InlineData("release", 1, false)]
    [InlineData("end at once", 0, false)]
    [InlineData("wait only", 0, false)]
    [InlineData("release", 0, true)] // stopped during its wait
    public void Pooled_two_step_routines_started_a_frame_each_run_their_course_and_all_come_back_to_the_pool(string plan, int releases, bool stopped)
    {
        var (host, r) = Make();
        Kick.Made = 0;
        var pool = new RoutinePool<Kick>(4, () => new Kick());
        var started = new List<Kick>();
        // More at once than the pool holds: it makes more, and keeps them.
        for (int frame = 0; frame < 12; frame++)
        {
            var kick = pool.Take();
            kick.Plan = plan;
            kick.Releases = 0;
            started.Add(kick);
            r.StartDetachedSequence(kick);
            if (stopped) r.StopAllSequences();
            host.RunFrame();
        }
        host.RunFrames(12);
        Assert.Equal(0, host.Runtime.Sequences.Count);
        // Each run released as its plan says, once; a routine taken again is a run of its own.
        Assert.All(started.Distinct(), k => Assert.Equal(releases, k.Releases));
        int made = Kick.Made;
        Assert.Equal(made, pool.Spare);

        // Once the pool has grown to what runs at once, starting as many again makes nothing new.
        for (int frame = 0; frame < 12; frame++)
        {
            var kick = pool.Take();
            kick.Plan = plan;
            r.StartDetachedSequence(kick);
            if (stopped) r.StopAllSequences();
            host.RunFrame();
        }
        host.RunFrames(12);
        Assert.Equal(made, Kick.Made);
        Assert.Equal(made, pool.Spare);
    }
}
