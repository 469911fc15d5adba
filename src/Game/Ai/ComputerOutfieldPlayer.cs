using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Ai;

/// <summary>
/// What the computer's striker, midfielder and defender share: the setup, the queries, the per-frame
/// step and the movement and kick mechanics. Each role states its own differences in one
/// <see cref="RoleRules"/> table and in the few steps it overrides, so the three files read like the
/// table of differences they implement.
/// </summary>
/// <remarks>
/// Nobody coordinates the side: every player decides each frame from the ball, its own role's
/// team-mates and the match flags. The queries are recomputed at every use on purpose, since each
/// movement step moves the player and the ball follows its owner.
/// </remarks>
public abstract class ComputerOutfieldPlayer : Component
{
    public const string ClipIdle = Clips.Idle;
    public const string ClipRun = Clips.Run;
    public const string ClipShot = Clips.Shot;
    public const string ClipPass = Clips.Pass;
    public const string ClipTackle = Clips.Tackled;
    public const string ClipBackpedal = Clips.StepsBack;

    protected const string StrikerTag = "AIStriker";
    protected const string MidfielderTag = "AIMidfiielder";
    protected const string DefenderTag = "AIDefender";
    protected const string OpponentTag = "Player";

    private const float ReachDistance = 0.5f;
    private const float ChaseRadiusWhileWaiting = 5f;
    private const float OpponentNearDistance = 2f;
    private const float TackleHold = 5f;
    private const float WaitForPassTime = 1f;
    private const float TurnInterval = 0.3f;
    private const float TurnRate = 100f;
    private const float SupportArrivedDistance = 2f;
    private const float ChaseArrivedDistance = 0.4f;
    private const float CarryArrivedDistance = 0.5f;
    private const float ChaseSpeedFactor = 0.65f;
    private const float TouchlineBound = 37f;
    private const float ChaserMargin = 1f;
    protected const float WindUp = 0.3f;

    public Transform[] opponents = Array.Empty<Transform>();
    public Transform? goal;
    public int moveSpeed = 5;
    protected internal Vector3 targetPosition;
    public GameObject? FootBall;
    public BallScript? FootBallScript;
    public int zOffset;
    public int xOffset;
    public float timeToPass;
    public float waitForPass;
    /// <summary>Whether the player ran during this frame; the ball rolls while a moving defender carries it.</summary>
    public bool isMoving;
    public float lastTime;
    public float AttackTime;
    public bool Attack = false;

    private Rigidbody? ballBody;
    private Animation? animation;
    private bool reportedMissingBall;

    /// <summary>The role's rows of the table of differences.</summary>
    protected abstract RoleRules Rules { get; }
    /// <summary>The players of this role, this one included, in tag-search order.</summary>
    protected abstract Transform[] RolePlayers { get; }
    /// <summary>The home spot (public on the striker, where an OpponentPosition rewrites it).</summary>
    protected abstract Vector3 Home { get; set; }

    /// <summary>Takes the first free slot of the class's process-wide flags; offsets stay 0 when none is free.</summary>
    protected abstract void ClaimSlot();
    protected abstract void GatherTeamMates();
    /// <summary>Step 1, when a throw-in or corner flag is set.</summary>
    protected abstract void OnSetPieceFlag();
    /// <summary>Step 11's condition (the caller has checked chaser and holder).</summary>
    protected abstract bool ShotConditionHolds(bool gameReady);
    /// <summary>The team-mates a pass may go to, scanned in this order.</summary>
    protected abstract Transform? ChooseReceiver();

    public IEnumerator<Wait> MakeAPass() => PassSequence();
    public IEnumerator<Wait> KickTheBall() => ShotSequence();
    public void WaitForPass() => waitForPass = WaitForPassTime;

    // ---- setup -------------------------------------------------------------------------------

    protected override void Start()
    {
        Home = Transform.Position;
        targetPosition = Transform.Position;
        FootBall = FindWithTag(BallScript.BallTag);
        FootBallScript = FootBall?.GetComponent<BallScript>();
        ballBody = FootBall?.GetComponent<Rigidbody>();
        animation = GetComponent<Animation>();
        ClaimSlot();
        GatherTeamMates();
        opponents = Gather(OpponentTag);
        if (animation == null) Log.Write($"{GetType().Name} on '{Name}' has no animation player; it plays no clips.");
        if (goal == null) Log.Write($"{GetType().Name} on '{Name}' has no goal; it carries the ball and shoots toward its home spot.");
    }

    protected Transform[] Gather(string tag)
    {
        var found = Runtime.FindAllWithTag(tag);
        var result = new Transform[found.Length];
        for (int i = 0; i < found.Length; i++) result[i] = found[i].Transform;
        return result;
    }

    /// <summary>Takes a slot when its flag is still true.</summary>
    protected bool TryClaim(ref bool available, int z, int x)
    {
        if (!available) return false;
        available = false;
        zOffset = z;
        xOffset = x;
        return true;
    }

    // ---- queries -----------------------------------------------------------------------------

    internal bool HasTheBall() => FootBallScript != null && FootBallScript.ownerPlayer == Transform;

    internal bool TeamHasTheBall()
    {
        var owner = FootBallScript?.ownerPlayer;
        return owner != null && owner.GameObject.Name == GameObject.Name;
    }

    /// <summary>The role's chaser: a greedy scan in array order that favours later entries by a 1 m margin.</summary>
    internal Transform ControllablePlayer()
    {
        if (HasTheBall()) return Transform;
        var ball = BallPosition;
        var candidate = Transform;
        var players = RolePlayers;
        for (int i = 0; i < players.Length; i++)
        {
            var t = players[i];
            if (Vector3.Distance(ball, t.Position) - Vector3.Distance(ball, candidate.Position) < ChaserMargin) candidate = t;
        }
        return candidate;
    }

    internal bool OpponentNearBy()
    {
        var own = Transform.Position;
        for (int i = 0; i < opponents.Length; i++)
            if (Vector3.Distance(opponents[i].Position, own) < OpponentNearDistance) return true;
        return false;
    }

    private bool IsChaser() => ControllablePlayer() == Transform;
    private Vector3 BallPosition => FootBall!.Transform.Position;
    private float BallDistance() => Vector3.Distance(BallPosition, Transform.Position);
    private Vector3 GoalPoint => goal != null ? goal.Position : Home;

    // ---- the per-frame step ------------------------------------------------------------------

    protected override void Update()
    {
        if (FootBall == null || FootBallScript == null)
        {
            if (!reportedMissingBall) Log.Write($"{GetType().Name} on '{Name}' found no ball tagged {BallScript.BallTag}; it stands.");
            reportedMissingBall = true;
            return;
        }
        var manager = GameManager.SharedObject();
        // 1. A throw-in or corner is being taken.
        if (manager.OpponentMadeFoul || manager.PlayerMadeFoul || manager.PlayerGotCornerKick || manager.OpponentGotCornerKick)
        {
            OnSetPieceFlag();
            return;
        }
        bool ready = manager.IsGameReady;
        var rules = Rules;

        // 2. Pick up a loose ball at the feet.
        if (BallDistance() < ReachDistance && ready) FootBallScript.SetOwnerIfPossible(Transform);
        // 3.
        isMoving = false;
        // 4. Chase.
        if (waitForPass <= 0f || BallDistance() < rules.ChaseRadiusWhileWaiting)
        {
            if (IsChaser() && !HasTheBall() && ChaseConditionHolds(rules, ready)) MoveTowardsTheBall();
        }
        // 5. Support.
        if (waitForPass <= 0f && !IsChaser() && !HasTheBall() && (ready || !rules.SupportNeedsPlay)) MoveForward();
        // 6. Carry.
        if (IsChaser() && HasTheBall() && (ready || !rules.CarryNeedsPlay)) MoveForGoal();
        // 7. Idle clip.
        if (!isMoving && !IsPlaying(ClipIdle) && !IsPlaying(ClipShot) && !IsPlaying(ClipPass) && !IsPlaying(ClipTackle)) Play(ClipIdle);
        // 8. Tackle, whoever holds the ball.
        if (BallDistance() < ReachDistance && IsChaser() && !HasTheBall() && !IsPlaying(ClipTackle) && ready)
        {
            var owner = FootBallScript.ownerPlayer;
            // Every role skips an owner without an animation player: the midfielder's version would
            // fault on a keeper's hand or a plain marker.
            owner?.GameObject.GetComponent<Animation>()?.Play(ClipTackle);
            FootBallScript.SetOwner(Transform);
            timeToPass = TackleHold;
        }
        // 9. Countdowns.
        float dt = Time.DeltaTime;
        timeToPass -= dt;
        waitForPass -= dt;
        AfterCountdowns();
        // 10. Pass when closed down; 11. otherwise shoot. Not while game time stands still (paused):
        // a wind-up waits in game time, so every frozen frame would add one more kick to fire on resume.
        bool timeRuns = Time.DeltaTime > 0f;
        if (timeRuns && IsChaser() && HasTheBall() && OpponentNearBy() && timeToPass < 0f && (ready || !rules.PassNeedsPlay))
        {
            StartSequence(MakeAPass());
        }
        else if (timeRuns && IsChaser() && HasTheBall() && ShotConditionHolds(ready))
        {
            Transform.LookAt(GoalPoint);
            StartSequence(KickTheBall());
        }
        // 12. Back on the ground.
        var at = Transform.Position;
        Transform.Position = new Vector3(at.X, 0f, at.Z);
    }

    private bool ChaseConditionHolds(RoleRules rules, bool ready)
    {
        if (FootBallScript!.ownerPlayer == null) return true;
        return rules.ChaseOnlyOtherSideInPlay
            ? !TeamHasTheBall() && ready
            : BallDistance() < rules.ChaseAnyOwnerWithin;
    }

    /// <summary>After step 9 (the defender's diagnostic line).</summary>
    protected virtual void AfterCountdowns() { }

    /// <summary>Step 1 of the striker and the defender: face the ball, stand, skip the frame.</summary>
    protected void StandAndFaceTheBall()
    {
        Transform.LookAt(BallPosition);
        if (!IsPlaying(ClipIdle)) Play(ClipIdle);
    }

    // ---- movement steps ----------------------------------------------------------------------

    /// <summary>Support position, offset from the ball by the claimed slot.</summary>
    private void MoveForward()
    {
        var rules = Rules;
        var ball = BallPosition;
        targetPosition = ball;
        if (rules.SupportWindow.Contains(ball.X))
        {
            float x = rules.SupportFallsBackWhenTeamHasBall && TeamHasTheBall() ? ball.X - xOffset : ball.X + xOffset;
            float z = ball.Z + zOffset;
            if (!(z > -TouchlineBound && z < TouchlineBound)) z = ball.Z;
            targetPosition = new Vector3(x, 0f, z);
        }
        else
        {
            targetPosition = Home;
        }
        if (!GameManager.SharedObject().IsGameReady) targetPosition = Home;
        targetPosition.Y = Transform.Position.Y;

        if (Vector3.Distance(targetPosition, Transform.Position) > SupportArrivedDistance && !OwnTackleStopsRunning())
        {
            isMoving = true;
            TurnTowardTarget();
            Run(rules.SupportSpeedFactor);
        }
        else
        {
            isMoving = false;
            FaceTheBall();
        }
        EndOfMoveClips();
    }

    /// <summary>The chaser without the ball: a waiting phase at a stand-off point, then a pressing phase.</summary>
    private void MoveTowardsTheBall()
    {
        var rules = Rules;
        if (rules.BackpedalPlaysFast && animation?[ClipBackpedal] is { } backpedal) backpedal.Speed = 2f;
        if (IsPlaying(ClipShot) || IsPlaying(ClipPass)) return;
        isMoving = true;
        var ball = BallPosition;
        targetPosition = ball;
        if (rules.ChaseWindow.Contains(ball.X))
        {
            AttackTime += Time.DeltaTime;
            if (!Attack)
            {
                if (AttackTime > rules.WaitingPhase)
                {
                    Attack = true;
                    AttackTime = 0f;
                    targetPosition = ball;
                }
                else
                {
                    targetPosition = WaitingTarget(ball, rules);
                }
            }
            else if (AttackTime > rules.PressingPhase)
            {
                Attack = false;
                AttackTime = 0f;
                targetPosition = WaitingTarget(ball, rules);
            }
            else
            {
                targetPosition = ball;
            }
        }
        else
        {
            targetPosition = Home;
        }
        if (!GameManager.SharedObject().IsGameReady) targetPosition = Home;
        targetPosition.Y = Transform.Position.Y;
        TurnTowardTarget();

        if (Vector3.Distance(targetPosition, Transform.Position) > ChaseArrivedDistance && !OwnTackleStopsRunning())
        {
            Run(ChaseSpeedFactor);
        }
        else
        {
            isMoving = false;
            FaceTheBall();
        }
        if (rules.StrikerClips)
        {
            if (!isMoving && !IsPlaying(ClipTackle)) Play(ClipIdle);
            else PlayRunUnlessBusy();
        }
        else
        {
            Play(isMoving ? ClipRun : ClipIdle);
        }
    }

    /// <summary>Waiting phase: go for a loose ball, stand off from a held one on the side of the own goal.</summary>
    private Vector3 WaitingTarget(Vector3 ball, RoleRules rules) =>
        FootBallScript!.ownerPlayer == null ? ball : new Vector3(ball.X + rules.StandOff, 0f, ball.Z);

    /// <summary>The chaser with the ball runs for <see cref="goal"/> (home while play is stopped).</summary>
    private void MoveForGoal()
    {
        if (IsPlaying(ClipShot) || IsPlaying(ClipPass)) return;
        isMoving = true;
        if (!IsPlaying(ClipRun)) Play(ClipRun);
        var own = Transform.Position;
        if (GameManager.SharedObject().IsGameReady)
        {
            var g = GoalPoint;
            targetPosition = new Vector3(g.X, own.Y, g.Z);
        }
        else
        {
            targetPosition = Home;
        }
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, LevelFacing(targetPosition), Time.DeltaTime * TurnRate);
        if (Vector3.Distance(targetPosition, Transform.Position) > CarryArrivedDistance && !OwnTackleStopsRunning())
            Run(ChaseSpeedFactor);
    }

    // ---- shared mechanics --------------------------------------------------------------------

    private bool OwnTackleStopsRunning() => Rules.OwnTackleStopsRunning && IsPlaying(ClipTackle);

    private void EndOfMoveClips()
    {
        if (!Rules.StrikerClips)
        {
            Play(isMoving ? ClipRun : ClipIdle);
            return;
        }
        if (isMoving || IsPlaying(ClipShot) || IsPlaying(ClipTackle)) PlayRunUnlessBusy();
        else Play(ClipIdle);
    }

    private void PlayRunUnlessBusy()
    {
        if (!IsPlaying(ClipRun) && !IsPlaying(ClipShot) && !IsPlaying(ClipTackle)) Play(ClipRun);
    }

    /// <summary>Turns toward the target about the vertical axis, at most once per 0.3 s; between turns the player runs straight on.</summary>
    private void TurnTowardTarget()
    {
        if (Time.Time - lastTime <= TurnInterval) return;
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, LevelFacing(targetPosition), Time.DeltaTime * TurnRate);
        lastTime = Time.Time;
    }

    private void FaceTheBall() =>
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, LevelFacing(BallPosition), Time.DeltaTime * TurnRate);

    /// <summary>The rotation that looks at a point at the player's own height; the current one when standing on it.</summary>
    private Quaternion LevelFacing(Vector3 point)
    {
        var direction = point - Transform.Position;
        direction.Y = 0f;
        return direction.LengthSquared() < 1e-10f ? Transform.Rotation : Rotations.LookRotation(direction);
    }

    private void Run(float speedFactor) =>
        Transform.Position += Transform.Forward * (Time.DeltaTime * moveSpeed * speedFactor);

    protected bool IsPlaying(string clip) => animation != null && animation.IsPlaying(clip);
    protected void Play(string clip) => animation?.Play(clip);
    private void PlayUnlessPlaying(string clip) { if (!IsPlaying(clip)) Play(clip); }

    // ---- pass and shot sequences -------------------------------------------------------------

    /// <summary>
    /// Forward projection: the candidate farthest ahead along the passer's facing, among those less
    /// than 1 m behind it; ties keep the earlier one.
    /// </summary>
    protected void ScanReceivers(Transform[] candidates, bool includeSelf, ref Transform? best, ref float bestProjection)
    {
        var own = Transform.Position;
        var facing = Transform.Forward;
        for (int i = 0; i < candidates.Length; i++)
        {
            var t = candidates[i];
            if (!includeSelf && t == Transform) continue;
            float projection = Vector3.Dot(t.Position - own, facing);
            if (projection > bestProjection)
            {
                best = t;
                bestProjection = projection;
            }
        }
    }

    protected const float NoReceiverYet = -1f;

    private IEnumerator<Wait> PassSequence()
    {
        var rules = Rules;
        Transform? receiver = null;
        if (!rules.ChooseReceiverAtRelease)
        {
            receiver = ChooseReceiver();
            if (receiver == null) yield break;
        }
        PlayUnlessPlaying(ClipPass);
        yield return Wait.ForSeconds(WindUp);

        if (rules.ChooseReceiverAtRelease) receiver = ChooseReceiver();
        FootBallScript!.SetFree();
        if (rules.PassPlaysKickCue) AudioManager.PlayKickSound();
        var direction = PassDirection(receiver);
        Transform.Rotation = Rotations.LookRotation(direction);
        var ball = FootBall!.Transform;
        ball.EulerAngles = Transform.EulerAngles;
        ballBody?.AddImpulse(ball.Forward * rules.PassImpulse);
    }

    /// <summary>
    /// Level and toward the receiver. A passer that found nobody ahead (it chose itself) plays the
    /// ball into the space ahead along its own facing, rather than along whatever way a zero
    /// direction would happen to point.
    /// </summary>
    private Vector3 PassDirection(Transform? receiver)
    {
        var own = Transform.Position;
        var toward = receiver == null ? Vector3.Zero : receiver.Position - own;
        toward.Y = 0f;
        if (toward.LengthSquared() < 1e-10f)
        {
            toward = Transform.Forward;
            toward.Y = 0f;
            if (toward.LengthSquared() < 1e-10f) toward = Rotations.Forward;
        }
        return Vector3.Normalize(toward);
    }

    private IEnumerator<Wait> ShotSequence()
    {
        var rules = Rules;
        if (rules.ShotChecksKicked && FootBallScript!.isKicked)
        {
            yield return Wait.NextFrame;
            yield break;
        }
        PlayUnlessPlaying(ClipShot);
        yield return Wait.ForSeconds(WindUp);

        AudioManager.PlayKickSound();
        FootBallScript!.SetFree();
        FootBallScript.isKicked = true;
        var angles = Transform.EulerAngles;
        angles.X -= rules.ShotLift;
        var ball = FootBall!.Transform;
        ball.EulerAngles = angles;
        ballBody?.AddImpulse(ball.Forward * rules.ShotImpulse);
    }
}

/// <summary>An open or bounded range of ball x, bounds exclusive.</summary>
public readonly record struct BallWindow(float Above, float Below)
{
    public bool Contains(float x) => x > Above && x < Below;
}

/// <summary>
/// The rows of the table in which the three computer roles differ (everything else is shared).
/// Step numbers are those of the per-frame step.
/// </summary>
public sealed class RoleRules
{
    /// <summary>Step 4: how near the ball must be to chase while a pass is awaited.</summary>
    public required float ChaseRadiusWhileWaiting { get; init; }
    /// <summary>Step 4: an owned ball is chased only from the other side and in play (else: any owner within <see cref="ChaseAnyOwnerWithin"/>).</summary>
    public required bool ChaseOnlyOtherSideInPlay { get; init; }
    public float ChaseAnyOwnerWithin { get; init; } = float.PositiveInfinity;
    public required bool SupportNeedsPlay { get; init; }
    public required bool CarryNeedsPlay { get; init; }
    public required bool PassNeedsPlay { get; init; }
    public required BallWindow SupportWindow { get; init; }
    /// <summary>MoveForward: the support target drops behind the ball while the side holds it.</summary>
    public required bool SupportFallsBackWhenTeamHasBall { get; init; }
    public required float SupportSpeedFactor { get; init; }
    public required bool OwnTackleStopsRunning { get; init; }
    /// <summary>The striker's clip rules at the end of MoveForward and MoveTowardsTheBall (else: running or idle, every call).</summary>
    public required bool StrikerClips { get; init; }
    public required BallWindow ChaseWindow { get; init; }
    public required float WaitingPhase { get; init; }
    public required float PressingPhase { get; init; }
    public required float StandOff { get; init; }
    public required bool BackpedalPlaysFast { get; init; }

    // The pass and shot sequences.
    public required bool ChooseReceiverAtRelease { get; init; }
    public required bool PassPlaysKickCue { get; init; }
    public required float PassImpulse { get; init; }
    public required bool ShotChecksKicked { get; init; }
    public required float ShotLift { get; init; }
    public required float ShotImpulse { get; init; }
}
