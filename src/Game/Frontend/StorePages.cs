using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// The keys of the two store pages' web addresses in the settings supplied with the game (the file
/// beside the program, not the player's settings): the maker's page of games and this game's page.
/// </summary>
public static class StorePages
{
    public const string MoreGames = "MoreGamesUrl";
    public const string RateUs = "RateUsUrl";

    /// <summary>What the player reads when a store button has no address to open.</summary>
    public static string NotSet(string key) =>
        (key == MoreGames ? "More games" : "Rate us") + ": no store page is set in this build.";
}

/// <summary>
/// A line on the menu that tells the player why a store button opened nothing (no address is set
/// in the settings shipped with the game), for a few seconds; a button that works never shows it.
/// </summary>
public sealed class StoreNotice : Component
{
    public const string ObjectName = "StoreNotice";
    public const float ShownSeconds = 4f;

    private UiText? text;

    protected override void Awake()
    {
        text = GetComponent<UiText>();
        if (text != null) text.Text = "";
    }

    /// <summary>Shows the line on the scene's notice, if it has one.</summary>
    public static void Show(GameRuntime runtime, string line)
    {
        var notice = runtime.Find(ObjectName)?.GetComponent<StoreNotice>();
        if (notice?.text == null) return;
        notice.text.Text = line;
        notice.CancelInvoke(notice.Hide);
        notice.Invoke(notice.Hide, ShownSeconds);
    }

    private void Hide()
    {
        if (text != null) text.Text = "";
    }
}
