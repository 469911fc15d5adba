using Touchline.Platform;

namespace Touchline.Game.Team;

/// <summary>
/// A user outfield player. This file holds the process-wide flags and what the ball reads of a
/// player; the behaviour lives in the other part of the class. Further process-wide fields go
/// back to their start values by implementing <see cref="ResetOtherStatics"/>.
/// </summary>
public partial class Player : Component
{
    /// <summary>The user's players take no input and only stand.</summary>
    public static bool noControls = false;
    /// <summary>A pass by the user is under way (only Player touches it; read by the behaviour part).</summary>
#pragma warning disable CS0414
    private static bool waitForPass = false;
#pragma warning restore CS0414
    /// <summary>Distance within which a user player picks up a free ball.</summary>
    public static float ballGetableDistance = 0.5f;

    /// <summary>The player moved (or tried to) this frame; the ball rolls while carried by a moving owner.</summary>
    public bool isMoving;

    static Player() => ProcessState.Register(ResetStatics);

    private static void ResetStatics()
    {
        noControls = false;
        waitForPass = false;
        ballGetableDistance = 0.5f;
        ResetOtherStatics();
    }

    static partial void ResetOtherStatics();
}
