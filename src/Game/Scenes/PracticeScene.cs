using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// A developer scene for trying the controls: a pitch with both goals, the ball on the centre spot
/// and the user's six outfield players on their home spots, with play live from the first frame.
/// </summary>
public static class PracticeScene
{
    public const string Name = "Practice";

    public static readonly Vector3 BallSpot = new(0f, BallRadius, 0f);
    public const float BallRadius = 0.11f;
    // With mass 100 the rules' impulses give believable speeds: a 20 m pass (1900) starts at 19 m/s,
    // a kick-off (1200) at 12 m/s, and a full shot (2500) is held to the 20 m/s limit. Drag 0.6 lets a
    // pass roll about 30 m in all.
    public const float BallMass = 100f;
    public const float BallDrag = 0.6f;

    /// <summary>Home spots in the user's half, in the order of the roles.</summary>
    public static readonly Vector3[] HomeSpots =
    {
        new(-2f, 0f, 6f),    // AttackerLeft
        new(-2f, 0f, -9f),   // AttackerRight
        new(-38f, 0f, 14f),  // DefenderLeft
        new(-38f, 0f, -14f), // DefenderRight
        new(-18f, 0f, 16f),  // MidFielderLeft
        new(-18f, 0f, -16f), // MidFielderRight
    };

    public static readonly Color UserKit = new(0.85f, 0.1f, 0.12f);

    public static void Build(GameRuntime runtime)
    {
        var manager = GameManager.SharedObject();
        manager.IsGameReady = true;
        Player.noControls = false;

        AddLight(runtime);
        AddPitch(runtime);
        var ball = AddBall(runtime);
        AddCamera(runtime, ball);
        AddUserSide(runtime, UserKit);
        // The computer's side joins here once its roles are built.
    }

    /// <summary>
    /// The user's side: the joystick, the highlight marker and six outfield players (one per role,
    /// tag "Player") on their home spots facing the computer's goal. Returns the players in role order.
    /// </summary>
    public static Player[] AddUserSide(GameRuntime runtime, Color kit, IReadOnlyList<Vector3>? homeSpots = null)
    {
        homeSpots ??= HomeSpots;
        var stick = runtime.CreateObject(Player.JoystickName);
        stick.AddComponent<Joystick>();

        var highlight = runtime.CreateObject(Player.HighlightName);
        highlight.Transform.Position = new Vector3(0f, 0.01f, 0f);
        var marker = highlight.AddComponent<MeshRenderer>();
        marker.Mesh = Shapes.Ring(0.55f, 0.75f, 32);
        marker.Material = new Material(new Color(1f, 0.95f, 0.2f, 0.9f), name: "Highlight") { Unlit = true, Transparent = true, DoubleSided = true };

        var kitMaterial = new Material(kit, name: "UserKit");
        var figure = Shapes.Box(new Vector3(0.55f, 1.8f, 0.32f), new Vector3(0f, 0.9f, 0f));
        var players = new Player[6];
        for (int role = 0; role < 6; role++)
        {
            var type = (Player.PlayerType)role;
            var obj = runtime.CreateObject(type.ToString());
            obj.Tag = Player.PlayerTag;
            obj.Transform.Position = homeSpots[role];
            obj.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            var look = obj.AddComponent<MeshRenderer>();
            look.Mesh = figure;
            look.Material = kitMaterial;
            look.BlobShadowRadius = 0.45f;
            StandInClips.AddTo(obj);
            var player = obj.AddComponent<Player>();
            player.playerType = type;
            player.UseDrawnButtonImages();
            obj.AddComponent<PlayerFoulHandler>().Enabled = false;
            obj.AddComponent<PCornerKickHandler>().Enabled = false;
            players[role] = player;
        }
        return players;
    }

    private static void AddLight(GameRuntime runtime)
    {
        var sun = runtime.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<DirectionalLight>();
    }

    /// <summary>Grass with its outer lines and halfway line, and a goal on each goal line.</summary>
    private static void AddPitch(GameRuntime runtime)
    {
        var ground = runtime.CreateObject("Pitch");
        var grass = ground.AddComponent<MeshRenderer>();
        grass.Mesh = Shapes.Box(new Vector3(130f, 1f, 95f), new Vector3(0f, -0.5f, 0f));
        grass.Material = new Material(new Color(0.2f, 0.55f, 0.22f), name: "Grass");
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(130f, 1f, 95f);
        floor.Center = new Vector3(0f, -0.5f, 0f);

        var lines = new Material(Color.White, name: "Lines") { Unlit = true };
        AddLine(runtime, lines, new Vector3(0f, 0f, 37.5f), new Vector3(110f, 0f, 0.12f));
        AddLine(runtime, lines, new Vector3(0f, 0f, -37.5f), new Vector3(110f, 0f, 0.12f));
        AddLine(runtime, lines, new Vector3(-55f, 0f, 0f), new Vector3(0.12f, 0f, 75f));
        AddLine(runtime, lines, new Vector3(55f, 0f, 0f), new Vector3(0.12f, 0f, 75f));
        AddLine(runtime, lines, Vector3.Zero, new Vector3(0.12f, 0f, 75f));

        AddGoal(runtime, "PlayerGoal", -55f, -1f);
        AddGoal(runtime, "OpponentGoal", 55f, 1f);
    }

    private static void AddLine(GameRuntime runtime, Material material, Vector3 centre, Vector3 size)
    {
        var line = runtime.CreateObject("Line");
        line.Transform.Position = centre + new Vector3(0f, 0.005f, 0f);
        var r = line.AddComponent<MeshRenderer>();
        r.Mesh = Shapes.Box(size with { Y = 0.01f }, Vector3.Zero);
        r.Material = material;
    }

    /// <summary>Two posts and a crossbar on the goal line, the net's frame behind (outward is ±x).</summary>
    private static void AddGoal(GameRuntime runtime, string name, float lineX, float outward)
    {
        const float halfWidth = 3.66f, height = 2.44f, post = 0.12f;
        var goal = runtime.CreateObject(name);
        goal.Transform.Position = new Vector3(lineX, 0f, 0f);
        var white = new Material(Color.White, name: "GoalFrame");
        AddBar(goal, white, new Vector3(0f, height / 2f, halfWidth), new Vector3(post, height, post));
        AddBar(goal, white, new Vector3(0f, height / 2f, -halfWidth), new Vector3(post, height, post));
        AddBar(goal, white, new Vector3(0f, height, 0f), new Vector3(post, post, 2f * halfWidth + post));
        var net = new Material(new Color(0.9f, 0.9f, 0.9f, 0.35f), name: "Net") { Transparent = true, DoubleSided = true };
        AddBar(goal, net, new Vector3(outward * 1.5f, height / 2f, 0f), new Vector3(0.02f, height, 2f * halfWidth));
    }

    private static void AddBar(GameObject goal, Material material, Vector3 local, Vector3 size)
    {
        var bar = goal.Runtime.CreateObject("GoalBar", goal.Transform);
        bar.Transform.LocalPosition = local;
        var r = bar.AddComponent<MeshRenderer>();
        r.Mesh = Shapes.Box(size, Vector3.Zero);
        r.Material = material;
        bar.AddComponent<BoxCollider>().Size = size;
    }

    private static GameObject AddBall(GameRuntime runtime)
    {
        var ball = runtime.CreateObject("TheSoccerBall");
        ball.Tag = BallScript.BallTag;
        ball.Transform.Position = BallSpot;
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = BallMass;
        body.Drag = BallDrag;
        ball.AddComponent<SphereCollider>().Radius = BallRadius;
        var look = ball.AddComponent<MeshRenderer>();
        look.Mesh = Shapes.Sphere(BallRadius, 12, 8);
        look.Material = new Material(new Color(0.95f, 0.95f, 0.95f), name: "Ball");
        look.BlobShadowRadius = 0.15f;
        ball.AddComponent<BallScript>();
        ball.AddComponent<BallvelocityScript>();
        return ball;
    }

    /// <summary>The camera looks across the pitch along +z from the near touchline side, trailing the ball.</summary>
    private static void AddCamera(GameRuntime runtime, GameObject ball)
    {
        var rig = runtime.CreateObject("Camera Rig");
        var camera = runtime.CreateObject("Main Camera");
        camera.Transform.Position = ball.Transform.Position + new Vector3(0f, 10f, -20f);
        camera.AddComponent<Camera>();
        var follow = camera.AddComponent<FollowCamera>();
        follow.Target = ball.Transform;
        follow.FacingFrom = rig.Transform;
        follow.Distance = 20f;
        follow.Height = 9f;
    }

    /// <summary>Plain meshes for the stand-in look of this scene.</summary>
    private static class Shapes
    {
        public static Mesh Box(Vector3 size, Vector3 centre)
        {
            var h = size / 2f;
            var vertices = new List<Vector3>();
            var triangles = new List<int>();
            Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
            foreach (var n in normals)
            {
                // Two axes across the face; the corners go round it.
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var v = Vector3.Cross(n, u);
                var faceCentre = centre + n * h;
                var hu = u * h;
                var hv = v * h;
                AddQuad(vertices, triangles, n,
                    faceCentre - hu - hv, faceCentre + hu - hv, faceCentre + hu + hv, faceCentre - hu + hv);
            }
            return Finish("Box", vertices, triangles);
        }

        public static Mesh Ring(float inner, float outer, int segments)
        {
            var vertices = new List<Vector3>();
            var triangles = new List<int>();
            for (int i = 0; i < segments; i++)
            {
                float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
                var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
                AddQuad(vertices, triangles, Vector3.UnitY, d0 * inner, d0 * outer, d1 * outer, d1 * inner);
            }
            return Finish("Ring", vertices, triangles);
        }

        public static Mesh Sphere(float radius, int around, int rings)
        {
            var vertices = new List<Vector3>();
            var triangles = new List<int>();
            for (int r = 0; r < rings; r++)
            {
                float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
                for (int s = 0; s < around; s++)
                {
                    float p0 = MathF.Tau * s / around, p1 = MathF.Tau * (s + 1) / around;
                    Vector3 At(float t, float p) => radius * new Vector3(MathF.Sin(t) * MathF.Cos(p), MathF.Cos(t), MathF.Sin(t) * MathF.Sin(p));
                    var a = At(t0, p0); var b = At(t0, p1); var c = At(t1, p1); var d = At(t1, p0);
                    AddQuad(vertices, triangles, Vector3.Normalize(a + b + c + d), a, b, c, d);
                }
            }
            return Finish("Sphere", vertices, triangles);
        }

        /// <summary>Adds a quad whose front faces <paramref name="normal"/>, whatever order the corners come in.</summary>
        private static void AddQuad(List<Vector3> vertices, List<int> triangles, Vector3 normal, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int i = vertices.Count;
            vertices.Add(a); vertices.Add(b); vertices.Add(c); vertices.Add(d);
            // The mesh's front is where (b - a) x (c - a) points; flip the winding when it points away.
            bool flip = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f;
            if (flip) triangles.AddRange(new[] { i, i + 2, i + 1, i, i + 3, i + 2 });
            else triangles.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
        }

        private static Mesh Finish(string name, List<Vector3> vertices, List<int> triangles)
        {
            var mesh = new Mesh(name) { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
            mesh.Uvs = new Vector2[vertices.Count];
            mesh.RecalculateNormals();
            return mesh;
        }
    }
}
