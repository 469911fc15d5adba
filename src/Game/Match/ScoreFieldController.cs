using System.Globalization;
using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>Writes the goal counts into its text element on every physics step (scoreboard order changes at half time).</summary>
public sealed class ScoreFieldController : Component
{
    public bool playerGoals;
    public bool oppositeGoals;

    private UiText? text;
    // The text is rebuilt only when what it shows changes, so steady play allocates nothing.
    private int shownP = int.MinValue, shownO = int.MinValue;
    private bool shownFirstHalf;

    protected override void Start() => text = GetComponent<UiText>();

    protected override void FixedUpdate()
    {
        if (text == null || !playerGoals && !oppositeGoals) return;
        var manager = GameManager.SharedObject();
        int p = manager.playerTeamGoals, o = manager.opponentTeamGoals;
        bool firstHalf = manager.IsFirstHalf;
        if (p == shownP && o == shownO && firstHalf == shownFirstHalf) return;
        shownP = p;
        shownO = o;
        shownFirstHalf = firstHalf;
        text.Text = Compose(p, o, firstHalf);
    }

    private string Compose(int p, int o, bool firstHalf)
    {
        string ps = p.ToString(CultureInfo.InvariantCulture);
        string os = o.ToString(CultureInfo.InvariantCulture);
        if (playerGoals && oppositeGoals) return firstHalf ? ps + " - " + os : os + " - " + ps;
        return playerGoals ? ps : os;
    }
}
