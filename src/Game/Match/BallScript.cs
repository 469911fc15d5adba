using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>
/// Possession of the ball: who owns it, who owned it last and when ownership last changed. An
/// owned ball is carried in front of its owner each frame; a free one is left to the physics.
/// </summary>
public sealed class BallScript : Component
{
    public bool isKicked = false;
    public Vector3 initialPosition;
    public Transform? ownerPlayer;
    public float lastTime = 0f;
    public string lastOwnerTag = "";

    public const string BallTag = Tags.Ball;
    public const string HandTag = Tags.Hand;
    public const string PlayerTag = Tags.Player;
    public const string ComputerPlayerTag = Tags.ComputerPlayer;

    private const float PickUpGate = 1f;
    private const float TakeGate = 2f;
    public const float SpeedLimit = 20f;
    private const float CarryDistance = 0.5f;
    private const float RollingRate = 350f;
    private const float FloorLimit = -0.15f;
    private const float FloorReset = 0.15f;

    /// <summary>The owner of the carry under way in live play, and the ball's height when it began.</summary>
    private Transform? carriedBy;
    private float carryHeight;

    private Rigidbody? rigidbody;
    private Rigidbody? body => rigidbody ??= GetComponent<Rigidbody>();

    protected override void Awake()
    {
        Name = "Ball";
    }

    protected override void Start()
    {
        ownerPlayer = null;
        initialPosition = Transform.Position;
        if (body != null) ownDrag = body.Drag;
    }

    /// <summary>The ball's drag as the scene made it; a net's grip raises it, every restart gives it back.</summary>
    private float ownDrag = -1f;

    /// <summary>
    /// The ball's own drag again. A net's grip (3, from a ball in the net or on the side netting) is
    /// for that moment only: every restart takes the ball back with its own drag, or a goal kick after
    /// a touch of the side netting would stop a few metres out.
    /// </summary>
    public void RestoreOwnDrag()
    {
        if (body != null && ownDrag >= 0f) body.Drag = ownDrag;
    }

    private float Now => Time.Time;

    /// <summary>Held in a hand (a keeper's, a thrower's): such a ball has not crossed any line.</summary>
    public bool InHand => ownerPlayer != null && ownerPlayer.GameObject.CompareTag(HandTag);

    /// <summary>Take a free ball (a player that comes close to it).</summary>
    public void SetOwnerIfPossible(Transform owner)
    {
        if (ownerPlayer != null && owner.GameObject.CompareTag(HandTag)) return;
        if (OutOfPlayFor(owner)) return;
        isKicked = false;
        if (ownerPlayer != null) return;
        if (Now - lastTime <= PickUpGate) return;
        RememberTheRoll();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.Sleep();
            body.AngularVelocity = Vector3.Zero;
        }
        ownerPlayer = owner;
        lastOwnerTag = owner.GameObject.Tag;
    }

    /// <summary>Take the ball, also from its current owner (a tackle, a keeper's catch).</summary>
    public void SetOwner(Transform owner)
    {
        if (ownerPlayer != null && owner.GameObject.CompareTag(HandTag)) return;
        if (OutOfPlayFor(owner)) return;
        isKicked = false;
        if (Now - lastTime <= TakeGate) return;
        RememberTheRoll();
        StopBody();
        ownerPlayer = owner;
        lastOwnerTag = owner.GameObject.Tag;
        lastTime = Now;
    }

    /// <summary>
    /// A ball wholly over a line (lying in a net, rolling on behind a goal line) is out of play: no
    /// player's foot takes it. Taken, it would be carried back onto the pitch in one frame, out of a
    /// goal before the goal counts. Its restart puts it back where play goes on; a hand's hold has
    /// its own rules.
    /// </summary>
    private bool OutOfPlayFor(Transform owner) =>
        Pitch.WhollyOff(Transform.Position) && !owner.GameObject.CompareTag(HandTag);

    /// <summary>Release the ball before a pass or a shot.</summary>
    public void SetFree()
    {
        ownerPlayer = null;
        lastTime = Now;
    }

    /// <summary>Back to the kick-off spot after a goal, with nobody as its last owner.</summary>
    public void PlaceOnInitialPositon()
    {
        waitsForKickOff = true;
        StopBody();
        RestoreOwnDrag();
        isKicked = false;
        ownerPlayer = null;
        lastTime = Now;
        lastOwnerTag = "";
        Transform.Position = initialPosition;
    }

    /// <summary>
    /// The one way every kicker strikes the ball: turn the ball to <paramref name="eulerAngles"/>
    /// (the kicker's facing, lifted for a shot), then an impulse along the ball's forward axis.
    /// </summary>
    public void KickAlong(Vector3 eulerAngles, float impulse)
    {
        if (WaitsForKickOff) return;
        Transform.EulerAngles = eulerAngles;
        body?.AddImpulse(Transform.Forward * impulse);
    }

    /// <summary>
    /// Put on the spot for a kick-off and not in play since. A pass or a shot wound up before the
    /// ball was put there (in the moment before a goal counts) finds the ball gone: the ball on the
    /// spot has no speed until the kick-off opens play, or the kick-off could not start.
    /// </summary>
    public bool WaitsForKickOff =>
        waitsForKickOff && Vector3.DistanceSquared(Transform.Position, initialPosition) < OnTheSpot * OnTheSpot;
    private bool waitsForKickOff;
    private const float OnTheSpot = 0.05f;

    private void StopBody()
    {
        if (body == null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    protected override void Update()
    {
        var manager = GameManager.SharedObject();
        if (manager.IsGameReady || ownerPlayer != null) waitsForKickOff = false;
        LimitSpeed();
        ReleaseWhilePlayStopped(manager);
        Place(manager);
        CorrectFloor();
    }

    /// <summary>
    /// The limit also holds before every physics step: a kick given late in a frame (after the
    /// frame's own limit) would otherwise carry the ball over the limit until the next frame.
    /// </summary>
    protected override void FixedUpdate() => LimitSpeed();

    private void LimitSpeed()
    {
        if (body == null) return;
        var velocity = body.Velocity;
        float speed = velocity.Length();
        if (speed > SpeedLimit) body.Velocity = velocity * (SpeedLimit / speed);
    }

    private void ReleaseWhilePlayStopped(GameManager manager)
    {
        if (ownerPlayer == null || manager.IsGameReady || ownerPlayer.GameObject.CompareTag(HandTag)) return;
        lastTime = Now;
        ownerPlayer = null;
    }

    private void Place(GameManager manager)
    {
        var owner = ownerPlayer;
        if (owner == null)
        {
            carriedBy = null;
            return;
        }
        // A carried ball goes where its owner takes it and has no speed of its own: what the physics
        // gave it meanwhile (gravity, above all) would otherwise go with it into the next kick.
        if (manager.OpponentMadeFoul || manager.PlayerMadeFoul || !manager.IsGameReady)
        {
            carriedBy = null;
            Transform.Position = owner.Position;
            StopBody();
            return;
        }
        var forward = owner.Forward;
        var ownerAt = owner.Position;
        // The ball keeps the height it had when this carry began; the owner's tilt is added to that
        // height, not to last frame's, or a tilted owner (a striker aiming, a keeper's hand) would
        // lift it a little more on every frame.
        bool carryBegins = carriedBy != owner;
        if (carryBegins)
        {
            carriedBy = owner;
            carryHeight = Transform.Position.Y;
        }
        var carried = new Vector3(
            ownerAt.X + CarryDistance * forward.X,
            carryHeight + CarryDistance * forward.Y,
            ownerAt.Z + CarryDistance * forward.Z);
        // A keeper's held ball is never out over its line (the keeper keeps its hand in front of it).
        bool carriedOff = Pitch.WhollyOff(carried) && !InHand;
        if (carriedOff && carryBegins && !Pitch.WhollyOff(Transform.Position))
        {
            NotTakenOverTheLine();
            return;
        }
        Transform.Position = carried;
        StopBody();
        if (carriedOff)
        {
            LetGoOverTheLine();
            return;
        }
        if (OwnerIsMoving(owner)) Transform.RotateAround(carried, owner.Right, RollingRate * Time.DeltaTime);
    }

    /// <summary>
    /// The carrier has taken the ball wholly over a line: it is out, as any ball there. The volumes
    /// beyond the lines see the ball only at physics steps, and a carried ball goes where its owner
    /// takes it every frame, so carried on it could be over the line and back between two steps
    /// with no restart. Let go where it is (its owner-change gate keeps everybody off it for now),
    /// it lies in the volume at the next step and is restarted like any ball out of play.
    /// </summary>
    private void LetGoOverTheLine()
    {
        SetFree();
        carriedBy = null;
    }

    /// <summary>
    /// A ball in play that the taker's first carry would put wholly over a line (a player on the
    /// line, facing out, reaching for a ball still on the pitch) is not taken: moved to the feet it
    /// would jump up to a reach's length over the line in one frame, a live ball struck out by a
    /// touch. It rolls on where it was as it was rolling, and goes out, or not, on its own way; the
    /// owner-change gate keeps the would-be taker off it for now.
    /// </summary>
    private void NotTakenOverTheLine()
    {
        LetGoOverTheLine();
        if (body == null) return;
        body.WakeUp();
        body.Velocity = rollAtTake;
        body.AngularVelocity = spinAtTake;
    }

    /// <summary>How the ball was rolling when it was last taken, for a take that does not hold.</summary>
    private void RememberTheRoll()
    {
        if (body == null) return;
        rollAtTake = body.Velocity;
        spinAtTake = body.AngularVelocity;
    }
    private Vector3 rollAtTake;
    private Vector3 spinAtTake;

    /// <summary>
    /// A user player (tag "Player") or a computer one (tag "ComputerPlayer") that moved this frame;
    /// the owner's component (the user's player, the computer's defender) answers through
    /// <see cref="IMovingOwner"/>.
    /// </summary>
    private static bool OwnerIsMoving(Transform owner)
    {
        var obj = owner.GameObject;
        if (obj.CompareTag(PlayerTag)) return obj.GetComponent<IMovingOwner>() is { isMoving: true };
        if (obj.CompareTag(ComputerPlayerTag)) return obj.GetComponent<IMovingOwner>() is { isMoving: true };
        return false;
    }

    private void CorrectFloor()
    {
        var at = Transform.Position;
        if (at.Y < FloorLimit) Transform.Position = new Vector3(at.X, FloorReset, at.Z);
    }
}
