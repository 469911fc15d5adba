using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// The International Cup's bracket. When its scene opens it draws a new cup (or reads the pending
/// one from the store), shows the flags of the matches reached so far in their slots and sets up
/// the match against the current opponent: the match state and both selection indices.
/// </summary>
public sealed class MatchesSceneController : Component
{
    public Sprite[] Flags = Array.Empty<Sprite>();
    public Transform? flag1;
    public Transform? flag2;
    public Transform? flag3;
    public Transform? flag4;
    public Transform? flag5;
    public Transform? flag6;
    public Transform? flag7;
    public int match1TeamIndex = -1;
    public int match2TeamIndex = -1;
    public int match3TeamIndex = -1;
    public int match4TeamIndex = -1;
    public int match5TeamIndex = -1;
    public int match6TeamIndex = -1;
    public int match7TeamIndex = -1;
    public string teamGroup = "";
    public int match1score1;
    public int match2score1;
    public int match3score1;
    public int match4score1;
    public int match5score1;
    public int match6score1;
    public int match7score1;
    public int match1score2;
    public int match2score2;
    public int match3score2;
    public int match4score2;
    public int match5score2;
    public int match6score2;
    public int match7score2;
    public int matchNumber = 1;
    /// <summary>The stored cup had values out of range: it was set aside and a new cup drawn (the bracket says so).</summary>
    public bool cupWasDamaged;

    /// <summary>Teams per group; the groups are four consecutive team indices each.</summary>
    public const int GroupSize = 4;
    /// <summary>The first half of the field (groups A to D) holds the indices below this.</summary>
    public const int HalfField = 16;
    private const int AllTeams = 32;
    private const int NotPlayed = -1;

    /// <summary>A cup is under way: stored "HasPendingCup" is exactly 1 (missing or anything else: none).</summary>
    public static bool HasPendingCup(SettingsStore store) => StoredKeys.IsOne(store.GetInt(StoredKeys.HasPendingCup));

    /// <summary>The group letter ("A".."H") of a team index 0..31.</summary>
    public static string GroupOf(int team) => ((char)('A' + team / GroupSize)).ToString();

    /// <summary>The first team index of the group paired with this team's group for the last-16 match (A with B, C with D, ...).</summary>
    public static int PairedGroupFirst(int team) => (team / GroupSize ^ 1) * GroupSize;

    protected override void Start()
    {
        if (HasPendingCup(Settings) && DamagedCup.Find(Settings) is string damage) SetAsideDamagedCup(damage);
        if (HasPendingCup(Settings)) ReadDraw();
        else CreateCup();
        ReadScores();
        ShowFlags();
        SetUpCurrentMatch();
    }

    /// <summary>The new cup is the stored cup's team's when that is a team, else the one chosen last; it is saved at once.</summary>
    private void SetAsideDamagedCup(string damage)
    {
        cupWasDamaged = true;
        int stored = Settings.GetInt(StoredKeys.playerTeamIndex);
        DamagedCup.SetAside(Settings, damage, Log);
        TeamSelectionController.teamIndex = stored >= 0 && stored < AllTeams ? stored : Teams.Wrap(TeamSelectionController.teamIndex);
        CreateCup();
        Settings.SetInt(StoredKeys.cupReplayMatch, 0);
        Settings.Save();
    }

    private void ReadDraw()
    {
        for (int n = 1; n <= StoredKeys.CupMatches; n++) SetTeamIndex(n, Settings.GetInt(StoredKeys.MatchTeamIndex(n)));
    }

    private void CreateCup()
    {
        int u = TeamSelectionController.teamIndex;
        int first = GroupFirst(u);
        teamGroup = GroupOf(first);
        for (int t = first; t < first + GroupSize; t++)
        {
            if (t == u) continue;
            if (match1TeamIndex == NotPlayed) match1TeamIndex = t;
            else if (match2TeamIndex == NotPlayed) match2TeamIndex = t;
            else if (match3TeamIndex == NotPlayed) match3TeamIndex = t;
        }
        match4TeamIndex = PairedGroupFirst(first) + Random.Range(0, GroupSize);
        bool firstHalf = teamGroup is "A" or "B" or "C" or "D";
        match5TeamIndex = Draw(u, firstHalf ? 0 : HalfField, firstHalf ? HalfField : AllTeams, drawnBefore: 4);
        match6TeamIndex = Draw(u, 0, AllTeams, drawnBefore: 5);
        match7TeamIndex = Draw(u, 0, AllTeams, drawnBefore: 6);

        for (int n = 1; n <= StoredKeys.CupMatches; n++) Settings.SetInt(StoredKeys.MatchTeamIndex(n), TeamIndex(n));
        Settings.SetInt(StoredKeys.playerTeamIndex, u);
        Settings.SetInt(StoredKeys.HasPendingCup, StoredKeys.True);
        for (int n = 1; n <= StoredKeys.CupMatches; n++)
        {
            Settings.SetInt(StoredKeys.MatchScore1(n), NotPlayed);
            Settings.SetInt(StoredKeys.MatchScore2(n), NotPlayed);
        }
        Settings.SetInt(StoredKeys.matchNumber, 1);
    }

    /// <summary>The group's first index: 0, 4, 8, ... 28 for u up to 3, 7, 11, ... 31.</summary>
    private static int GroupFirst(int u) =>
        u <= 3 ? 0 : u <= 7 ? 4 : u <= 11 ? 8 : u <= 15 ? 12 : u <= 19 ? 16 : u <= 23 ? 20 : u <= 27 ? 24 : 28;

    /// <summary>A team from [from, to), drawn again while it is the user's or one of the first <paramref name="drawnBefore"/> opponents.</summary>
    private int Draw(int u, int from, int to, int drawnBefore)
    {
        int team;
        do team = Random.Range(from, to);
        while (team == u || DrawnAmongFirst(team, drawnBefore));
        return team;
    }

    private bool DrawnAmongFirst(int team, int count)
    {
        for (int n = 1; n <= count; n++) if (TeamIndex(n) == team) return true;
        return false;
    }

    private void ReadScores()
    {
        match1score1 = Settings.GetInt(StoredKeys.MatchScore1(1));
        match2score1 = Settings.GetInt(StoredKeys.MatchScore1(2));
        match3score1 = Settings.GetInt(StoredKeys.MatchScore1(3));
        match4score1 = Settings.GetInt(StoredKeys.MatchScore1(4));
        match5score1 = Settings.GetInt(StoredKeys.MatchScore1(5));
        match6score1 = Settings.GetInt(StoredKeys.MatchScore1(6));
        match7score1 = Settings.GetInt(StoredKeys.MatchScore1(7));
        match1score2 = Settings.GetInt(StoredKeys.MatchScore2(1));
        match2score2 = Settings.GetInt(StoredKeys.MatchScore2(2));
        match3score2 = Settings.GetInt(StoredKeys.MatchScore2(3));
        match4score2 = Settings.GetInt(StoredKeys.MatchScore2(4));
        match5score2 = Settings.GetInt(StoredKeys.MatchScore2(5));
        match6score2 = Settings.GetInt(StoredKeys.MatchScore2(6));
        match7score2 = Settings.GetInt(StoredKeys.MatchScore2(7));
        matchNumber = Settings.GetInt(StoredKeys.matchNumber);
    }

    /// <summary>The three group opponents always; each later round once the cup has reached it.</summary>
    private void ShowFlags()
    {
        Show(flag1, match1TeamIndex);
        Show(flag2, match2TeamIndex);
        Show(flag3, match3TeamIndex);
        if (matchNumber >= 4) Show(flag4, match4TeamIndex);
        if (matchNumber >= 5) Show(flag5, match5TeamIndex);
        if (matchNumber >= 6) Show(flag6, match6TeamIndex);
        if (matchNumber >= 7) Show(flag7, match7TeamIndex);
    }

    private void Show(Transform? slot, int team)
    {
        var picture = slot?.GameObject.GetComponent<UiImage>();
        if (picture != null) picture.Sprite = Flags[team];
    }

    private void SetUpCurrentMatch()
    {
        var manager = GameManager.SharedObject();
        manager.CurrentMatch = CurrentMatchIndex();
        manager.IsFirstHalf = true;
        TeamSelectionController2.teamIndex = manager.CurrentMatch;
        TeamSelectionController.teamIndex = Settings.GetInt(StoredKeys.playerTeamIndex);
    }

    /// <summary>The opponent of the current match; 1 when the stored match number is not 1..7.</summary>
    private int CurrentMatchIndex() => matchNumber is >= 1 and <= StoredKeys.CupMatches ? TeamIndex(matchNumber) : 1;

    private int TeamIndex(int match) => match switch
    {
        1 => match1TeamIndex,
        2 => match2TeamIndex,
        3 => match3TeamIndex,
        4 => match4TeamIndex,
        5 => match5TeamIndex,
        6 => match6TeamIndex,
        _ => match7TeamIndex,
    };

    private void SetTeamIndex(int match, int team)
    {
        switch (match)
        {
            case 1: match1TeamIndex = team; break;
            case 2: match2TeamIndex = team; break;
            case 3: match3TeamIndex = team; break;
            case 4: match4TeamIndex = team; break;
            case 5: match5TeamIndex = team; break;
            case 6: match6TeamIndex = team; break;
            default: match7TeamIndex = team; break;
        }
    }
}
