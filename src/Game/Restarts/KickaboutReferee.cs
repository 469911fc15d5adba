using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// The kickabout's referee: play begins stopped, for a kick-off; a ball that leaves the pitch over
/// a touchline, or over a goal line beside or above the goal, is brought back to the centre spot,
/// and the side that did not play it last kicks off. A ball in a goal's mouth is left to the
/// goal's trigger. With the keepers on the pitch, a ball over a goal line beside or above the
/// goal is left to that goal's miss trigger (a goal kick), and a stoppage that a keeper owns (its
/// catch, its hold, its goal kick) is left to the keeper. The match's own restarts replace this
/// where a scene has them.
/// </summary>
public sealed class KickaboutReferee : Component
{
    /// <summary>Stops play and clears the set-piece flags when created (a scene with the match clock leaves that to the clock).</summary>
    public bool opensPlay = true;
    /// <summary>The keepers of the scene, if it has them: their restarts come before this referee's.</summary>
    public GoalkeeperPair? keepers;

    private BallScript? ball;

    /// <summary>How many times the ball was brought back.</summary>
    public int Restarts { get; private set; }
    /// <summary>Where the ball was seen beyond a line the last time it was brought back.</summary>
    public Vector3 LastExit { get; private set; }

    protected override void Awake()
    {
        if (opensPlay) OpenPlay(GameManager.SharedObject(), live: false);
    }

    /// <summary>Play live or stopped with no throw-in or corner pending, whatever an earlier scene left behind.</summary>
    internal static void OpenPlay(GameManager manager, bool live)
    {
        manager.IsGameReady = live;
        manager.OpponentMadeFoul = false;
        manager.PlayerMadeFoul = false;
        manager.OpponentGotCornerKick = false;
        manager.PlayerGotCornerKick = false;
    }

    /// <summary>Behind a goal line, between the posts and under the bar: going in, or in the net.</summary>
    public static bool InGoalMouth(Vector3 at) =>
        MathF.Abs(at.X) > Pitch.HalfLength
        && MathF.Abs(at.X) < Pitch.HalfLength + Pitch.GoalDepth + Pitch.NetGive + 0.5f
        && MathF.Abs(at.Z) < Pitch.GoalHalfWidth && at.Y < Pitch.GoalHeight;

    /// <summary>Beyond a goal line, beside or above the goal, where that goal's miss trigger gives a goal kick.</summary>
    public static bool InMissBand(Vector3 at) =>
        MathF.Abs(at.X) > Pitch.HalfLength && MathF.Abs(at.Z) < Pitch.GoalAreaHalfWidth;

    /// <summary>
    /// A keeper holds the stoppage: its refused catch waits to gather the ball, its goal kick is
    /// under way, or the computer keeper's kick is in flight before its delayed start of play.
    /// </summary>
    private bool KeeperOwnsStoppage() =>
        keepers != null && (keepers.User.AwaitsGather || keepers.Opponent.AwaitsGather
            || keepers.UserKick.Enabled || keepers.OpponentKick.Enabled || keepers.OpponentKick.StartPlayPending);

    protected override void Start()
    {
        ball = FindWithTag(BallScript.BallTag)?.GetComponent<BallScript>();
    }

    /// <summary>How far a free ball may lie from the kick-off spot while play waits for a kick-off.</summary>
    private const float SpotTolerance = 0.3f;

    protected override void Update()
    {
        var manager = GameManager.SharedObject();
        if (ball == null) return;
        if (!manager.IsGameReady)
        {
            KeepTheBallOnTheSpot();
            return;
        }
        var at = ball.Transform.Position;
        if (MathF.Abs(at.X) <= Pitch.HalfLength && MathF.Abs(at.Z) <= Pitch.HalfWidth) return;
        if (InGoalMouth(at)) return;
        if (keepers != null && InMissBand(at)) return;
        LastExit = at;
        manager.IsGameReady = false;
        PlayerPosition.PlayerTurn = ball.lastOwnerTag != BallScript.PlayerTag;
        ball.PlaceOnInitialPositon();
        AudioManager.PlayPauseWhistle();
        Restarts++;
    }

    /// <summary>
    /// A kick already under way when play stopped (a computer player's timed shot, say) can send
    /// the ball off the centre spot after it was put there; on the user's turn the kick-off button
    /// then never shows, as the starter waits at the spot, and the match would stand still for
    /// good. While play waits for a kick-off a free ball is therefore kept on the spot. Not once a
    /// half is over: the frozen picture keeps the ball where the whistle found it.
    /// </summary>
    private void KeepTheBallOnTheSpot()
    {
        if (ball!.ownerPlayer != null || InitGame.halfComplete || InitGame.matchcomplete) return;
        // The keeper puts the ball on its goal-kick spot and restarts play itself.
        if (KeeperOwnsStoppage()) return;
        if (Vector3.Distance(ball.Transform.Position, ball.initialPosition) <= SpotTolerance) return;
        ball.PlaceOnInitialPositon();
    }
}
