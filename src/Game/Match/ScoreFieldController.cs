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

    // Every score up to this many goals a side is written once, before play, so a goal allocates nothing.
    private const int TabledGoals = 40;
    private static readonly string[] goalTexts = BuildGoalTexts();
    private static string[,]? scoreTexts;

    protected override void Start()
    {
        text = GetComponent<UiText>();
        if (playerGoals && oppositeGoals) scoreTexts ??= BuildScoreTexts();
    }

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
        if (playerGoals && oppositeGoals) return firstHalf ? Pair(p, o) : Pair(o, p);
        return Goals(playerGoals ? p : o);
    }

    /// <summary>"left - right".</summary>
    private static string Pair(int left, int right) =>
        scoreTexts != null && Tabled(left) && Tabled(right) ? scoreTexts[left, right] : Goals(left) + " - " + Goals(right);

    private static string Goals(int goals) => Tabled(goals) ? goalTexts[goals] : goals.ToString(CultureInfo.InvariantCulture);

    private static bool Tabled(int goals) => goals >= 0 && goals <= TabledGoals;

    private static string[] BuildGoalTexts()
    {
        var table = new string[TabledGoals + 1];
        for (int i = 0; i <= TabledGoals; i++) table[i] = i.ToString(CultureInfo.InvariantCulture);
        return table;
    }

    private static string[,] BuildScoreTexts()
    {
        var table = new string[TabledGoals + 1, TabledGoals + 1];
        for (int a = 0; a <= TabledGoals; a++)
            for (int b = 0; b <= TabledGoals; b++) table[a, b] = goalTexts[a] + " - " + goalTexts[b];
        return table;
    }
}
