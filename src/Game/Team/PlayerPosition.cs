using Touchline.Platform;

namespace Touchline.Game.Team;

/// <summary>
/// The user's kick-off spot and turn. This file holds the process-wide turn flag; the behaviour
/// lives in the other part of the class.
/// </summary>
public partial class PlayerPosition : Component
{
    /// <summary>The user's team takes the next kick-off.</summary>
    public static bool PlayerTurn = true;

    static PlayerPosition() => ProcessState.Register(ResetStatics);

    private static void ResetStatics()
    {
        PlayerTurn = true;
    }
}
