using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Ai;

/// <summary>
/// A computer midfielder: works the middle third (ball x between -30 and 30), shoots from inside
/// x = -32 and hands over to the throw-in or corner handler on its own object when a set piece is
/// awarded.
/// </summary>
public partial class AI_MidfielderScript : ComputerOutfieldPlayer
{
    public Transform[] midfielders = Array.Empty<Transform>();
    private Vector3 InitialPosition;

    private const float ShootingLine = -32f;
    private bool reportedMissingHandler;

    private static readonly RoleRules rules = new()
    {
        ChaseRadiusWhileWaiting = 5f,
        ChaseOnlyOtherSideInPlay = true,
        SupportNeedsPlay = true,
        CarryNeedsPlay = true,
        PassNeedsPlay = false,
        SupportWindow = new BallWindow(-30f, 30f),
        SupportFallsBackWhenTeamHasBall = true,
        SupportSpeedFactor = 0.7f,
        OwnTackleStopsRunning = false,
        StrikerClips = false,
        ChaseWindow = new BallWindow(-30f, 30f),
        WaitingPhase = 3f,
        PressingPhase = 4f,
        StandOff = 10f,
        BackpedalPlaysFast = false,
        ChooseReceiverAtRelease = true,
        PassPlaysKickCue = true,
        PassImpulse = 300f,
        ShotChecksKicked = false,
        ShotLift = 20f,
        ShotImpulse = 150f,
    };

    protected override RoleRules Rules => rules;
    protected override Transform[] RolePlayers => midfielders;
    protected override Vector3 Home { get => InitialPosition; set => InitialPosition = value; }

    protected override void ClaimSlot()
    {
        if (TryClaim(ref Position1Available, 15, 5)) return;
        if (TryClaim(ref Position2Available, -15, 5)) return;
        if (TryClaim(ref Position3Available, -15, -5)) return;
        TryClaim(ref Position4Available, 15, -5);
    }

    protected override void GatherTeamMates() => midfielders = Gather(MidfielderTag);

    /// <summary>Switches itself off and the throw-in (or else the corner) handler of its object on.</summary>
    protected override void OnSetPieceFlag()
    {
        var manager = Match.GameManager.SharedObject();
        var wanted = manager.OpponentMadeFoul || manager.PlayerMadeFoul ? Match.SetPiece.ThrowIn : Match.SetPiece.Corner;
        var handler = Match.SetPieceHandlers.Find(GameObject, wanted);
        if (handler == null)
        {
            // Nobody would switch this player back on: stand like the other roles instead.
            if (!reportedMissingHandler) Log.Write($"AI_MidfielderScript on '{Name}' has no {wanted} handler; it stands through the set piece.");
            reportedMissingHandler = true;
            StandAndFaceTheBall();
            return;
        }
        Enabled = false;
        handler.Enabled = true;
    }

    protected override bool ShotConditionHolds(bool gameReady) => Transform.Position.X < ShootingLine;

    /// <summary>Every midfielder, this one included (projection 0): with nobody ahead it chooses itself.</summary>
    protected override Transform? ChooseReceiver()
    {
        Transform? best = null;
        float projection = NoReceiverYet;
        ScanReceivers(midfielders, includeSelf: true, ref best, ref projection);
        return best;
    }
}
