using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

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
    /// <summary>Where the ball was seen beyond a line the last time it was brought back.</summary>
    public Vector3 LastExit { get; private set; }

    protected override void Awake() => OpenPlay(GameManager.SharedObject(), live: false);

    /// <summary>Play live or stopped with no throw-in or corner pending, whatever an earlier scene left behind.</summary>
    internal static void OpenPlay(GameManager manager, bool live)
    {
        manager.IsGameReady = live;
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
        LastExit = at;
        manager.IsGameReady = false;
        PlayerPosition.PlayerTurn = ball.lastOwnerTag != BallScript.PlayerTag;
        ball.PlaceOnInitialPositon();
        AudioManager.PlayPauseWhistle();
        Restarts++;
    }
}
