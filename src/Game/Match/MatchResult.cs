using System.Globalization;
using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>
/// Writes the result into its text element on every physics step, the computer's goals with at
/// least two digits; a user's count below the computer's turns the text red for good. It also
/// writes it once when its dialog first shows: the dialogs come up with the game frozen, when no
/// physics step runs, and would otherwise show their placeholder.
/// </summary>
public sealed class MatchResult : Component
{
    public bool ourTeamScore = true;
    public bool opponentTeamScore = true;

    public static readonly Color LosingColour = new(1f, 0f, 0f, 1f);

    private UiText? text;
    // Rebuilt only when the counts change, so steady play allocates nothing.
    private int shownP = int.MinValue, shownO = int.MinValue;

    protected override void Start()
    {
        text = GetComponent<UiText>();
        Show();
    }

    protected override void FixedUpdate() => Show();

    private void Show()
    {
        if (text == null) return;
        var manager = GameManager.SharedObject();
        int p = manager.playerTeamGoals, o = manager.opponentTeamGoals;
        if (ourTeamScore && p < o) text.Color = LosingColour;
        if (p == shownP && o == shownO) return;
        shownP = p;
        shownO = o;
        string result = ourTeamScore ? p.ToString(CultureInfo.InvariantCulture) : o.ToString(CultureInfo.InvariantCulture);
        if (ourTeamScore && opponentTeamScore)
            result = result + " - " + (o <= 9 ? "0" : "") + o.ToString(CultureInfo.InvariantCulture);
        text.Text = result;
    }
}
