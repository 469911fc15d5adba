using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Team;
using Touchline.Game.Scenes.Kit;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>Both sides as a scene made them: the user's players in role order, the user's kick-off and the computer's squad.</summary>
public sealed record BothSides(Player[] Users, PlayerPosition KickOff, ComputerSquad Computer);

/// <summary>
/// The user's side as every match-like scene sets it up: six outfield players on their home spots,
/// the joystick and the highlight, and the kick-off taker with its <see cref="PlayerPosition"/>.
/// </summary>
public static class UserSide
{
    /// <summary>Home spots in the user's half, in the order of the roles, for the pitch with the user's side alone.</summary>
    public static readonly Vector3[] HomeSpots =
    {
        new(-2f, 0f, 6f),    // AttackerLeft
        new(-2f, 0f, -9f),   // AttackerRight
        new(-38f, 0f, 14f),  // DefenderLeft
        new(-38f, 0f, -14f), // DefenderRight
        new(-18f, 0f, 16f),  // MidFielderLeft
        new(-18f, 0f, -16f), // MidFielderRight
    };

    /// <summary>The role that takes the user's kick-offs, and the team-mate it plays the ball to.</summary>
    public const Player.PlayerType StarterRole = Player.PlayerType.AttackerLeft;
    public const Player.PlayerType ReceiverRole = Player.PlayerType.AttackerRight;

    /// <summary>The starter's spot on the user's turn: just behind the centre spot, within the button's reach of the ball.</summary>
    public static readonly Vector3 StarterSpot = new(-0.6f, 0f, 0f);
    /// <summary>Where the starter waits when the computer kicks off: outside the centre circle.</summary>
    public static readonly Vector3 StarterSecondarySpot = new(-9.5f, 0f, 0f);

    /// <summary>Where the user's players stand for a kick-off: the starter at the ball, the rest as on <see cref="HomeSpots"/>.</summary>
    public static readonly Vector3[] KickOffSpots = KickOffFormation();

    private static Vector3[] KickOffFormation()
    {
        var spots = (Vector3[])HomeSpots.Clone();
        spots[(int)StarterRole] = StarterSpot;
        return spots;
    }

    /// <summary>The teams whose kits the sides wear when no teams were picked in this run.</summary>
    public const int DefaultTeam = 0;
    public const int DefaultOpponentTeam = 1;

    /// <summary>Object name of the marker of the starter's spot on the computer's turn.</summary>
    public const string StarterWaitSpotName = ObjectNames.StarterWaitSpot;

    /// <summary>
    /// Both sides in the two shared kit materials (the kick-off scene dresses them in the chosen kits), the user's for a kick-off with the
    /// starter at the ball. Built before the ball, so in every frame the players decide before
    /// the ball's own step (which lets go of a held ball while play is stopped): a midfielder on
    /// the ball at a stoppage still gets its shot away.
    /// </summary>
    public static BothSides AddBothSides(GameRuntime runtime)
    {
        var users = Add(runtime, KitMaterials.Team1Material, KickOffSpots, StarterRole);
        var kickOff = SetUpKickOff(runtime, users);
        var computer = ComputerSide.Add(runtime, KitMaterials.Team2Material);
        return new BothSides(users, kickOff, computer);
    }

    /// <summary>
    /// The kick-off taker's <see cref="PlayerPosition"/>: the starter's own spot (where it stands
    /// now) is used on the user's turn and a marker outside the centre circle on the computer's;
    /// the kick-off goes to the receiver.
    /// </summary>
    public static PlayerPosition SetUpKickOff(GameRuntime runtime, Player[] users)
    {
        var wait = runtime.CreateObject(StarterWaitSpotName);
        wait.Transform.Position = StarterSecondarySpot;
        var starter = users[(int)StarterRole];
        var kickOff = starter.GetComponent<PlayerPosition>()!;
        kickOff.InitialPositonTransform = starter.Transform;
        kickOff.SecondaryPositonTransform = wait.Transform;
        kickOff.passingPlayer = users[(int)ReceiverRole].Transform;
        return kickOff;
    }

    /// <summary>
    /// The user's side: the joystick, the highlight marker and six outfield players (one per role,
    /// tag "Player", the jointed figure in the given kit) on their home spots facing the computer's
    /// goal. Returns the players in role order. The starter, if one is named, also carries a
    /// <see cref="PlayerPosition"/> (to be set up by the caller).
    /// </summary>
    public static Player[] Add(GameRuntime runtime, Texture2D kit, IReadOnlyList<Vector3>? homeSpots = null, Player.PlayerType? starter = null) =>
        Add(runtime, Figure.KitMaterial(kit, "UserKit"), homeSpots, starter);

    /// <summary>The user's side drawn with a given kit material.</summary>
    public static Player[] Add(GameRuntime runtime, Material kitMaterial, IReadOnlyList<Vector3>? homeSpots = null, Player.PlayerType? starter = null)
    {
        homeSpots ??= HomeSpots;
        runtime.CreateObject(Player.JoystickName).AddComponent<Joystick>();

        var highlight = runtime.CreateObject(Player.HighlightName);
        highlight.Transform.Position = new Vector3(0f, 0.01f, 0f);
        var marker = highlight.AddComponent<MeshRenderer>();
        marker.Mesh = HighlightRing;
        marker.Material = new Material(new Color(1f, 0.95f, 0.2f, 0.9f), name: "Highlight") { Unlit = true, Transparent = true, DoubleSided = true, DrawOnTop = true };
        // The marker over the controlled player's head: off until the match's readability shows it
        // there (drawn on top, it must not stand anywhere else).
        var overHead = runtime.CreateObject(ControlledMarkerName, null, active: false).AddComponent<MeshRenderer>();
        overHead.Mesh = ControlledMarker;
        overHead.Material = new Material(new Color(1f, 0.9f, 0.15f), name: "ControlledMarker") { Unlit = true, Transparent = true, DoubleSided = true, DrawOnTop = true };
        overHead.Transform.Position = new Vector3(0f, -10f, 0f);

        var players = new Player[6];
        for (int role = 0; role < players.Length; role++)
        {
            var type = (Player.PlayerType)role;
            // With a hand (tagged "Hand") to hold the ball at a throw-in.
            var obj = Figure.Build(runtime, type.ToString(), kitMaterial, withHand: true);
            obj.Tag = Player.PlayerTag;
            Place.At(obj, homeSpots[role], 90f);
            // Created before the Player so that it runs first in every frame: the starter then
            // walks to the spot of this frame's turn, not to last frame's.
            if (type == starter) obj.AddComponent<PlayerPosition>();
            var player = obj.AddComponent<Player>();
            player.playerType = type;
            player.UseDrawnButtonImages();
            // Switched on only by the hand-over when a throw-in or a corner is given; a scene with
            // restarts wires them (RestartScenery).
            obj.AddComponent<PlayerFoulHandler>().Enabled = false;
            obj.AddComponent<PCornerKickHandler>().Enabled = false;
            players[role] = player;
        }
        return players;
    }

    public const string ControlledMarkerName = "ControlledMarker";

    private static readonly Lazy<Mesh> ControlledMarkerLazy = new(() =>
    {
        // A triangle pointing down at the player, its point at the origin, in the xy plane.
        var b = new MeshBuilder();
        float h = Touchline.Game.Decor.ControlledMark.MarkerSize, w = h * 0.55f;
        int tip = b.Vertex(Vector3.Zero, -Vector3.UnitZ, new Vector2(0.5f, 0f));
        int left = b.Vertex(new Vector3(-w, h, 0f), -Vector3.UnitZ, new Vector2(0f, 1f));
        int right = b.Vertex(new Vector3(w, h, 0f), -Vector3.UnitZ, new Vector2(1f, 1f));
        b.Triangle(tip, left, right);
        return b.ToMesh("Controlled marker");
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The marker over the controlled player's head.</summary>
    public static Mesh ControlledMarker => ControlledMarkerLazy.Value;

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
    }}
