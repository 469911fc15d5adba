using System.Globalization;
using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>Shows the match clock as MM:SS on its text element while play is live.</summary>
public sealed class TimeFieldController : Component
{
    // Every display of a half is made once, so the per-frame update allocates nothing.
    private static readonly string[] shown = BuildTable(InitGame.HalfLength + 1);

    private UiText? text;

    protected override void Start()
    {
        text = GetComponent<UiText>();
        // The table is built here, as the scene starts, rather than on the first frame of play.
        _ = Format(0);
    }

    protected override void Update()
    {
        var manager = GameManager.SharedObject();
        if (!manager.IsGameReady || text == null) return;
        text.Text = Format(manager.GameTime);
    }

    /// <summary>"0" below ten minutes, the minutes, ":", "0" below ten seconds, the seconds.</summary>
    public static string Format(int gameTime)
    {
        if (gameTime >= 0 && gameTime < shown.Length) return shown[gameTime];
        return Compose(gameTime);
    }

    private static string Compose(int gameTime)
    {
        int minutes = gameTime / 60;
        int seconds = gameTime % 60;
        return (gameTime < 600 ? "0" : "") + minutes.ToString(CultureInfo.InvariantCulture) + ":"
            + (seconds < 10 ? "0" : "") + seconds.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] BuildTable(int count)
    {
        var table = new string[count];
        for (int i = 0; i < count; i++) table[i] = Compose(i);
        return table;
    }
}
