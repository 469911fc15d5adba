using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// "Kickabout": the match stage with both sides on it, play starting from a kick-off. The user's
/// side is a set of standing figures tagged "Player" (the starter carries the kick-off button)
/// until the user's players join; the computer's side is the real squad.
/// </summary>
public static class KickaboutScene
{
    public const string Name = "Kickabout";
    /// <summary>Object name of the user's figures (different from the computer's, so they count as the other side).</summary>
    public const string UserPlayerName = "UserPlayer";
    public const string StarterName = "UserStarter";

    public const int UserTeam = 0;
    public const int ComputerTeam = 1;

    public static readonly Vector3 StarterSpot = new(-0.6f, 0f, 0f);
    /// <summary>Where the user's starter waits when the computer kicks off: outside the centre circle.</summary>
    public static readonly Vector3 StarterSecondarySpot = new(-9.5f, 0f, 0f);
    public static readonly Vector3[] UserSpots =
    {
        new(-8f, 0f, 6f), new(-10f, 0f, -12f), new(-20f, 0f, 12f), new(-20f, 0f, -12f), new(-35f, 0f, 0f),
    };

    public static void Build(GameRuntime runtime)
    {
        // The players come before the ball, so in every frame they decide before the ball's own
        // step (which lets go of a held ball while play is stopped): a midfielder on the ball at
        // a stoppage still gets its shot away, as its rules allow.
        BuildUserSide(runtime);
        ComputerSide.Add(runtime, ComputerTeam);
        var ball = MatchSceneBuilder.BuildStage(runtime);

        var rig = runtime.CreateObject("MatchCameraRig");
        MatchSceneBuilder.BuildCamera(runtime, rig, ball);
        runtime.CreateObject("Referee").AddComponent<KickaboutReferee>();
    }

    /// <summary>The user's side: standing figures, the starter with the kick-off button.</summary>
    private static void BuildUserSide(GameRuntime runtime)
    {
        var kit = Figure.KitMaterial(Teams.Kit(UserTeam), "User kit");
        var secondary = runtime.CreateObject("UserKickOffWaitSpot");
        secondary.Transform.Position = StarterSecondarySpot;

        var starter = UserFigure(runtime, StarterName, StarterSpot, kit);
        Transform? receiver = null;
        foreach (var spot in UserSpots)
        {
            var mate = UserFigure(runtime, UserPlayerName, spot, kit);
            receiver ??= mate.Transform;
        }
        var kickOff = starter.AddComponent<PlayerPosition>();
        kickOff.InitialPositonTransform = starter.Transform;
        kickOff.SecondaryPositonTransform = secondary.Transform;
        kickOff.passingPlayer = receiver;
    }

    private static GameObject UserFigure(GameRuntime runtime, string name, Vector3 at, Material kit)
    {
        var obj = Figure.Build(runtime, name, kit);
        obj.Tag = BallScript.PlayerTag;
        obj.Transform.Position = at;
        obj.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        obj.AddComponent<Player>();
        return obj;
    }
}

/// <summary>
/// The kickabout's referee: play begins stopped, for a kick-off; a ball that leaves the pitch
/// (over a touchline, a goal line or into a goal) is brought back to the centre spot, and the
/// side that did not play it last kicks off. The match's own restarts replace this where a scene
/// has them.
/// </summary>
public sealed class KickaboutReferee : Component
{
    private BallScript? ball;

    /// <summary>How many times the ball was brought back.</summary>
    public int Restarts { get; private set; }

    protected override void Awake()
    {
        var manager = GameManager.SharedObject();
        manager.IsGameReady = false;
        manager.OpponentMadeFoul = false;
        manager.PlayerMadeFoul = false;
        manager.OpponentGotCornerKick = false;
        manager.PlayerGotCornerKick = false;
    }

    protected override void Start()
    {
        ball = FindWithTag(BallScript.BallTag)?.GetComponent<BallScript>();
    }

    protected override void Update()
    {
        var manager = GameManager.SharedObject();
        if (ball == null || !manager.IsGameReady) return;
        var at = ball.Transform.Position;
        if (MathF.Abs(at.X) <= MatchSceneBuilder.PitchHalfLength && MathF.Abs(at.Z) <= MatchSceneBuilder.PitchHalfWidth) return;
        manager.IsGameReady = false;
        PlayerPosition.PlayerTurn = ball.lastOwnerTag != BallScript.PlayerTag;
        ball.PlaceOnInitialPositon();
        AudioManager.PlayPauseWhistle();
        Restarts++;
    }
}
