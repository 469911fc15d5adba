namespace Touchline.Game.Match;

/// <summary>One difficulty level of the desktop's options: how the computer's side differs from the rules' play.</summary>
/// <param name="ComputerRunFactor">The computer's outfield players run at this share of their speed.</param>
/// <param name="ComputerKeeperReachFactor">The computer's keeper reacts to a shot only within this share of its usual reach (later).</param>
public sealed record DifficultyLevel(string Name, float ComputerRunFactor, float ComputerKeeperReachFactor);

/// <summary>
/// The difficulty levels in one table. "Normal" is the rules' own play (every factor exactly 1)
/// and the default; the level in force is read from the store when a match is built and set at
/// once by the options screen.
/// </summary>
public static class Difficulty
{
    public static readonly DifficultyLevel[] Levels =
    {
        new("Normal", 1f, 1f),
        new("Easy", 0.85f, 0.8f),
    };

    static Difficulty() => ProcessState.Register(() => Current = Levels[0]);

    public static DifficultyLevel Current { get; private set; } = Levels[0];

    /// <summary>The stored level's index (an unknown value is "Normal").</summary>
    public static int StoredIndex(Touchline.Platform.SettingsStore settings)
    {
        int i = settings.GetInt(StoredKeys.DesktopDifficulty);
        return i >= 0 && i < Levels.Length ? i : 0;
    }

    /// <summary>Makes the stored level the one in force.</summary>
    public static void ApplyStored(Touchline.Platform.SettingsStore settings) => Current = Levels[StoredIndex(settings)];

    /// <summary>Stores a level and puts it in force.</summary>
    public static void Set(Touchline.Platform.SettingsStore settings, int index)
    {
        index = index >= 0 && index < Levels.Length ? index : 0;
        settings.SetInt(StoredKeys.DesktopDifficulty, index);
        Current = Levels[index];
    }
}
