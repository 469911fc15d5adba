/*
 * Decides each frame what moves this player: nothing, a set-piece component, the user's stick and
 * buttons, or its own running. Start looks up the ball, team, joystick and handlers once, and
 * Update works from those references. Update first lets the player claim a ball within reach, then
 * asks whether it is the controlled one, then steers it or falls back to MoveTowardsTheBall or
 * MoveForward, and settles the clip near the end. isMoving carries the outcome between these
 * steps, so it is cleared before them and set by the one that moves the player.
 */
using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Content;
using Touchline.Platform;

namespace Touchline.Game.Team;

/// <summary>
/// A user outfield player: steered by the joystick and the touch buttons while it is the
/// controlled one (owner of the ball, else nearest to it), otherwise keeping to its role's lane.
/// </summary>
public partial class Player
{
    /// <summary>The six roles; each has its own lane across the pitch.</summary>
    public enum PlayerType
    {
        /// <summary>
        /// Left roles draw lane targets from z 5 to 36, right ones from -36 to -5. Defenders run
        /// through the default case of MoveForward, so a role added here without its own case would
        /// behave as a right-hand defender.
        /// </summary>
        AttackerLeft = 0,
        AttackerRight = 1,
        DefenderLeft = 2,
        DefenderRight = 3,
        MidFielderLeft = 4,
        MidFielderRight = 5,
    }

    private int moveSpeed = 5;
    // isMoving is declared with the statics: the ball reads it.
    private float progress = 0f;
    private GameObject? theBall;
    private BallScript? theBallScript;
    private Transform[] players = Array.Empty<Transform>();
    private Transform? highlight;
    public Vector3 initialPosition;
    public Vector3 targetPosition;
    public PlayerType playerType;
    private float sprintStamina = StartingStamina;
    private float lastTackleTime;

    private const string ClipIdle = Clips.Idle;
    private const string ClipRun = Clips.Run;
    private const string ClipShot = Clips.Shot;
    private const string ClipPass = Clips.Pass;
    private const string ClipTackled = Clips.Tackled;

    internal const string PlayerTag = Tags.Player;
    internal const string HighlightName = ObjectNames.Highlight;
    internal const string JoystickName = ObjectNames.Joystick;

    private const int NormalMoveSpeed = 5;
    private const int SprintMoveSpeed = 8;
    /// <summary>
    /// Scales joystick steps and automatic steps alike: a speed of 5 covers 3.25 units a second, a
    /// speed of 8 covers 5.2.
    /// </summary>
    private const float StepFactor = 0.65f;
    private const float DeadZone = 0.1f;
    /// <summary>
    /// Times the frame time, this is the share of the turn made in one frame: at 60 frames a second
    /// 1.67, so the whole turn; only above 100 frames a second is it gradual.
    /// </summary>
    private const float TurnRate = 100f;
    private const float SprintClipSpeed = 1.5f;
    private const float TackleReach = 1f;
    private const float TackleCoolDown = 3f;
    private const float HighlightHeight = 0.01f;
    private const float ReachedTarget = 1f;
    /// <summary>
    /// Ends the run to the ball or home. Lane runs end earlier, at ReachedTarget.
    /// </summary>
    private const float StopDistance = 0.5f;
    private const float PassPickUpDistance = 2.5f;
    private const float WaitForPassSeconds = 3.5f;
    private const float StartingStamina = 10f;

    // Made once: scheduling a method group would make a new delegate on every pass.
    private Action? waitForPassCall;
    private Animation? anim;
    private Joystick? joystick;
    private ISetPieceHandler? foulHandler;
    private ISetPieceHandler? cornerHandler;

    // What the tests read of the private state.
    internal Rect SprintButtonRect => sprintButtonRect;
    internal Rect PassButtonRect => passButtonRect;
    internal Rect ShootButtonRect => shootButtonRect;
    internal Rect TackleButtonRect => tackleButtonRect;
    internal float Progress { get => progress; set => progress = value; }
    internal int MoveSpeed => moveSpeed;
    internal float SprintStamina => sprintStamina;
    internal float LastTackleTime => lastTackleTime;
    internal bool SprintButtonPressed => sprintButtonPressed;
    internal bool PassButtonPressed => passButtonPressed;
    internal bool ShootButtonPressed => shootButtonPressed;
    internal bool TackleButtonPressed => tackleButtonPressed;
    internal Transform[] Players => players;

    protected override void Awake()
    {
        waitForPassCall = waitForPassMethod;
    }

    protected override void Start()
    {
        waitForPass = false;
        // Counts as a tackle made now, so OnGUI hides the tackle button for the first 3 seconds.
        lastTackleTime = Time.Time;
        // Must come before RegisterButtonAreas, which hands on the rectangles computed here.
        ComputeButtonRects();
        RegisterButtonAreas();
        ButtonImagesShownLater();
        initialPosition = Transform.Position;
        // Standing on its own target, the player counts as arrived, so MoveForward may pick a lane
        // target at once.
        targetPosition = Transform.Position;
        FindCollaborators();
        StockRuns();
    }

    private void FindCollaborators()
    {
        highlight = FindObject(HighlightName)?.Transform;
        theBall = FindWithTag(BallScript.BallTag);
        theBallScript = theBall?.GetComponent<BallScript>();
        // Looked up once: a player destroyed later stays in the array, so loops over it check
        // IsDestroyed.
        var found = Runtime.FindAllWithTag(PlayerTag);
        players = new Transform[found.Length];
        for (int i = 0; i < found.Length; i++) players[i] = found[i].Transform;
        joystick = FindObject(JoystickName)?.GetComponent<Joystick>();
        anim = GetComponent<Animation>();
        foulHandler = SetPieceHandlers.Find(GameObject, SetPiece.ThrowIn);
        cornerHandler = SetPieceHandlers.Find(GameObject, SetPiece.Corner);
        if (theBallScript == null) Log.Write($"Player '{Name}': no ball tagged {BallScript.BallTag} with a BallScript; the player stands still.");
        if (highlight == null) Log.Write($"Player '{Name}': no object named {HighlightName}; the controlled player is not marked.");
        if (joystick == null) Log.Write($"Player '{Name}': no joystick on an object named {JoystickName}; the player runs to the ball by itself.");
    }

    /// <summary>The pass is over: the joystick steers again.</summary>
    public void waitForPassMethod() => waitForPass = false;

    public bool HasTheBall() => theBallScript != null && theBallScript.ownerPlayer == Transform;

    /// <summary>Who this player regards as controlled: the owner, else the nearest to the ball (earlier wins a tie).</summary>
    public Transform ControllablePlayer()
    {
        // Only this player's own possession counts here; while a team-mate has the ball, distance
        // alone decides.
        if (HasTheBall() || theBall == null) return Transform;
        var ballAt = theBall.Transform.Position;
        var candidate = Transform;
        // The search starts from this player and needs a strictly smaller distance to replace it:
        // at 4 from the ball it keeps control against another at 4 and loses it to one at 3.
        float best = Vector3.Distance(candidate.Position, ballAt);
        var all = players;
        for (int i = 0; i < all.Length; i++)
        {
            var p = all[i];
            if (p.GameObject.IsDestroyed) continue;
            float d = Vector3.Distance(p.Position, ballAt);
            if (d < best)
            {
                candidate = p;
                best = d;
            }
        }
        return candidate;
    }

    private bool IsControlled() => ControllablePlayer() == Transform;

    protected override void Update()
    {
        FollowTheScreen();
        if (theBall == null || theBallScript == null) return;
        var manager = GameManager.SharedObject();
        if (noControls)
        {
            if (!IsPlaying(ClipIdle)) Play(ClipIdle);
            return;
        }
        if (HandOverToSetPiece(manager)) return;

        // Claimed before control is decided, so an ownership gained here already counts in this
        // frame's IsControlled.
        if (Vector3.Distance(theBall.Transform.Position, Transform.Position) < ballGetableDistance && manager.IsGameReady)
            theBallScript.SetOwnerIfPossible(Transform);

        isMoving = false;
        if (IsControlled())
        {
            // Read before this frame's movement, so the marker sits where the player stood when
            // the frame began.
            var at = Transform.Position;
            if (highlight != null) highlight.Position = new Vector3(at.X, HighlightHeight, at.Z);
            FollowJoystick(manager);
            // Asked again because the joystick step may have left another player nearer to the
            // ball.
            if (IsControlled()) TouchButtons();
            Sprint();
        }
        // Reached with the stick at rest, play stopped or a pass awaited: the player then runs to
        // the ball, or home if play is stopped.
        if (!isMoving && IsControlled() && !HasTheBall() && !IsPlaying(ClipTackled)) MoveTowardsTheBall();
        if (!IsControlled() && !HasTheBall() && !IsPlaying(ClipTackled)) MoveForward();
        if (!isMoving && !IsPlaying(ClipIdle) && !IsPlaying(ClipShot) && !IsPlaying(ClipPass) && !IsPlaying(ClipTackled)) Play(ClipIdle);
        // Running may cut off the pass clip, which idle above may not.
        if (!IsPlaying(ClipRun) && isMoving && !IsPlaying(ClipShot) && !IsPlaying(ClipTackled)) Play(ClipRun);

        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0f, p.Z);
    }

    /// <summary>A throw-in or a corner: the set-piece component takes over (a foul wins over a corner).</summary>
    private bool HandOverToSetPiece(GameManager manager)
    {
        // Returning true ends Update for this frame, so the player neither claims the ball nor
        // moves after handing over.
        if (manager.OpponentMadeFoul || manager.PlayerMadeFoul)
        {
            Enabled = false;
            if (foulHandler != null) foulHandler.Enabled = true;
            return true;
        }
        if (manager.PlayerGotCornerKick || manager.OpponentGotCornerKick)
        {
            Enabled = false;
            if (cornerHandler != null) cornerHandler.Enabled = true;
            return true;
        }
        return false;
    }

    private void FollowJoystick(GameManager manager)
    {
        // Zero before play is live, which the dead zone below then rejects; in the second half
        // both axes are reversed.
        float factor = !manager.IsGameReady ? 0f : manager.IsFirstHalf ? 1f : -1f;
        float h = (joystick?.Horizontal ?? 0f) * factor;
        float v = (joystick?.Vertical ?? 0f) * factor;
        if (MathF.Abs(h) <= DeadZone && MathF.Abs(v) <= DeadZone) return;
        // isMoving stays false here, so Update sends the waiting player to the ball instead.
        if (waitForPass && !HasTheBall()) return;
        // The step has the same length however far the stick is pushed.
        if (!IsPlaying(ClipShot)) Transform.Translate(Rotations.Forward * (moveSpeed * Time.DeltaTime * StepFactor));
        isMoving = true;
        if (!IsPlaying(ClipRun) && !IsPlaying(ClipShot)) Play(ClipRun);
        // Stick up (h 0, v 1) gives -90 + 90 = 0 degrees, right gives 90, down gives 180.
        Transform.EulerAngles = new Vector3(0f, MathF.Atan2(-v, h) * 180f / MathF.PI + 90f, 0f);
    }

    /// <summary>
    /// Without an Animation this is false, so no clip ever holds back movement.
    /// </summary>
    private bool IsPlaying(string clip) => anim != null && anim.IsPlaying(clip);

    private void Play(string clip) => anim?.Play(clip);
}
