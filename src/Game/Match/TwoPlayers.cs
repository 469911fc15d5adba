namespace Touchline.Game.Match;

/// <summary>
/// The desktop's two players on one machine: a second person takes the computer's side in a quick
/// match. Off by default, and off in the cup, where the rules play the computer's side as always.
/// </summary>
public static class TwoPlayers
{
    /// <summary>After this long without a touch of the second player's controls the rules take its player back (game seconds).</summary>
    public const float IdleSeconds = 4f;

    static TwoPlayers() => ProcessState.Register(() => { Chosen = false; Playing = false; });

    /// <summary>The choice on the opponent's screen: the next quick matches are two players.</summary>
    public static bool Chosen { get; set; }

    /// <summary>A two-player match is on the pitch now (its second player's controls exist): the host reads the second key set and pad.</summary>
    public static bool Playing { get; internal set; }

    /// <summary>Whether the match being built is a two-player one: chosen, and a quick match.</summary>
    public static bool ForThisMatch => Chosen && GameManager.SharedObject().isQuickMatch;
}
