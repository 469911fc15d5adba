namespace Touchline.Game;

/// <summary>
/// The game's process-wide values (match flags, the shared match state, live-instance references)
/// and the one call that puts them all back to their start values, for tests.
/// </summary>
public static class ProcessState
{
    private static readonly List<Action> resetters = new();

    /// <summary>Each class with process-wide state registers how to reset it.</summary>
    public static void Register(Action reset)
    {
        lock (resetters) if (!resetters.Contains(reset)) resetters.Add(reset);
    }

    public static void Reset()
    {
        Action[] all;
        lock (resetters) all = resetters.ToArray();
        foreach (var reset in all) reset();
    }
}
