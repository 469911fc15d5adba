using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>
/// The ground: a 110 x 75 m pitch (goal lines at x = +-55, touchlines at z = +-37.5) with mown
/// stripes and white markings, goals with a bendable net, advertising boards, stands and a crowd.
/// </summary>
public static class Stadium
{
    private const float HalfLength = Pitch.HalfLength;
    private const float HalfWidth = Pitch.HalfWidth;
    private const float GoalHalfWidth = Pitch.GoalHalfWidth;
    private const float GoalHeight = Pitch.GoalHeight;
    private const float GoalDepth = Pitch.GoalDepth;
    public const float PostRadius = 0.06f;
    public const float LineWidth = 0.12f;

    /// <summary>The ground mesh reaches this far beyond the lines, so the boards stand on grass.</summary>
    public const float Margin = 10f;

    // The ground and the boards are painted the first time they are drawn (a headless match never paints them).
    private static readonly Lazy<Texture2D> PitchTextureLazy = new(() => PaintPitchWhenRead(10), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Texture2D> NetTextureLazy = new(PaintNet, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Texture2D> AdsTextureLazy = new(PaintAdsWhenRead, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Texture2D PitchTexture => PitchTextureLazy.Value;

    /// <summary>Grass colours of the light and dark mown stripes.</summary>
    public static readonly Color GrassLight = new(0.33f, 0.62f, 0.24f);
    public static readonly Color GrassDark = new(0.27f, 0.53f, 0.2f);

    // ---- pitch ----------------------------------------------------------------------------

    public static GameObject BuildPitch(GameRuntime runtime, Transform? parent = null)
    {
        float hx = HalfLength + Margin, hz = HalfWidth + Margin;
        var b = new MeshBuilder();
        // One quad seen from above: corners clockwise from the top.
        b.Quad(new Vector3(-hx, 0, -hz), new Vector3(-hx, 0, hz), new Vector3(hx, 0, hz), new Vector3(hx, 0, -hz), new Rect(0, 0, 1, 1));
        var pitch = runtime.CreateObject("Pitch", parent);
        var r = pitch.AddComponent<MeshRenderer>();
        r.Mesh = FixQuadUvs(b.ToMesh("Pitch"), hx, hz);
        r.Material = new Material(Color.White, PitchTexture, "Grass");
        return pitch;
    }

    /// <summary>Texture coordinates straight from the ground position: u along x, v along z.</summary>
    private static Mesh FixQuadUvs(Mesh mesh, float hx, float hz)
    {
        var uvs = new Vector2[mesh.Vertices.Length];
        for (int i = 0; i < uvs.Length; i++)
            uvs[i] = new Vector2((mesh.Vertices[i].X + hx) / (2 * hx), (mesh.Vertices[i].Z + hz) / (2 * hz));
        mesh.Uvs = uvs;
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Paints the ground at <paramref name="pixelsPerMetre"/>: row y is z, column x is x.</summary>
    public static Texture2D PaintPitch(int pixelsPerMetre)
    {
        var (w, h) = PitchSize(pixelsPerMetre);
        var texture = new Texture2D(w, h, "Pitch") { Smooth = true };
        PaintPitchInto(texture, pixelsPerMetre);
        texture.Apply();
        return texture;
    }

    private static Texture2D PaintPitchWhenRead(int pixelsPerMetre)
    {
        var (w, h) = PitchSize(pixelsPerMetre);
        var texture = Texture2D.PaintedWhenRead(w, h, "Pitch", t => PaintPitchInto(t, pixelsPerMetre));
        texture.Smooth = true;
        return texture;
    }

    private static (int Width, int Height) PitchSize(int pixelsPerMetre) =>
        ((int)(2 * (HalfLength + Margin) * pixelsPerMetre), (int)(2 * (HalfWidth + Margin) * pixelsPerMetre));

    private static void PaintPitchInto(Texture2D texture, int pixelsPerMetre)
    {
        float hx = HalfLength + Margin, hz = HalfWidth + Margin;
        int w = texture.Width, h = texture.Height;
        float px = 1f / pixelsPerMetre;
        var px32 = texture.Pixels;
        var light = GrassLight;
        var dark = GrassDark;
        var line = new Color(0.93f, 0.95f, 0.93f);
        Parallel.For(0, h, y =>
        {
            var random = new ContentRandom((ulong)y * 7919 + 3);
            float z = -hz + (y + 0.5f) * px;
            for (int x = 0; x < w; x++)
            {
                float wx = -hx + (x + 0.5f) * px;
                int stripe = (int)MathF.Floor((wx + HalfLength) / 5.5f);
                var c = (stripe & 1) == 0 ? light : dark;
                bool outside = MathF.Abs(wx) > HalfLength + 1.5f || MathF.Abs(z) > HalfWidth + 1.5f;
                if (outside) c = Color.Lerp(c, dark, 0.5f) * new Color(0.92f, 0.92f, 0.92f);
                float n = (random.NextFloat() - 0.5f) * 0.05f;
                c = new Color(c.R + n, c.G + n * 1.3f, c.B + n);
                float d = LineDistance(wx, z);
                float coverage = Math.Clamp((LineWidth * 0.5f - d) / px + 0.5f, 0f, 1f);
                if (coverage > 0) c = Color.Lerp(c, line, coverage);
                px32[y * w + x] = c.ToColor32();
            }
        });
    }

    /// <summary>Distance in metres from a ground point to the nearest marking's centre line.</summary>
    public static float LineDistance(float x, float z)
    {
        float ax = MathF.Abs(x), az = MathF.Abs(z);
        float d = float.MaxValue;
        // Touchlines and goal lines.
        if (ax <= HalfLength) d = MathF.Min(d, MathF.Abs(az - HalfWidth));
        if (az <= HalfWidth) d = MathF.Min(d, MathF.Abs(ax - HalfLength));
        // Halfway line, centre circle and spot.
        if (az <= HalfWidth) d = MathF.Min(d, ax);
        float r = MathF.Sqrt(x * x + z * z);
        d = MathF.Min(d, MathF.Abs(r - Pitch.CentreCircleRadius));
        d = MathF.Min(d, MathF.Max(0, r - 0.15f));
        // Penalty areas (16.5 m deep, 40.32 m wide) and goal areas (5.5 m deep, 18.32 m wide).
        d = MathF.Min(d, BoxDistance(ax, az, HalfLength - Pitch.PenaltyAreaDepth, Pitch.PenaltyAreaHalfWidth));
        d = MathF.Min(d, BoxDistance(ax, az, HalfLength - Pitch.GoalAreaDepth, Pitch.GoalAreaHalfWidth));
        // Penalty spots and the arcs outside the areas.
        float spot = MathF.Sqrt((ax - (HalfLength - Pitch.PenaltySpotDistance)) * (ax - (HalfLength - Pitch.PenaltySpotDistance)) + z * z);
        d = MathF.Min(d, MathF.Max(0, spot - 0.12f));
        if (ax < HalfLength - Pitch.PenaltyAreaDepth) d = MathF.Min(d, MathF.Abs(spot - Pitch.CentreCircleRadius));
        // Corner arcs.
        if (ax <= HalfLength && az <= HalfWidth)
        {
            float corner = MathF.Sqrt((ax - HalfLength) * (ax - HalfLength) + (az - HalfWidth) * (az - HalfWidth));
            d = MathF.Min(d, MathF.Abs(corner - 1f));
        }
        return d;
    }

    /// <summary>The three lines of an area from the goal line inward to <paramref name="innerX"/>.</summary>
    private static float BoxDistance(float ax, float az, float innerX, float halfZ)
    {
        float d = float.MaxValue;
        if (az <= halfZ) d = MathF.Abs(ax - innerX);
        if (ax >= innerX && ax <= HalfLength) d = MathF.Min(d, MathF.Abs(az - halfZ));
        return d;
    }

    // ---- goals ------------------------------------------------------------------------------

    /// <summary>
    /// A goal at a goal line (x = +55 or -55): posts, crossbar and a net child object named "Net"
    /// whose mesh vertices can be bent (write them, then MarkChanged).
    /// </summary>
    public static GameObject BuildGoal(GameRuntime runtime, string name, bool positiveEnd, Transform? parent = null)
    {
        var goal = runtime.CreateObject(name, parent);
        goal.Transform.LocalPosition = new Vector3(positiveEnd ? HalfLength : -HalfLength, 0, 0);
        goal.Transform.LocalRotation = Rotations.Euler(0, positiveEnd ? 90 : -90, 0); // local +z points out of the pitch
        var frame = new MeshBuilder();
        var all = new Rect(0, 0, 1, 1);
        // 7.32 x 2.44 m is the opening: the posts stand outside it and the crossbar rests on it,
        // where the match's goal colliders are.
        float postX = GoalHalfWidth + PostRadius, top = GoalHeight + 2 * PostRadius;
        frame.Cylinder(new Vector3(-postX, 0, 0), new Vector3(-postX, top, 0), PostRadius, 10, all);
        frame.Cylinder(new Vector3(postX, 0, 0), new Vector3(postX, top, 0), PostRadius, 10, all);
        frame.Cylinder(new Vector3(-postX - PostRadius, GoalHeight + PostRadius, 0), new Vector3(postX + PostRadius, GoalHeight + PostRadius, 0), PostRadius, 10, all);
        // Thin back stanchions that hold the net.
        frame.Cylinder(new Vector3(-GoalHalfWidth, 0, GoalDepth), new Vector3(-GoalHalfWidth, 1.6f, GoalDepth), 0.025f, 6, all);
        frame.Cylinder(new Vector3(GoalHalfWidth, 0, GoalDepth), new Vector3(GoalHalfWidth, 1.6f, GoalDepth), 0.025f, 6, all);
        var frameRenderer = goal.AddComponent<MeshRenderer>();
        frameRenderer.Mesh = frame.ToMesh("Goal frame");
        frameRenderer.Material = new Material(new Color(0.97f, 0.97f, 0.97f), null, "Goal frame");

        var net = runtime.CreateObject("Net", goal.Transform);
        var netRenderer = net.AddComponent<MeshRenderer>();
        netRenderer.Mesh = BuildNetMesh();
        netRenderer.Material = new Material(Color.White, NetTextureLazy.Value, "Net") { Transparent = true, DoubleSided = true };
        return goal;
    }

    /// <summary>
    /// The net: back, roof and two sides as grids of shared vertices (so a bend is smooth), with
    /// texture coordinates in metres over a repeating mesh texture. Every normal points out of the
    /// goal: the net bends only towards a ball that presses through it from inside.
    /// </summary>
    public static Mesh BuildNetMesh()
    {
        var b = new MeshBuilder();
        const float backTop = 1.6f;
        const float cell = 0.25f;
        // Back: x across, y up, at z = depth.
        Grid(b, 30, 7, (u, v) => new Vector3(-GoalHalfWidth + u * 2 * GoalHalfWidth, v * backTop, GoalDepth), cell, Vector3.UnitZ);
        // Roof: from the crossbar back and down to the top of the back.
        Grid(b, 30, 8, (u, v) => new Vector3(-GoalHalfWidth + u * 2 * GoalHalfWidth, GoalHeight + (backTop - GoalHeight) * v, v * GoalDepth), cell, Vector3.UnitY);
        // Sides: from the post back to the stanchion, up to the roof line.
        foreach (float side in new[] { -GoalHalfWidth, GoalHalfWidth })
            Grid(b, 8, 10, (u, v) => new Vector3(side, v * (GoalHeight + (backTop - GoalHeight) * u), u * GoalDepth), cell, new Vector3(MathF.Sign(side), 0, 0));
        return b.ToMesh("Net");
    }

    private static void Grid(MeshBuilder b, int nu, int nv, Func<float, float, Vector3> at, float cell, Vector3 outward)
    {
        int first = b.VertexCount;
        for (int j = 0; j <= nv; j++)
            for (int i = 0; i <= nu; i++)
            {
                float u = i / (float)nu, v = j / (float)nv;
                var p = at(u, v);
                var du = at(MathF.Min(1, u + 1e-3f), v) - at(MathF.Max(0, u - 1e-3f), v);
                var dv = at(u, MathF.Min(1, v + 1e-3f)) - at(u, MathF.Max(0, v - 1e-3f));
                var n = Vector3.Cross(du, dv);
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : outward;
                if (Vector3.Dot(n, outward) < 0f) n = -n;
                // Texture coordinates in cells, so the mesh pattern keeps its size on every panel.
                float lu = (at(u, v) - at(0, v)).Length(), lv = (at(u, v) - at(u, 0)).Length();
                b.Vertex(p, n, new Vector2(lu / cell, lv / cell));
            }
        int row = nu + 1;
        for (int j = 0; j < nv; j++)
            for (int i = 0; i < nu; i++)
            {
                int a = first + j * row + i;
                b.Triangle(a, a + row, a + row + 1);
                b.Triangle(a, a + row + 1, a + 1);
            }
    }

    private static Texture2D PaintNet()
    {
        const int size = 32;
        var t = new Texture2D(size, size, "Net mesh") { Repeat = true, Smooth = true };
        t.Fill(new Color32(255, 255, 255, 0));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                if (x < 3 || y < 3) t.SetPixel(x, y, new Color32(240, 240, 240, 230));
        t.Apply();
        return t;
    }

    // ---- boards, stands and crowd ---------------------------------------------------------------

    public const float BoardsGap = 4f;
    public const int AdCount = 4;

    /// <summary>Advertising boards all round the pitch, faces turned to the play.</summary>
    public static GameObject BuildBoards(GameRuntime runtime, Transform? parent = null)
    {
        var b = new MeshBuilder();
        var frame = new Rect(0.0f, 0.0f, 0.02f, 0.02f);
        int ad = 0;
        const float panel = 6f, height = 0.9f, thick = 0.12f;
        void Row(float fixedCoord, bool alongX, float from, float to, float yawDegrees)
        {
            for (float s = from; s + panel <= to + 0.01f; s += panel)
            {
                float c = s + panel / 2;
                var center = alongX ? new Vector3(c, height / 2, fixedCoord) : new Vector3(fixedCoord, height / 2, c);
                b.Placement = Matrix4x4.CreateFromQuaternion(Rotations.Euler(0, yawDegrees, 0)) * Matrix4x4.CreateTranslation(center);
                var face = new Rect((ad % AdCount) / (float)AdCount + 0.002f, 0.02f, 1f / AdCount - 0.004f, 0.96f);
                b.Box(Vector3.Zero, new Vector3(panel - 0.05f, height, thick), frame, face);
                ad++;
            }
        }
        float zLine = HalfWidth + BoardsGap, xLine = HalfLength + BoardsGap + 1f;
        // The box's front is its +z face: turn it to face the pitch.
        Row(zLine, true, -HalfLength - 3, HalfLength + 3, 180);
        Row(-zLine, true, -HalfLength - 3, HalfLength + 3, 0);
        Row(xLine, false, -HalfWidth, HalfWidth, -90);
        Row(-xLine, false, -HalfWidth, HalfWidth, 90);
        var boards = runtime.CreateObject("Advertising Boards", parent);
        var r = boards.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("Boards");
        r.Material = new Material(Color.White, AdsTextureLazy.Value, "Boards") { Unlit = true };
        return boards;
    }

    /// <summary>Four advertisement designs side by side, made from bold shapes (no lettering).</summary>
    private static Texture2D PaintAdsWhenRead()
    {
        var texture = Texture2D.PaintedWhenRead(512, 32, "Boards", PaintAdsInto);
        texture.Smooth = true;
        return texture;
    }

    private static void PaintAdsInto(Texture2D t)
    {
        var p = new Painter(t);
        var designs = new (Color Back, Color Fore, Color Accent)[]
        {
            (new Color(0.8f, 0.05f, 0.1f), Color.White, new Color(1f, 0.8f, 0.1f)),
            (new Color(0.05f, 0.2f, 0.6f), Color.White, new Color(0.3f, 0.8f, 1f)),
            (new Color(0.05f, 0.05f, 0.05f), new Color(1f, 0.85f, 0.1f), Color.White),
            (new Color(0.0f, 0.5f, 0.3f), Color.White, new Color(0.9f, 0.9f, 0.3f)),
        };
        float w = 1f / AdCount;
        for (int i = 0; i < AdCount; i++)
        {
            var (back, fore, accent) = designs[i];
            float x0 = i * w;
            p.Rect(new Rect(x0, 0, w, 1), back);
            p.Circle(new Vector2(x0 + w * 0.12f, 0.5f), w * 0.05f, 0.35f, accent);
            for (int k = 0; k < 5; k++)
                p.Rect(new Rect(x0 + w * (0.25f + k * 0.13f), 0.3f, w * 0.09f, 0.4f), k % 2 == 0 ? fore : accent);
            p.Rect(new Rect(x0, 0.88f, w, 0.12f), accent);
        }
    }

    public const int StandTiers = 12;
    public const float TierDepth = 0.8f;
    public const float TierRise = 0.45f;
    private const float StandsGap = 8f;

    /// <summary>Stepped stands on all four sides; returns the root and fills <paramref name="seats"/> with seat places.</summary>
    public static GameObject BuildStands(GameRuntime runtime, List<Matrix4x4> seats, Transform? parent = null)
    {
        var b = new MeshBuilder();
        var concrete = new Rect(0, 0, 1, 1);
        void Side(float distance, float halfLength, float yawDegrees)
        {
            var place = Matrix4x4.CreateFromQuaternion(Rotations.Euler(0, yawDegrees, 0));
            // In the side's own frame: the stand runs along x and climbs away along +z.
            for (int tier = 0; tier < StandTiers; tier++)
            {
                float z = distance + tier * TierDepth + TierDepth / 2;
                float top = (tier + 1) * TierRise;
                b.Placement = place;
                b.Box(new Vector3(0, top / 2, z), new Vector3(halfLength * 2, top, TierDepth), concrete,
                    tier % 2 == 0 ? new Color32(150, 150, 155) : new Color32(135, 135, 142));
                for (float x = -halfLength + 0.4f; x < halfLength - 0.3f; x += 0.6f)
                {
                    var seat = new Vector3(x, top, z - 0.1f);
                    // Face the pitch: the crowd mesh looks along +z, the pitch is at -z in this frame.
                    seats.Add(Matrix4x4.CreateFromQuaternion(Rotations.Euler(0, 180, 0)) * Matrix4x4.CreateTranslation(seat) * place);
                }
            }
            // Back wall.
            b.Placement = place;
            b.Box(new Vector3(0, StandTiers * TierRise / 2 + 1, distance + StandTiers * TierDepth + 0.2f), new Vector3(halfLength * 2, StandTiers * TierRise + 2, 0.4f), concrete, new Color32(110, 110, 120));
        }
        // Yaw 0 keeps +z as "away": the far touchline side. The others turn the frame round.
        Side(HalfWidth + StandsGap, HalfLength + 6, 0);
        Side(HalfWidth + StandsGap, HalfLength + 6, 180);
        Side(HalfLength + StandsGap + 1, HalfWidth + 4, 90);
        Side(HalfLength + StandsGap + 1, HalfWidth + 4, -90);
        var stands = runtime.CreateObject("Stands", parent);
        var r = stands.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("Stands");
        r.Material = new Material(Color.White, null, "Concrete");
        return stands;
    }

    // ---- the open space a camera may stand in -----------------------------------------------------

    /// <summary>How far a camera keeps from the boards, the stands and the crowd on them.</summary>
    public const float CameraClearance = 0.4f;
    /// <summary>A spectator standing up to cheer, above the tier it stands on.</summary>
    private const float CrowdHeight = 1.8f;
    private const float BoardsTop = 0.9f;

    /// <summary>
    /// A camera position moved into the stadium's open space: inside the stands' back walls (never
    /// looking at a stand from outside), above the boards beyond them, and over a stand only
    /// higher than its back wall and the crowd on its top tier: a camera lower than that is among
    /// the crowd, so it is brought back to the front of the stand (keeping its height), or, where
    /// even that is not clear, lifted.
    /// </summary>
    public static Vector3 KeepInOpenSpace(Vector3 p)
    {
        float sideFront = HalfWidth + StandsGap, endFront = HalfLength + StandsGap + 1f;
        float depth = StandTiers * TierDepth;
        // Inside the back walls.
        float maxZ = sideFront + depth - CameraClearance, maxX = endFront + depth - CameraClearance;
        p.X = Math.Clamp(p.X, -maxX, maxX);
        p.Z = Math.Clamp(p.Z, -maxZ, maxZ);
        if (p.Y >= NeededHeight(p)) return p;
        // Back to the front of the stand it is over, if the camera's height clears what is there.
        var front = p;
        float ax = MathF.Abs(p.X), az = MathF.Abs(p.Z);
        if (az > sideFront - CameraClearance) front.Z = MathF.CopySign(sideFront - CameraClearance, p.Z);
        if (ax > endFront - CameraClearance) front.X = MathF.CopySign(endFront - CameraClearance, p.X);
        if (p.Y >= NeededHeight(front)) return front;
        p.Y = NeededHeight(p);
        return p;
    }

    /// <summary>The lowest a camera may be at a place: above the boards beyond them, above the crowd over a stand.</summary>
    private static float NeededHeight(Vector3 p)
    {
        float ax = MathF.Abs(p.X), az = MathF.Abs(p.Z);
        float sideFront = HalfWidth + StandsGap, endFront = HalfLength + StandsGap + 1f;
        float needed = 0.3f;
        if (az > HalfWidth + BoardsGap - CameraClearance || ax > HalfLength + BoardsGap + 1f - CameraClearance) needed = BoardsTop + CameraClearance;
        // The touchline stands run 6 m past each goal line, the end stands 4 m past each touchline.
        bool overSide = az > sideFront - CameraClearance && ax < HalfLength + 6f + CameraClearance;
        bool overEnd = ax > endFront - CameraClearance && az < HalfWidth + 4f + CameraClearance;
        if (overSide || overEnd) needed = MathF.Max(needed, OverStands);
        return needed;
    }

    /// <summary>Clear of a stand's back wall and of the crowd on its top tier.</summary>
    private static readonly float OverStands = MathF.Max(StandTiers * TierRise + 2f, StandTiers * TierRise + CrowdHeight) + CameraClearance;

    /// <summary>Shirt colours of the crowd (<see cref="CrowdFigures"/>); one body and one arms renderer per colour.</summary>
    public static readonly Color32[] CrowdColors =
    {
        new(200, 40, 40), new(40, 80, 190), new(235, 235, 235), new(230, 190, 40), new(40, 140, 70),
    };

    // ---- ball, sun and flag pole -------------------------------------------------------------

    private const float BallRadius = Pitch.BallRadius;

    private static readonly Lazy<Texture2D> BallTextureLazy = new(PaintBall, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> BallMeshLazy = new(() =>
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, BallRadius, 12, 18, new Rect(0, 0, 1, 1));
        return b.ToMesh("Ball");
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Mesh BallMesh => BallMeshLazy.Value;

    /// <summary>The ball: a sphere of radius 0.11 m with black patches at the twelve icosahedron corners.</summary>
    public static GameObject BuildBall(GameRuntime runtime, string name = "Ball", Transform? parent = null)
    {
        var ball = runtime.CreateObject(name, parent);
        ball.Tag = Tags.BallContact;
        var r = ball.AddComponent<MeshRenderer>();
        r.Mesh = BallMesh;
        r.Material = new Material(Color.White, BallTextureLazy.Value, "Ball");
        r.BlobShadowRadius = 0.34f; // wider than the ball, so its shadow reads as a spot under it from the stand
        return ball;
    }

    private static Texture2D PaintBall()
    {
        const int w = 128, h = 64;
        var t = new Texture2D(w, h, "Ball") { Smooth = true };
        float g = (1 + MathF.Sqrt(5)) / 2;
        var corners = new List<Vector3>();
        foreach (var s1 in new[] { -1f, 1f })
            foreach (var s2 in new[] { -1f, 1f })
            {
                corners.Add(Vector3.Normalize(new Vector3(0, s1, s2 * g)));
                corners.Add(Vector3.Normalize(new Vector3(s1, s2 * g, 0)));
                corners.Add(Vector3.Normalize(new Vector3(s2 * g, 0, s1)));
            }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float phi = MathF.PI * (y + 0.5f) / h, theta = MathF.Tau * (x + 0.5f) / w;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                float best = -1;
                foreach (var c in corners) best = MathF.Max(best, Vector3.Dot(n, c));
                float a = MathF.Acos(Math.Clamp(best, -1f, 1f));
                byte v = a < 0.32f ? (byte)25 : a < 0.345f ? (byte)120 : (byte)245;
                t.SetPixel(x, y, new Color32(v, v, v));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// The whole ground under <paramref name="parent"/>: the sun, the pitch, a goal at each end
    /// (named with the given names, the first at x = -55), the boards, the stands and their crowd.
    /// </summary>
    public static void BuildGround(GameRuntime runtime, Transform parent, string westGoal, string eastGoal)
    {
        var work = new GroundWork();
        for (int step = 0; step < GroundSteps; step++) BuildGroundStep(runtime, parent, westGoal, eastGoal, step, work);
    }

    /// <summary>How many pieces <see cref="BuildGroundStep"/> puts the ground up in.</summary>
    public const int GroundSteps = 7;

    /// <summary>What one piece of the ground hands on to the next: the stands' seats, then the crowd's seating, then the crowd.</summary>
    public sealed class GroundWork
    {
        public readonly List<Matrix4x4> seats = new();
        public CrowdFigures.Seating? seating;
        public GameObject? crowd;
        /// <summary>
        /// Whether the crowd, made and posed in one frame, is first drawn in the next (a piece a
        /// frame in a window); built all at once the crowd is shown as it is made.
        /// </summary>
        public bool showCrowdApart;
    }

    /// <summary>
    /// One piece of the ground, in order: the sun and the pitch, the goals, the boards, the stands
    /// (filling the seats), the crowd's seating (plain data: who sits where), the crowd made and
    /// posed, the crowd shown. Each is about as much work as a frame can take beside its own
    /// drawing, and the objects come in the order the whole ground is built in at once.
    /// </summary>
    public static void BuildGroundStep(GameRuntime runtime, Transform parent, string westGoal, string eastGoal, int step, GroundWork work)
    {
        switch (step)
        {
            case 0:
                BuildSun(runtime, parent);
                BuildPitch(runtime, parent);
                break;
            case 1:
                BuildGoal(runtime, westGoal, positiveEnd: false, parent);
                BuildGoal(runtime, eastGoal, positiveEnd: true, parent);
                break;
            case 2:
                BuildBoards(runtime, parent);
                break;
            case 3:
                BuildStands(runtime, work.seats, parent);
                break;
            case 4:
                work.seating = CrowdFigures.Place(work.seats);
                break;
            case 5:
                work.crowd = CrowdFigures.Build(runtime, work.seating ?? CrowdFigures.Place(work.seats), parent);
                if (work.showCrowdApart) work.crowd.SetActive(false);
                break;
            case 6:
                if (work.showCrowdApart) work.crowd?.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// Paints the ground's pictures and works out the crowd's poses, all of which are made the
    /// first time they are needed, on a worker thread of its own; <see cref="GroundReady"/> says
    /// when they are all there. Only for a run that draws: a headless one never needs the pictures.
    /// </summary>
    public static void PrepareGround()
    {
        lock (PrepareGate)
        {
            if (preparing != null) return;
            preparing = new Thread(() =>
            {
                try
                {
                    _ = PitchTexture.Pixels;
                    _ = AdsTextureLazy.Value.Pixels;
                    _ = NetTextureLazy.Value.Pixels;
                    _ = CrowdFigures.Poses;
                    _ = CrowdFigures.FarPictures.Pixels;
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    // Whatever failed here fails again where the ground is built, on the game's thread, where it is reported.
                }
                finally
                {
                    groundReady = true;
                }
            })
            { Name = "Stadium pictures", IsBackground = true, Priority = ThreadPriority.BelowNormal };
            preparing.Start();
        }
    }

    /// <summary>The ground's pictures, largest first (all made by <see cref="PrepareGround"/>).</summary>
    public static IEnumerable<Texture2D> GroundPictures
    {
        get
        {
            yield return PitchTexture;
            yield return AdsTextureLazy.Value;
            yield return NetTextureLazy.Value;
            yield return CrowdFigures.FarPictures;
        }
    }

    /// <summary>Whether <see cref="PrepareGround"/> has made everything the ground needs.</summary>
    public static bool GroundReady => groundReady;

    private static readonly object PrepareGate = new();
    private static Thread? preparing;
    private static volatile bool groundReady;

    /// <summary>Daylight: a sun high in the sky behind the main stand, with a cool ambient.</summary>
    public static GameObject BuildSun(GameRuntime runtime, Transform? parent = null)
    {
        var sun = runtime.CreateObject("Sun", parent);
        sun.Transform.LocalRotation = Rotations.Euler(50, 30, 0);
        var light = sun.AddComponent<DirectionalLight>();
        light.LightColor = new Color(1f, 0.96f, 0.88f);
        light.Ambient = new Color(0.5f, 0.53f, 0.58f);
        return sun;
    }

    /// <summary>A pole with a flag cloth showing <paramref name="flag"/> (1.5 x 1 m, both faces).</summary>
    public static GameObject BuildFlagPole(GameRuntime runtime, string name, Texture2D flag, Transform? parent = null)
    {
        var pole = runtime.CreateObject(name, parent);
        var pb = new MeshBuilder();
        pb.Cylinder(Vector3.Zero, new Vector3(0, 4f, 0), 0.04f, 8, new Rect(0, 0, 1, 1));
        var pr = pole.AddComponent<MeshRenderer>();
        pr.Mesh = pb.ToMesh("Flag pole");
        pr.Material = new Material(new Color(0.8f, 0.8f, 0.82f), null, "Pole");
        var cloth = runtime.CreateObject("Flag", pole.Transform);
        var cb = new MeshBuilder();
        // The cloth hangs from the pole along +x; seen from -z its hoist is on the left.
        cb.Quad(new Vector3(0.04f, 2.9f, 0), new Vector3(0.04f, 3.9f, 0), new Vector3(1.54f, 3.9f, 0), new Vector3(1.54f, 2.9f, 0), new Rect(0, 0, 1, 1));
        var cr = cloth.AddComponent<MeshRenderer>();
        cr.Mesh = cb.ToMesh("Flag cloth");
        cr.Material = new Material(Color.White, flag, "Flag") { DoubleSided = true };
        return pole;
    }
}
