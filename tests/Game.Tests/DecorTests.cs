/*
 * Checks the scene decorations by running frames without drawing: the cheering crowd, the
 * scoreboard flags, scaled text, circling and aiming objects, the warm-up figure and the radar.
 * DecorHost builds a scene holding just the objects under test, while tests that need a whole
 * scene open one of the game's own through MatchRun or the scene registry. A typical test reads
 * the state, runs one or more frames and compares, so whatever must be remembered has to be read
 * before the frame that may change it. ProcessState is shared by the whole process, which is why
 * it is reset before a host is made. The crowd tests also need a Renderer to be set, even one that
 * draws nothing, because spectators pick new clips only in drawn frames.
 */
using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Decor;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Game.Scenes.Kit;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>A small scene of one decoration at a time, in a runtime of its own.</summary>
internal static class DecorHost
{
    /// <summary>
    /// Registers the callback as the scene "Decor" and opens it, so the callback has run by the
    /// time this returns and objects it stored in a caller's locals can be used at once. The width
    /// follows from the height at 16:9, multiplying before the integer division: 720 * 16 / 9 is
    /// 1280, whereas 16 / 9 taken first would be 1 and give 720.
    /// </summary>
    public static HeadlessHost With(Action<GameRuntime> build, int seed = 1, int screenHeight = 720)
    {
        ProcessState.Reset();
        // The frame time is fixed at 1/60 s so that frame counts in the tests stand for known
        // times: 900 frames are 15 s.
        var host = new HeadlessHost(new SceneRegistry().Add("Decor", build), seed,
            new RuntimeOptions { ScreenWidth = screenHeight * 16 / 9, ScreenHeight = screenHeight }) { FrameTime = 1f / 60f, Renderer = HeadlessHost.NoDrawing };
        host.Open("Decor");
        return host;
    }

    /// <summary>A crowd of <paramref name="seats"/> spectators on a row of seats, cheering.</summary>
    public static HeadlessHost Crowd(int seats, int seed, bool cheering = true)
    {
        return With(runtime =>
        {
            var places = new List<Matrix4x4>();
            // Seats are 0.6 apart along x with the first at the origin, so a single spectator's
            // seat is the zero vector and its matrices can be read as places relative to the seat.
            for (int i = 0; i < seats; i++) places.Add(Matrix4x4.CreateTranslation(i * 0.6f, 0, 0));
            var stand = runtime.CreateObject("Stand");
            // A fill of 1 is meant to seat a spectator in every place; the one-seat tests look for
            // exactly one body and two arms.
            CrowdFigures.Build(runtime, places, stand.Transform, fill: 1f);
            // With cheering off nothing draws clips for the crowd, so a test can play a chosen
            // clip and have it left alone.
            if (cheering) Decorations.Cheer(stand.Transform);
        }, seed);
    }
}

public class CrowdTests
{
    /// <summary>
    /// Follows each spectator for 15 s under three seeds. The rule is checked from one frame to the
    /// next: a clip still playing before the frame must be kept, and one that had ended must have
    /// been replaced by the end of it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void A_spectator_draws_a_new_clip_the_frame_after_its_clip_ends_and_never_while_it_plays(int seed)
    {
        var host = DecorHost.Crowd(40, seed);
        var audience = host.Get<AudienceScript>()!;
        var clips = host.Get<CopyAnimation>()!;
        int n = clips.Count;
        var before = new string[n];
        var wasPlaying = new bool[n];
        int switches = 0;
        for (int frame = 0; frame < 900; frame++)
        {
            // The name and playing state are taken before the frame runs, since the frame itself
            // may replace both.
            for (int i = 0; i < n; i++)
            {
                before[i] = audience.spectatorAnimations[i];
                wasPlaying[i] = clips.IsPlaying(i, before[i]);
            }
            host.RunFrame();
            for (int i = 0; i < n; i++)
            {
                var now = audience.spectatorAnimations[i];
                // Still playing at the end of the last frame: this frame's rule left it alone.
                if (wasPlaying[i]) Assert.Equal(before[i], now);
                else
                {
                    // Ended last frame: a new clip was drawn and is playing from its start (this frame's time only).
                    Assert.Contains(now, AudienceScript.ClipByDraw);
                    Assert.True(clips.IsPlaying(i, now), $"spectator {i} drew {now} but does not play it");
                    // A clip started in this frame can have advanced by one frame time at most,
                    // about 0.0167 s; a larger time would mean it was not started from its
                    // beginning. The small margin allows for float rounding.
                    Assert.True(clips.TimeOf(i) <= host.FrameTime + 1e-4f, $"spectator {i} is {clips.TimeOf(i)} s into its new clip");
                    switches++;
                }
                // Whatever happened, nobody stands still at the end of a frame.
                Assert.True(clips.IsPlaying(i, now) || clips.TimeOf(i) >= clips.Clips[clips.ClipOf(i)].Length - 1e-4f);
            }
        }
        // Guards against a run in which the checks pass because nothing ever ended: 40 spectators
        // must make more than 160 switches, over four each on average.
        Assert.True(switches > n * 4, $"only {switches} new clips in 15 s");
    }

    /// <summary>
    /// The same rule for a single figure, which plays through its own Animation component rather
    /// than the crowd's CopyAnimation. The script names the idle clip before the first frame
    /// although nothing plays yet, so that first frame counts as an ended clip and draws one.
    /// </summary>
    [Fact]
    public void An_ordinary_figure_cheers_by_the_rule_a_new_clip_once_its_clip_has_ended_and_never_while_it_plays()
    {
        var host = DecorHost.With(runtime =>
        {
            var fan = Figure.Build(runtime, "Fan", Figure.KitMaterial(Teams.Kit(0)));
            fan.AddComponent<AudienceScript>();
        }, seed: 5);
        var audience = host.Get<AudienceScript>()!;
        var player = host.FindRequired("Fan").GetComponent<Animation>()!;
        Assert.Equal(Clips.CrowdIdle, audience.currentAnimation);
        host.RunFrame();
        // Nothing was playing: the first frame drew a clip and plays it.
        Assert.True(player.IsPlaying(audience.currentAnimation));
        var seen = new HashSet<string>();
        int switches = 0;
        // 2400 frames at 1/60 s make 40 s, long enough with this fixed seed for every clip to come
        // up.
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            string before = audience.currentAnimation;
            bool wasPlaying = player.IsPlaying(before);
            host.RunFrame();
            if (wasPlaying) Assert.Equal(before, audience.currentAnimation);
            else
            {
                // Its clip ended last frame: this frame drew the next and plays it from its start.
                Assert.True(player.IsPlaying(audience.currentAnimation), $"frame {frame}: {audience.currentAnimation} is not playing");
                Assert.True(player[audience.currentAnimation]!.Time <= host.FrameTime + 1e-4f);
                switches++;
            }
            seen.Add(audience.currentAnimation);
        }
        Assert.True(switches > 10, $"only {switches} new clips in 40 s");
        // Equal counts mean that every entry of ClipByDraw was drawn at least once, which holds
        // only while its names are all different.
        Assert.Equal(AudienceScript.ClipByDraw.Length, seen.Count);
    }

    /// <summary>
    /// Opens the real showroom rather than a built scene, so it fails if the fan there loses its
    /// AudienceScript or is never animated. More than two names must be seen, so idle and one other
    /// clip are not enough.
    /// </summary>
    [Fact]
    public void The_showrooms_fan_cheers_with_the_crowd()
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry()) { Renderer = HeadlessHost.NoDrawing }.Open(GameScenes.Showroom);
        var fan = host.FindRequired(ShowroomScene.FanName);
        var audience = fan.GetComponent<AudienceScript>()!;
        var seen = new HashSet<string>();
        for (int i = 0; i < 60 * 20; i++)
        {
            host.RunFrame();
            seen.Add(audience.currentAnimation);
        }
        Assert.True(seen.Count > 2, $"the fan played only {string.Join(", ", seen)}");
    }

    [Fact]
    public void Spectators_start_on_idle_and_fall_out_of_step_into_every_clip()
    {
        var host = DecorHost.Crowd(200, 3);
        var audience = host.Get<AudienceScript>()!;
        // Read before any frame has run, while nobody has yet had a chance to draw.
        Assert.All(audience.spectatorAnimations, c => Assert.Equal(Clips.CrowdIdle, c));
        host.RunSeconds(6);
        var poser = host.Get<CrowdPoser>()!;
        var drawn = audience.spectatorAnimations.Distinct().ToList();
        // The names are those current at one moment after 6 s, not gathered over time, so the 200
        // spectators must between them be in every clip at once.
        Assert.Equal(AudienceScript.ClipByDraw.Length, drawn.Count);
        // At one moment the crowd shows many different baked frames, not one pose for all.
        var frames = Enumerable.Range(0, poser.Count).Select(poser.ShownFrame).Distinct().Count();
        Assert.True(frames > 30, $"only {frames} different poses at once");
    }

    [Fact]
    public void The_poses_move_the_spectators_arms_in_their_instance_matrices()
    {
        var host = DecorHost.Crowd(1, 1, cheering: false);
        var clips = host.Get<CopyAnimation>()!;
        var poser = host.Get<CrowdPoser>()!;
        // The arms are split over several parts, and one spectator's two arms lie together in one
        // of them; a length of 2 finds that part.
        var arms = poser.Arms.First(a => a.Instances!.Length == 2);
        clips.Play(0, Clips.Celebration3);
        host.RunFrame();
        poser.PoseNow();
        // Matrix4x4 is a struct, so this keeps the early pose even when PoseNow later writes new
        // matrices into the array.
        var at = arms.Instances![0];
        host.RunSeconds(0.4f);
        // PoseNow brings the instance matrices up to the clip's present time; without it the test
        // could read matrices from an earlier pose.
        poser.PoseNow();
        // Arms up: the hand end (0, -0.45, 0) of the left arm is now above the shoulder.
        var hand = Vector3.Transform(new Vector3(0, -0.45f, 0), arms.Instances![0]);
        Assert.NotEqual(at, arms.Instances![0]);
        Assert.True(hand.Y > 0.9f, $"the hand is at {hand.Y} m");
    }

    /// <summary>
    /// Checks the near and far looks of one spectator first idle, then in a celebration. The far
    /// look is one card for the body, sharing the body's matrix, and a second card for raised arms,
    /// whose matrix is all zeros while the hands hang and so shrinks it to nothing.
    /// </summary>
    [Fact]
    public void A_far_spectator_is_one_card_and_shows_its_raised_arms_card_only_while_a_hand_is_raised()
    {
        var host = DecorHost.Crowd(1, 1, cheering: false);
        var clips = host.Get<CopyAnimation>()!;
        var poser = host.Get<CrowdPoser>()!;
        var body = poser.Bodies.First(b => b.Instances!.Length == 1);
        var arms = poser.Arms.First(a => a.Instances!.Length == 2);
        // Both parts decide by the same seat whether the spectator is far; the arms are two copies a figure.
        Assert.Same(body.Far!.Anchors, arms.Far!.Anchors);
        Assert.Equal(2, arms.Far.CopiesPerFigure);
        // The anchor is the seat's own place, here the origin because the only seat is the first.
        Assert.Equal(Vector3.Zero, body.Far.Anchors[0]);
        Assert.True(body.Far.Pixels > 0 && body.Far.Mesh != null && arms.Far.Mesh != null);
        poser.PoseNow();
        // Idle, the hands hang by the seat: no raised arms in the far look.
        Assert.Equal(default, arms.Far.Instances![0]);
        Assert.Equal(body.Instances![0], body.Far.Instances![0]);

        clips.Play(0, Clips.Celebration3);
        host.RunSeconds(0.4f);
        poser.PoseNow();
        var hand = Vector3.Transform(new Vector3(0, -0.45f, 0), arms.Instances![0]);
        var handR = Vector3.Transform(new Vector3(0, -0.45f, 0), arms.Instances![1]);
        // The arms card reaches from the shoulders to the higher hand, and the figure's card rises with the body.
        var top = Vector3.Transform(new Vector3(0, 1f, 0), arms.Far.Instances[0]);
        // Height 1 on the arms card is its top edge, so the matrix must stretch the card until
        // that edge is level with the higher hand, to three decimals.
        Assert.Equal(MathF.Max(hand.Y, handR.Y), top.Y, 3);
        Assert.Equal(body.Instances[0], body.Far.Instances[0]);
    }

    [Fact]
    public void No_part_of_a_spectator_in_any_pose_of_any_clip_reaches_further_from_its_seat_than_the_crowd_says()
    {
        // The renderer passes over a spectator whose reach round its seat is out of view: nothing drawn may lie beyond it.
        const float largest = 1.08f;
        // Pairs each mesh with the matrix that places it in a pose. The far card goes by the
        // body's matrix and both arms share one mesh. Colours make no difference here because only
        // the vertices are measured.
        var parts = new (string Name, Mesh Mesh, Func<CrowdFigures.Pose, Matrix4x4> Place)[]
        {
            ("body", CrowdFigures.BodyMesh(new Color32(255, 0, 0)), p => p.Body),
            ("left arm", CrowdFigures.ArmMesh(new Color32(255, 0, 0)), p => p.ArmL),
            ("right arm", CrowdFigures.ArmMesh(new Color32(255, 0, 0)), p => p.ArmR),
            ("far card", CrowdFigures.FarMesh(0), p => p.Body),
            ("far arms card", CrowdFigures.FarArmsMesh(0), p => p.FarArms),
        };
        float furthest = 0;
        // Goes through every baked pose of every clip, so a new clip is covered as soon as it is
        // among the poses. One that swings an arm too far fails here and calls for a larger
        // CrowdFigures.Reach.
        foreach (var clip in CrowdFigures.Poses)
            foreach (var pose in clip)
                foreach (var (name, mesh, place) in parts)
                    foreach (var v in mesh.Vertices)
                    {
                        // Poses are relative to the seat, so the length of a placed vertex is its
                        // distance from the seat. It is then enlarged by the factor above: a
                        // vertex 1 m out counts as 1.08 m.
                        float d = Vector3.Transform(v, place(pose)).Length() * largest;
                        Assert.True(d <= CrowdFigures.Reach, $"the {name} reaches {d:F2} m from the seat");
                        furthest = MathF.Max(furthest, d);
                    }
        // And the reach is not so loose that most of the stands would be looked at one copy at a time.
        Assert.True(furthest > CrowdFigures.Reach * 0.6f, $"the furthest part is only {furthest:F2} m from the seat");
    }

    /// <summary>
    /// Samples each colour's body and arms cards and looks up the picture under every sample.
    /// Points beyond the picture must be transparent, and points within it may show only that
    /// colour's own figure, so a neighbouring picture leaking in at an edge is caught.
    /// </summary>
    [Fact]
    public void A_far_card_is_one_triangle_that_shows_its_picture_where_its_rectangle_stands_and_nothing_round_it()
    {
        var pictures = CrowdFigures.FarPictures;
        var skin = new Color32(215, 170, 130);
        for (int color = 0; color < Stadium.CrowdColors.Length; color++)
            foreach (var card in new[] { CrowdFigures.FarMesh(color), CrowdFigures.FarArmsMesh(color) })
            {
                Assert.Equal(3, card.Vertices.Length);
                Assert.Equal(3, card.Triangles.Length);
                var v = card.Vertices;
                var uv = card.Uvs;
                // The picture's rectangle: the middle half of the base, the lower half of the height.
                float minX = MathF.Min(v[0].X, MathF.Min(v[1].X, v[2].X)), maxX = MathF.Max(v[0].X, MathF.Max(v[1].X, v[2].X));
                float bottom = MathF.Min(v[0].Y, MathF.Min(v[1].Y, v[2].Y)), apex = MathF.Max(v[0].Y, MathF.Max(v[1].Y, v[2].Y));
                // A triangle is half as wide at half its height, so a rectangle with half the base
                // and half the height just fits. With a base of 4 and a height of 2, halfWidth is
                // 1 and top is 1 above the bottom, where the triangle spans exactly -1 to 1.
                float halfWidth = (maxX - minX) / 4, top = bottom + (apex - bottom) / 2;
                var seen = new HashSet<Color32>();
                // Points all over the triangle, each looked up as a sharp texture is (the texel it falls in).
                const int steps = 60;
                // Keeping i + j within the step count keeps the third weight from going below
                // zero, rounding aside, so the 1891 points lie in the triangle with its corners
                // and edges included.
                for (int i = 0; i <= steps; i++)
                    for (int j = 0; i + j <= steps; j++)
                    {
                        float a = (float)i / steps, b = (float)j / steps, c = 1 - a - b;
                        var p = v[0] * a + v[1] * b + v[2] * c;
                        var t = uv[0] * a + uv[1] * b + uv[2] * c;
                        // Floor matters for coordinates below zero: -0.5 belongs to texel -1,
                        // while a plain cast to int would move it to texel 0.
                        var texel = pictures.GetPixel((int)MathF.Floor(t.X * pictures.Width), (int)MathF.Floor(t.Y * pictures.Height));
                        // Points within 3% of the picture's edge count as neither inside nor
                        // outside, because rounding decides which texel they hit. Nothing is
                        // tested below the bottom, since the triangle itself ends there. The use
                        // of Abs takes the card to be centred on x = 0.
                        bool inside = MathF.Abs(p.X) < halfWidth * 0.97f && p.Y > bottom + (top - bottom) * 0.03f && p.Y < top - (top - bottom) * 0.03f;
                        bool outside = MathF.Abs(p.X) > halfWidth * 1.03f || p.Y > top + (top - bottom) * 0.03f;
                        if (outside) Assert.True(texel.A == 0, $"colour {color}, {card.Name}: {texel} at {p}, outside its picture");
                        // Transparent texels inside are passed over, as the figure need not fill
                        // its rectangle.
                        if (inside && texel.A != 0) seen.Add(texel);
                    }
                // Inside, only this colour's picture: its shirt, the skin, the trousers.
                Assert.Contains(Stadium.CrowdColors[color], seen);
                Assert.Contains(skin, seen);
                // Taking away the three permitted colours leaves only foreign texels, which the
                // message then lists.
                seen.ExceptWith(new[] { Stadium.CrowdColors[color], skin, new Color32(50, 50, 70) });
                Assert.True(seen.Count == 0, $"colour {color}, {card.Name}: texels of another picture: {string.Join(" ", seen)}");
            }
    }

    /// <summary>
    /// A seeded stretch of the match from its kick-off (the user taps the kick-off button when it
    /// shows), with the crowd cheering or taken out before the first frame: a hash of every other
    /// object's place and turn every half second, and the score.
    /// </summary>
    private static string PlayStretch(bool crowd)
    {
        using var run = new MatchRun(withSides: true).OpenMatch();
        var posers = new List<CrowdPoser>();
        run.Runtime.FindComponents(posers);
        Assert.NotEmpty(posers);
        // Destroying the crowd's objects before the first frame means they take no part in the run
        // at all, so any difference between the two stretches comes from the crowd.
        if (!crowd)
            foreach (var poser in posers) run.Runtime.Destroy(poser.GameObject);
        var played = new System.Text.StringBuilder();
        bool down = false;
        int live = 0;
        for (int frame = 0; frame < 2400; frame++)
        {
            // A tap takes two frames: pressed before one and released before the next. While it is
            // down the kick-off test is skipped, so a second press cannot start before the
            // release.
            if (down) { run.Host.Input.Release(1); down = false; }
            else if (run.Runtime.FindComponent<PlayerPosition>() is { } kickOff && PlayerPosition.PlayerTurn && !run.Manager.IsGameReady
                     && Vector3.Distance(kickOff.Transform.Position, run.Ball.Transform.Position) < 1.5f)
            {
                var r = kickOff.KickOffButtonRect();
                // The button's rectangle is measured from the top of the screen and the touch from
                // the bottom, so y is turned over. On a screen 720 high, a button at y 600 with
                // height 40 has its centre at 620 and is pressed at 100.
                run.Host.Input.Press(1, new Vector2(r.X + r.Width / 2f, run.Runtime.Screen.Height - (r.Y + r.Height / 2f)));
                down = true;
            }
            run.Host.RunFrame();
            if (run.Manager.IsGameReady) live++;
            // The remainder is 29 after the 30th frame, the 60th and so on, giving 80 hashes in
            // 2400 frames; the first that differs between two runs shows the half second in which
            // they parted.
            if (frame % 30 == 29) played.Append(HashOutsideTheCrowd(run.Runtime)).Append(' ');
        }
        // Two matches that never kicked off would agree for no good reason, so most of the 2400
        // frames must be live play.
        Assert.True(live > 1500, $"only {live} frames of live play");
        // Play drew from the game's stream in this stretch, so a crowd drawing from it too would have moved play.
        Assert.NotEqual(new GameRandom(1).Range(0, 1 << 30), run.Runtime.Random.Range(0, 1 << 30));
        return played.Append(run.Manager.playerTeamGoals).Append('-').Append(run.Manager.opponentTeamGoals).ToString();
    }

    /// <summary>
    /// Folds names, places and turns into one number by an exclusive or and a multiplication that
    /// wraps on overflow. Each step depends on the one before, so the order in which the runtime
    /// lists its objects counts as well as their values.
    /// </summary>
    private static ulong HashOutsideTheCrowd(GameRuntime runtime)
    {
        ulong h = 14695981039346656037UL;
        // Hashes the bits of the float and not its value, so the smallest difference shows, and
        // even 0 and -0 count as different.
        void Add(float f) { h ^= (uint)BitConverter.SingleToInt32Bits(f); h *= 1099511628211UL; }
        foreach (var o in runtime.Objects)
        {
            // Crowd objects are left out because one of the two runs lacks them. Inactive objects
            // are left out too, so switching one on or off also changes the hash.
            if (!o.ActiveInHierarchy || IsCrowd(o)) continue;
            foreach (char c in o.Name) { h ^= c; h *= 1099511628211UL; }
            var p = o.Transform.Position;
            var q = o.Transform.Rotation;
            Add(p.X); Add(p.Y); Add(p.Z); Add(q.X); Add(q.Y); Add(q.Z); Add(q.W);
        }
        return h;
    }

    private static bool IsCrowd(GameObject o)
    {
        // Walks up through the parents, so an object anywhere below one that holds a CrowdPoser
        // counts as crowd.
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CrowdPoser>() != null) return true;
        return false;
    }

    [Fact]
    public void Without_a_renderer_nobody_in_the_crowd_draws_a_new_clip_and_the_decorations_move_on()
    {
        using var run = new MatchRun().OpenMatch();
        run.Host.RunFrame();
        var audience = run.Host.Get<AudienceScript>()!;
        var circling = run.Host.Get<aaa>()!.Transform;
        // A copy is needed: if the script writes into the same array, comparing that array with
        // itself would pass whatever had changed.
        var drawn = (string[])audience.spectatorAnimations.Clone();
        var at = circling.Position;
        run.Host.RunSeconds(5);
        Assert.Equal(drawn, audience.spectatorAnimations);
        // The decorations' places are part of the state a replay is checked by: they move headless too.
        Assert.NotEqual(at, circling.Position);
        // Drawn frames find the ended clips and the spectators draw new ones.
        run.Host.Renderer = HeadlessHost.NoDrawing;
        run.Host.RunSeconds(5);
        Assert.NotEqual(drawn, audience.spectatorAnimations);
    }

    /// <summary>
    /// Guards the separation of the crowd's random draws and effects from the game's. If a
    /// spectator drew from the stream that play uses, later decisions in play would shift and the
    /// two strings would differ.
    /// </summary>
    [Fact]
    public void A_seeded_match_plays_the_same_whether_the_crowd_cheers_or_is_not_there()
    {
        Assert.Equal(PlayStretch(crowd: true), PlayStretch(crowd: false));
    }

    /// <summary>
    /// A figure above 3000 shows that the script drives the stands themselves and not just a single
    /// fan.
    /// </summary>
    [Fact]
    public void The_match_and_the_showroom_crowds_cheer()
    {
        foreach (var scene in new[] { GameScenes.MatchScene, GameScenes.Showroom })
        {
            ProcessState.Reset();
            var host = new HeadlessHost(GameScenes.CreateRegistry()).Open(scene);
            host.RunFrame();
            var audience = host.Get<AudienceScript>();
            Assert.NotNull(audience);
            Assert.True(audience!.spectatorAnimations.Length > 3000, $"{scene}: {audience.spectatorAnimations.Length} spectators");
        }
    }
}

public class FlagTests
{
    [Fact]
    public void The_scoreboard_shows_both_chosen_flags_and_they_change_places_for_the_second_half()
    {
        foreach (bool firstHalf in new[] { true, false })
        {
            using var run = new MatchRun().OpenMatch();
            run.Manager.IsFirstHalf = firstHalf;
            run.Manager.playerTeamFlag = Teams.FlagSprite(5);
            run.Manager.opponentTeamFlag = Teams.FlagSprite(9);
            // The flags set above must survive this reload: the opponent's flag 9 is not set
            // again, yet is expected on the scoreboard.
            run.Runtime.Scenes.LoadImmediately(GameScenes.MatchScene);
            run.Manager.playerTeamFlag = Teams.FlagSprite(20); // set once before the first frame, not followed after
            run.Host.RunFrames(2);
            var user = run.Object("ScoreboardFlag1");
            var computer = run.Object("ScoreboardFlag2");
            // Same compares references, so the test relies on FlagSprite handing back one object
            // per index.
            Assert.Same(Teams.FlagSprite(20), user.GetComponent<UiImage>()!.Sprite);
            Assert.Same(Teams.FlagSprite(9), computer.GetComponent<UiImage>()!.Sprite);
            run.Manager.playerTeamFlag = Teams.FlagSprite(1);
            run.Host.RunFrame();
            Assert.Same(Teams.FlagSprite(20), user.GetComponent<UiImage>()!.Sprite);

            Assert.Equal(firstHalf ? 0.08f : 0.324f, user.Transform.LocalPosition.X);
            // The two x places are simply exchanged: 0.08 and 0.324 in the first half, 0.324 and
            // 0.08 in the second.
            Assert.Equal(firstHalf ? 0.324f : 0.08f, computer.Transform.LocalPosition.X);
            // On screen the user's flag is left of the score in the first half, right of it in the second.
            var score = run.Object("ScoreField").GetComponent<UiText>()!.ScreenRect;
            var flag = user.GetComponent<UiImage>()!.ScreenRect;
            // Together with the next check this also rules out overlap: the flag must end before
            // the score begins, or begin after the score ends.
            Assert.Equal(firstHalf, flag.X + flag.Width < score.X);
            Assert.Equal(!firstHalf, flag.X > score.X + score.Width);
        }
    }

    /// <summary>
    /// Neither object has a UiImage. There is no assertion; the test passes when two frames run
    /// without an exception.
    /// </summary>
    [Fact]
    public void A_flag_script_without_a_picture_does_nothing()
    {
        var host = DecorHost.With(r => { r.CreateObject("bare").AddComponent<flag1script>(); r.CreateObject("bare2").AddComponent<flag2script>(); });
        host.RunFrames(2);
    }
}

public class TextScalingTests
{
    /// <summary>
    /// The rows sit around the rounding edge: 10 at height 1080 gives 13.5 and so 13, 10 at 799
    /// gives 9.9875 and so 9, and 16 at 720 gives 14.4 and so 14. Rounding to nearest would fail
    /// the first two.
    /// </summary>
    [Theory]
    [InlineData(10, 1080, 13)]
    [InlineData(10, 800, 10)]
    [InlineData(10, 799, 9)]
    [InlineData(16, 720, 14)]
    [InlineData(7, 801, 7)]
    public void The_font_size_on_screen_is_the_product_divided_by_800_truncated(int fontSize, int height, int expected)
    {
        Assert.Equal(expected, TextScaling.Scaled(fontSize, height));
        UiText? text = null;
        var host = DecorHost.With(r =>
        {
            text = r.CreateObject("label").AddComponent<UiText>();
            // An unrelated starting size shows that the script sets the size from its own fontSize
            // and does not scale what the text already had.
            text.FontSize = 99;
            text.GameObject.AddComponent<TextScaling>().fontSize = fontSize;
        }, screenHeight: height);
        // Several frames show that the scaling does not build up: at height 1080, scaling its own
        // result would take 10 to 13, then 17, then 22.
        host.RunFrames(3);
        Assert.Equal(expected, text!.FontSize);
        // The size drawn, in pixels: scaled once by the rule, not again by the GUI's height scale.
        Assert.Equal(expected, text.ScreenFontSize);
    }
}

public class MotionTests
{
    /// <summary>
    /// The third row has an axis of length 2 pointing the negative way, so it also shows that the
    /// axis length does not change the speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -2f)]
    public void The_circling_object_has_turned_60_degrees_round_its_pivot_after_one_second(float x, float y, float z)
    {
        aaa? circling = null;
        var host = DecorHost.With(r =>
        {
            var pivot = r.CreateObject("pivot");
            pivot.Transform.Position = new Vector3(5, 10, -3);
            circling = r.CreateObject("ship").AddComponent<aaa>();
            circling.pivot = pivot.Transform;
            (circling.x, circling.y, circling.z) = (x, y, z);
            var axis = Vector3.Normalize(new Vector3(x, y, z));
            // Start one unit out from the pivot, square to the axis.
            var across = MathF.Abs(axis.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // The helper direction must not be parallel to the axis, or the cross product would be
            // zero and could not be normalized. For the y axis it is x, the cross product is -z,
            // and the object starts at (5, 10, -23), 20 from the pivot.
            circling.Transform.Position = pivot.Transform.Position + Vector3.Normalize(Vector3.Cross(axis, across)) * 20f;
        });
        host.RunFrame();
        var pivotAt = new Vector3(5, 10, -3);
        var from = circling!.Transform.Position - pivotAt;
        var facing = circling.Transform.Rotation;
        host.RunSeconds(1f);
        var to = circling.Transform.Position - pivotAt;
        // Rounding can push the dot product just past 1, where Acos gives NaN, hence the clamp.
        // The angle has no sign, so the direction of turning is not checked.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(from), Vector3.Normalize(to)), -1f, 1f)) * Rotations.Rad2Deg;
        // One frame turns the object by 1 degree, so a tolerance of 0.3 would notice a single
        // frame too many or too few.
        Assert.Equal(60f, angle, 0.3f);
        Assert.Equal(20f, to.Length(), 0.01f);
        // It turns as it goes round, like a body fixed to the pivot.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(facing, circling.Transform.Rotation)), 0f, 1f)) * Rotations.Rad2Deg;
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // used; its arc cosine is half the angle, hence the doubling.
        Assert.Equal(60f, turned, 0.3f);
        // At time scale 0 it stands still.
        host.Runtime.Time.TimeScale = 0f;
        var held = circling.Transform.Position;
        host.RunFrames(10);
        Assert.Equal(held, circling.Transform.Position);
    }

    [Fact]
    public void Without_a_target_nor_an_object_of_the_default_name_it_only_follows()
    {
        pointTheTargetForTank? tank = null;
        Transform? model = null, follow = null;
        var host = DecorHost.With(r =>
        {
            tank = r.CreateObject("tank").AddComponent<pointTheTargetForTank>();
            tank.Transform.Position = new Vector3(0, 3, 0);
            model = r.CreateObject("turret", tank.Transform).Transform;
            model.Rotation = Rotations.Euler(0, 33, 0);
            follow = r.CreateObject("leader").Transform;
            follow.Position = new Vector3(8, 1, -4);
            tank.model = model;
            tank.positionPlayer = follow;
        });
        var turned = model!.Rotation;
        host.RunFrames(30);
        follow!.Position = new Vector3(-12, 5, 6);
        host.RunFrame();
        Assert.Null(tank!.player);
        // Only x and z come from the followed object; the height of 3 is the tank's own and not
        // the leader's 5.
        Assert.Equal(new Vector3(-12, 3, 6), tank.Transform.Position);
        Assert.Equal(turned, model.Rotation);
    }

    /// <summary>
    /// The object with the default name exists in both passes, so the second shows that it is
    /// ignored when a target was already set. Seen from the tank, the two targets lie 90 degrees
    /// apart and cannot be confused.
    /// </summary>
    [Fact]
    public void It_looks_up_the_default_target_only_when_none_is_set_and_turns_by_30_times_the_frame_time()
    {
        foreach (bool targetSet in new[] { false, true })
        {
            pointTheTargetForTank? tank = null;
            Transform? model = null, chosen = null, helicopter = null;
            var host = DecorHost.With(r =>
            {
                helicopter = r.CreateObject(pointTheTargetForTank.DefaultTargetName).Transform;
                helicopter.Position = new Vector3(0, 0, 50);
                chosen = r.CreateObject("chosen").Transform;
                chosen.Position = new Vector3(50, 0, 0);
                tank = r.CreateObject("tank").AddComponent<pointTheTargetForTank>();
                model = r.CreateObject("turret", tank.Transform).Transform;
                tank.model = model;
                if (targetSet) tank.player = chosen;
            });
            host.FrameTime = 1f / 60f;
            var start = model!.Rotation;
            host.RunFrame();
            var target = targetSet ? chosen! : helicopter!;
            Assert.Same(target, tank!.player);
            var wanted = Rotations.LookRotation(target.Position - model.Position);
            // The share of the way turned is 30 times the frame time: at 1/60 s that is 0.5, half
            // of what remains.
            Assert.Equal(Rotations.Slerp(start, wanted, 30f / 60f), model.Rotation);
            // A frame of 1/30 s or more closes the whole way.
            host.FrameTime = 0.05f;
            // The turret is put back first so that the step is measured from the same start. At
            // 0.05 s the share is 1.5, which must end on the target direction and not swing past
            // it.
            model.Rotation = start;
            host.RunFrame();
            Assert.True(Quaternion.Dot(wanted, model.Rotation) > 0.99999f);
        }
    }

    [Fact]
    public void The_rail_camera_keeps_level_with_the_ball_and_looks_at_it()
    {
        using var run = new MatchRun().OpenMatch();
        run.Host.RunFrame();
        run.Ball.Transform.Position = new Vector3(20, 0.11f, -10);
        run.Host.RunFrames(3);
        var camera = run.Object("TvCamera").Transform;
        Assert.Equal(20f, camera.Position.X, 0.5f);
        Assert.Equal(Pitch.HalfWidth + 2f, camera.Position.Z, 0.01f);
        var head = run.Object("TvCameraHead").Transform;
        var toBall = Vector3.Normalize(run.Ball.Transform.Position - head.Position);
        Assert.True(Vector3.Dot(head.Forward, toBall) > 0.95f);
    }
}

public class WarmUpTests
{
    /// <summary>
    /// Which key wins goes by A, B, C and not by the order of tapping: the row that taps C before A
    /// still ends in squats. Only the winner's parameter is 0.2 and the others are back at 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.A }, 0.2f, 0f, 0f, WarmUpStates.Jog)]
    [InlineData(new[] { Key.B }, 0f, 0.2f, 0f, WarmUpStates.Stretch)]
    [InlineData(new[] { Key.C }, 0f, 0f, 0.2f, WarmUpStates.Squats)]
    [InlineData(new[] { Key.A, Key.B }, 0f, 0.2f, 0f, WarmUpStates.Stretch)]
    [InlineData(new[] { Key.C, Key.A }, 0f, 0f, 0.2f, WarmUpStates.Squats)]
    [InlineData(new[] { Key.A, Key.B, Key.C }, 0f, 0f, 0.2f, WarmUpStates.Squats)]
    public void The_keys_set_the_warm_up_parameters_and_the_later_key_wins(Key[] keys, float w1, float w2, float w3, string state)
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry()).Open(GameScenes.KeeperPractice);
        host.RunFrames(2);
        var figure = host.FindRequired(KeeperPracticeScene.WarmUpFigureName);
        var animator = figure.GetComponent<Animator>()!;
        Assert.True(animator.IsInState(WarmUpStates.Standing));
        // Something else first, so every parameter the keys clear was up before.
        host.Input.TapKey(keys[0] == Key.A ? Key.B : Key.A);
        host.RunFrame();
        // The keys are tapped without a frame in between, so the script meets them all in the same
        // frame and has to choose.
        foreach (var k in keys) host.Input.TapKey(k);
        host.RunFrame();
        Assert.Equal(w1, animator.GetFloat(animationControllernew.Warmup1));
        Assert.Equal(w2, animator.GetFloat(animationControllernew.Warmup2));
        Assert.Equal(w3, animator.GetFloat(animationControllernew.Warmup3));
        Assert.True(animator.IsInState(state), $"in {animator.Current?.Name}");
        // The animator's state alone would not show on the figure; its Animation component must be
        // playing that state's clip as well.
        Assert.True(figure.GetComponent<Animation>()!.IsPlaying(animator.Current!.Clip!));
        // With no key the figure keeps its warm-up.
        host.RunFrames(30);
        Assert.True(animator.IsInState(state));
    }
}

public class RadarTests
{
    /// <summary>
    /// Dots are compared with the radar's own ToScreen, which proves only that the drawing agrees
    /// with that mapping; the direction of the mapping is checked separately for each half.
    /// </summary>
    [Fact]
    public void The_radar_draws_a_dot_where_each_player_and_the_ball_stand_only_while_switched_on()
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry()).Open(GameScenes.MatchScene);
        host.RunFrames(2);
        var radar = host.Get<Radar>()!;
        int before = host.Runtime.Gui.Commands.Count;
        host.Runtime.Settings.SetInt(StoredKeys.DesktopRadar, 1);
        host.RunFrame();
        var commands = host.Runtime.Gui.Commands;
        Assert.True(commands.Count > before + 14);
        var dots = commands.Where(c => c.Kind == GuiCommandKind.Rectangle && c.Roundness == 1f).ToList();
        var players = host.Runtime.FindAllWithTag(Tags.Player).Concat(host.Runtime.FindAllWithTag(Tags.Midfielder))
            .Concat(host.Runtime.FindAllWithTag(Tags.Striker)).Concat(host.Runtime.FindAllWithTag(Tags.Defender)).ToList();
        Assert.True(players.Count >= 12);
        foreach (var p in players)
        {
            var at = radar.ToScreen(p.Transform.Position);
            // A dot's rectangle is given by its corner, so half its size is added to compare
            // centres.
            Assert.Contains(dots, d => MathF.Abs(d.Rect.X + d.Rect.Width / 2 - at.X) < 0.01f && MathF.Abs(d.Rect.Y + d.Rect.Height / 2 - at.Y) < 0.01f);
        }
        var ball = radar.ToScreen(host.Runtime.FindWithTag(Tags.Ball)!.Transform.Position);
        Assert.Contains(dots, d => d.Color == Radar.BallDot && MathF.Abs(d.Rect.X + d.Rect.Width / 2 - ball.X) < 0.01f);
        Assert.Single(dots, d => d.Color == Radar.ControlledRing);
        // The far touchline is at the top in the first half and at the bottom in the second.
        var far = radar.ToScreen(new Vector3(0, 0, Pitch.HalfWidth));
        var near = radar.ToScreen(new Vector3(0, 0, -Pitch.HalfWidth));
        Assert.True(far.Y < near.Y);
        // ToScreen reads the half from the shared GameManager when it is called, so the mapping
        // turns over at once with no frame run. Screen y grows downwards, so the larger value is
        // nearer the bottom.
        GameManager.SharedObject().IsFirstHalf = false;
        Assert.True(radar.ToScreen(new Vector3(0, 0, Pitch.HalfWidth)).Y > radar.ToScreen(new Vector3(0, 0, -Pitch.HalfWidth)).Y);

        host.Runtime.Settings.SetInt(StoredKeys.DesktopRadar, 0);
        host.RunFrame();
        // One frame after the setting goes back to 0 the ring is gone, so the switch is read while
        // the match runs and not just when the scene opens.
        Assert.DoesNotContain(host.Runtime.Gui.Commands, c => c.Color == Radar.ControlledRing && c.Roundness == 1f);
    }
}
