using System.Numerics;
using Touchline.Game.Match;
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
        AttackerLeft = 0,
        AttackerRight = 1,
        DefenderLeft = 2,
        DefenderRight = 3,
        MidFielderLeft = 4,
        MidFielderRight = 5,
    }

    public Texture2D? barTexture;
    public Texture2D? sprintButton;
    public Texture2D? passButton;
    public Texture2D? shootButton;
    public Texture2D? tackleButton;
    public Texture2D? sprintButtonSel;
    public Texture2D? passButtonSel;
    public Texture2D? shootButtonSel;
    public Texture2D? tackleButtonSel;
    private bool sprintButtonPressed = false;
    private bool passButtonPressed = false;
    private bool shootButtonPressed = false;
    private bool tackleButtonPressed = false;
    private Rect sprintButtonRect;
    private Rect passButtonRect;
    private Rect shootButtonRect;
    private Rect tackleButtonRect;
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

    // Clip names of the player figures.
    private const string ClipIdle = "reposo";
    private const string ClipRun = "corriendo";
    private const string ClipShot = "tiro";
    private const string ClipPass = "pase";
    private const string ClipTackled = "entrada";

    internal const string PlayerTag = "Player";
    internal const string HighlightName = "Highlight";
    internal const string JoystickName = "Fixed Joystick";

    private const int NormalMoveSpeed = 5;
    private const int SprintMoveSpeed = 8;
    private const float StepFactor = 0.65f;
    private const float DeadZone = 0.1f;
    private const float TurnRate = 100f;
    private const float SprintClipSpeed = 1.5f;
    private const float TackleReach = 1f;
    private const float TackleCoolDown = 3f;
    private const float HighlightHeight = 0.01f;
    private const float ReachedTarget = 1f;
    private const float StopDistance = 0.5f;
    private const float PassPickUpDistance = 2.5f;
    private const float WaitForPassSeconds = 3.5f;
    private const float StartingStamina = 10f;

    // Lanes: z range of new targets by side, x offsets from the ball by line, trigger distances.
    private const float LaneInner = 5f;
    private const float LaneOuter = 36f;
    private const float AttackerAhead = 10f;
    private const float MidfielderBehind = 10f;
    private const float DefenderBehind = 20f;
    private const float AttackerTrigger = 15f;
    private const float MidfielderTrigger = 15f;
    private const float DefenderTrigger = 25f;
    private const float DefenderNewTargetLimit = 40f;
    private const float DefenderResetLimit = 42f;

    // Made once: scheduling a method group would make a new delegate on every pass.
    private Action? waitForPassCall;
    private Animation? anim;
    private Rigidbody? ballBody;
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
        lastTackleTime = Time.Time;
        ComputeButtonRects();
        RegisterButtonAreas();
        initialPosition = Transform.Position;
        targetPosition = Transform.Position;
        FindCollaborators();
    }

    private void ComputeButtonRects()
    {
        float w = Screen.Width, h = Screen.Height;
        sprintButtonRect = new Rect(w - GetValue(150), h - GetValue(150), GetValue(130), GetValue(130));
        shootButtonRect = new Rect(w - GetValue(150) - GetValue(130), h - GetValue(150), GetValue(110), GetValue(110));
        tackleButtonRect = new Rect(w - GetValue(150) - GetValue(130), h - GetValue(150), GetValue(110), GetValue(110));
        passButtonRect = new Rect(w - GetValue(150), h - GetValue(150) - GetValue(130), GetValue(110), GetValue(110));
    }

    /// <summary>
    /// Lets a host press the buttons with keys: it holds a virtual touch inside these very areas.
    /// Shoot and tackle share one area, as on the screen.
    /// </summary>
    private void RegisterButtonAreas()
    {
        var buttons = VirtualButtons.For(Runtime);
        buttons.Set(VirtualButtons.Sprint, sprintButtonRect);
        buttons.Set(VirtualButtons.Pass, passButtonRect);
        buttons.Set(VirtualButtons.Shoot, shootButtonRect);
        buttons.Set(VirtualButtons.Tackle, tackleButtonRect);
    }

    private void FindCollaborators()
    {
        highlight = FindObject(HighlightName)?.Transform;
        theBall = FindWithTag(BallScript.BallTag);
        theBallScript = theBall?.GetComponent<BallScript>();
        ballBody = theBall?.GetComponent<Rigidbody>();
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

    /// <summary>GUI sizes are given for a screen 640 pixels high.</summary>
    public float GetValue(float value) => value * Screen.Height / 640f;

    /// <summary>The pass is over: the joystick steers again.</summary>
    public void waitForPassMethod() => waitForPass = false;

    public bool HasTheBall() => theBallScript != null && theBallScript.ownerPlayer == Transform;

    /// <summary>Who this player regards as controlled: the owner, else the nearest to the ball (earlier wins a tie).</summary>
    public Transform ControllablePlayer()
    {
        if (HasTheBall() || theBall == null) return Transform;
        var ballAt = theBall.Transform.Position;
        var candidate = Transform;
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
        if (theBall == null || theBallScript == null) return;
        var manager = GameManager.SharedObject();
        if (noControls)
        {
            if (!IsPlaying(ClipIdle)) Play(ClipIdle);
            return;
        }
        if (HandOverToSetPiece(manager)) return;

        if (Vector3.Distance(theBall.Transform.Position, Transform.Position) < ballGetableDistance && manager.IsGameReady)
            theBallScript.SetOwnerIfPossible(Transform);

        isMoving = false;
        if (IsControlled())
        {
            var at = Transform.Position;
            if (highlight != null) highlight.Position = new Vector3(at.X, HighlightHeight, at.Z);
            FollowJoystick(manager);
            if (IsControlled()) TouchButtons();
            Sprint();
        }
        if (!isMoving && IsControlled() && !HasTheBall() && !IsPlaying(ClipTackled)) MoveTowardsTheBall();
        if (!IsControlled() && !HasTheBall() && !IsPlaying(ClipTackled)) MoveForward();
        if (!isMoving && !IsPlaying(ClipIdle) && !IsPlaying(ClipShot) && !IsPlaying(ClipPass) && !IsPlaying(ClipTackled)) Play(ClipIdle);
        if (!IsPlaying(ClipRun) && isMoving && !IsPlaying(ClipShot) && !IsPlaying(ClipTackled)) Play(ClipRun);

        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0f, p.Z);
    }

    /// <summary>A throw-in or a corner: the set-piece component takes over (a foul wins over a corner).</summary>
    private bool HandOverToSetPiece(GameManager manager)
    {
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
        float factor = !manager.IsGameReady ? 0f : manager.IsFirstHalf ? 1f : -1f;
        float h = (joystick?.Horizontal ?? 0f) * factor;
        float v = (joystick?.Vertical ?? 0f) * factor;
        if (MathF.Abs(h) <= DeadZone && MathF.Abs(v) <= DeadZone) return;
        if (waitForPass && !HasTheBall()) return;
        if (!IsPlaying(ClipShot)) Transform.Translate(Rotations.Forward * (moveSpeed * Time.DeltaTime * StepFactor));
        isMoving = true;
        if (!IsPlaying(ClipRun) && !IsPlaying(ClipShot)) Play(ClipRun);
        Transform.EulerAngles = new Vector3(0f, MathF.Atan2(-v, h) * 180f / MathF.PI + 90f, 0f);
    }

    private void Sprint()
    {
        var run = anim?[ClipRun];
        if (sprintButtonPressed && sprintStamina > 0f)
        {
            sprintStamina -= Time.DeltaTime;
            moveSpeed = SprintMoveSpeed;
            if (run != null) run.Speed = SprintClipSpeed;
        }
        else
        {
            if (run != null) run.Speed = 1f;
            moveSpeed = NormalMoveSpeed;
        }
    }

    /// <summary>The touch loop of the controlled player. Buttons act on release, not on press.</summary>
    private void TouchButtons()
    {
        var input = Input;
        float screenHeight = Screen.Height;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var point = new Vector2(touch.Position.X, screenHeight - touch.Position.Y);
            bool ended = touch.Phase == TouchPhase.Ended;
            bool cancelled = touch.Phase == TouchPhase.Canceled;
            bool owns = HasTheBall();

            if (!cancelled && owns)
            {
                if (SprintTouch(point, ended)) return;

                if (passButtonRect.Contains(point) && !ended) passButtonPressed = true;
                else if (ended && passButtonPressed)
                {
                    passButtonPressed = false;
                    StartSequence(PassTheBall());
                    ballGetableDistance = PassPickUpDistance;
                    waitForPass = true;
                    Invoke(waitForPassCall!, WaitForPassSeconds);
                    return;
                }

                if (shootButtonRect.Contains(point) && !ended) shootButtonPressed = true;
                else if (ended && shootButtonPressed)
                {
                    shootButtonPressed = false;
                    progress = 1f;
                    StartSequence(KickTheBall());
                    return;
                }
            }

            if (cancelled || owns)
            {
                if (cancelled)
                {
                    sprintButtonPressed = false;
                    passButtonPressed = false;
                    shootButtonPressed = false;
                }
                else if (progress > 0f)
                {
                    StartSequence(KickTheBall());
                }
                continue;
            }

            if (SprintTouch(point, ended)) return;
            if (tackleButtonRect.Contains(point) && !ended) tackleButtonPressed = true;
            else if (ended && tackleButtonPressed)
            {
                tackleButtonPressed = false;
                Tackle();
                return;
            }
        }
    }

    /// <summary>The sprint button's part of the loop; true when the loop stops here.</summary>
    private bool SprintTouch(Vector2 point, bool ended)
    {
        if (sprintButtonRect.Contains(point) && !ended)
        {
            sprintButtonPressed = true;
            return true;
        }
        if (ended && sprintButtonPressed)
        {
            sprintButtonPressed = false;
            return true;
        }
        return false;
    }

    /// <summary>Takes the ball from an owner within reach, at most once per cool-down.</summary>
    private void Tackle()
    {
        var owner = theBallScript!.ownerPlayer;
        if (Time.Time - lastTackleTime <= TackleCoolDown || owner == null) return;
        if (Vector3.Distance(owner.Position, Transform.Position) >= TackleReach) return;
        if (!GameManager.SharedObject().IsGameReady) return;
        var ownerAnimation = owner.GameObject.GetComponent<Animation>();
        if (ownerAnimation == null) return; // a hand: nothing to tackle
        ownerAnimation.Play(ClipTackled);
        theBallScript.SetOwner(Transform);
        lastTackleTime = Time.Time;
    }

    /// <summary>One frame of running to the ball (or home while play is stopped).</summary>
    public void MoveTowardsTheBall()
    {
        if (IsPlaying(ClipShot) || IsPlaying(ClipPass) || IsPlaying(ClipTackled)) return;
        isMoving = false;
        var at = Transform.Position;
        Vector3 target;
        if (GameManager.SharedObject().IsGameReady)
        {
            var ballAt = theBall!.Transform.Position;
            target = new Vector3(ballAt.X, at.Y, ballAt.Z);
        }
        else target = initialPosition;
        TurnTowards(target - at);
        if (Vector3.Distance(target, at) > StopDistance)
        {
            isMoving = true;
            Step(target);
        }
        if (isMoving && !IsPlaying(ClipRun)) Play(ClipRun);
    }

    /// <summary>One frame of lane movement for a player the user does not steer.</summary>
    public void MoveForward()
    {
        isMoving = false;
        var manager = GameManager.SharedObject();
        var ballAt = theBall!.Transform.Position;
        var at = Transform.Position;
        switch (playerType)
        {
            case PlayerType.AttackerLeft:
            case PlayerType.AttackerRight:
                if (ballAt.X > at.X || Vector3.Distance(ballAt, targetPosition) > AttackerTrigger)
                {
                    if (Vector3.Distance(at, targetPosition) < ReachedTarget) NewTarget(ballAt.X + AttackerAhead, at.Y);
                }
                break;
            case PlayerType.MidFielderLeft:
            case PlayerType.MidFielderRight:
                if (ballAt.X < at.X || Vector3.Distance(ballAt, targetPosition) > MidfielderTrigger)
                {
                    if (Vector3.Distance(at, targetPosition) < ReachedTarget) NewTarget(ballAt.X - MidfielderBehind, at.Y);
                }
                break;
            default:
                bool triggered = ballAt.X < at.X || Vector3.Distance(ballAt, targetPosition) > DefenderTrigger;
                if (triggered && Vector3.Distance(at, targetPosition) < ReachedTarget
                    && Vector3.Distance(targetPosition, initialPosition) < DefenderNewTargetLimit)
                    NewTarget(ballAt.X - DefenderBehind, at.Y);
                else if (Vector3.Distance(targetPosition, initialPosition) > DefenderResetLimit)
                    targetPosition = initialPosition;
                break;
        }
        if (!manager.IsGameReady) targetPosition = initialPosition;

        if (Vector3.Distance(at, targetPosition) > ReachedTarget)
        {
            isMoving = true;
            TurnTowards(targetPosition - at);
            if (Vector3.Distance(at, targetPosition) > StopDistance) Step(targetPosition);
        }
        else TurnTowards(ballAt - at);

        if (isMoving || IsPlaying(ClipTackled))
        {
            if (!IsPlaying(ClipRun)) Play(ClipRun);
        }
        else Play(ClipIdle);
    }

    /// <summary>A new lane target: the given x, a random z in the role's side of the pitch.</summary>
    private void NewTarget(float x, float y)
    {
        var (min, max) = LaneOf(playerType);
        targetPosition = new Vector3(x, y, Random.Range(min, max));
    }

    /// <summary>The z range of new lane targets for a role.</summary>
    private static (float Min, float Max) LaneOf(PlayerType type) =>
        type is PlayerType.AttackerLeft or PlayerType.DefenderLeft or PlayerType.MidFielderLeft
            ? (LaneInner, LaneOuter)
            : (-LaneOuter, -LaneInner);

    /// <summary>Turns (yaw only) towards a direction, at most all the way in one frame.</summary>
    private void TurnTowards(Vector3 direction)
    {
        var wanted = Quaternion.Identity;
        if (direction.LengthSquared() >= 1e-10f)
        {
            float yaw = Rotations.ToEuler(Rotations.LookRotation(direction)).Y;
            wanted = Rotations.Euler(0f, yaw, 0f);
        }
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, wanted, TurnRate * Time.DeltaTime);
    }

    private void Step(Vector3 target)
    {
        var at = Transform.Position;
        var direction = target - at;
        float length = direction.Length();
        if (length < 1e-6f) return;
        Transform.Position = at + direction / length * (moveSpeed * Time.DeltaTime * StepFactor);
    }

    protected override void OnGUI()
    {
        if (PauseController.isPaused || InitGame.matchcomplete || InitGame.halfComplete) return;
        if (!GameManager.SharedObject().IsGameReady || theBallScript == null) return;
        var gui = Gui;
        if (HasTheBall())
        {
            float u = GetValue(1f);
            float w = Screen.Width;
            gui.BeginGroup(new Rect(w - 53f * u, 236f * u + 10f * u - progress * 236f * u, 43f * u, progress * 236f * u));
            gui.DrawTexture(new Rect(0f, 0f, 43f * u, 236f * u), barTexture);
            gui.EndGroup();
            gui.DrawTexture(sprintButtonRect, sprintButtonPressed ? sprintButtonSel : sprintButton);
            gui.DrawTexture(passButtonRect, passButtonPressed ? passButtonSel : passButton);
            gui.DrawTexture(shootButtonRect, shootButtonPressed ? shootButtonSel : shootButton);
        }
        else if (IsControlled())
        {
            gui.DrawTexture(sprintButtonRect, sprintButtonPressed ? sprintButtonSel : sprintButton);
            if (Time.Time - lastTackleTime > TackleCoolDown)
                gui.DrawTexture(tackleButtonRect, tackleButtonPressed ? tackleButtonSel : tackleButton);
        }
    }

    private bool IsPlaying(string clip) => anim != null && anim.IsPlaying(clip);

    private void Play(string clip) => anim?.Play(clip);

    /// <summary>The button images drawn in code, for players built without their own.</summary>
    internal void UseDrawnButtonImages()
    {
        barTexture = ButtonImages.PowerBar;
        sprintButton = ButtonImages.Sprint;
        passButton = ButtonImages.Pass;
        shootButton = ButtonImages.Shoot;
        tackleButton = ButtonImages.Tackle;
        sprintButtonSel = ButtonImages.SprintPressed;
        passButtonSel = ButtonImages.PassPressed;
        shootButtonSel = ButtonImages.ShootPressed;
        tackleButtonSel = ButtonImages.TacklePressed;
    }
}
