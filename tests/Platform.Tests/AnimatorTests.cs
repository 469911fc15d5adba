/*
 * Checks two components on headless hosts: Animator, a state machine that picks an Animation's
 * clips from named float parameters, and CopyAnimation, which plays clips for many numbered copies
 * and lists those that stopped. The Animator tests set parameters, run frames and look at the
 * resulting state and clip. The CopyAnimation tests start copies, run frames of a chosen length
 * and compare times and the stopped list; the random test keeps PlainCopies, a simple
 * frame-by-frame count, in step as its reference. The stopped list has to be read right after a
 * frame, since a later one may replace it.
 */
namespace Touchline.Platform.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Builds one object with three keyless one-second loops and a controller over them: Stand to
    /// Walk above speed 0.1, Walk to Run above speed 2 while "tired" is under 0.5, and back to
    /// Stand under speed 0.1. The callback hands its objects out through captured locals, which are
    /// filled by the time the host is returned.
    /// </summary>
    private static (HeadlessHost Host, Animator Machine, Animation Player) Machine()
    {
        Animator? machine = null;
        Animation? player = null;
        var host = Hosts.With(r =>
        {
            var o = r.CreateObject("figure");
            player = o.AddComponent<Animation>();
            foreach (var name in new[] { "stand", "walk", "run" }) player.AddClip(new AnimationClip(name, 1f, WrapMode.Loop));
            var c = new AnimatorController();
            var stand = c.AddState("Stand", "stand");
            var walk = c.AddState("Walk", "walk");
            var run = c.AddState("Run", "run");
            c.AddTransition(stand, walk, new FloatCondition("speed", FloatTest.Greater, 0.1f));
            c.AddTransition(walk, run, new FloatCondition("speed", FloatTest.Greater, 2f), new FloatCondition("tired", FloatTest.Less, 0.5f));
            // A null source means from any state, so Run goes straight back to Stand without
            // passing through Walk.
            c.AddTransition(null, stand, new FloatCondition("speed", FloatTest.Less, 0.1f));
            machine = o.AddComponent<Animator>();
            machine.Controller = c;
        });
        return (host, machine!, player!);
    }

    [Fact]
    public void Transitions_react_to_the_parameters_and_play_their_states_clips()
    {
        var (host, machine, player) = Machine();
        host.RunFrame();
        Assert.True(machine.IsInState("Stand"));
        Assert.True(player.IsPlaying("stand"));

        // Speed 3 is above the thresholds of both Walk and Run, which is what makes the
        // one-transition limit visible.
        machine.SetFloat("speed", 3f);
        host.RunFrame();
        Assert.True(machine.IsInState("Walk")); // one transition per frame
        host.RunFrame();
        Assert.True(machine.IsInState("Run"));
        Assert.True(player.IsPlaying("run"));
        Assert.False(player.IsPlaying("walk"));

        // Every condition must hold: a tired walker does not run.
        machine.SetFloat("speed", 0f);
        host.RunFrame();
        Assert.True(machine.IsInState("Stand"));
        machine.SetFloat("tired", 1f);
        machine.SetFloat("speed", 3f);
        host.RunFrames(5);
        Assert.True(machine.IsInState("Walk"));
        Assert.Equal(4 * GameTime.FixedStep, machine.StateTime, 4); // entered during the first of the five frames

        // A transition from any state is not taken into the state it leads to (its clip is not restarted).
        machine.SetFloat("speed", 0f);
        host.RunFrame();
        // Moved to the middle of the clip so that a restart would show: three frames lead to about
        // 0.56 s, still short of the 1 s at which the loop would wrap to 0.
        player["stand"]!.Time = 0.5f;
        host.RunFrames(3);
        Assert.True(player["stand"]!.Time > 0.5f);
    }

    [Fact]
    public void Parameters_are_named_floats_that_read_0_until_set()
    {
        var host = Hosts.Empty();
        var animator = host.Runtime.CreateObject("flag").AddComponent<Animator>();
        Assert.Equal(0f, animator.GetFloat("Speed"));
        // Twenty names here and the two spellings of "speed" below make the 22 parameters counted
        // later.
        for (int i = 0; i < 20; i++) animator.SetFloat("p" + i, i);
        animator.SetFloat("Speed", 2.5f);
        animator.SetFloat("speed", 1f);
        Assert.Equal(2.5f, animator.GetFloat("Speed"));
        Assert.Equal(1f, animator.GetFloat("speed"));
        Assert.Equal(19f, animator.GetFloat("p19"));
        Assert.Equal(22, animator.Parameters.Count);
        // Without a controller nothing happens on frames.
        host.RunFrames(3);
        Assert.Null(animator.Current);
    }

    [Fact]
    public void Setting_parameters_and_running_the_machine_allocate_nothing_per_frame()
    {
        var (host, machine, _) = Machine();
        // These frames run before the count is taken, so that what the first frames allocate is
        // not measured.
        host.RunFrames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            machine.SetFloat("speed", i % 3);
            machine.Runtime.GetType(); // keep the loop honest
            _ = machine.GetFloat("tired");
        }
        // The counter belongs to this thread and is read before Assert.Equal is entered, so the
        // assertion's own allocations stay out of it. Equality allows not a single byte over the
        // 200 rounds.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}

/// <summary>
/// Tests of CopyAnimation. Setup gives it the clips and the number of copies. Play takes its
/// optional start as a fraction of the clip's length, while TimeOf answers in seconds, so a start
/// of 0.5 in a 0.1 s clip reads 0.05.
/// </summary>
public class CopyAnimationTests
{
    [Fact]
    public void In_frames_nobody_draws_the_clips_go_on_and_their_ends_are_found_in_the_next_drawn_frame()
    {
        CopyAnimation? copies = null;
        var host = Hosts.Drawn(r =>
        {
            copies = r.CreateObject("crowd").AddComponent<CopyAnimation>();
            copies.Setup(new[] { new AnimationClip("short", 0.1f, WrapMode.Once), new AnimationClip("loop", 1f, WrapMode.Loop) }, 2);
        });
        copies!.Play(0, "short");
        copies.Play(1, "loop");
        host.RunFrame();
        Assert.Equal(0, copies.StoppedCount);
        host.Renderer = null;
        host.RunFrames(10); // 0.2 s more: "short" ended, nobody told yet
        // The time is already held at the clip's length although the end has not been announced:
        // IsPlaying and the stopped list change only with the next drawn frame.
        Assert.Equal(0.1f, copies.TimeOf(0), 4);
        Assert.Equal(0.22f, copies.TimeOf(1), 4);
        Assert.True(copies.IsPlaying(0, "short"));
        Assert.Equal(0, copies.StoppedCount);
        host.Renderer = HeadlessHost.NoDrawing;
        host.RunFrame();
        Assert.False(copies.IsPlaying(0, "short"));
        Assert.Equal(1, copies.StoppedCount);
        // The argument is a place in the stopped list and the result is a copy's number; here both
        // are 0.
        Assert.Equal(0, copies.Stopped(0));
    }

    [Fact]
    public void Each_copy_plays_its_own_clip_and_a_clip_played_once_stops_at_its_end()
    {
        CopyAnimation? copies = null;
        var host = Hosts.Drawn(r =>
        {
            copies = r.CreateObject("crowd").AddComponent<CopyAnimation>();
            copies.Setup(new[] { new AnimationClip("short", 0.1f, WrapMode.Once), new AnimationClip("loop", 0.1f, WrapMode.Loop) }, 3);
        });
        // Before its first Play a copy has no clip: ClipOf gives -1 and no name counts as playing.
        Assert.False(copies!.IsPlaying(0, "short"));
        Assert.Equal(-1, copies.ClipOf(0));
        Assert.True(copies.Play(0, "short"));
        Assert.True(copies.Play(1, "loop", 0.5f));
        Assert.False(copies.Play(2, "missing"));
        host.RunFrames(3); // 0.06 s
        Assert.True(copies.IsPlaying(0, "short"));
        Assert.False(copies.IsPlaying(0, "loop"));
        Assert.Equal(0.01f, copies.TimeOf(1), 4); // 0.05 + 0.06, round the 0.1 s loop
        copies.Play(0, "short"); // already playing: keeps its time
        Assert.Equal(0.06f, copies.TimeOf(0), 4);
        // Six frames make 0.12 s, past the 0.1 s of "short". The loop, started at 0.05 s, has
        // reached 0.17 s and reads about 0.07 s.
        host.RunFrames(3);
        Assert.False(copies.IsPlaying(0, "short"));
        Assert.Equal(0.1f, copies.TimeOf(0), 4);
        Assert.True(copies.IsPlaying(1, "loop"));
        Assert.True(copies.TimeOf(1) < 0.1f);
        // Play refused the unknown name, so copy 2 was never started.
        Assert.False(copies.IsPlaying(2, "short"));
    }

    /// <summary>
    /// The plain bookkeeping to check the animation against: every copy's own time moved on by
    /// every frame, a clip played once stopping when its time reaches its length.
    /// </summary>
    private sealed class PlainCopies(AnimationClip[] clips, int copies)
    {
        public readonly int[] Clip = Enumerable.Repeat(-1, copies).ToArray();
        public readonly double[] Time = new double[copies];
        public readonly bool[] Playing = new bool[copies];
        /// <summary>
        /// Starts with every copy listed as stopped, so the random test's first round offers each
        /// of them a clip.
        /// </summary>
        public List<int> Stopped = Enumerable.Range(0, copies).ToList();

        /// <summary>
        /// Playing the clip that already plays changes nothing, not even with another start; a
        /// stopped copy starts its clip again. The start is clamped to 0..1 and scaled by the
        /// length: 0.5 of the 1.3 s "cheer" is 0.65 s.
        /// </summary>
        public void Play(int copy, int index, float normalizedStart)
        {
            if (Playing[copy] && Clip[copy] == index) return;
            Clip[copy] = index;
            Time[copy] = Math.Clamp(normalizedStart, 0f, 1f) * clips[index].Length;
            Playing[copy] = true;
        }

        public void Step(double dt)
        {
            if (dt <= 0) return; // paused: the last step's list stands
            // A new list for each step, filled in rising copy order, which is the order the real
            // list is compared in.
            Stopped = new List<int>();
            for (int i = 0; i < Clip.Length; i++)
            {
                if (!Playing[i]) continue;
                var c = clips[Clip[i]];
                double t = Time[i] + dt;
                // Reaching the length exactly counts as the end, so a clip of length 0 ends in the
                // first step that moves time.
                if (t >= c.Length)
                {
                    // The remainder also covers a step of several loops at once: 0.6 s + 2 s in a
                    // 0.7 s loop gives 0.5 s. The length check keeps a loop of length 0 from
                    // turning the time into NaN.
                    if (c.Wrap == WrapMode.Loop) t = c.Length > 0 ? t % c.Length : 0;
                    else
                    {
                        t = c.Length;
                        // ClampForever is held at its length too, but goes on playing and is never
                        // listed.
                        if (c.Wrap == WrapMode.Once) { Playing[i] = false; Stopped.Add(i); }
                    }
                }
                Time[i] = t;
            }
        }
    }

    /// <summary>
    /// Covers a clip without length, short and long ones, and each wrap mode. Only the Once clips
    /// can appear in the stopped list.
    /// </summary>
    private static readonly AnimationClip[] Mixed =
    {
        new("blink", 0f, WrapMode.Once),
        new("short", 0.05f, WrapMode.Once),
        new("cheer", 1.3f, WrapMode.Once),
        new("long", 9f, WrapMode.Once), // longer than the animation's ring of end slots goes round
        new("loop", 0.7f, WrapMode.Loop),
        new("hold", 0.4f, WrapMode.ClampForever),
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Copies_played_and_replayed_at_random_keep_the_times_and_ends_of_the_plain_frame_by_frame_count(int seed)
    {
        const int n = 300;
        CopyAnimation? copies = null;
        var host = Hosts.Drawn(r =>
        {
            copies = r.CreateObject("crowd").AddComponent<CopyAnimation>();
            copies.Setup(Mixed, n);
        });
        var plain = new PlainCopies(Mixed, n);
        var random = new Random(seed);
        // Start fractions at the edges: the beginning (twice, so it is drawn more often), the
        // middle, the very end and just before it.
        float[] starts = { 0f, 0f, 0.5f, 1f, 0.999f };
        // Sends every call to both sides, so the component and its reference get the same input.
        void Play(int copy, int clip, float start)
        {
            Assert.True(copies!.Play(copy, Mixed[clip].Name, start));
            plain.Play(copy, clip, start);
        }
        int ends = 0, lapJumps = 0;
        for (int frame = 0; frame < 2500; frame++)
        {
            // Like a crowd: a new clip for some of the copies that stopped, and a few copies replayed whatever they play.
            for (int k = 0; k < plain.Stopped.Count; k++)
                if (random.Next(4) != 0) Play(plain.Stopped[k], random.Next(Mixed.Length), starts[random.Next(starts.Length)]);
            // Up to five copies are replayed, playing or not, which replaces clips whose end was
            // still to come.
            for (int k = random.Next(6); k > 0; k--)
                Play(random.Next(n), random.Next(Mixed.Length), random.Next(3) == 0 ? (float)random.NextDouble() : starts[random.Next(starts.Length)]);
            // Frames of every length: paused, short, the longest a frame counts, and now and then many seconds at once.
            int kind = random.Next(40);
            // Of 40 kinds, 0 is a paused frame, 1 and 2 are the longest frame, and 2 is also sped
            // up twentyfold; the others last 4 to 34 ms.
            host.FrameTime = kind == 0 ? 0f : kind <= 2 ? GameTime.MaximumFrameTime : 0.004f + (float)random.NextDouble() * 0.03f;
            host.Runtime.Time.TimeScale = kind == 2 ? 20f : 1f;
            host.RunFrame();
            // The step is read back from the host, so both sides count the time that really
            // passed.
            float dt = host.Runtime.Time.DeltaTime;
            if (dt > 4f) lapJumps++;
            plain.Step(dt);
            Assert.Equal(plain.Stopped.Count, copies!.StoppedCount);
            for (int k = 0; k < plain.Stopped.Count; k++) Assert.Equal(plain.Stopped[k], copies.Stopped(k));
            // A paused frame repeats the previous list, whose ends are already counted.
            if (dt > 0) ends += plain.Stopped.Count;
            for (int i = 0; i < n; i++)
            {
                Assert.Equal(plain.Clip[i], copies.ClipOf(i));
                if (plain.Clip[i] < 0) continue;
                Assert.Equal(plain.Playing[i], copies.IsPlaying(i, Mixed[plain.Clip[i]].Name));
                double off = Math.Abs(plain.Time[i] - copies.TimeOf(i));
                // A loop's end is its start: played from its end, it may read either until it moves on.
                if (Mixed[plain.Clip[i]].Wrap == WrapMode.Loop) off = Math.Min(off, Math.Abs(off - Mixed[plain.Clip[i]].Length));
                Assert.True(off < 1e-4, $"frame {frame}, copy {i} ({Mixed[plain.Clip[i]].Name}): {copies.TimeOf(i)} s, counted {plain.Time[i]} s");
            }
        }
        // Makes sure the random run was worth having: enough clips ended and enough frames were
        // longer than 4 s.
        Assert.True(ends > 5000 && lapJumps > 10, $"{ends} ends, {lapJumps} jumps past a lap of the ring");
    }

    [Fact]
    public void A_copy_replayed_before_its_clip_ends_waits_for_the_new_clip_and_is_listed_once()
    {
        var clips = new[] { new AnimationClip("one", 1f, WrapMode.Once), new AnimationClip("two", 2f, WrapMode.Once), new AnimationClip("loop", 0.3f, WrapMode.Loop) };
        CopyAnimation? copies = null;
        var host = Hosts.Drawn(r =>
        {
            copies = r.CreateObject("crowd").AddComponent<CopyAnimation>();
            copies.Setup(clips, 4);
        }, frameTime: 0.1f);
        copies!.Play(0, "one");
        copies.Play(1, "one");
        copies.Play(2, "one");
        copies.Play(3, "one");
        host.RunFrames(5);
        copies.Play(0, "two");       // ends 2 s from now, not when "one" would have
        copies.Play(1, "loop");      // never ends
        copies.Play(2, "one", 0.9f); // the same clip, playing: keeps its time and its end
        // Frames are numbered on from the five already run, so a frame's number times 0.1 s is the
        // time since the start.
        var listed = new List<(int Frame, int Copy)>();
        for (int frame = 6; frame <= 30; frame++)
        {
            host.RunFrame();
            for (int k = 0; k < copies.StoppedCount; k++) listed.Add((frame, copies.Stopped(k)));
        }
        // Copies 2 and 3 end at 1 s, frame 10, in copy order. Copy 0 took up "two" at 0.5 s and
        // ends at 2.5 s, frame 25. An end left over from "one" would list copy 0 or 1 at frame 10
        // as well.
        Assert.Equal(new[] { (10, 2), (10, 3), (25, 0) }, listed);
        Assert.True(copies.IsPlaying(1, "loop"));
        Assert.Equal(2f, copies.TimeOf(0), 4);
        Assert.Equal(1f, copies.TimeOf(3), 4);
        // A stopped copy plays its clip again from the start.
        copies.Play(3, "one", 0.25f);
        Assert.True(copies.IsPlaying(3, "one"));
        Assert.Equal(0.25f, copies.TimeOf(3), 4);
    }

    [Fact]
    public void Thousands_of_copies_ending_in_one_frame_are_all_listed_in_copy_order()
    {
        const int n = 5000;
        CopyAnimation? copies = null;
        var host = Hosts.Drawn(r =>
        {
            copies = r.CreateObject("crowd").AddComponent<CopyAnimation>();
            copies.Setup(new[] { new AnimationClip("cheer", 1f, WrapMode.Once) }, n);
        }, frameTime: 0.1f);
        // Started in a scrambled order, up to 0.09 s into the clip: every end falls between 0.91 s and 1 s, over a dozen slots.
        for (int k = 0; k < n; k++)
        {
            // 7919 shares no factor with 5000, so the products reach every copy exactly once.
            int copy = (int)((k * 7919L) % n);
            copies!.Play(copy, "cheer", 0.09f * ((copy * 31L) % n) / n);
        }
        // Nine frames are 0.9 s, just before the earliest end at 0.91 s. The tenth reaches 1 s,
        // where even copy 0, started at 0, ends.
        host.RunFrames(9);
        Assert.Equal(0, copies!.StoppedCount);
        host.RunFrame();
        Assert.Equal(n, copies.StoppedCount);
        for (int k = 0; k < n; k++) Assert.Equal(k, copies.Stopped(k));
        host.RunFrame();
        Assert.Equal(0, copies.StoppedCount);
    }

    [Fact]
    public void After_hours_of_play_a_frame_still_moves_the_clips_by_its_own_time()
    {
        CopyAnimation? copies = null;
        var host = Hosts.Drawn(r =>
        {
            copies = r.CreateObject("crowd").AddComponent<CopyAnimation>();
            copies.Setup(new[] { new AnimationClip("loop", 0.7f, WrapMode.Loop), new AnimationClip("cheer", 1.01f, WrapMode.Once) }, 2);
        }, frameTime: GameTime.MaximumFrameTime);
        copies!.Play(0, "loop");
        // About six hours of game time in 200 frames (a float clock keeps only about 2 ms here).
        host.Runtime.Time.TimeScale = 330f;
        host.RunFrames(200);
        host.Runtime.Time.TimeScale = 1f;
        host.FrameTime = 1f / 60f;
        Assert.True(host.Runtime.Time.TimeExact > 20000);
        copies.Play(1, "cheer");
        int frames = 0;
        // The limit of 100 frames turns a clip that never ends into a failed count below instead
        // of an endless loop.
        while (copies.IsPlaying(1, "cheer") && frames < 100)
        {
            host.RunFrame();
            frames++;
            double expected = host.Runtime.Time.TimeExact % 0.7f; // the loop started at 0
            // Just round the loop's end one value may read near 0 and the other near 0.7, so a
            // difference of a whole loop passes too.
            Assert.True(Math.Abs(copies.TimeOf(0) - expected) < 1e-5 || Math.Abs(Math.Abs(copies.TimeOf(0) - expected) - 0.7f) < 1e-5,
                $"loop at {copies.TimeOf(0)} s, {expected} s counted");
            // Four decimals are finer than the 2 ms steps of a float clock at this hour, so the
            // clip's time must come from something more exact.
            if (copies.IsPlaying(1, "cheer")) Assert.Equal(frames / 60.0, copies.TimeOf(1), 4);
        }
        // 60 frames make 1.0 s, 61 pass the clip's 1.01 s.
        Assert.Equal(61, frames);
        Assert.Equal(1, copies.StoppedCount);
        Assert.Equal(1, copies.Stopped(0));
    }
}
