namespace Touchline.Game.Match;

/// <summary>
/// Someone who has stopped play for a restart of their own (a keeper's catch, held until its goal
/// kick). A kick-off that would open play by itself waits while one of them holds the stoppage.
/// </summary>
public interface IStoppageHolder
{
    bool HoldsStoppage { get; }
}
