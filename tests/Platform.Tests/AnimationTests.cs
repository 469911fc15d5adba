/*
 * Checks how Animation plays, queues, stops and poses clips, by stepping a headless host frame by
 * frame and reading the result. Figure and Waver each build a new host with a small joint tree and
 * run one frame before handing it over, so the tests share no running state. A frame moves time on
 * by 0.02 s here, and the frame counts follow from that: 25 frames cover the 0.5 s kick. One test
 * looks at an Animator alone, for its float parameters.
 */
using System.Numerics;

namespace Touchline.Platform.Tests;

public class AnimationTests
{
    /// <summary>
    /// A quarter turn, used as the far key of the leg's moving clips, so the leg's angle from the
    /// identity tells how far it is between two keys.
    /// </summary>
    private static readonly Quaternion Bent = Rotations.Euler(90, 0, 0);

    /// <summary>A figure with one joint "leg" and three clips: run (loop, 1 s), kick (once, 0.5 s), idle (loop, 2 s).</summary>
    private static (HeadlessHost Host, Animation Animation, Transform Leg) Figure()
    {
        var host = Hosts.With(static rt =>
        {
            var body = rt.CreateObject("Figure");
            rt.CreateObject("leg", rt.CreateObject("hips", body.Transform).Transform);
            var a = body.AddComponent<Animation>();
            a.AddClip(new AnimationClip("run", 1f, WrapMode.Loop).Key("leg", 0f, Quaternion.Identity).Key("leg", 0.5f, Bent).Key("leg", 1f, Quaternion.Identity));
            a.AddClip(new AnimationClip("kick", 0.5f, WrapMode.Once).Key("leg", 0f, Quaternion.Identity).Key("leg", 0.5f, Bent));
            a.AddClip(new AnimationClip("idle", 2f, WrapMode.Loop).Key("leg", 0f, Quaternion.Identity));
        });
        host.RunFrame();
        // The static lambda can capture nothing, so the figure is looked up by name once it
        // exists.
        var figure = host.FindRequired("Figure");
        return (host, figure.GetComponent<Animation>()!, figure.Transform.FindDeep("leg")!);
    }

    /// <summary>
    /// Joins the names of the playing clips, so one comparison shows both which clip plays and that
    /// no second one does: two at once would give a string such as "run,idle", none gives "".
    /// </summary>
    private static string Playing(Animation a)
    {
        var names = new List<string>();
        foreach (var s in a.States) if (a.IsPlaying(s.Name)) names.Add(s.Name);
        return string.Join(",", names);
    }

    [Fact]
    public void Playing_a_clip_stops_every_other_one()
    {
        var (host, a, _) = Figure();
        a.Play("run");
        host.RunFrames(5);
        Assert.True(a.Play("idle"));
        Assert.Equal("idle", Playing(a));
        Assert.False(a.Play("no such clip"));
        Assert.Equal("idle", Playing(a));
    }

    [Fact]
    public void Playing_a_clip_that_is_already_playing_does_not_rewind_it()
    {
        var (host, a, _) = Figure();
        a.Play("run");
        host.RunFrames(10);
        float t = a["run"]!.Time;
        a.Play("run");
        // The comparison is exact because no frame runs between the two reads; the frame after it
        // shows that the clip still moves.
        Assert.Equal(t, a["run"]!.Time);
        host.RunFrame();
        Assert.Equal(t + 0.02f, a["run"]!.Time, 4);
    }

    [Fact]
    public void A_clip_played_once_stops_at_its_end_and_holds_its_last_pose()
    {
        var (host, a, leg) = Figure();
        a.Play("kick");
        // 24 frames are 0.48 s, a normalised time of 0.96; two more make 0.52 s. Checking on
        // either side of frame 25 avoids the point where the summed time and the length meet and
        // rounding would decide.
        host.RunFrames(24);
        Assert.True(a.IsPlaying("kick"));
        Assert.InRange(a["kick"]!.NormalizedTime, 0.95f, 1f);
        host.RunFrames(2);
        Assert.False(a.IsPlaying("kick"));
        Assert.False(a.IsAnyPlaying);
        Assert.Equal(1f, a["kick"]!.NormalizedTime);
        Assert.True(Rotations.Angle(Bent, leg.LocalRotation) < 0.01f);

        a.Play("kick"); // an ended clip starts again from the beginning
        Assert.Equal(0f, a["kick"]!.Time);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_normalised_time_goes_past_one()
    {
        var (host, a, leg) = Figure();
        a.Play("run");
        host.RunFrames(75); // 1.5 s: half way through the second loop
        Assert.True(a.IsPlaying("run"));
        Assert.Equal(1.5f, a["run"]!.NormalizedTime, 3);
        // 1.5 s is 0.5 s into the second loop, where the bent key stands.
        Assert.True(Rotations.Angle(Bent, leg.LocalRotation) < 0.5f);
    }

    [Fact]
    public void The_pose_is_interpolated_between_keys()
    {
        var (host, a, leg) = Figure();
        a.Play("run");
        host.RunFrames(13); // 0.26 s: a little past half way to the bent key
        // The angle grows evenly between the keys: 90 × 0.26 / 0.5 = 46.8 degrees, compared in
        // whole degrees.
        Assert.Equal(90f * 0.26f / 0.5f, Rotations.Angle(Quaternion.Identity, leg.LocalRotation), 0);
    }

    [Fact]
    public void A_queued_clip_follows_when_the_playing_clip_completes()
    {
        var (host, a, _) = Figure();
        a.Play("kick");
        a.PlayQueued("idle");
        Assert.Equal("kick", Playing(a));
        host.RunFrames(26);
        Assert.Equal("idle", Playing(a));

        a.Stop();
        a.PlayQueued("run"); // nothing playing: starts at once
        Assert.Equal("run", Playing(a));
    }

    [Fact]
    public void Queued_clips_play_one_after_another_in_the_order_they_were_queued()
    {
        var (host, a, _) = Figure();
        a.AddClip(new AnimationClip("jump", 0.25f, WrapMode.Once).Key("leg", 0f, Bent));
        a.Play("kick");
        a.PlayQueued("jump");
        a.PlayQueued("kick"); // the same clip again, after the jump
        a.PlayQueued("idle");

        var seen = new List<string>();
        // Kick, jump and kick take 0.5 + 0.25 + 0.5 = 1.25 s, about 63 frames, so 100 frames reach
        // the idle clip.
        for (int frame = 0; frame < 100; frame++)
        {
            host.RunFrame();
            var now = Playing(a);
            // Records changes only: a clip that plays for many frames is added once, and a frame
            // with nothing playing is passed over. Two clips at once would add a joined name and
            // fail the comparison.
            if (now != "" && (seen.Count == 0 || seen[^1] != now)) seen.Add(now);
        }
        Assert.Equal(new[] { "kick", "jump", "kick", "idle" }, seen);

        a.Play("run");
        a.PlayQueued("jump");
        a.Play("kick"); // playing a clip outright forgets whatever waited
        host.RunFrames(40);
        Assert.Equal("", Playing(a));
    }

    [Fact]
    public void Stop_ends_one_or_every_clip_and_rewinds_it()
    {
        var (host, a, _) = Figure();
        a.Play("run");
        host.RunFrames(10);
        a.Stop("run");
        Assert.Equal("", Playing(a));
        Assert.Equal(0f, a["run"]!.Time);
        a.Play("kick");
        a.PlayQueued("idle");
        a.Stop();
        // Idle loops, so if it were still queued it would be playing at the end of these 0.8 s.
        host.RunFrames(40);
        Assert.Equal("", Playing(a)); // the queue went with the stop
    }

    /// <summary>
    /// The clip time is speed × frames × 0.02 s: 2 × 10 × 0.02 = 0.4 s, which is 0.8 of the clip.
    /// Thirteen frames at speed 2 make 0.52 s, so the clip ends and is held at 1. At speed 0 it
    /// never reaches its end and goes on counting as playing.
    /// </summary>
    [Theory]
    // speed, frames, normalised time of the 0.5 s once-clip afterwards, still playing
    [InlineData(2f, 10, 0.8f, true)]
    [InlineData(0.5f, 25, 0.5f, true)]
    [InlineData(2f, 13, 1f, false)]
    [InlineData(0f, 50, 0f, true)]
    public void Playback_speed_scales_the_clip_time(float speed, int frames, float normalised, bool playing)
    {
        var (host, a, _) = Figure();
        a["kick"]!.Speed = speed;
        a.Play("kick");
        host.RunFrames(frames);
        Assert.Equal(normalised, a["kick"]!.NormalizedTime, 3);
        Assert.Equal(playing, a.IsPlaying("kick"));
    }

    [Fact]
    public void Normalised_time_can_be_set_to_jump_within_a_clip()
    {
        var (host, a, leg) = Figure();
        a.Play("kick");
        // 0.9 of 0.5 s is 0.45 s, and three frames bring it to 0.51 s, past the end; without the
        // jump they would reach only 0.06 s.
        a["kick"]!.NormalizedTime = 0.9f;
        host.RunFrames(3);
        Assert.False(a.IsPlaying("kick"));
        Assert.True(Rotations.Angle(Bent, leg.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Clips_stand_still_at_time_scale_zero()
    {
        var (host, a, _) = Figure();
        a.Play("run");
        host.RunFrames(5);
        host.Runtime.Time.TimeScale = 0f;
        float t = a["run"]!.Time;
        host.RunFrames(20);
        Assert.Equal(t, a["run"]!.Time);
    }

    [Fact]
    public void An_animator_keeps_named_float_parameters()
    {
        var host = Hosts.Empty();
        var animator = host.Runtime.CreateObject("flag").AddComponent<Animator>();
        Assert.Equal(0f, animator.GetFloat("Speed"));
        // Names are case-sensitive: "Speed" and "speed" hold separate values.
        animator.SetFloat("Speed", 2.5f);
        animator.SetFloat("speed", 1f);
        Assert.Equal(2.5f, animator.GetFloat("Speed"));
        Assert.Equal(1f, animator.GetFloat("speed"));
    }

    /// <summary>A figure with a leg and an arm: "run" (loop) moves the leg, "wave" (once) only the arm.</summary>
    private static (HeadlessHost Host, Animation Animation, Transform Leg, Transform Hand) Waver(bool drawn)
    {
        var host = Hosts.With(static rt =>
        {
            var body = rt.CreateObject("Figure");
            var hips = rt.CreateObject("hips", body.Transform).Transform;
            rt.CreateObject("leg", hips);
            var arm = rt.CreateObject("arm", hips).Transform;
            // The hand sits away from the arm's pivot, so its position changes when the arm turns
            // and shows the arm's pose.
            rt.CreateObject("hand", arm).Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            var a = body.AddComponent<Animation>();
            a.AddClip(new AnimationClip("run", 0.9f, WrapMode.Loop).Key("leg", 0f, Quaternion.Identity).Key("leg", 0.4f, Bent).Key("leg", 0.9f, Quaternion.Identity));
            a.AddClip(new AnimationClip("wave", 0.6f, WrapMode.Once).Key("arm", 0f, Quaternion.Identity).Key("arm", 0.6f, Rotations.Euler(0, 0, 150)));
        });
        // The renderer decides whether frames count as drawn, so it is set before the first one
        // runs.
        if (drawn) host.Renderer = HeadlessHost.NoDrawing;
        host.RunFrame();
        var figure = host.FindRequired("Figure");
        return (host, figure.GetComponent<Animation>()!, figure.Transform.FindDeep("leg")!, figure.Transform.FindDeep("hand")!);
    }

    [Fact]
    public void In_frames_nobody_draws_the_joints_take_their_pose_only_when_read_and_it_is_the_drawn_pose_to_the_bit()
    {
        var (drawnHost, drawnAnimation, drawnLeg, drawnHand) = Waver(drawn: true);
        var (host, animation, leg, hand) = Waver(drawn: false);
        foreach (var (h, a) in new[] { (drawnHost, drawnAnimation), (host, animation) })
        {
            a.Play("run");
            h.RunFrames(7);
            // The wave moves only the arm: the leg keeps the run's pose of the frame before it.
            a.Play("wave");
            h.RunFrames(5);
        }
        // The flags are checked before any joint is read, because reading one puts the owed pose
        // on and clears the flag.
        Assert.False(drawnAnimation.PoseOwed);
        Assert.True(animation.PoseOwed);
        // Reading a bone (a hand's place, as play does) puts the pose on first.
        Assert.Equal(drawnHand.Position, hand.Position);
        Assert.False(animation.PoseOwed);
        Assert.Equal(drawnLeg.LocalRotation, leg.LocalRotation);
        // Rules out that the legs agree only because neither was posed: run had been bending the
        // leg for 0.14 s.
        Assert.NotEqual(Quaternion.Identity, leg.LocalRotation);

        // A joint moved by game code is moved from the owed pose, as it would be from a drawn one.
        host.RunFrames(3);
        drawnHost.RunFrames(3);
        leg.Rotate(new Vector3(10, 0, 0));
        drawnLeg.Rotate(new Vector3(10, 0, 0));
        Assert.Equal(drawnLeg.LocalRotation, leg.LocalRotation);
    }
}
