using System.Numerics;
using Touchline.Game.Ai;
using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// "Kickabout": a pitch, the ball, the match clock and both sides, play starting from a kick-off.
/// The user's side is a set of stand-ins tagged "Player" (the starter carries the kick-off button)
/// until the user's players join; the computer's side is the real squad.
/// </summary>
public static class KickaboutScene
{
    public const string Name = "Kickabout";
    /// <summary>Object name of the user-side stand-ins (different from the computer's, so they count as the other side).</summary>
    public const string UserPlayerName = "UserPlayer";
    public const string StarterName = "UserStarter";

    // The impulses of the rules are sized for this ball: at 100 a kick-off (1200) leaves at 12 m/s,
    // a clearance (1500) at 15, and the computer's repeated per-frame impulses (150 to 300) add up
    // to a brisk pass or shot within the 20 m/s limit. The drag lets a free ball roll out in a few
    // seconds rather than cross the pitch.
    public const float BallMass = 100f;
    public const float BallDrag = 0.5f;
    public const float BallRadius = 0.11f;

    public static readonly Vector3 BallSpot = new(0f, BallRadius, 0f);
    public static readonly Vector3 StarterSpot = new(-0.6f, 0f, 0f);
    /// <summary>Where the user's starter waits when the computer kicks off: outside the centre circle.</summary>
    public static readonly Vector3 StarterSecondarySpot = new(-9.5f, 0f, 0f);
    public static readonly Vector3[] UserStandInSpots =
    {
        new(-8f, 0f, 6f), new(-10f, 0f, -12f), new(-20f, 0f, 12f), new(-20f, 0f, -12f), new(-35f, 0f, 0f),
    };

    public static readonly Color UserShirt = new(0.15f, 0.3f, 0.85f);
    public static readonly Color UserShorts = new(0.1f, 0.1f, 0.2f);

    public static void Build(GameRuntime runtime)
    {
        var light = runtime.CreateObject("Directional Light");
        light.Transform.Rotation = Rotations.Euler(50f, 30f, 0f);
        light.AddComponent<DirectionalLight>();

        BuildPitch(runtime);
        BuildUserSide(runtime);
        // The players come before the ball, so each frame they decide before the ball's own step
        // (which frees a held ball while play is stopped): a midfielder holding the ball at a
        // stoppage still gets its shot away, as its rules allow.
        ComputerSide.Add(runtime);
        var ball = BuildBall(runtime);

        var camera = runtime.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 14f, -30f);
        camera.AddComponent<Camera>();
        var follow = camera.AddComponent<FollowCamera>();
        follow.Target = ball.Transform;
        follow.Distance = 30f;
        follow.Height = 14f;

        // The clock stops play when the scene is made, so play begins with a kick-off.
        runtime.CreateObject("MatchClock").AddComponent<InitGame>();
    }

    private static void BuildPitch(GameRuntime runtime)
    {
        var pitch = runtime.CreateObject("Pitch");
        var ground = pitch.AddComponent<BoxCollider>();
        ground.Size = new Vector3(140f, 1f, 105f);
        ground.Center = new Vector3(0f, -0.5f, 0f);
        var grass = runtime.CreateObject("Grass", pitch.Transform);
        grass.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        grass.Transform.LocalScale = new Vector3(110f, 0.1f, 75f);
        var renderer = grass.AddComponent<MeshRenderer>();
        renderer.Mesh = StandInMeshes.Box;
        renderer.Material = new Material(new Color(0.2f, 0.55f, 0.2f));
    }

    private static GameObject BuildBall(GameRuntime runtime)
    {
        var ball = runtime.CreateObject("SoccerBall");
        ball.Tag = BallScript.BallTag;
        ball.Transform.Position = BallSpot;
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = BallMass;
        body.Drag = BallDrag;
        var collider = ball.AddComponent<SphereCollider>();
        collider.Radius = BallRadius;
        collider.Bounciness = 0.6f;
        var look = runtime.CreateObject("BallLook", ball.Transform);
        look.Transform.LocalScale = new Vector3(2f * BallRadius);
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = StandInMeshes.Box;
        renderer.Material = new Material(Color.White);
        renderer.BlobShadowRadius = BallRadius;
        ball.AddComponent<BallScript>();
        ball.AddComponent<BallvelocityScript>();
        return ball;
    }

    /// <summary>The user's side: plain stand-ins, the starter with the kick-off button.</summary>
    private static void BuildUserSide(GameRuntime runtime)
    {
        var secondary = runtime.CreateObject("UserKickOffWaitSpot");
        secondary.Transform.Position = StarterSecondarySpot;

        var starter = UserStandIn(runtime, StarterName, StarterSpot);
        Transform? receiver = null;
        foreach (var spot in UserStandInSpots)
        {
            var mate = UserStandIn(runtime, UserPlayerName, spot);
            receiver ??= mate.Transform;
        }
        var kickOff = starter.AddComponent<PlayerPosition>();
        kickOff.InitialPositonTransform = starter.Transform;
        kickOff.SecondaryPositonTransform = secondary.Transform;
        kickOff.passingPlayer = receiver;
    }

    private static GameObject UserStandIn(GameRuntime runtime, string name, Vector3 at)
    {
        var obj = runtime.CreateObject(name);
        obj.Tag = BallScript.PlayerTag;
        obj.Transform.Position = at;
        obj.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        StandInClips.AddFigure(runtime, obj, UserShirt, UserShorts);
        StandInClips.AddAnimation(obj);
        return obj;
    }
}
