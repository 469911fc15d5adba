using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Team;

/// <summary>
/// A user outfield player. This file holds the process-wide flags and what the ball reads of a
/// player; the behaviour lives in the other parts of the class.
/// </summary>
public partial class Player : Component, IMovingOwner
{
    /// <summary>The user's players take no input and only stand (the flag lives with the match state, where the clock sets it).</summary>
    public static bool noControls
    {
        get => UserControls.noControls;
        set => UserControls.noControls = value;
    }
    /// <summary>A pass by the user is under way (only Player touches it): the joystick waits.</summary>
    private static bool waitForPass = false;
    /// <summary>Distance within which a user player picks up a free ball.</summary>
    public static float ballGetableDistance = 0.5f;

    /// <summary>The player moved (or tried to) this frame; the ball rolls while carried by a moving owner.</summary>
    public bool isMoving;
    bool IMovingOwner.isMoving => isMoving;

    static Player() => ProcessState.Register(ResetStatics);

    private static void ResetStatics()
    {
        waitForPass = false;
        ballGetableDistance = 0.5f;
    }

    internal static bool WaitForPassForTests => waitForPass;
}
