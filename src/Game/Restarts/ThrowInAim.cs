using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// How far the user's thrower may turn from its starting heading on each touchline. A thrower on
/// the line at positive z starts near heading 180 (facing the middle of the pitch) and may turn to
/// headings between 120 and 230; on the line at negative z it starts near heading 0 and the range
/// is the mirror image, 310 (-50) to 60, so it can turn as far towards each goal on both lines.
/// </summary>
public readonly record struct ThrowInAim(float StartHeading, float LeftLimit, float RightLimit)
{
    /// <summary>Joystick deflections inside this do not turn the thrower.</summary>
    public const float DeadZone = 0.2f;
    /// <summary>Degrees per second.</summary>
    public const float TurnRate = 40f;

    /// <summary>The touchline at positive z, then the one at negative z; limits are offsets from the start heading.</summary>
    public static readonly ThrowInAim[] Lines =
    {
        new(180f, -60f, 50f),
        new(0f, -50f, 60f),
    };

    public static ThrowInAim ForLine(float throwInZ) => throwInZ >= 0f ? Lines[0] : Lines[1];

    /// <summary>The heading's offset from the start heading, -180 to 180.</summary>
    public float Offset(float heading)
    {
        float d = Rotations.Wrap360(heading - StartHeading);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>The turn this frame, in degrees about the vertical axis (negative: to the thrower's left).</summary>
    public float Turn(float horizontal, float heading, float deltaTime)
    {
        float offset = Offset(heading);
        if (horizontal < -DeadZone && offset > LeftLimit) return -TurnRate * deltaTime;
        if (horizontal > DeadZone && offset < RightLimit) return TurnRate * deltaTime;
        return 0f;
    }
}
