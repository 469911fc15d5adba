using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// A developer scene for trying the controls: the match stage (pitch, goals, the ball on the
/// centre spot) and the user's six outfield players on their home spots, with play live from the
/// first frame and no clock, so nothing ever stops it.
/// </summary>
public static class PracticeScene
{
    public const string Name = "Practice";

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

    /// <summary>The team whose kit the players wear when no team was picked in this run.</summary>
    public const int DefaultTeam = 0;

    public static void Build(GameRuntime runtime)
    {
        var manager = GameManager.SharedObject();
        // Live play with no set piece pending, whatever an earlier match left behind.
        manager.IsGameReady = true;
        manager.OpponentMadeFoul = false;
        manager.PlayerMadeFoul = false;
        manager.OpponentGotCornerKick = false;
        manager.PlayerGotCornerKick = false;
        Player.noControls = false;

        var ball = MatchSceneBuilder.BuildStage(runtime);
        var rig = runtime.CreateObject("MatchCameraRig");
        MatchSceneBuilder.BuildCamera(runtime, rig, ball);
        AddUserSide(runtime, manager.playerTeamTexture ?? Teams.Kit(DefaultTeam));
        // The computer's side joins here once its roles are built.
    }

    /// <summary>
    /// The user's side: the joystick, the highlight marker and six outfield players (one per role,
    /// tag "Player", the jointed figure in the given kit) on their home spots facing the computer's
    /// goal. Returns the players in role order.
    /// </summary>
    public static Player[] AddUserSide(GameRuntime runtime, Texture2D kit, IReadOnlyList<Vector3>? homeSpots = null)
    {
        homeSpots ??= HomeSpots;
        runtime.CreateObject(Player.JoystickName).AddComponent<Joystick>();

        var highlight = runtime.CreateObject(Player.HighlightName);
        highlight.Transform.Position = new Vector3(0f, 0.01f, 0f);
        var marker = highlight.AddComponent<MeshRenderer>();
        marker.Mesh = HighlightRing;
        marker.Material = new Material(new Color(1f, 0.95f, 0.2f, 0.9f), name: "Highlight") { Unlit = true, Transparent = true, DoubleSided = true };

        var kitMaterial = Figure.KitMaterial(kit, "UserKit");
        var players = new Player[6];
        for (int role = 0; role < players.Length; role++)
        {
            var type = (Player.PlayerType)role;
            var obj = Figure.Build(runtime, type.ToString(), kitMaterial);
            obj.Tag = Player.PlayerTag;
            obj.Transform.Position = homeSpots[role];
            obj.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
            var player = obj.AddComponent<Player>();
            player.playerType = type;
            player.UseDrawnButtonImages();
            // Switched on only by the hand-over when a throw-in or a corner is given.
            obj.AddComponent<PlayerFoulHandler>().Enabled = false;
            obj.AddComponent<PCornerKickHandler>().Enabled = false;
            players[role] = player;
        }
        return players;
    }

    private static readonly Lazy<Mesh> HighlightRingLazy = new(() => Ring(0.55f, 0.75f, 32), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The flat ring drawn on the grass under the controlled player.</summary>
    public static Mesh HighlightRing => HighlightRingLazy.Value;

    private static Mesh Ring(float inner, float outer, int segments)
    {
        var b = new MeshBuilder();
        var uv = new Rect(0, 0, 1, 1);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            // This corner order is clockwise seen from above, so the ring faces up.
            b.Quad(d1 * inner, d1 * outer, d0 * outer, d0 * inner, uv);
        }
        return b.ToMesh("Highlight ring");
    }
}
