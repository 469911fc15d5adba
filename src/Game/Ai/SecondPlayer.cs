using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Ai;

/// <summary>
/// The second person's controls in a two-player match: a joystick and the four buttons, read from
/// the second player's keys, which steer the computer side's outfield player with the ball (else
/// the one nearest to it). That player takes its steps from here instead of from its role's rules
/// while the second player is in charge; after <see cref="TwoPlayers.IdleSeconds"/> without a touch
/// of the controls the rules take it back. The computer's restarts (the kick-off, a throw-in, a
/// corner) wait as long for the second player's pass button before the rules take them.
/// </summary>
public sealed class SecondPlayer : Component
{
    public const float SprintSpeed = 8f;
    public const float StartingStamina = 10f;
    public const float TackleReach = 1f;
    public const float TackleCoolDown = 3f;
    private const float MarkHeight = 0.01f;

    /// <summary>The ring under the steered player (optional).</summary>
    public Transform? mark;

    private ComputerOutfieldPlayer[] squad = Array.Empty<ComputerOutfieldPlayer>();
    private BallScript? ball;
    private long refreshedFrame = -1;
    private ComputerOutfieldPlayer? pick;
    private bool hasActed;
    private float lastInput;
    private float stamina = StartingStamina;
    private float lastTackleTime = float.NegativeInfinity;
    private float lastWaitSeen = float.NegativeInfinity;
    private readonly GuiStyle promptStyle = new();
    private static readonly Color PromptBack = new(0.05f, 0.05f, 0.08f, 0.8f);

    /// <summary>The line shown while a computer restart waits for the second player.</summary>
    public const string RestartPrompt = "Second player: your restart (pass key)";

    /// <summary>The computer side's outfield player the second player steers, or would steer (null: none on the pitch).</summary>
    public ComputerOutfieldPlayer? Pick { get { Refresh(); return pick; } }

    /// <summary>Whether the second player steers now: it touched its controls within the last few seconds.</summary>
    public bool InCharge { get { Refresh(); return hasActed && Time.Time - lastInput < TwoPlayers.IdleSeconds; } }

    /// <summary>The joystick: x to the right, y up (away from the camera), each -1..1.</summary>
    public Vector2 Axes => new(Axis(Key.SecondRight, Key.SecondLeft), Axis(Key.SecondUp, Key.SecondDown));

    public bool PassPressed => Input.GetKeyDown(Key.SecondPass);
    public bool ShootPressed => Input.GetKeyDown(Key.SecondShoot);
    public bool TacklePressed => Input.GetKeyDown(Key.SecondTackle);
    public float Stamina => stamina;

    protected override void Awake() => TwoPlayers.Playing = true;

    protected override void OnDestroy() => TwoPlayers.Playing = false;

    protected override void Start()
    {
        var found = new List<ComputerOutfieldPlayer>();
        Runtime.FindComponents(found);
        squad = found.ToArray();
        ball = FindWithTag(BallScript.BallTag)?.GetComponent<BallScript>();
    }

    /// <summary>Whether this player takes its steps from the second player in this frame.</summary>
    public bool Steers(ComputerOutfieldPlayer player) => InCharge && Pick == player;

    /// <summary>
    /// Whether a computer restart waits for the second player: it has waited less than a few seconds
    /// since <paramref name="waitingSince"/> (set here on the first call; a negative value means
    /// "not waiting yet") or since the second player last touched its controls.
    /// </summary>
    public bool HoldsRestart(ref float waitingSince)
    {
        Refresh();
        float now = Time.Time;
        if (waitingSince < 0f) waitingSince = now;
        float from = hasActed ? MathF.Max(waitingSince, lastInput) : waitingSince;
        bool holds = now - from < TwoPlayers.IdleSeconds;
        if (holds) lastWaitSeen = now;
        return holds;
    }

    /// <summary>
    /// Whether a computer restart taken in <c>Update</c> still waits for the second player: its pass
    /// button was not pressed in this frame and <see cref="HoldsRestart"/> holds. When it stops
    /// waiting the wait is over, and the next restart's begins afresh.
    /// </summary>
    public bool RestartWaits(ref float waitingSince)
    {
        if (PassPressed || !HoldsRestart(ref waitingSince))
        {
            waitingSince = -1f;
            return false;
        }
        return true;
    }

    /// <summary>The sprint button while held and stamina lasts; the stamina runs down meanwhile.</summary>
    public bool Sprinting()
    {
        if (!Input.GetKey(Key.SecondSprint) || stamina <= 0f) return false;
        stamina -= Time.DeltaTime;
        return true;
    }

    /// <summary>A tackle is allowed once per cool-down; true when it may go ahead now (and starts the cool-down).</summary>
    public bool TakeTackle()
    {
        if (Time.Time - lastTackleTime <= TackleCoolDown) return false;
        lastTackleTime = Time.Time;
        return true;
    }

    // Every frame, so that a key tapped in a frame nobody asks counts too.
    protected override void Update() => Refresh();

    protected override void LateUpdate()
    {
        if (mark == null) return;
        var p = Pick;
        if (p == null) return;
        var at = p.Transform.Position;
        mark.Position = new Vector3(at.X, MarkHeight, at.Z);
    }

    /// <summary>While a restart of the computer's side waits for it, the second player is told so (it has no button on the screen).</summary>
    protected override void OnGUI()
    {
        // A restart checked in fixed steps is seen at least every other frame.
        if (PauseController.isPaused || Time.Time - lastWaitSeen > 0.05f) return;
        float k = Screen.PixelsPerUnit;
        promptStyle.FontSize = (int)(18f * k);
        var line = new Rect(Screen.Width / 2f - 200f * k, 96f * k, 400f * k, 32f * k);
        Gui.DrawRectangle(line, PromptBack, 0.4f);
        Gui.Label(line, RestartPrompt, promptStyle);
    }

    private float Axis(Key plus, Key minus) => (Input.GetKey(plus) ? 1f : 0f) - (Input.GetKey(minus) ? 1f : 0f);

    /// <summary>Once a frame: whether the controls were touched, and whom they steer.</summary>
    private void Refresh()
    {
        long frame = Time.FrameCount;
        if (frame == refreshedFrame) return;
        refreshedFrame = frame;
        for (var k = Key.SecondUp; k <= Key.SecondTackle; k++)
        {
            if (!Input.GetKey(k) && !Input.GetKeyDown(k)) continue;
            hasActed = true;
            lastInput = Time.Time;
            break;
        }
        pick = ChoosePick();
    }

    /// <summary>The owner when it is one of the side, else the nearest to the ball (the earlier one on a tie), among those playing by their rules.</summary>
    private ComputerOutfieldPlayer? ChoosePick()
    {
        if (ball == null) return null;
        var owner = ball.ownerPlayer;
        ComputerOutfieldPlayer? best = null;
        float bestDistance = float.PositiveInfinity;
        var at = ball.Transform.Position;
        for (int i = 0; i < squad.Length; i++)
        {
            var p = squad[i];
            if (p.GameObject.IsDestroyed || !p.GameObject.ActiveInHierarchy) continue;
            if (owner == p.Transform) return p;
            float d = Vector3.Distance(p.Transform.Position, at);
            if (d < bestDistance)
            {
                best = p;
                bestDistance = d;
            }
        }
        return best;
    }
}
