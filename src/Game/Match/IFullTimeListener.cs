namespace Touchline.Game.Match;

/// <summary>
/// Told once when a match reaches full time, on the frame the whistle goes, by the program around
/// the game (the desktop keeps the match's replay then). A headless host offers none.
/// </summary>
public interface IFullTimeListener
{
    void FullTime();
}
