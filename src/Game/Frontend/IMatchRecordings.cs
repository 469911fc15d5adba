namespace Touchline.Game.Frontend;

/// <summary>The program's recording of the match (offered by the desktop through the runtime's host services).</summary>
public interface IMatchRecordings
{
    /// <summary>
    /// Keeps the match just played under a name, as it stands when this frame ends (so it plays
    /// back to the very state it was saved in); null when this run cannot be kept.
    /// </summary>
    ReplaySave? SaveLastMatch(string name);
}

/// <summary>A replay being kept: where it goes, and once the frame is over whether it was written.</summary>
public sealed class ReplaySave
{
    public ReplaySave(string where) { Where = where; }

    /// <summary>The file, as the player finds it (the home folder written as "~").</summary>
    public string Where { get; }
    /// <summary>Null until the file has been written or has failed; then whether it was written.</summary>
    public bool? Written { get; set; }
}

/// <summary>The desktop's showing of the goals of the match just played, one after another (their action replays).</summary>
public interface IGoalReplays
{
    /// <summary>Shows them, from after this frame; the game stands still meanwhile.</summary>
    void WatchGoals();
}
