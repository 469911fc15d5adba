/*
 * Checks how the runtime turns real frame time into game time, fixed steps, delayed calls and
 * sequence waits. Clockwork is a component that counts each kind of callback; a test runs frames
 * by hand and compares the counters and the clock before and after. The expected numbers rest on a
 * fixed step of 0.02 s, or fifty a second.
 */
namespace Touchline.Platform.Tests;

public class TimeTests
{
    /// <summary>Counts what happens to it: frames, GUI passes, fixed steps, delayed calls and sequence steps.</summary>
    private sealed class Clockwork : Component
    {
        public int Frames, GuiPasses, FixedSteps, DelayedCalls, SequenceSteps;

        /// <summary>
        /// Tick schedules its own successor and Waits loops without end, so both counters keep
        /// growing for as long as game time moves.
        /// </summary>
        protected internal override void Start()
        {
            Invoke(Tick, 0.1f);
            StartSequence(Waits());
        }

        protected internal override void Update() => Frames++;
        protected internal override void OnGUI() => GuiPasses++;
        protected internal override void FixedUpdate() => FixedSteps++;

        private void Tick()
        {
            DelayedCalls++;
            Invoke(Tick, 0.1f);
        }

        private IEnumerator<Wait> Waits()
        {
            while (true)
            {
                yield return Wait.ForSeconds(0.1f);
                SequenceSteps++;
            }
        }
    }

    [Fact]
    public void Time_scale_zero_stops_the_clock_fixed_steps_delayed_calls_and_sequence_waits_but_not_frames_or_gui()
    {
        var host = Hosts.With(static rt => rt.CreateObject("C").AddComponent<Clockwork>());
        var c = host.Get<Clockwork>()!;
        var time = host.Runtime.Time;
        // Thirty frames of one 0.02 s step make 0.6 s, enough for several 0.1 s waits, so a
        // counter that later stands still was known to be running.
        host.RunFrames(30);
        Assert.True(c.DelayedCalls > 0 && c.SequenceSteps > 0 && c.FixedSteps > 0);

        time.TimeScale = 0f;
        // The tuple copies the values, so it keeps the state at the moment of the pause while the
        // component goes on counting.
        var before = (c.Frames, c.GuiPasses, c.FixedSteps, c.DelayedCalls, c.SequenceSteps, time.Time, time.UnscaledTime);
        host.RunFrames(200);
        Assert.Equal(before.Frames + 200, c.Frames);
        Assert.Equal(before.GuiPasses + 200, c.GuiPasses);
        Assert.Equal((before.FixedSteps, before.DelayedCalls, before.SequenceSteps, before.Time),
                     (c.FixedSteps, c.DelayedCalls, c.SequenceSteps, time.Time));
        Assert.Equal(0f, time.DeltaTime);
        // 200 frames of 0.02 s are 4 s of real time; the bound of 3.9 leaves room for float
        // rounding.
        Assert.True(time.UnscaledTime > before.UnscaledTime + 3.9f);

        time.TimeScale = 1f;
        host.RunFrames(30);
        Assert.True(c.FixedSteps > before.FixedSteps && c.DelayedCalls > before.DelayedCalls && c.SequenceSteps > before.SequenceSteps);
    }

    [Theory]
    // real frame time, time scale, fixed steps in the frame, game time gained
    [InlineData(0.02f, 1f, 1, 0.02f)]
    [InlineData(0.1f, 1f, 5, 0.1f)]
    [InlineData(0.1f, 2f, 10, 0.2f)]
    [InlineData(0.1f, 0.5f, 2, 0.05f)]      // 0.05 s holds two steps; the rest waits for the next frame
    [InlineData(1f, 1f, 16, 1f / 3f)]       // a long frame counts as 1/3 s
    [InlineData(5f, 0f, 0, 0f)]
    [InlineData(-1f, 1f, 0, 0f)]            // a bad frame time counts as none
    [InlineData(float.NaN, 1f, 0, 0f)]
    public void A_frame_gains_scaled_and_clamped_game_time_and_the_fixed_steps_it_holds(float frameTime, float scale, int steps, float gained)
    {
        // A zero frame time gets Start out of the way without moving the clock. The measured frame
        // is then passed straight to the runtime, so the odd values arrive there unchanged.
        var host = Hosts.With(static rt => rt.CreateObject("C").AddComponent<Clockwork>(), frameTime: 0f);
        host.RunFrame(); // Start runs; a zero frame holds no step
        var c = host.Get<Clockwork>()!;
        var time = host.Runtime.Time;
        time.TimeScale = scale;
        double t0 = time.TimeExact;
        int f0 = c.FixedSteps;
        host.Runtime.RunFrame(frameTime);
        Assert.Equal(steps, c.FixedSteps - f0);
        // The clock gains the whole clamped time although steps are counted in whole numbers: a 1
        // s frame gains 0.33333 s, which holds 16.67 steps, so 16 run.
        Assert.Equal(gained, (float)(time.TimeExact - t0), 5);
    }

    [Fact]
    public void Sixty_frames_a_second_give_fifty_fixed_steps_a_second()
    {
        var host = Hosts.With(static rt => rt.CreateObject("C").AddComponent<Clockwork>(), frameTime: 1f / 60f);
        host.RunFrames(600);
        // 600 frames of 1/60 s are 10 s, or 500 steps. Rounding in the sum may leave the last step
        // just short of due, hence 499 is accepted.
        Assert.InRange(host.Get<Clockwork>()!.FixedSteps, 499, 500);
        Assert.Equal(10f, host.Runtime.Time.Time, 3);
    }

    [Fact]
    public void Inside_a_fixed_step_delta_time_is_the_step()
    {
        // The frame is 0.05 s and the step 0.02 s, so reading the step shows that DeltaTime is
        // switched during FixedUpdate. The start value of -1 makes the test fail if no step runs.
        float seen = -1f;
        var host = Hosts.With(rt => rt.CreateObject("C").AddComponent<FixedProbe>().Seen = v => seen = v, frameTime: 0.05f);
        host.RunFrames(2);
        Assert.Equal(GameTime.FixedStep, seen);
    }

    private sealed class FixedProbe : Component
    {
        public Action<float>? Seen;
        protected internal override void FixedUpdate() => Seen?.Invoke(Time.DeltaTime);
    }
}
