using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// A trigger volume beyond a touchline: the ball that enters it has gone out, and the side that
/// did not put it out throws it in from where it crossed. A user outfield player's ball gives the
/// computer the throw; any other (the computer's players, a keeper, nobody) gives it to the user.
/// The ball is left to roll; the thrower takes it into the hand. While a throw-in is pending a
/// further crossing changes nothing.
/// </summary>
public sealed class FoulTriggerController : Component
{
    public BallScript? ballScript;

    /// <summary>The throw-in point is on the touchline, at this distance from the middle of the pitch.</summary>
    public const float TouchlineZ = Pitch.HalfWidth;

    /// <summary>
    /// The throw-in point stays this far inside each goal line. A ball that crosses the touchline
    /// at a corner would otherwise put the thrower on the goal line, its raised ball over it, where
    /// the goal line's volume gives a corner or a goal kick while the throw-in is pending.
    /// </summary>
    public const float ClearOfGoalLine = 1f;
    public const float ThrowInLimitX = Pitch.HalfLength - ClearOfGoalLine;

    protected override void Start()
    {
        ballScript = FindWithTag(BallScript.BallTag)?.GetComponent<BallScript>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(BallScript.BallTag) || ballScript == null) return;
        var manager = GameManager.SharedObject();
        if (manager.OpponentMadeFoul || manager.PlayerMadeFoul) return;
        bool byUser = ballScript.lastOwnerTag == BallScript.PlayerTag;
        manager.PlayerMadeFoul = byUser;
        manager.OpponentMadeFoul = !byUser;
        ballScript.ownerPlayer = null;
        ballScript.RestoreOwnDrag();
        var at = ballScript.Transform.Position;
        manager.foulPosition = new Vector3(Math.Clamp(at.X, -ThrowInLimitX, ThrowInLimitX), 0f, at.Z >= 0f ? TouchlineZ : -TouchlineZ);
    }
}
