using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>
/// One match length of the desktop's options. The rules' two lengths are the clock's own steps
/// (<see cref="QuickHalf"/> picks which); a length in between gives the clock a step of its own.
/// </summary>
/// <param name="ClockStep">Game seconds per clock step, or 0 for the rules' step that <see cref="QuickHalf"/> selects.</param>
/// <param name="About">Roughly how long a whole match lasts at sixty frames a second, stoppages included.</param>
public sealed record MatchLength(string Name, bool QuickHalf, float ClockStep, string About);

/// <summary>
/// The match lengths in one table, in the order the options step through them. The first is the
/// rules' normal halves and the default. A half is 2701 clock steps and the clock counts at most
/// one step a frame, so at sixty frames a second a step of 0.03 s is one step every 2 frames (a
/// 90 s half) and 0.045 s one every 3 frames (a 135 s half); the rules' 0.1 s is one every 6 or 7.
/// </summary>
public static class MatchLengths
{
    public static readonly MatchLength[] Lengths =
    {
        new("Normal", false, 0f, "about 10 min"),
        new("Quick", true, 0f, "about 2 min"),
        new("Short", false, 0.03f, "about 3 min"),
        new("Medium", false, 0.045f, "about 5 min"),
    };

    public const int Normal = 0;
    public const int Quick = 1;

    /// <summary>The rules' own length for a quick or a normal half.</summary>
    public static MatchLength Of(bool quickHalf) => Lengths[quickHalf ? Quick : Normal];

    /// <summary>
    /// The stored length's index. A store from before the in-between lengths has only the quick
    /// halves switch, which still says "quick" while no other length has been chosen.
    /// </summary>
    public static int StoredIndex(SettingsStore settings)
    {
        int i = settings.GetInt(StoredKeys.DesktopMatchLength);
        if (i > 0 && i < Lengths.Length) return i;
        return StoredKeys.IsOne(settings.GetInt(StoredKeys.DesktopQuickHalves)) ? Quick : Normal;
    }

    public static MatchLength Stored(SettingsStore settings) => Lengths[StoredIndex(settings)];

    /// <summary>Stores a length; the quick halves switch is kept in step for a store read by an older build.</summary>
    public static void Set(SettingsStore settings, int index)
    {
        index = index >= 0 && index < Lengths.Length ? index : Normal;
        settings.SetInt(StoredKeys.DesktopMatchLength, index);
        settings.SetInt(StoredKeys.DesktopQuickHalves, StoredKeys.FromBool(index == Quick));
    }

    /// <summary>The next length in the options' order (after the last, the first again).</summary>
    public static void Step(SettingsStore settings) => Set(settings, (StoredIndex(settings) + 1) % Lengths.Length);
}
