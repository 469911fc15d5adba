using System.Globalization;
using System.Text;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>What a row of the statistics shows.</summary>
public enum StatisticKind { Possession, Shots, ShotsOnTarget, PassesCompleted, Corners, ThrowIns, GoalKicks, Saves }

/// <summary>
/// The match's statistics over the full-time dialog: a row per number with the user's side on the
/// left and the computer's on the right, the goals with their minutes below. Its texts are written
/// when it opens; the back key (or its Back button) closes it.
/// </summary>
public sealed class StatisticsScreen : Component
{
    public static readonly StatisticKind[] Rows =
    {
        StatisticKind.Possession, StatisticKind.Shots, StatisticKind.ShotsOnTarget, StatisticKind.PassesCompleted,
        StatisticKind.Corners, StatisticKind.ThrowIns, StatisticKind.GoalKicks, StatisticKind.Saves,
    };

    public UiText?[] userCells = new UiText?[Rows.Length];
    public UiText?[] computerCells = new UiText?[Rows.Length];
    public UiText? userName, computerName, score;
    /// <summary>Shown when the match had goals and the action replay's option keeps them.</summary>
    public GameObject? watchGoals;
    /// <summary>Each side's goal minutes, <see cref="GoalsPerLine"/> to a line, so a long list stays inside the panel.</summary>
    public UiText?[] userGoals = new UiText?[GoalLines], computerGoals = new UiText?[GoalLines];

    public const int GoalLines = 3;
    public const int GoalsPerLine = SideStatistics.ListedGoals / GoalLines;

    private bool closeAfterFrame;

    public bool IsOpen => GameObject.ActiveSelf;

    public static string Label(StatisticKind kind) => kind switch
    {
        StatisticKind.Possession => "POSSESSION",
        StatisticKind.Shots => "SHOTS",
        StatisticKind.ShotsOnTarget => "SHOTS ON TARGET",
        StatisticKind.PassesCompleted => "PASSES COMPLETED",
        StatisticKind.Corners => "CORNERS",
        StatisticKind.ThrowIns => "THROW-INS",
        StatisticKind.GoalKicks => "GOAL KICKS",
        _ => "SAVES",
    };

    /// <summary>A side's value of a row as shown.</summary>
    public static string Value(StatisticKind kind, bool user)
    {
        var s = MatchStatistics.Of(user);
        int n = kind switch
        {
            StatisticKind.Possession => MatchStatistics.PossessionShare(user),
            StatisticKind.Shots => s.shots,
            StatisticKind.ShotsOnTarget => s.shotsOnTarget,
            StatisticKind.PassesCompleted => s.passesCompleted,
            StatisticKind.Corners => s.corners,
            StatisticKind.ThrowIns => s.throwIns,
            StatisticKind.GoalKicks => s.goalKicks,
            _ => s.saves,
        };
        var text = n.ToString(CultureInfo.InvariantCulture);
        return kind == StatisticKind.Possession ? text + "%" : text;
    }

    /// <summary>
    /// One line of a side's goals with their minutes ("12'  40'"): the first line is a dash for
    /// none; goals past the listed ones are added as "+n" to the last line.
    /// </summary>
    public static string GoalMinutes(bool user, int line = 0)
    {
        var s = MatchStatistics.Of(user);
        if (s.goals == 0) return line == 0 ? "-" : "";
        var sb = new StringBuilder();
        int listed = Math.Min(s.goals, SideStatistics.ListedGoals);
        for (int i = line * GoalsPerLine; i < Math.Min(listed, (line + 1) * GoalsPerLine); i++)
        {
            if (sb.Length > 0) sb.Append("  ");
            sb.Append(s.goalMinutes[i].ToString(CultureInfo.InvariantCulture)).Append('\'');
        }
        if (line == GoalLines - 1 && s.goals > listed) sb.Append("  +").Append((s.goals - listed).ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    public void Open()
    {
        Fill();
        // From the game's own state and stored options alone, so a recording plays back to the same screen.
        var manager = GameManager.SharedObject();
        watchGoals?.SetActive(manager.playerTeamGoals + manager.opponentTeamGoals > 0 && ActionReplayOption.IsOn(Settings));
        GameObject.SetActive(true);
        DesktopPanels.StatisticsOpen = true;
    }

    public void Close()
    {
        GameObject.SetActive(false);
        DesktopPanels.StatisticsOpen = false;
    }

    protected override void OnDestroy() => DesktopPanels.StatisticsOpen = false;

    private void Fill()
    {
        var manager = GameManager.SharedObject();
        for (int i = 0; i < Rows.Length; i++)
        {
            if (userCells[i] != null) userCells[i]!.Text = Value(Rows[i], true);
            if (computerCells[i] != null) computerCells[i]!.Text = Value(Rows[i], false);
        }
        if (userName != null) userName.Text = manager.playerTeamName.ToUpperInvariant();
        if (computerName != null) computerName.Text = manager.opponentTeamName.ToUpperInvariant();
        if (score != null) score.Text = manager.playerTeamGoals.ToString(CultureInfo.InvariantCulture) + " - " + manager.opponentTeamGoals.ToString(CultureInfo.InvariantCulture);
        for (int line = 0; line < GoalLines; line++)
        {
            if (userGoals[line] != null) userGoals[line]!.Text = GoalMinutes(true, line);
            if (computerGoals[line] != null) computerGoals[line]!.Text = GoalMinutes(false, line);
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) closeAfterFrame = true;
    }

    // Closed after everything else read this frame's back key.
    protected override void LateUpdate()
    {
        if (!closeAfterFrame) return;
        closeAfterFrame = false;
        Close();
    }
}

/// <summary>A button that opens (or, with <see cref="close"/>, closes) the statistics screen.</summary>
public sealed class StatisticsButton : Component
{
    public StatisticsScreen? screen;
    public bool close;

    protected override void OnClick()
    {
        if (screen == null) return;
        if (close) screen.Close();
        else screen.Open();
    }
}

/// <summary>"Watch goals": the goals of the match just played again, one after another, where the program can show them.</summary>
public sealed class WatchGoalsButton : Component
{
    protected override void OnClick() => Runtime.Host.Get<IGoalReplays>()?.WatchGoals();
}

/// <summary>The full-time dialog's line of the main numbers (possession and shots); its text is rebuilt only when the numbers change.</summary>
public sealed class FullTimeSummary : Component
{
    private UiText? text;
    private int shownVersion = -1;

    protected override void Start() => text = GetComponent<UiText>();

    protected override void Update()
    {
        if (text == null || shownVersion == MatchStatistics.Version) return;
        shownVersion = MatchStatistics.Version;
        text.Text = Line();
    }

    public static string Line() =>
        "POSSESSION " + MatchStatistics.PossessionShare(true).ToString(CultureInfo.InvariantCulture) + "% - "
        + MatchStatistics.PossessionShare(false).ToString(CultureInfo.InvariantCulture) + "%    SHOTS "
        + MatchStatistics.User.shots.ToString(CultureInfo.InvariantCulture) + " - "
        + MatchStatistics.Computer.shots.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Keeps the match just played as a replay under a name made of both teams and the date and time
/// ("GER-CAN-2025-06-01-1530"), and says on its line where it went, or why not.
/// </summary>
public sealed class ReplaySaveButton : Component
{
    public UiText? message;
    private ReplaySave? pending;

    protected override void OnClick()
    {
        var recordings = Runtime.Host.Get<IMatchRecordings>();
        pending = recordings?.SaveLastMatch(ReplayName(GameManager.SharedObject(), DateTime.Now));
        Show(recordings == null ? NotRecorded : pending == null ? NotSaved : "SAVING TO " + pending.Where);
    }

    public const string NotRecorded = "THIS RUN IS NOT RECORDED";
    public const string NotSaved = "THE REPLAY COULD NOT BE SAVED (SEE THE LOG)";

    // The file is written once the frame of the click is over; the line says how that went.
    protected override void Update()
    {
        if (pending?.Written is not bool written) return;
        Show(written ? "SAVED TO " + pending.Where : "COULD NOT SAVE " + pending.Where + " (SEE THE LOG)");
        pending = null;
    }

    private void Show(string text)
    {
        if (message != null) message.Text = text;
    }

    public static string ReplayName(GameManager manager, DateTime at) =>
        manager.playerTeamShortName + "-" + manager.opponentTeamShortName + "-" + at.ToString("yyyy-MM-dd-HHmm", CultureInfo.InvariantCulture);
}
