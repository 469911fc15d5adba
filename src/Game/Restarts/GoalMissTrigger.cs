using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// A trigger volume just over a goal line, beside and above the goal: a ball that enters it has
/// missed, and whoever touched it last, the keeper of that goal takes a goal kick. The ball is
/// stopped where it is; the goal kick puts it on its spot. Play is neither stopped nor started here.
/// </summary>
public abstract class GoalMissTrigger : Component
{
    public BallScript? ballScript;
    public GameObject? Golie;

    private Rigidbody? body;

    /// <summary>Switches the keeper of this goal from open play to its goal kick.</summary>
    protected abstract void AwardGoalKick(GameObject golie);

    protected override void Start()
    {
        ballScript = FindWithTag(BallScript.BallTag)?.GetComponent<BallScript>();
        body = ballScript?.GetComponent<Rigidbody>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(BallScript.BallTag)) return;
        // A ball in a hand (a keeper's, a thrower's raised ball) has not gone out.
        if (ballScript != null && ballScript.InHand) return;
        if (Golie != null) AwardGoalKick(Golie);
        // A goal kick already under way is not restarted (it has done its set-up); the ball only stops.
        if (body == null) return;
        body.AngularVelocity = Vector3.Zero;
        body.Velocity = Vector3.Zero;
    }
}

/// <summary>The miss trigger at the user's goal (x = -55): a goal kick for the user's keeper.</summary>
public sealed class PlayerGoalMissTrigger : GoalMissTrigger
{
    protected override void AwardGoalKick(GameObject golie) => PlayerGolieKick.Award(golie);
}

/// <summary>The miss trigger at the computer's goal (x = 55): a goal kick for the computer's keeper.</summary>
public sealed class OpponentGoalMissTrigger : GoalMissTrigger
{
    protected override void AwardGoalKick(GameObject golie) => OpponentGolieKick.Award(golie);
}
