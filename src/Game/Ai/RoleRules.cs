namespace Touchline.Game.Ai;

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
