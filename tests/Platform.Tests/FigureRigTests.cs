using System.Numerics;

namespace Touchline.Platform.Tests;

/// <summary>
/// A figure's rig: the parts' world poses worked out later from what was noted in a frame (the
/// root's place and turn, the clip and its moment) are the poses the parts had in that frame.
/// </summary>
public class FigureRigTests
{
    private static readonly string[] Parts = { "hips", "leg", "foot", "arm" };

    /// <summary>
    /// A figure whose clips each key every joint (the hips with their height too): hips, a scaled
    /// leg with a foot that no clip moves, an arm; "run" loops, "kick" plays once.
    /// </summary>
    private static HeadlessHost Figure(bool drawn)
    {
        static AnimationClip Whole(string name, float length, WrapMode wrap, float bend)
        {
            var clip = new AnimationClip(name, length, wrap);
            for (int k = 0; k <= 2; k++)
            {
                float t = length * k / 2f;
                clip.Key("hips", t, Rotations.Euler(0, bend * k, 0), new Vector3(0, 0.9f + 0.05f * k, 0));
                clip.Key("leg", t, Rotations.Euler(bend * (k == 1 ? 1 : -0.5f), 0, 5));
                clip.Key("arm", t, Rotations.Euler(0, 0, bend * k * 0.7f));
            }
            return clip;
        }
        var host = Hosts.With(rt =>
        {
            var body = rt.CreateObject("Figure");
            body.Transform.LocalPosition = new Vector3(3, 0, -2);
            var hips = rt.CreateObject("hips", body.Transform).Transform;
            var leg = rt.CreateObject("leg", hips).Transform;
            leg.LocalPosition = new Vector3(0.1f, -0.05f, 0);
            leg.LocalScale = new Vector3(1.2f, 0.8f, 1f);
            rt.CreateObject("foot", leg).Transform.LocalPosition = new Vector3(0, -0.45f, 0.1f);
            rt.CreateObject("arm", hips).Transform.LocalPosition = new Vector3(-0.3f, 0.5f, 0);
            var a = body.AddComponent<Animation>();
            a.AddClip(Whole("run", 0.9f, WrapMode.Loop, 40f));
            a.AddClip(Whole("kick", 0.5f, WrapMode.Once, 75f));
            // Play moves the figure about as the game's rules do.
            body.AddComponent<Probe>().OnUpdate = p =>
            {
                p.Transform.Position += new Vector3(0.07f, 0, 0.03f);
                p.Transform.Rotate(new Vector3(0, 3.5f, 0));
            };
        });
        if (drawn) host.Renderer = HeadlessHost.NoDrawing;
        return host;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Placing_a_noted_pose_later_gives_every_part_the_pose_it_had_in_that_frame(bool drawn)
    {
        var host = Figure(drawn);
        var figure = host.FindRequired("Figure");
        var animation = figure.GetComponent<Animation>()!;
        var parts = Array.ConvertAll(Parts, n => figure.Transform.FindDeep(n)!);
        var rig = new FigureRig(animation, parts);
        var notes = new List<FigurePose>();
        var seen = new List<Pose[]>();
        void Note()
        {
            notes.Add(animation.NotePose());
            // Noting samples nothing: a frame nobody draws still owes its pose.
            if (!drawn && animation.IsAnyPlaying) Assert.True(animation.PoseOwed);
            seen.Add(Array.ConvertAll(parts, p => new Pose { Position = p.Position, Rotation = p.Rotation }));
        }

        Note(); // as built: no clip yet
        animation.Play("run");
        for (int f = 0; f < 90; f++)
        {
            // The run loops on past its length; the kick, played once, ends and holds its last moment.
            if (f == 50) animation.Play("kick");
            if (f == 80) animation.Play("run");
            host.RunFrame();
            Note();
        }

        var placed = new Pose[parts.Length];
        for (int i = 0; i < notes.Count; i++)
        {
            rig.Place(notes[i], placed);
            for (int p = 0; p < parts.Length; p++)
            {
                Assert.True(seen[i][p].Position == placed[p].Position, $"frame {i}, {Parts[p]} placed at {placed[p].Position}, stood at {seen[i][p].Position}");
                Assert.True(seen[i][p].Rotation == placed[p].Rotation, $"frame {i}, {Parts[p]} turned {placed[p].Rotation}, was {seen[i][p].Rotation}");
            }
        }
        Assert.Contains(notes, n => n.Clip?.Name == "kick");
        Assert.Contains(notes, n => n.Clip?.Name == "run" && n.Time > 0.9f);
    }

    [Fact]
    public void A_figure_fits_a_rig_only_when_its_clips_alone_decide_its_pose()
    {
        var host = Figure(drawn: false);
        var figure = host.FindRequired("Figure");
        var animation = figure.GetComponent<Animation>()!;
        Assert.True(FigureRig.Fits(animation));

        // A clip that leaves the arm alone, one that turns the hips but drops their height, and a
        // figure standing under another object: each leaves the pose to more than the clip.
        var cases = new Action<GameRuntime, Animation>[]
        {
            (_, a) => a.AddClip(new AnimationClip("wave", 0.5f, WrapMode.Once).Key("hips", 0f, Quaternion.Identity, Vector3.UnitY).Key("leg", 0f, Quaternion.Identity)),
            (_, a) => a.AddClip(new AnimationClip("sit", 0.5f, WrapMode.Once).Key("hips", 0f, Quaternion.Identity).Key("leg", 0f, Quaternion.Identity).Key("arm", 0f, Quaternion.Identity)),
            (rt, a) => a.Transform.SetParent(rt.CreateObject("Stand").Transform),
        };
        foreach (var spoil in cases)
        {
            var other = Figure(drawn: false);
            var a = other.FindRequired("Figure").GetComponent<Animation>()!;
            spoil(other.Runtime, a);
            Assert.False(FigureRig.Fits(a));
            Assert.Throws<ArgumentException>(() => new FigureRig(a, new[] { a.Transform.FindDeep("arm")! }));
        }
    }
}
