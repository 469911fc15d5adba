namespace Touchline.Game.Frontend;

/// <summary>What a <see cref="ButtonAction"/> does when clicked, in this order (0..17).</summary>
public enum Buttons
{
    Play,
    MoreGames,
    RateUs,
    QuickMatch,
    InternationalCup,
    Back,
    Next,
    PrevTeam,
    NextTeam,
    KickOff,
    MainMenu,
    PlaySecondHalf,
    Replay,
    YES_QUIT,
    NO_QUIT,
    Resume,
    Pause,
    None,
}
