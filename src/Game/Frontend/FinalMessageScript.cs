using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// The closing words of a cup: the cup is cleared and saved as the scene opens, and the stored
/// message is shown, red for a cup that was lost ("Sorry..."), green otherwise.
/// </summary>
public sealed class FinalMessageScript : Component
{
    public static readonly Color LostColour = new(1f, 0f, 0f, 1f);
    public static readonly Color WonColour = new(0f, 1f, 0f, 1f);
    private const string LostPrefix = "Sorry";

    protected override void Start()
    {
        Settings.SetInt(StoredKeys.HasPendingCup, StoredKeys.False);
        Settings.Save();
        var text = GetComponent<UiText>();
        if (text == null) return;
        text.Text = Settings.GetString(StoredKeys.message);
        text.Color = IsLostMessage(text.Text) ? LostColour : WonColour;
    }

    public static bool IsLostMessage(string message) => message.StartsWith(LostPrefix, StringComparison.Ordinal);
}
