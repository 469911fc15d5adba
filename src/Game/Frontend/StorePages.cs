namespace Touchline.Game.Frontend;

/// <summary>
/// The keys of the two store pages' web addresses in the settings supplied with the game (the file
/// beside the program, not the player's settings): the maker's page of games and this game's page.
/// </summary>
public static class StorePages
{
    public const string MoreGames = "MoreGamesUrl";
    public const string RateUs = "RateUsUrl";
}
