using System.Globalization;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// The score label of one bracket match: removed while the match is unplayed (its first score
/// below 0), otherwise both stored scores with at least two characters each, as "02 - 11".
/// </summary>
public sealed class MatchGoals : Component
{
    public int matchnumber = 1;

    private UiText? label;
    // The text is rebuilt only when a stored score changes, so an open bracket allocates nothing.
    private int shownA = int.MinValue, shownB = int.MinValue;

    protected override void Start() => label = GetComponent<UiText>();

    protected override void Update()
    {
        int a = Settings.GetInt(StoredKeys.MatchScore1(matchnumber));
        int b = Settings.GetInt(StoredKeys.MatchScore2(matchnumber));
        if (a < 0)
        {
            Destroy(GameObject);
            return;
        }
        if (label == null || (a == shownA && b == shownB)) return;
        shownA = a;
        shownB = b;
        label.Text = Label(a, b);
    }

    /// <summary>Each value with a leading "0" below 10 (so -1 reads "0-1"), joined by " - ".</summary>
    public static string Label(int a, int b) => Padded(a) + " - " + Padded(b);

    private static string Padded(int value) => (value < 10 ? "0" : "") + value.ToString(CultureInfo.InvariantCulture);
}
