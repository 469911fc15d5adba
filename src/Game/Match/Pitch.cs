namespace Touchline.Game.Match;

/// <summary>
/// The pitch in metres. The centre spot is the origin, x runs along the pitch (the user's goal
/// line at x = -<see cref="HalfLength"/>, the computer's at +<see cref="HalfLength"/>), z across it
/// (touchlines at z = ±<see cref="HalfWidth"/>) and y up; the grass is at y = 0.
/// </summary>
public static class Pitch
{
    /// <summary>Distance from the centre spot to each goal line.</summary>
    public const float HalfLength = 55f;
    /// <summary>Distance from the halfway line's middle to each touchline.</summary>
    public const float HalfWidth = 37.5f;

    /// <summary>Half the goal mouth: from the middle of the goal to the inside of a post.</summary>
    public const float GoalHalfWidth = 3.66f;
    /// <summary>From the grass to the underside of the crossbar.</summary>
    public const float GoalHeight = 2.44f;
    /// <summary>From the goal line to the back of the net.</summary>
    public const float GoalDepth = 2f;

    /// <summary>How far behind its mesh the net stops the ball, so that the ball presses into the net and bends it.</summary>
    public const float NetGive = 0.25f;

    /// <summary>The goal area reaches this far out from the goal line...</summary>
    public const float GoalAreaDepth = 5.5f;
    /// <summary>...and as far beyond each post.</summary>
    public const float GoalAreaHalfWidth = GoalHalfWidth + GoalAreaDepth;
    /// <summary>The penalty area reaches this far out from the goal line...</summary>
    public const float PenaltyAreaDepth = 16.5f;
    /// <summary>...and as far beyond each post.</summary>
    public const float PenaltyAreaHalfWidth = GoalHalfWidth + PenaltyAreaDepth;
    /// <summary>From the goal line to the penalty spot.</summary>
    public const float PenaltySpotDistance = 11f;
    /// <summary>The centre circle's radius, and that of the arc at each penalty area.</summary>
    public const float CentreCircleRadius = 9.15f;

    /// <summary>The ball's radius.</summary>
    public const float BallRadius = 0.11f;

    /// <summary>
    /// The ball (its centre here) wholly over a touchline or a goal line: out of the pitch. The
    /// volumes beyond the lines begin one radius further out, so a ball is inside one of them exactly then.
    /// </summary>
    public static bool WhollyOff(System.Numerics.Vector3 ball) =>
        MathF.Abs(ball.X) > HalfLength + BallRadius || MathF.Abs(ball.Z) > HalfWidth + BallRadius;
}
