namespace Touchline.Platform.Tests;

public class AnimatorTests
{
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
        host.RunFrames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            machine.SetFloat("speed", i % 3);
            machine.Runtime.GetType(); // keep the loop honest
            _ = machine.GetFloat("tired");
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}

public class CopyAnimationTests
{
    [Fact]
    public void Each_copy_plays_its_own_clip_and_a_clip_played_once_stops_at_its_end()
    {
        CopyAnimation? copies = null;
        var host = Hosts.With(r =>
        {
            copies = r.CreateObject("crowd").AddComponent<CopyAnimation>();
            copies.Setup(new[] { new AnimationClip("short", 0.1f, WrapMode.Once), new AnimationClip("loop", 0.1f, WrapMode.Loop) }, 3);
        });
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
        host.RunFrames(3);
        Assert.False(copies.IsPlaying(0, "short"));
        Assert.Equal(0.1f, copies.TimeOf(0), 4);
        Assert.True(copies.IsPlaying(1, "loop"));
        Assert.True(copies.TimeOf(1) < 0.1f);
        Assert.False(copies.IsPlaying(2, "short"));
    }
}
