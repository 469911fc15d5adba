/*
 * Checks the calls a component schedules with Invoke: they follow game time, run in order of due
 * time and can be cancelled. Each test drives a headless host by hand, running whole frames and
 * then reading what the component recorded. Hit adds 1 to a shared counter and Other adds 100, so
 * a single total shows how often each of them ran.
 */
namespace Touchline.Platform.Tests;

public class DelayedCallTests
{
    private sealed class Caller : Component
    {
        public int Calls;
        public readonly List<float> CalledAt = new();
        public void Hit() { Calls++; CalledAt.Add(Time.Time); }
        public void Other() => Calls += 100;
    }

    private static (HeadlessHost Host, Caller Caller) Make()
    {
        var host = Hosts.With(static rt => rt.CreateObject("A").AddComponent<Caller>());
        host.RunFrame();
        return (host, host.Get<Caller>()!);
    }

    [Fact]
    public void A_delayed_call_runs_at_its_game_time_even_after_its_component_was_disabled()
    {
        var (host, c) = Make();
        float t0 = host.Runtime.Time.Time;
        c.Invoke(c.Hit, 0.5f);
        c.Enabled = false;
        // The bounds fit a frame of 0.02 s: 24 frames reach 0.48 s, just short of the delay, and
        // 26 reach 0.52 s.
        host.RunFrames(24);
        Assert.Equal(0, c.Calls);
        host.RunFrames(2);
        Assert.Equal(1, c.Calls);
        Assert.InRange(c.CalledAt[0] - t0, 0.5f - 1e-4f, 0.52f + 1e-4f);
    }

    [Fact]
    public void A_delayed_call_does_not_run_after_its_object_was_destroyed()
    {
        var (host, c) = Make();
        c.Invoke(c.Hit, 0.1f);
        host.Runtime.Destroy(c.GameObject);
        c.Invoke(c.Hit, 0.1f); // scheduling on an object on its way out does nothing
        host.RunFrames(20);
        Assert.Equal(0, c.Calls);
        Assert.Equal(0, host.Runtime.Scheduler.PendingEntries);
    }

    [Fact]
    public void A_delayed_call_scheduled_every_paused_frame_is_kept_as_one_entry_with_a_count()
    {
        var (host, c) = Make();
        c.Invoke(c.Other, 5f);
        c.CancelInvoke(c.Other); // the bookkeeping of cancelled calls does not hide later repeats
        // With game time standing still, each of the 1000 calls below gets the same due time,
        // which is what lets them share an entry.
        host.Runtime.Time.TimeScale = 0f;
        for (int i = 0; i < 1000; i++)
        {
            c.Invoke(c.Hit, 1f);
            host.RunFrame();
        }
        c.Invoke(c.Other, 1f); // another method at the same time is its own entry
        Assert.Equal(2, host.Runtime.Scheduler.PendingEntries);
        Assert.Equal(0, c.Calls);

        host.Runtime.Time.TimeScale = 1f;
        host.RunFrames(51);
        // 1000 runs of Hit and one of Other: merging the repeats must not lose any of them.
        Assert.Equal(1000 + 100, c.Calls);
        Assert.Equal(0, host.Runtime.Scheduler.PendingEntries);
    }

    [Fact]
    public void Calls_due_in_one_frame_run_earliest_first_and_a_call_can_cancel_one_due_later_in_the_same_frame()
    {
        var host = Hosts.With(static rt => rt.CreateObject("A").AddComponent<Canceller>());
        host.RunFrame();
        var c = host.Get<Canceller>()!;
        // Scheduled in reverse, so the order can only come from the due times; the single 0.1 s
        // frame below makes both due at once.
        c.Invoke(c.Second, 0.03f);
        c.Invoke(c.First, 0.01f);
        host.Runtime.RunFrame(0.1f);
        Assert.Equal(new[] { "First" }, c.Ran);
        Assert.False(c.IsInvoking(c.Second));
    }

    [Fact]
    public void CancelInvoke_drops_one_method_or_all()
    {
        var (host, c) = Make();
        c.Invoke(c.Hit, 0.1f);
        c.Invoke(c.Other, 0.1f);
        c.CancelInvoke(c.Hit);
        Assert.False(c.IsInvoking(c.Hit));
        Assert.True(c.IsInvoking(c.Other));
        host.RunFrames(10);
        Assert.Equal(100, c.Calls);

        c.Invoke(c.Hit, 0.1f);
        c.Invoke(c.Other, 0.2f);
        c.CancelInvoke();
        host.RunFrames(20);
        // Still 100 from the first half, so neither of the two new calls ran.
        Assert.Equal(100, c.Calls);
    }

    private sealed class Canceller : Component
    {
        public readonly List<string> Ran = new();
        public void First() { Ran.Add("First"); CancelInvoke(Second); }
        public void Second() => Ran.Add("Second");
    }
}
