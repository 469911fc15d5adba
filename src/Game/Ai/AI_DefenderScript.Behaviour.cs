using System.Globalization;
using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Ai;

/// <summary>
/// A computer defender: guards the own end (ball x above 28), walks home whenever it is not needed
/// there, and clears the ball toward <see cref="ComputerOutfieldPlayer.goal"/> (raised 40 degrees)
/// when it cannot pass. Only three formation slots.
/// </summary>
public partial class AI_DefenderScript : ComputerOutfieldPlayer
{
    public Transform[] defenders = Array.Empty<Transform>();
    public Transform[] midfielders = Array.Empty<Transform>();
    private Vector3 InitialPosition;

    private const float CarriedOutLine = 30f;

    private static readonly RoleRules rules = new()
    {
        ChaseRadiusWhileWaiting = 60f,
        ChaseOnlyOtherSideInPlay = false,
        ChaseAnyOwnerWithin = 50f,
        SupportNeedsPlay = false,
        CarryNeedsPlay = false,
        PassNeedsPlay = false,
        SupportWindow = new BallWindow(28f, float.PositiveInfinity),
        SupportFallsBackWhenTeamHasBall = false,
        SupportSpeedFactor = 0.65f,
        OwnTackleStopsRunning = false,
        StrikerClips = false,
        ChaseWindow = new BallWindow(28f, float.PositiveInfinity),
        WaitingPhase = 4f,
        PressingPhase = 5f,
        StandOff = 5f,
        BackpedalPlaysFast = true,
        ChooseReceiverAtRelease = true,
        PassPlaysKickCue = false,
        PassImpulse = 300f,
        ShotChecksKicked = true,
        ShotLift = 40f,
        ShotImpulse = 1500f,
    };

    protected override RoleRules Rules => rules;
    protected override Transform[] RolePlayers => defenders;
    protected override Vector3 Home { get => InitialPosition; set => InitialPosition = value; }

    protected override void ClaimSlot()
    {
        if (TryClaim(ref Position1Available, 5, 5)) return;
        if (TryClaim(ref Position2Available, -5, 5)) return;
        TryClaim(ref Position3Available, -5, -5);
    }

    protected override void GatherTeamMates()
    {
        defenders = Gather(DefenderTag);
        midfielders = Gather(MidfielderTag);
    }

    protected override void OnSetPieceFlag() => StandAndFaceTheBall();

    /// <summary>
    /// The hold countdown of a defender on the ball, one line per frame. It is the one line the
    /// computer's side writes; written with the invariant culture so the log reads the same on
    /// every machine.
    /// </summary>
    protected override void AfterCountdowns()
    {
        if (HasTheBall() && ControllablePlayer() == Transform)
            Log.Write(string.Create(CultureInfo.InvariantCulture, $"time: {timeToPass}"));
    }

    /// <summary>The clearance: the pass was not on, and the hold is over or the ball was carried out.</summary>
    protected override bool ShotConditionHolds(bool gameReady) =>
        (timeToPass < 0f || Transform.Position.X < CarriedOutLine) && gameReady;

    /// <summary>The defenders, then the midfielders, this one included (projection 0).</summary>
    protected override Transform? ChooseReceiver()
    {
        Transform? best = null;
        float projection = NoReceiverYet;
        ScanReceivers(defenders, includeSelf: true, ref best, ref projection);
        ScanReceivers(midfielders, includeSelf: true, ref best, ref projection);
        return best;
    }
}
