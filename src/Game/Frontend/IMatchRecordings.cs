namespace Touchline.Game.Frontend;

/// <summary>The program's recording of the match (offered by the desktop through the runtime's host services).</summary>
public interface IMatchRecordings
{
    /// <summary>Keeps the match just played under a name; the file's name, or null if it could not be written.</summary>
    string? SaveLastMatch(string name);
}
