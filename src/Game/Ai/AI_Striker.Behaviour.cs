using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Ai;

/// <summary>
/// A computer striker: chases in the attacking half, supports around the ball, carries it toward
/// <see cref="ComputerOutfieldPlayer.goal"/> and shoots from inside x = -43. Its home spot is
/// public: an <see cref="Team.OpponentPosition"/> pointing at it rewrites it for kick-offs.
/// </summary>
public partial class AI_Striker : ComputerOutfieldPlayer
{
    public Transform[] strikers = Array.Empty<Transform>();
    public Vector3 InitialPosition;

    private const float ShootingLine = -43f;

    private static readonly RoleRules rules = new()
    {
        ChaseRadiusWhileWaiting = 5f,
        ChaseOnlyOtherSideInPlay = true,
        SupportNeedsPlay = true,
        CarryNeedsPlay = true,
        PassNeedsPlay = true,
        SupportWindow = new BallWindow(-30f, 30f),
        SupportFallsBackWhenTeamHasBall = true,
        SupportSpeedFactor = 0.7f,
        OwnTackleStopsRunning = true,
        StrikerClips = true,
        ChaseWindow = new BallWindow(-Pitch.HalfLength, 0f),
        WaitingPhase = 3f,
        PressingPhase = 4f,
        StandOff = 10f,
        BackpedalPlaysFast = false,
        ChooseReceiverAtRelease = false,
        PassPlaysKickCue = true,
        PassImpulse = 250f,
        ShotChecksKicked = false,
        ShotLift = 5f,
        ShotImpulse = 150f,
    };

    protected override RoleRules Rules => rules;
    protected override Transform[] RolePlayers => strikers;
    protected override Vector3 Home { get => InitialPosition; set => InitialPosition = value; }

    protected override void ClaimSlot()
    {
        if (TryClaim(ref Position1Available, 15, 5)) return;
        if (TryClaim(ref Position2Available, -15, 5)) return;
        if (TryClaim(ref Position3Available, -15, -5)) return;
        TryClaim(ref Position4Available, 15, -5);
    }

    protected override void GatherTeamMates() => strikers = Gather(StrikerTag);

    protected override void OnSetPieceFlag() => StandAndFaceTheBall();

    protected override bool ShotConditionHolds(bool gameReady) => Transform.Position.X < ShootingLine && gameReady;

    /// <summary>Only the other strikers; with none ahead the pass is not made.</summary>
    protected override Transform? ChooseReceiver()
    {
        Transform? best = null;
        float projection = NoReceiverYet;
        ScanReceivers(strikers, includeSelf: false, ref best, ref projection);
        return best;
    }
}
