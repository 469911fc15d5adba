using System.Numerics;
using System.Security.Cryptography;
using Touchline.Game.Content;
using Touchline.Game.Scenes;
using Touchline.Game.Match;
using Touchline.Platform;
using Touchline.Game.Showroom;

namespace Touchline.Game.Tests;

/// <summary>The assets made in code: complete, deterministic, and shaped the way the rules use them.</summary>
public sealed class ContentTests
{
    public static readonly string[] ClipNamesTheGameUses =
    {
        "reposo", "corriendo", "tiro", "pase", "entrada", "saque_banda", "saque_esquina", "pasos_atras",
        "portero_despeje_lateral_izquierdo_raso", "portero_despeje_lateral_izquierdo_alto",
        "portero_despeje_lateral_derecho_raso", "portero_despeje_lateral_derecho_alto",
        "portero_parada_frontal_rasa", "portero_levanta_balon", "portero_guardia_izquierda",
        "portero_guardia_derecha", "portero_guardia_reposo",
        "Anim_Soccer_happy_run_and_hand_move", "Anim_Soccer_happy_after_running", "Anim_Soccer_happy_after_running_02",
        "idle", "applause", "applause2", "celebration", "celebration2", "celebration3",
    };

    [Fact]
    public void Every_clip_the_game_plays_exists_once_and_keys_every_joint()
    {
        var names = Clips.All.Select(c => c.Name).ToArray();
        Assert.Equal(names.Length, names.Distinct().Count());
        foreach (var n in ClipNamesTheGameUses) Assert.Contains(n, names);
        foreach (var clip in Clips.All)
        {
            foreach (var joint in Figure.Joints)
            {
                Assert.True(clip.Tracks.TryGetValue(joint, out var keys) && keys.Count > 0, $"{clip.Name} does not key {joint}");
                Assert.All(keys, k => Assert.InRange(k.Time, 0f, clip.Length));
            }
            Assert.All(clip.Tracks[Figure.Hips], k => Assert.NotNull(k.Position)); // height always set
        }
    }

    public static TheoryData<string, WrapMode, float, float> ClipShapes => new()
    {
        // name, wrap, shortest, longest length (s)
        { "reposo", WrapMode.Loop, 1f, 4f },
        { "corriendo", WrapMode.Loop, 0.4f, 1f },
        { "pasos_atras", WrapMode.Loop, 0.4f, 1.5f },
        { "tiro", WrapMode.Once, 0.5f, 1.5f },
        { "pase", WrapMode.Once, 0.4f, 1.2f },
        { "entrada", WrapMode.Once, 0.8f, 2f },
        { "saque_banda", WrapMode.Once, 0.8f, 2.5f },
        { "saque_esquina", WrapMode.Once, 1f, 2.5f },
        { "portero_despeje_lateral_izquierdo_alto", WrapMode.Once, 0.6f, 2f },
        { "portero_guardia_reposo", WrapMode.Loop, 0.5f, 3f },
        { "Anim_Soccer_happy_run_and_hand_move", WrapMode.Once, 1f, 2.5f },
        // Crowd clips end, so a crowd figure picks its next one.
        { "applause", WrapMode.Once, 0.5f, 3f },
        { "idle", WrapMode.Once, 0.5f, 3f },
    };

    [Theory]
    [MemberData(nameof(ClipShapes))]
    public void Clips_have_lengths_and_wrap_modes_the_rules_read_right(string name, WrapMode wrap, float min, float max)
    {
        var clip = Clips.Get(name);
        Assert.Equal(wrap, clip.Wrap);
        Assert.InRange(clip.Length, min, max);
    }

    [Fact]
    public void The_moments_the_rules_depend_on_fall_inside_their_clips()
    {
        // The ball is let go 0.3 s into a shot or a pass: the strike has to come before the clip ends.
        Assert.True(Clips.Get("tiro").Length > Clips.StrikeTime + 0.2f);
        Assert.True(Clips.Get("pase").Length > Clips.StrikeTime + 0.2f);
        // The corner kick's run-up takes the first half; the right foot is furthest forward at half the clip.
        var corner = Clips.Get("saque_esquina");
        var leg = corner.Tracks[Figure.LegR];
        var strike = leg.OrderBy(k => MathF.Abs(k.Time / corner.Length - Clips.CornerKickStrike)).First();
        Assert.Equal(Clips.CornerKickStrike, strike.Time / corner.Length, 3);
        float SwingForward(Quaternion q) => -Rotations.Rotate(q, -Rotations.Up).Z; // hanging leg rotated forward: +z
        Assert.True(leg.All(k => SwingForward(k.Rotation) >= SwingForward(strike.Rotation) - 1e-3f || k.Time > strike.Time), "the foot swings further forward before the strike");
        // The throw-in's first frame is the hold: both arms above the head.
        var throwIn = Clips.Get("saque_banda");
        var arm = Rotations.Rotate(throwIn.Tracks[Figure.ArmL][0].Rotation, -Rotations.Up);
        Assert.True(arm.Y > 0.8f, $"the left arm at the start of the throw-in points {arm}");
    }

    [Fact]
    public void The_figure_has_its_joints_its_keepers_hand_and_every_clip()
    {
        var runtime = new GameRuntime(new RuntimeOptions { InMemorySettings = true });
        var kit = Figure.KitMaterial(Teams.Kit(3));
        var figure = Figure.Build(runtime, "Golie", kit, withHand: true);
        foreach (var joint in Figure.Joints) Assert.NotNull(figure.Transform.FindDeep(joint));
        var hand = figure.Transform.FindDeep(Figure.LeftHand)!;
        Assert.Equal("Hand", hand.GameObject.Tag);
        Assert.True(hand.IsChildOf(figure.Transform.FindDeep(Figure.ForearmL)!));
        var animation = figure.GetComponent<Animation>()!;
        foreach (var n in ClipNamesTheGameUses) Assert.NotNull(animation[n]);
        // Standing, the boots touch the ground and the head tops out near 1.8 m.
        var renderers = new List<MeshRenderer>();
        figure.GetComponentsInChildren(renderers);
        float low = float.MaxValue, high = float.MinValue;
        foreach (var r in renderers)
            foreach (var v in r.Mesh!.Vertices)
            {
                var p = r.Transform.TransformPoint(v);
                low = MathF.Min(low, p.Y);
                high = MathF.Max(high, p.Y);
            }
        Assert.InRange(low, -0.03f, 0.03f);
        Assert.InRange(high, 1.7f, 1.95f);
        Assert.All(renderers, r => Assert.Same(kit, r.Material));
    }

    [Fact]
    public void Textures_and_sounds_are_the_same_on_every_build()
    {
        // Painted again from scratch (not the cached copies) and compared byte for byte.
        Assert.Equal(Hash(Stadium.PaintPitch(4)), Hash(Stadium.PaintPitch(4)));
        Assert.Equal(Hash(KitPainter.Paint(Teams.Get(5), true)), Hash(KitPainter.Paint(Teams.Get(5), true)));
        Assert.Equal(Hash(Teams.Get(9).Flag.Render(96, 64, "a")), Hash(Teams.Get(9).Flag.Render(96, 64, "b")));
        // The menus' textures are painted when first read: the same pixels as painted at once.
        var kit = KitPainter.PaintWhenRead(Teams.Get(7), true);
        Assert.False(kit.IsPainted);
        Assert.Equal(Hash(KitPainter.Paint(Teams.Get(7), true)), Hash(kit));
        Assert.True(kit.IsPainted);
        Assert.Equal(Hash(Teams.Get(9).Flag.Render(96, 64, "a")), Hash(Teams.Get(9).Flag.RenderWhenRead(96, 64, "c")));
        foreach (var clip in Sounds.All())
        {
            Assert.True(clip.Length > 0.1f, clip.Name);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            Assert.True(clip.Samples.Max() > 0.2f, $"{clip.Name} is nearly silent");
        }
    }

    [Fact]
    public void The_loops_meet_themselves_without_a_jump()
    {
        foreach (var clip in new[] { Sounds.CrowdLoop, Sounds.Music })
        {
            var s = clip.Samples;
            float typicalStep = 0;
            for (int i = 1; i < s.Length; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(MathF.Abs(s[0] - s[^1]) <= typicalStep, $"{clip.Name} jumps by {MathF.Abs(s[0] - s[^1])} at the seam");
        }
    }

    [Fact]
    public void The_pitch_is_painted_to_its_measures()
    {
        // Lines where the field's markings are; grass elsewhere.
        Assert.True(Stadium.LineDistance(55, 10) < 0.01f);      // goal line
        Assert.True(Stadium.LineDistance(0, 37.5f) < 0.01f);    // touchline
        Assert.True(Stadium.LineDistance(0, 9.15f) < 0.01f);    // centre circle
        Assert.True(Stadium.LineDistance(-38.5f, 5) < 0.01f);   // penalty area front
        Assert.True(Stadium.LineDistance(-44, 0) < 0.01f);      // penalty spot
        Assert.True(Stadium.LineDistance(20, 20) > 1f);
        Assert.True(Stadium.LineDistance(60, 0) > 1f);          // behind the goal
        var t = Stadium.PaintPitch(4);
        Color32 At(Texture2D texture, int ppm, float x, float z) => texture.GetPixel((int)((x + 65) * ppm), (int)((z + 47.5f) * ppm));
        var grass = At(t, 4, 20, 20);
        Assert.True(grass.G > grass.R + 30 && grass.G > grass.B + 30, $"grass pixel {grass}");
        // Mown stripes: neighbouring 5.5 m bands differ.
        Assert.NotEqual(At(t, 4, 2.75f, 20).G / 8, At(t, 4, 8.25f, 20).G / 8);
        Assert.Equal(130 * 4, t.Width);
        Assert.Equal(95 * 4, t.Height);
        // Where pixels are finer than the 12 cm line it is solid white; where they are coarser the
        // line is blended into the pixels it crosses, lighter than grass, not dropped.
        var fine = At(Stadium.PaintPitch(20), 20, 0, 37.5f);
        Assert.True(fine.R > 220 && fine.G > 220 && fine.B > 220, $"touchline pixel at 20 px/m {fine}");
        var coarse = At(t, 4, 0, 37.5f);
        Assert.True(coarse.R > grass.R + 25 && coarse.B > grass.B + 25, $"touchline pixel at 4 px/m {coarse} against grass {grass}");
    }

    [Fact]
    public void Goals_stand_on_the_goal_lines_with_a_net_that_can_bend()
    {
        var runtime = new GameRuntime(new RuntimeOptions { InMemorySettings = true });
        var goal = Stadium.BuildGoal(runtime, "Goal", positiveEnd: true);
        var frame = goal.GetComponent<MeshRenderer>()!;
        // The opening the ball goes through is 7.32 x 2.44 m, centred on the goal line at z = 0:
        // the inner faces of the posts (seen at their feet) and the underside of the crossbar bound it.
        float innerZ = float.MaxValue, underBar = float.MaxValue, top = 0;
        foreach (var v in frame.Mesh!.Vertices)
        {
            var p = frame.Transform.TransformPoint(v);
            if (p.X > 55f + 0.2f) continue; // the stanchions behind
            Assert.InRange(p.X, 55f - Stadium.PostRadius - 1e-3f, 55f + Stadium.PostRadius + 1e-3f);
            if (p.Y < 0.2f) innerZ = MathF.Min(innerZ, MathF.Abs(p.Z));
            if (p.Y > 1f) underBar = MathF.Min(underBar, p.Y);
            top = MathF.Max(top, p.Y);
        }
        Assert.Equal(Pitch.GoalHalfWidth, innerZ, 2);
        Assert.Equal(Pitch.GoalHeight, underBar, 2);
        Assert.Equal(Pitch.GoalHeight + 2 * Stadium.PostRadius, top, 2);
        // The net hangs behind the goal line, outside the pitch.
        var net = goal.Transform.Find("Net")!;
        var mesh = net.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        foreach (var v in mesh.Vertices) Assert.True(net.TransformPoint(v).X >= 55f - 1e-3f);
        Assert.True(net.GameObject.GetComponent<MeshRenderer>()!.Material!.DoubleSided);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        int version = mesh.Version;
        mesh.Vertices[0] += new Vector3(0, 0, 0.3f);
        mesh.MarkChanged();
        Assert.NotEqual(version, mesh.Version);
    }

    [Fact]
    public void There_are_32_teams_with_names_flags_and_kits_and_indices_wrap()
    {
        Assert.Equal(32, Teams.All.Count);
        Assert.Equal(32, Teams.All.Select(t => t.Name).Distinct().Count());
        Assert.All(Teams.All, t => Assert.True(t.Name.Length >= 3));
        Assert.Equal(0, Teams.Wrap(32));
        Assert.Equal(31, Teams.Wrap(-1));
        Assert.Equal(17, Teams.Wrap(17));
        for (int i = 0; i < 32; i++)
        {
            var flag = Teams.Flag(i);
            Assert.Equal(96, flag.Width);
            Assert.True(flag.Pixels.Distinct().Count() > 1, $"{Teams.All[i].Name}'s flag is one colour");
            Assert.True(Teams.KitHighQuality(i).Width > Teams.Kit(i).Width);
        }
        // Flags that differ only in their shapes still differ.
        Assert.NotEqual(Hash(Teams.Flag(19)), Hash(Teams.Flag(20))); // Sweden, Denmark
    }

    [Fact]
    public void The_font_search_falls_back_to_none_with_a_log_line()
    {
        var lines = new List<string>();
        Assert.Null(Fonts.Find(lines.Add, useFontconfig: false, candidates: new[] { "/nonexistent/font.ttf", "/etc/hostname" }));
        Assert.Single(lines);
        var found = Fonts.Find();
        if (found != null) Assert.True(Fonts.IsTrueType(found));
    }

    [Fact]
    public void The_showroom_runs_headless_and_shows_every_clip_in_turn()
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry()).Open(ShowroomScene.Name);
        var director = host.Get<ShowroomDirector>()!;
        float total = 0;
        foreach (var c in Clips.All) total += c.Wrap == WrapMode.Loop ? c.Length * 2 : c.Length + 0.6f;
        host.RunSeconds(total + 1f);
        Assert.True(director.ClipsShown > Clips.All.Count, $"only {director.ClipsShown} clips shown");
        Assert.Contains("Kick", host.Runtime.Audio.History);        // the shot, pass and corner kick strike
        Assert.Contains("Crowd ambience", host.Runtime.Audio.History);
        Assert.NotNull(host.Find("Fixed Joystick")!.GetComponent<Joystick>());
    }

    private static string Hash(Texture2D t)
    {
        var bytes = new byte[t.Pixels.Length * 4];
        for (int i = 0; i < t.Pixels.Length; i++)
        {
            var p = t.Pixels[i];
            bytes[i * 4] = p.R; bytes[i * 4 + 1] = p.G; bytes[i * 4 + 2] = p.B; bytes[i * 4 + 3] = p.A;
        }
        return Convert.ToHexString(SHA256.HashData(bytes));
    }
}
