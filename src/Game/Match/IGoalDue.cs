namespace Touchline.Game.Match;

/// <summary>
/// A goal whose ball has gone in and whose count comes a moment later. The whistle that ends a
/// half asks for the count at once, so that no goal is lost to the whistle.
/// </summary>
public interface IGoalDue
{
    /// <summary>Counts the goal due now, if one is (its own guards still apply).</summary>
    void CountNow();
}
