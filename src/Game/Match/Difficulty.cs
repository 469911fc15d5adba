namespace Touchline.Game.Match;

/// <summary>One difficulty level of the desktop's options: how the match differs from the rules' play.</summary>
/// <param name="Stored">The number the level is stored under (0 is "Normal", so a missing key means the rules' play).</param>
/// <param name="ComputerRunFactor">The computer's outfield players run at this share of their speed.</param>
/// <param name="ComputerKeeperReachFactor">The computer's keeper reacts to a shot only within this share of its usual reach (below 1: later).</param>
/// <param name="ComputerShotFactor">The computer's shots are struck with this share of their impulse (below 1: slower, easier to catch).</param>
/// <param name="UserKeeperReachFactor">The user's keeper reacts to a shot within this share of its usual reach (above 1: sooner).</param>
public sealed record DifficultyLevel(int Stored, string Name, float ComputerRunFactor, float ComputerKeeperReachFactor, float ComputerShotFactor, float UserKeeperReachFactor);

/// <summary>
/// The difficulty levels in one table, easiest first. "Normal" is the rules' own play (every
/// factor exactly 1) and the default; the level in force is read from the store when a match is
/// built and set at once by the options and the kick-off scene.
/// </summary>
public static class Difficulty
{
    public static readonly DifficultyLevel[] Levels =
    {
        new(3, "Beginner", 0.7f, 0.6f, 0.6f, 1.5f),
        new(1, "Easy", 0.85f, 0.8f, 0.72f, 1.2f),
        new(0, "Normal", 1f, 1f, 1f, 1f),
        new(2, "Hard", 1.08f, 1.15f, 1f, 0.95f),
    };

    /// <summary>The rules' own play.</summary>
    public static readonly DifficultyLevel Normal = Levels[2];

    static Difficulty() => ProcessState.Register(() => Current = Normal);

    public static DifficultyLevel Current { get; private set; } = Normal;

    /// <summary>The level stored under a number; an unknown number is "Normal".</summary>
    public static DifficultyLevel ByStored(int stored)
    {
        foreach (var level in Levels) if (level.Stored == stored) return level;
        return Normal;
    }

    /// <summary>The stored level's place in the table (an unknown value is "Normal").</summary>
    public static int StoredIndex(Touchline.Platform.SettingsStore settings) => Array.IndexOf(Levels, ByStored(settings.GetInt(StoredKeys.DesktopDifficulty)));

    /// <summary>Makes the stored level the one in force.</summary>
    public static void ApplyStored(Touchline.Platform.SettingsStore settings) => Current = Levels[StoredIndex(settings)];

    /// <summary>Stores the level at a place in the table and puts it in force.</summary>
    public static void Set(Touchline.Platform.SettingsStore settings, int index)
    {
        var level = index >= 0 && index < Levels.Length ? Levels[index] : Normal;
        settings.SetInt(StoredKeys.DesktopDifficulty, level.Stored);
        Current = level;
    }

    /// <summary>The next harder level (after the hardest, the easiest again).</summary>
    public static void Step(Touchline.Platform.SettingsStore settings) => Set(settings, (StoredIndex(settings) + 1) % Levels.Length);
}
