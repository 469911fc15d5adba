using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Ai;

/// <summary>
/// One of the computer defenders. This file holds the process-wide formation-slot flags (claimed once per
/// process); the behaviour lives in the other part of the class.
/// </summary>
public partial class AI_DefenderScript : IMovingOwner
{
    /// <summary>The ball rolls while a moving defender carries it.</summary>
    bool IMovingOwner.isMoving => isMoving;

    public static bool Position1Available = true;
    public static bool Position2Available = true;
    public static bool Position3Available = true;

    static AI_DefenderScript() => ProcessState.Register(ResetStatics);

    private static void ResetStatics()
    {
        Position1Available = true;
        Position2Available = true;
        Position3Available = true;
    }
}
