using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// A trigger volume over a goal line, wide of the goal: the ball that enters it has gone out over
/// that line. The last toucher decides: a ball the defending side put out is a corner, any other a
/// goal kick for the keeper of that goal. Either way the ball is stopped on the corner point of
/// its side of the pitch and the corner point is kept as the restart spot. Play is neither stopped
/// nor started here. The twins <see cref="PCornerTriggerController"/> and
/// <see cref="OCornerTriggerController"/> differ in the goal line and in who defends it.
/// </summary>
public abstract class CornerTriggerController : Component
{
    public BallScript? ballScript;
    public GameObject? Golie;

    /// <summary>The corner points stand this far from the middle of the goal line, just inside each touchline.</summary>
    public const float CornerPointZ = 37.3f;

    private Rigidbody? body;

    /// <summary>x of the goal line: -55 for the user's, 55 for the computer's.</summary>
    protected abstract float GoalLineX { get; }

    /// <summary>Settles what the crossing gives, from the tag of the ball's last owner.</summary>
    protected abstract void Award(GameManager manager, string lastOwnerTag);

    protected override void Start()
    {
        ballScript = FindWithTag(BallScript.BallTag)?.GetComponent<BallScript>();
        body = ballScript?.GetComponent<Rigidbody>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(BallScript.BallTag) || ballScript == null) return;
        // A ball in a hand (a thrower's raised ball, a keeper's) has not gone out.
        if (ballScript.InHand) return;
        var manager = GameManager.SharedObject();
        Award(manager, ballScript.lastOwnerTag);
        ballScript.ownerPlayer = null;
        ballScript.RestoreOwnDrag();
        // The side of the pitch is the ball's as it enters: z = 0 counts as the positive side.
        float z = ballScript.Transform.Position.Z >= 0f ? CornerPointZ : -CornerPointZ;
        manager.foulPosition = new Vector3(GoalLineX, 0f, z);
        if (body != null)
        {
            body.AngularVelocity = Vector3.Zero;
            body.Velocity = Vector3.Zero;
        }
        ballScript.Transform.Position = manager.foulPosition;
    }

    /// <summary>Whether the ball was last owned by one of the user's outfield players.</summary>
    protected static bool ByUserPlayer(string lastOwnerTag) => lastOwnerTag == BallScript.PlayerTag;
}

/// <summary>
/// Over the user's goal line (x = -55): put out by a user outfield player, a corner for the
/// computer; by anybody else (the computer's players, either keeper, nobody since a kick-off), a
/// goal kick for the user's keeper.
/// </summary>
public sealed class PCornerTriggerController : CornerTriggerController
{
    protected override float GoalLineX => -Pitch.HalfLength;

    protected override void Award(GameManager manager, string lastOwnerTag)
    {
        if (ByUserPlayer(lastOwnerTag))
        {
            manager.OpponentGotCornerKick = true;
            return;
        }
        if (Golie != null) PlayerGolieKick.Award(Golie);
        manager.OpponentMissedGoal = true;
    }
}

/// <summary>
/// Over the computer's goal line (x = 55): put out by a user outfield player, a goal kick for the
/// computer's keeper; by anybody else (also the computer's keeper), a corner for the user.
/// </summary>
public sealed class OCornerTriggerController : CornerTriggerController
{
    protected override float GoalLineX => Pitch.HalfLength;

    protected override void Award(GameManager manager, string lastOwnerTag)
    {
        if (!ByUserPlayer(lastOwnerTag))
        {
            manager.PlayerGotCornerKick = true;
            return;
        }
        if (Golie != null) OpponentGolieKick.Award(Golie);
        manager.PlayerMissedGoal = true;
    }
}
