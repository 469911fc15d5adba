using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>
/// The animated crowd: every spectator is three rigid parts (the seated body with its head, and two
/// arms hinged at the shoulders), each drawn with instancing, one renderer per shirt colour and part.
/// A spectator's pose is nothing but the three instance matrices of its parts, taken from a small
/// table baked from the crowd's clips ("idle", "applause", "applause2", "celebration",
/// "celebration2", "celebration3"), so thousands of figures move for a loop over arrays per frame.
/// A spectator too far away to show its parts (<see cref="FarPixels"/>) is drawn in its far look
/// instead: its picture on one card, and a card of its raised arms while they are up, so the whole
/// stadium costs what it shows.
/// The clips come from the clip library; here only their arms and the hips' rise are read.
/// </summary>
public static class CrowdFigures
{
    /// <summary>The crowd's clip library, in the order the crowd's rules number them.</summary>
    public static readonly string[] ClipNames =
    {
        Clips.CrowdIdle, Clips.Applause, Clips.Applause2, Clips.Celebration, Clips.Celebration2, Clips.Celebration3,
    };

    /// <summary>Poses baked per second of clip: enough for a clap every 0.2 s to read as one.</summary>
    public const float BakeRate = 20f;

    private static readonly Vector3 ShoulderL = new(-0.24f, 0.74f, 0.05f);
    private static readonly Vector3 ShoulderR = new(0.24f, 0.74f, 0.05f);

    public static IReadOnlyList<AnimationClip> Library => LibraryLazy.Value;
    private static readonly Lazy<AnimationClip[]> LibraryLazy = new(() =>
    {
        var list = new AnimationClip[ClipNames.Length];
        for (int i = 0; i < list.Length; i++) list[i] = Clips.Get(ClipNames[i]);
        return list;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// One pose: the body's and the two arms' matrices in the spectator's own frame, and the far
    /// look's raised-arms card from the shoulders up to the higher hand while a hand is raised over
    /// the shoulders (scaled to nothing otherwise). The far look's figure card is lifted with the
    /// body, so it takes the body's matrix.
    /// </summary>
    public readonly record struct Pose(Matrix4x4 Body, Matrix4x4 ArmL, Matrix4x4 ArmR, Matrix4x4 FarArms);

    /// <summary>
    /// A spectator seen smaller than this many pixels tall is drawn far: a picture of the figure on
    /// one triangle (and one of its raised arms while they are up) instead of its three parts, a tenth of
    /// the corners. At that size a texel of the picture is about a pixel, and the cards still rise and
    /// wave with the clips, so the far stands keep cheering. On a screen taller than 720 lines a
    /// spectator turns far where it does on 720 (see <see cref="FarCopies.FarDistance"/>).
    /// </summary>
    public const float FarPixels = 14f;

    /// <summary>A seated spectator's height from the seat to the top of the head, in its own frame.</summary>
    public const float FigureHeight = 1.04f;

    /// <summary>
    /// How far from its seat any part of a spectator reaches, in either look: the far card's
    /// apex stands twice the figure's height over the seat, the largest spectators are 8% larger,
    /// and a celebration lifts the whole figure.
    /// </summary>
    public const float Reach = 3f;

    // The card covers the body from the trousers up to the top of the head, just in front of it.
    private const float CardBottom = 0.04f;
    private const float CardHalfWidth = 0.25f;
    private const float CardFront = 0.11f;
    private static readonly Vector3 Hand = new(0, -0.45f, 0);
    // How far above the shoulders a hand must be for the far look to show the raised arms.
    private const float RaisedArm = 0.15f;

    /// <summary>Baked poses per clip (indexed like <see cref="Library"/>), frame k at k / <see cref="BakeRate"/> seconds.</summary>
    public static Pose[][] Poses => PosesLazy.Value;
    private static readonly Lazy<Pose[][]> PosesLazy = new(Bake, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The pose a spectator shows before any clip has played.</summary>
    public static Pose Rest => Poses[0][0];

    private static Pose[][] Bake()
    {
        var library = Library;
        var poses = new Pose[library.Count][];
        for (int c = 0; c < library.Count; c++)
        {
            var clip = library[c];
            int frames = (int)MathF.Ceiling(clip.Length * BakeRate) + 1;
            poses[c] = new Pose[frames];
            for (int k = 0; k < frames; k++) poses[c][k] = Sample(clip, MathF.Min(clip.Length, k / BakeRate));
        }
        return poses;
    }

    /// <summary>The pose of a clip at a moment: the hips' rise lifts the whole figure, the arms turn at the shoulders.</summary>
    public static Pose Sample(AnimationClip clip, float t)
    {
        var hips = SamplePosition(clip, Figure.Hips, t) ?? Figure.HipsRest;
        var lift = Matrix4x4.CreateTranslation(0, MathF.Max(-0.05f, hips.Y - Figure.HipsRest.Y), 0);
        var armL = Matrix4x4.CreateFromQuaternion(SampleRotation(clip, Figure.ArmL, t)) * Matrix4x4.CreateTranslation(ShoulderL) * lift;
        var armR = Matrix4x4.CreateFromQuaternion(SampleRotation(clip, Figure.ArmR, t)) * Matrix4x4.CreateTranslation(ShoulderR) * lift;
        float reach = MathF.Max(Vector3.Transform(Hand, armL).Y, Vector3.Transform(Hand, armR).Y) - lift.M42;
        var farArms = reach > ShoulderL.Y + RaisedArm
            ? Matrix4x4.CreateScale(1f, reach - ShoulderL.Y, 1f) * Matrix4x4.CreateTranslation(0, ShoulderL.Y, 0) * lift
            : default;
        return new Pose(lift, armL, armR, farArms);
    }

    private static Quaternion SampleRotation(AnimationClip clip, string joint, float t)
    {
        if (!clip.Tracks.TryGetValue(joint, out var keys) || keys.Count == 0) return Quaternion.Identity;
        var (a, b, f) = Span(keys, t);
        return Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, f));
    }

    private static Vector3? SamplePosition(AnimationClip clip, string joint, float t)
    {
        if (!clip.Tracks.TryGetValue(joint, out var keys) || keys.Count == 0) return null;
        var (a, b, f) = Span(keys, t);
        if (a.Position is not Vector3 pa) return null;
        return b.Position is Vector3 pb ? Vector3.Lerp(pa, pb, f) : pa;
    }

    private static (JointKey A, JointKey B, float F) Span(List<JointKey> keys, float t)
    {
        int i = 0;
        while (i + 1 < keys.Count && keys[i + 1].Time <= t) i++;
        var a = keys[i];
        var b = i + 1 < keys.Count ? keys[i + 1] : a;
        float span = b.Time - a.Time;
        return (a, b, span > 1e-6f ? Math.Clamp((t - a.Time) / span, 0f, 1f) : 0f);
    }

    /// <summary>The seated body and head of a spectator facing +z (the arms are separate).</summary>
    public static Mesh BodyMesh(Color32 shirt)
    {
        var b = new MeshBuilder();
        var none = new Rect(0, 0, 1, 1);
        var skin = new Color32(215, 170, 130);
        var trousers = new Color32(50, 50, 70);
        b.Box(new Vector3(0, 0.12f, 0.15f), new Vector3(0.34f, 0.16f, 0.4f), none, trousers);
        b.Box(new Vector3(0, 0.5f, 0f), new Vector3(0.38f, 0.55f, 0.22f), none, shirt);
        b.Box(new Vector3(0, 0.92f, 0f), new Vector3(0.2f, 0.24f, 0.22f), none, skin);
        return b.ToMesh("Spectator body");
    }

    // The far pictures, one column per shirt colour: the figure (head and shoulders over the
    // shirt) in the top rows, the two raised arms below it. A card is one triangle round its
    // picture (see Card), so each picture has clear texels round it as far as its triangle reaches:
    // half its width on either side, its own height above it, a row below it.
    private const int PictureWidth = 8, FigureRows = 16, ArmsRows = 8, TrouserRows = 2;
    private const int CellWidth = 2 * PictureWidth, FigureTop = FigureRows, ArmsTop = FigureTop + FigureRows + ArmsRows, PicturesHeight = ArmsTop + ArmsRows + 1;

    /// <summary>The far look's pictures of every shirt colour, drawn sharp (a texel is about a pixel there).</summary>
    public static Texture2D FarPictures => FarPicturesLazy.Value;
    private static readonly Lazy<Texture2D> FarPicturesLazy = new(PaintFarPictures, LazyThreadSafetyMode.ExecutionAndPublication);

    private static Texture2D PaintFarPictures()
    {
        var colors = Stadium.CrowdColors;
        var t = new Texture2D(CellWidth * colors.Length, PicturesHeight, "Spectators far") { Smooth = false };
        var skin = new Color32(215, 170, 130);
        var clear = new Color32(0, 0, 0, 0);
        var trousers = new Color32(50, 50, 70);
        t.Fill(clear);
        // The head is the top quarter of the figure and about half its width.
        int headRows = (int)MathF.Round(FigureRows * (FigureHeight - 0.8f) / (FigureHeight - CardBottom));
        for (int c = 0; c < colors.Length; c++)
        {
            int x0 = c * CellWidth + PictureWidth / 2;
            for (int y = 0; y < FigureRows; y++)
                for (int x = 0; x < PictureWidth; x++)
                {
                    Color32 texel;
                    if (y < headRows) texel = x >= 2 && x < PictureWidth - 2 ? skin : clear;
                    else if (y < FigureRows - TrouserRows) texel = colors[c];
                    else texel = trousers;
                    t.SetPixel(x0 + x, FigureTop + y, texel);
                }
            for (int y = 0; y < ArmsRows; y++)
                for (int x = 0; x < PictureWidth; x++)
                {
                    // The arms: a sleeve at each side, the hands at the top.
                    bool arm = x < 2 || x >= PictureWidth - 2;
                    t.SetPixel(x0 + x, ArmsTop + y, !arm ? clear : y < 2 ? skin : colors[c]);
                }
        }
        t.Apply();
        return t;
    }

    /// <summary>The far look of a spectator facing +z: its picture from the trousers to the top of the head, on one triangle.</summary>
    public static Mesh FarMesh(int color) => Card("Spectator far", CardBottom, FigureHeight, PictureArea(color, FigureTop, FigureRows));

    /// <summary>The raised arms of a far spectator: their picture from its foot (the shoulders) one metre up, stretched to the hands by its pose.</summary>
    public static Mesh FarArmsMesh(int color) => Card("Spectator far arms", 0f, 1f, PictureArea(color, ArmsTop, ArmsRows));

    private static Rect PictureArea(int color, int row, int rows)
    {
        float w = CellWidth * Stadium.CrowdColors.Length, h = PicturesHeight;
        return new Rect((color * CellWidth + PictureWidth / 2) / w, row / h, PictureWidth / w, rows / h);
    }

    /// <summary>
    /// A picture's rectangle in front of the figure, on the one triangle that holds it: the base
    /// twice the rectangle's width along its bottom, the apex twice its height above the bottom,
    /// the picture mapped as on the rectangle's own two. The software renderer's cost on the
    /// drawing thread goes by triangles, and thousands of these are in view; what of the triangle
    /// lies outside the picture falls on clear texels and is not drawn.
    /// </summary>
    private static Mesh Card(string name, float bottom, float top, Rect picture)
    {
        float height = top - bottom;
        var n = Vector3.UnitZ;
        var b = new MeshBuilder();
        int right = b.Vertex(new Vector3(2 * CardHalfWidth, bottom, CardFront), n, new Vector2(picture.X - picture.Width / 2, picture.YMax));
        int apex = b.Vertex(new Vector3(0, bottom + 2 * height, CardFront), n, new Vector2(picture.X + picture.Width / 2, picture.Y - picture.Height));
        int left = b.Vertex(new Vector3(-2 * CardHalfWidth, bottom, CardFront), n, new Vector2(picture.XMax + picture.Width / 2, picture.YMax));
        b.Triangle(right, apex, left);
        return b.ToMesh(name);
    }

    /// <summary>An arm in its sleeve hanging from its shoulder at the origin: one box, so a spectator has as many corners as the still one had.</summary>
    public static Mesh ArmMesh(Color32 shirt)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, -0.225f, 0), new Vector3(0.1f, 0.45f, 0.1f), new Rect(0, 0, 1, 1), shirt);
        return b.ToMesh("Spectator arm");
    }

    /// <summary>
    /// The crowd on the seats: about three seats in four filled (deterministically), one body and
    /// one arms renderer per shirt colour, a <see cref="CopyAnimation"/> with the crowd's clips and a
    /// <see cref="CrowdPoser"/> that writes the poses. Every spectator starts on "idle" somewhere
    /// into it, so the crowd does not move as one from the first frame.
    /// </summary>
    public static GameObject Build(GameRuntime runtime, IReadOnlyList<Matrix4x4> seats, Transform? parent = null, float fill = 0.75f) =>
        Build(runtime, Place(seats, fill), parent);

    /// <summary>Who sits where, in which shirt, and how far into "idle" each starts: plain data, worked out before anything of the crowd is made.</summary>
    public sealed class Seating
    {
        internal readonly List<Matrix4x4> places = new();
        internal readonly List<int> groups = new();
        // Carries on into each spectator's start in its clip, so the crowd is the same however it is built.
        internal ContentRandom random = new(2024);
    }

    /// <summary>Fills about <paramref name="fill"/> of the seats (deterministically), see <see cref="Build(GameRuntime, IReadOnlyList{Matrix4x4}, Transform?, float)"/>.</summary>
    public static Seating Place(IReadOnlyList<Matrix4x4> seats, float fill = 0.75f)
    {
        var seating = new Seating();
        var colors = Stadium.CrowdColors;
        var places = seating.places;
        var groups = seating.groups;
        ref var random = ref seating.random;
        foreach (var seat in seats)
        {
            if (random.NextFloat() > fill) continue;
            float turn = random.Range(-15f, 15f);
            float scale = random.Range(0.92f, 1.08f);
            places.Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(0, turn, 0)) * seat);
            groups.Add(random.Range(0, colors.Length));
        }
        return seating;
    }

    /// <summary>The crowd of a <see cref="Seating"/> (see <see cref="Place"/>).</summary>
    public static GameObject Build(GameRuntime runtime, Seating seating, Transform? parent = null)
    {
        var crowd = runtime.CreateObject("Crowd", parent);
        var colors = Stadium.CrowdColors;
        var places = seating.places;
        var groups = seating.groups;
        ref var random = ref seating.random;
        var poser = crowd.AddComponent<CrowdPoser>();
        var bodies = new MeshRenderer[colors.Length];
        var arms = new MeshRenderer[colors.Length];
        var counts = new int[colors.Length];
        foreach (var g in groups) counts[g]++;
        // Where each spectator of a colour sits, in the order of its copies: its parts decide together whether it is far.
        var anchors = new Vector3[colors.Length][];
        for (int i = 0; i < colors.Length; i++) anchors[i] = new Vector3[counts[i]];
        var filled = new int[colors.Length];
        for (int i = 0; i < places.Count; i++) anchors[groups[i]][filled[groups[i]]++] = places[i].Translation;
        var material = new Material(Color.White, null, "Crowd");
        var farMaterial = new Material(Color.White, FarPictures, "Crowd far");
        for (int i = 0; i < colors.Length; i++)
        {
            var body = runtime.CreateObject($"Crowd {i}", crowd.Transform).AddComponent<MeshRenderer>();
            body.Mesh = BodyMesh(colors[i]);
            body.Material = material;
            body.Instances = new Matrix4x4[counts[i]];
            body.Far = new FarCopies
            {
                Anchors = anchors[i], Mesh = FarMesh(i), Material = farMaterial, Instances = new Matrix4x4[counts[i]], FigureHeight = FigureHeight, Pixels = FarPixels, Reach = Reach,
            };
            bodies[i] = body;
            var arm = runtime.CreateObject($"Crowd {i} arms", crowd.Transform).AddComponent<MeshRenderer>();
            arm.Mesh = ArmMesh(colors[i]);
            arm.Material = material;
            arm.Instances = new Matrix4x4[counts[i] * 2];
            arm.Far = new FarCopies
            {
                Anchors = anchors[i], CopiesPerFigure = 2, Mesh = FarArmsMesh(i), Material = farMaterial, Instances = new Matrix4x4[counts[i]], FigureHeight = FigureHeight, Pixels = FarPixels, Reach = Reach,
            };
            arms[i] = arm;
        }
        var player = crowd.AddComponent<CopyAnimation>();
        player.Setup(Library, places.Count);
        for (int i = 0; i < places.Count; i++) player.Play(i, Clips.CrowdIdle, random.NextFloat());
        poser.Setup(player, places.ToArray(), groups.ToArray(), bodies, arms);
        return crowd;
    }
}

/// <summary>
/// Writes every spectator's pose into the crowd's instance matrices after the clips have moved on,
/// rewriting only the spectators whose baked frame changed since the last frame.
/// </summary>
public sealed class CrowdPoser : Component
{
    private CopyAnimation? player;
    private Matrix4x4[] places = Array.Empty<Matrix4x4>();
    private int[] group = Array.Empty<int>();
    private int[] slot = Array.Empty<int>();
    private int[] shown = Array.Empty<int>();
    private MeshRenderer[] bodies = Array.Empty<MeshRenderer>();
    private MeshRenderer[] arms = Array.Empty<MeshRenderer>();

    public CopyAnimation? Player => player;
    public int Count => places.Length;
    /// <summary>The renderers of the bodies, one per shirt colour.</summary>
    public IReadOnlyList<MeshRenderer> Bodies => bodies;
    public IReadOnlyList<MeshRenderer> Arms => arms;

    internal void Setup(CopyAnimation clips, Matrix4x4[] placements, int[] groups, MeshRenderer[] bodyRenderers, MeshRenderer[] armRenderers)
    {
        player = clips;
        places = placements;
        group = groups;
        bodies = bodyRenderers;
        arms = armRenderers;
        slot = new int[places.Length];
        shown = new int[places.Length];
        var next = new int[bodies.Length];
        for (int i = 0; i < places.Length; i++) slot[i] = next[group[i]]++;
        Array.Fill(shown, -1);
        // A run without a window poses them only when asked (or a frame is drawn), as every frame after.
        if (Runtime.DrawsFrames) Pose();
        else stale = true;
    }

    private bool stale;

    /// <summary>Which baked frame spectator <paramref name="figure"/> shows: clip index x 10000 + frame (-2: the rest pose).</summary>
    public int ShownFrame(int figure)
    {
        PoseNow();
        return shown[figure];
    }

    /// <summary>Brings the instance matrices up to date if frames went by undrawn.</summary>
    public void PoseNow()
    {
        if (!stale) return;
        stale = false;
        Pose();
    }

    // The poses only feed the picture: a frame nobody draws (a headless run) leaves them until asked.
    protected override void LateUpdate()
    {
        if (Runtime.FrameIsDrawn) { stale = false; Pose(); }
        else stale = true;
    }

    private void Pose()
    {
        if (player == null) return;
        var poses = CrowdFigures.Poses;
        for (int i = 0; i < places.Length; i++)
        {
            int c = player.ClipOf(i);
            int k = 0, key = -2;
            if (c >= 0)
            {
                k = Math.Min(poses[c].Length - 1, (int)(player.TimeOf(i) * CrowdFigures.BakeRate + 0.5f));
                key = c * 10000 + k;
            }
            if (key == shown[i]) continue;
            shown[i] = key;
            // By reference (the rest pose is the first clip's first): a pose is five matrices.
            ref readonly var pose = ref c < 0 ? ref poses[0][0] : ref poses[c][k];
            int g = group[i], s = slot[i];
            ref readonly var place = ref places[i];
            var body = pose.Body * place;
            bodies[g].Instances![s] = body;
            bodies[g].Far!.Instances![s] = body;
            // Arms down, the card is scaled to nothing, and so is its product with any place.
            arms[g].Far!.Instances![s] = pose.FarArms.M44 == 0 ? default : pose.FarArms * place;
            var a = arms[g].Instances!;
            a[2 * s] = pose.ArmL * place;
            a[2 * s + 1] = pose.ArmR * place;
        }
    }
}
