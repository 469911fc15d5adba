using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// A goalkeeper in open play. Each frame it decides, first match wins: hand a held ball over to its
/// goal kick; dive at a shot within reach; rush at (and save) a loose ball near its goal; stand up
/// with a caught ball; sidestep along its line while the ball is in its defensive third; or stand
/// at its rest post. Everything is a distance or coordinate test against the ball. The twins
/// <see cref="PlayerGolie"/> and <see cref="OpponentGolie"/> differ in which goal they guard and
/// in a few conditions, given by the members they override.
/// </summary>
public abstract class Golie : Component, IStoppageHolder
{
    public Transform? LeftHand;
    public GameObject? FootBall;
    public BallScript? ballScript;
    public bool playStandAnimation;
    public Vector3 InitialPosition;
    public Quaternion InitialRotation;
    public float timeSinceCaught;

    /// <summary>How long a caught ball is held before the goal kick takes over.</summary>
    public const float HoldTime = 2f;
    public const float ShotReach = 5f;
    public const float CatchReach = 2.5f;
    /// <summary>A shot closer than this to the keeper's line across the pitch (in z) comes straight at it: no dive.</summary>
    public const float StraightAtKeeper = 0.2f;
    /// <summary>Shots at this height or higher take the high dives.</summary>
    public const float HighShot = 0.5f;
    public const float DiveSpeed = 2f;
    public const float SidestepSpeed = 2f;
    public const float RushSpeed = 5f;
    /// <summary>A rush stops this close to the ball (and the front save starts).</summary>
    public const float RushStop = 1f;
    /// <summary>The ball beyond this x (towards the keeper's own goal) is near enough to rush at, or to stand up with.</summary>
    public const float ZoneLine = 43f;
    /// <summary>The ball beyond this x (towards the keeper's own goal) is in its defensive third.</summary>
    public const float DefensiveThirdLine = 34f;
    /// <summary>The lane (|z| below this) in which the user's keeper rushes and sidesteps.</summary>
    public const float GoalLane = 3.4f;
    /// <summary>The ball's z must be further than this from the keeper's before it sidesteps.</summary>
    public const float SidestepOffset = 1f;

    private Animation? animation;
    /// <summary>A catch stopped play but the ball refused the hand; the keeper still owes the restart.</summary>
    private bool gatherPending;

    /// <summary>-1 for the goal at negative x, +1 for the goal at positive x: multiplies x so that "towards my goal" is always "greater".</summary>
    protected abstract float GoalSide { get; }

    /// <summary>
    /// +1 when the keeper's left axis points to positive z at its rest facing, -1 when it points to
    /// negative z: the ball's world-z offset times this says which of the keeper's sides it is on.
    /// </summary>
    protected abstract float LeftSide { get; }

    /// <summary>The goal-kick component that takes over a held ball.</summary>
    protected abstract Component GoalKick { get; }

    /// <summary>How near a shot must come before the keeper reacts.</summary>
    protected virtual float ReachForShots => ShotReach;

    /// <summary>Whether the whole frame is skipped (set pieces the keeper sits out).</summary>
    protected virtual bool SitsOut(GameManager manager) => false;

    /// <summary>Whether a loose ball at this lateral position may be rushed at.</summary>
    protected abstract bool InRushLane(float ballZ);

    /// <summary>The front save, when the rush does not apply.</summary>
    protected abstract void FrontSave(float distance, float ballZ);

    protected Animation KeeperAnimation => animation ??= GetComponent<Animation>()!;

    protected override void Start()
    {
        FootBall = FindWithTag(BallScript.BallTag);
        ballScript = FootBall?.GetComponent<BallScript>();
        InitialPosition = Transform.Position;
        InitialRotation = Transform.Rotation;
        timeSinceCaught = Time.Time;
    }

    /// <summary>The keeper holds the ball exactly when its hand owns it.</summary>
    public bool HoldsBall => ballScript != null && LeftHand != null && ballScript.ownerPlayer == LeftHand;

    protected override void Update()
    {
        var manager = GameManager.SharedObject();
        if (SitsOut(manager) || ballScript == null) return;
        if (HandOver()) return;
        var ball = ballScript.Transform.Position;
        float distance = Vector3.Distance(Transform.Position, ball);
        if (!GatherAfterRefusedCatch(manager, ball, distance))
        {
            if (ballScript.isKicked && distance <= ReachForShots && !HoldsBall) ReactToShot(ball);
            else PositionalPlay(ball, distance);
        }
        Ground();
    }

    /// <summary>After the hold, the ball is let go and the goal kick takes over; the keeper stops for this frame.</summary>
    private bool HandOver()
    {
        if (!HoldsBall || Time.Time - timeSinceCaught <= HoldTime) return false;
        ballScript!.ownerPlayer = null;
        ballScript.isKicked = false;
        Enabled = false;
        GoalKick.Enabled = true;
        return true;
    }

    /// <summary>
    /// True while this keeper's refused catch is what holds play stopped: the ball is still on the
    /// pitch in its defensive third and nothing else has restarted play. Whoever keeps order on the
    /// pitch leaves the ball to the keeper then. A ball wholly over the goal line is the goal's or the
    /// miss trigger's; a frozen picture after the whistle is left as it is.
    /// </summary>
    public bool AwaitsGather
    {
        get
        {
            if (!gatherPending || !Enabled || ballScript == null || GameManager.SharedObject().IsGameReady) return false;
            if (InitGame.halfComplete || InitGame.matchcomplete) return false;
            float towardsGoal = GoalSide * ballScript.Transform.Position.X;
            return towardsGoal > DefensiveThirdLine && towardsGoal <= GoalLine + Pitch.BallRadius;
        }
    }

    /// <summary>Play is stopped for this keeper's own restart: a refused catch it is gathering, or a held ball before its goal kick.</summary>
    public bool HoldsStoppage => AwaitsGather || (Enabled && HoldsBall && !GameManager.SharedObject().IsGameReady);

    /// <summary>The goal line, measured towards the keeper's own goal.</summary>
    public const float GoalLine = Pitch.HalfLength;

    /// <summary>
    /// A refused catch stops play with the ball out of the hand; if the ball then comes to rest
    /// where no catch case applies, nothing would ever restart play (on the user's kick-off turn
    /// the clock would stand still for good). So while play is still stopped by that catch, the
    /// keeper goes to the free ball and gathers it once it is within catching reach and the ball
    /// lets it (its 2 s gate has passed); the hold and the goal kick follow as after any catch. A
    /// goal, a kick-off or a restart that puts the ball elsewhere ends the claim. True while the
    /// gathering takes the keeper's frame.
    /// </summary>
    private bool GatherAfterRefusedCatch(GameManager manager, Vector3 ball, float distance)
    {
        if (!gatherPending) return false;
        if (manager.IsGameReady || HoldsBall || !AwaitsGather)
        {
            gatherPending = false;
            if (!ParryLeftTheThird(manager, ball)) return false;
            // Play is still stopped for this keeper, but the ball ran out of its reach: it takes the restart it owes as its goal kick.
            ballScript!.isKicked = false;
            Enabled = false;
            GoalKick.Enabled = true;
            return true;
        }
        if (ballScript!.ownerPlayer != null) return false;
        if (distance > CatchReach)
        {
            GoTowards(ball, distance - CatchReach);
            return true;
        }
        // The catch is tried again each frame; the ball refuses it until its gate has passed.
        Catch();
        return true;
    }

    /// <summary>
    /// The refused ball has run out of the keeper's third up the pitch, loose, with play stopped
    /// and no other restart under way (a set piece, a kick-off from the spot, the end of a half).
    /// </summary>
    private bool ParryLeftTheThird(GameManager manager, Vector3 ball)
    {
        if (manager.IsGameReady || HoldsBall || ballScript!.ownerPlayer != null) return false;
        if (manager.OpponentMadeFoul || manager.PlayerMadeFoul || manager.OpponentGotCornerKick || manager.PlayerGotCornerKick) return false;
        if (InitGame.halfComplete || InitGame.matchcomplete) return false;
        if (MathF.Abs(ball.X) > GoalLine || MathF.Abs(ball.Z) > Pitch.HalfWidth) return false;
        if (Vector3.Distance(ball, ballScript.initialPosition) <= RestartSafetyNet.SpotTolerance) return false;
        return GoalSide * ball.X <= DefensiveThirdLine;
    }

    /// <summary>Runs at the rushing speed, level, towards a point, going no further than <paramref name="most"/>.</summary>
    private void GoTowards(Vector3 point, float most)
    {
        var direction = point - Transform.Position;
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-8f) return;
        PlayClip(Clips.Run);
        Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(direction));
        Transform.Position += Transform.Forward * MathF.Min(RushSpeed * Time.DeltaTime, most + 0.01f);
    }

    // A goal kick that takes over (a miss, a corner-line award) settles the restart itself.
    protected override void OnDisable() => gatherPending = false;

    private void ReactToShot(Vector3 ball)
    {
        float dz = Transform.Position.Z - ball.Z;
        // Negative: the ball is off the keeper's left side, positive: off its right.
        float side = LeftSide * dz;
        if (side < -StraightAtKeeper || side > StraightAtKeeper)
        {
            bool left = side < 0f;
            string dive = left
                ? ball.Y < HighShot ? Clips.DiveLeftLow : Clips.DiveLeftHigh
                : ball.Y < HighShot ? Clips.DiveRightLow : Clips.DiveRightHigh;
            if (!Diving) KeeperAnimation.Play(dive);
            MoveSideways(left, DiveSpeed);
        }
        if (Vector3.Distance(Transform.Position, ball) <= CatchReach) Catch();
    }

    private bool Diving =>
        KeeperAnimation.IsPlaying(Clips.DiveLeftLow) || KeeperAnimation.IsPlaying(Clips.DiveLeftHigh) ||
        KeeperAnimation.IsPlaying(Clips.DiveRightLow) || KeeperAnimation.IsPlaying(Clips.DiveRightHigh);

    private void PositionalPlay(Vector3 ball, float distance)
    {
        float towardsGoal = GoalSide * ball.X;
        if ((towardsGoal > ZoneLine || towardsGoal > GoalSide * Transform.Position.X) && !HoldsBall)
        {
            if (distance > RushStop && !KeeperAnimation.IsPlaying(Clips.FrontSave) && InRushLane(ball.Z)) RushOut(ball);
            else FrontSave(distance, ball.Z);
        }
        else if (towardsGoal > ZoneLine && HoldsBall && playStandAnimation)
        {
            playStandAnimation = false;
            PlayClip(Clips.StandUpWithBall);
            ballScript!.isKicked = false;
        }
        else if (towardsGoal > DefensiveThirdLine)
        {
            Guard(ball);
        }
        else
        {
            PlayClip(Clips.Idle);
            Transform.Rotation = InitialRotation;
            Transform.Position = InitialPosition;
        }
    }

    private void RushOut(Vector3 ball)
    {
        PlayClip(Clips.Run);
        var look = Rotations.LookRotation(Vector3.Normalize(ball - Transform.Position));
        // Only the tilt about x is dropped; the rest of the look stays.
        Transform.Rotation = new Quaternion(0f, look.Y, look.Z, look.W);
        Transform.Position += Transform.Forward * (RushSpeed * Time.DeltaTime);
    }

    private void Guard(Vector3 ball)
    {
        float side = LeftSide * (Transform.Position.Z - ball.Z);
        bool inLane = ball.Z > -GoalLane && ball.Z < GoalLane;
        if (side < -SidestepOffset && inLane)
        {
            PlayClip(Clips.GuardLeft);
            MoveSideways(left: true, SidestepSpeed);
        }
        else if (side > SidestepOffset && inLane)
        {
            PlayClip(Clips.GuardRight);
            MoveSideways(left: false, SidestepSpeed);
        }
        else if (!KeeperAnimation.IsPlaying(Clips.StandUpWithBall) && !KeeperAnimation.IsPlaying(Clips.GuardIdle))
        {
            PlayClip(Clips.GuardIdle);
        }
    }

    private void MoveSideways(bool left, float speed)
    {
        var right = Transform.Right;
        Transform.Position += (left ? -right : right) * (speed * Time.DeltaTime);
    }

    private void Ground()
    {
        var at = Transform.Position;
        Transform.Position = new Vector3(at.X, 0f, at.Z);
    }

    /// <summary>Starts a clip unless it is already playing (then it runs on).</summary>
    protected void PlayClip(string clip)
    {
        if (!KeeperAnimation.IsPlaying(clip)) KeeperAnimation.Play(clip);
    }

    /// <summary>
    /// Stops play and takes the ball into the hand. The ball may refuse (a field player has it, or it
    /// changed owner less than 2 s ago); play stops all the same, and a later catch takes it.
    /// </summary>
    protected void Catch()
    {
        if (!BallIsTheKeepers()) return;
        timeSinceCaught = Time.Time;
        GameManager.SharedObject().IsGameReady = false;
        if (LeftHand != null) ballScript!.SetOwner(LeftHand);
        playStandAnimation = true;
        ballScript!.isKicked = false;
        gatherPending = !HoldsBall;
    }

    /// <summary>Whether a goal is due in the keeper's own goal: the ball went in and its count is on its way.</summary>
    protected virtual bool GoalDue => false;

    /// <summary>
    /// A ball wholly over the keeper's own goal line is a goal or a goal kick, and a ball whose goal
    /// is already due is a goal wherever it has got to since: neither is the keeper's to catch.
    /// </summary>
    private bool BallIsTheKeepers() =>
        GoalSide * ballScript!.Transform.Position.X <= GoalLine + Pitch.BallRadius && !GoalDue;

    /// <summary>
    /// The ball already sits at the hand when the clips pose the keeper later in the frame; put it
    /// back in the posed hand so that the ball is drawn where the hand is. Only while play is
    /// stopped or a throw-in is on, when the ball's own rule is to sit exactly at its owner.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!HoldsBall) return;
        KeepHandInFrontOfLine();
        var manager = GameManager.SharedObject();
        if (manager.IsGameReady && !manager.OpponentMadeFoul && !manager.PlayerMadeFoul) return;
        // Never under the grass: a diving keeper's hand goes lower than a ball can lie.
        var hand = LeftHand!.Position;
        float lowest = ballRadius ??= ballScript!.GetComponent<SphereCollider>()?.Radius ?? 0f;
        ballScript!.Transform.Position = new Vector3(hand.X, MathF.Max(hand.Y, lowest), hand.Z);
    }

    private float? ballRadius;

    /// <summary>The furthest a held ball's centre comes towards the keeper's own goal: the ball wholly in front of the line.</summary>
    public const float HeldBallLine = GoalLine - Pitch.BallRadius;

    /// <summary>
    /// A held ball is in play, in front of the keeper's own goal line. Some poses take the hand
    /// behind the keeper (a low dive towards a post, a gather made facing its own goal), and a keeper
    /// on its line would then hold the ball inside its own goal, where the goal's volume counts it.
    /// The keeper stands out as far as its hand would have gone behind that line.
    /// </summary>
    private void KeepHandInFrontOfLine()
    {
        float behind = GoalSide * LeftHand!.Position.X - HeldBallLine;
        if (behind <= 0f) return;
        var at = Transform.Position;
        Transform.Position = new Vector3(at.X - GoalSide * behind, at.Y, at.Z);
    }
}
