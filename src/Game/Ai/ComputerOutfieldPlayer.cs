using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Ai;

/// <summary>
/// What the computer's striker, midfielder and defender share: the setup, the queries, the per-frame
/// step and the movement and kick mechanics. Each role states its own differences in one
/// <see cref="RoleRules"/> table and in the few steps it overrides, so the three files read like the
/// list of the ways they differ.
/// </summary>
/// <remarks>
/// Nobody coordinates the side: every player decides each frame from the ball, its own role's
/// team-mates and the match flags. The queries are recomputed at every use on purpose, since each
/// movement step moves the player and the ball follows its owner.
/// </remarks>
public abstract partial class ComputerOutfieldPlayer : Component
{
    public const string ClipIdle = Clips.Idle;
    public const string ClipRun = Clips.Run;
    public const string ClipShot = Clips.Shot;
    public const string ClipPass = Clips.Pass;
    public const string ClipTackle = Clips.Tackled;
    public const string ClipBackpedal = Clips.StepsBack;

    protected const string StrikerTag = Tags.Striker;
    public const string MidfielderTag = Tags.Midfielder;
    protected const string DefenderTag = Tags.Defender;
    protected const string OpponentTag = Tags.Player;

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

    private Animation? animation;
    private bool reportedMissingBall;

    /// <summary>The role's rows of the table in which the roles differ.</summary>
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

    public IEnumerator<Wait> MakeAPass() => TakeRun(shot: false);
    public IEnumerator<Wait> KickTheBall() => TakeRun(shot: true);
    public void WaitForPass() => waitForPass = WaitForPassTime;

    // ---- setup -------------------------------------------------------------------------------

    protected override void Start()
    {
        Home = Transform.Position;
        targetPosition = Transform.Position;
        FootBall = FindWithTag(BallScript.BallTag);
        FootBallScript = FootBall?.GetComponent<BallScript>();
        animation = GetComponent<Animation>();
        ClaimSlot();
        GatherTeamMates();
        opponents = Gather(OpponentTag);
        FindSecondPlayer();
        StockRuns();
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
        if (SteeredBySecondPlayer()) return;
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
            StartDetachedSequence(MakeAPass());
        }
        else if (timeRuns && IsChaser() && HasTheBall() && ShotConditionHolds(ready))
        {
            Transform.LookAt(GoalPoint);
            StartDetachedSequence(KickTheBall());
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
}
