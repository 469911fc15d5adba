using System.Globalization;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// How a played cup match moves the cup on. The match's two score keys take the user's goals
/// first and the computer's second. In the group (matches 1 to 3) a win is worth 3 points and a
/// draw 1, and after the third match 4 points or more go through. From the last 16 on a win goes
/// through, a loss ends the cup and a draw is played again: its scores stay unplayed, the match
/// number stays and the match is marked for the replay. A cup that ends, won or lost, leaves the
/// match number past the last match and its closing message; everything is saved at once, so a
/// result survives the program being closed or killed straight after full time.
/// </summary>
public static class CupResult
{
    public const int WinPoints = 3;
    public const int DrawPoints = 1;
    public const int PointsToGoThrough = 4;
    public const int GroupMatches = 3;
    /// <summary>The stored match number of a cup that is over.</summary>
    public const int CupOver = StoredKeys.CupMatches + 1;
    private const int NotPlayed = -1;

    /// <summary>What the user's side sees of each knockout round, by match number 4..7.</summary>
    public static string RoundName(int match) => match switch
    {
        4 => "last-16 match",
        5 => "quarter-final",
        6 => "semi-final",
        _ => "final",
    };

    /// <summary>Records match <paramref name="match"/> (1..7) of the pending cup and saves the store.</summary>
    public static void Record(SettingsStore store, int match, int userGoals, int computerGoals)
    {
        if (match <= GroupMatches) RecordGroupMatch(store, match, userGoals, computerGoals);
        else RecordKnockoutMatch(store, match, userGoals, computerGoals);
        store.Save();
    }

    /// <summary>Points from the played group matches so far.</summary>
    public static int GroupPoints(SettingsStore store)
    {
        int points = 0;
        for (int n = 1; n <= GroupMatches; n++)
        {
            int us = store.GetInt(StoredKeys.MatchScore1(n)), them = store.GetInt(StoredKeys.MatchScore2(n));
            if (us < 0) continue;
            points += us > them ? WinPoints : us == them ? DrawPoints : 0;
        }
        return points;
    }

    private static void RecordGroupMatch(SettingsStore store, int match, int us, int them)
    {
        WriteScores(store, match, us, them);
        store.SetInt(StoredKeys.cupReplayMatch, 0);
        if (match < GroupMatches)
        {
            store.SetInt(StoredKeys.matchNumber, match + 1);
            return;
        }
        int points = GroupPoints(store);
        if (points >= PointsToGoThrough)
        {
            store.SetInt(StoredKeys.matchNumber, match + 1);
            return;
        }
        int user = store.GetInt(StoredKeys.playerTeamIndex);
        End(store, string.Format(CultureInfo.InvariantCulture,
            "Sorry, {0} went out in the group stage: {1} {2} in Group {3}, and {4} were needed.",
            Teams.Get(user).Name, points, points == 1 ? "point" : "points", MatchesSceneController.GroupOf(Teams.Wrap(user)), PointsToGoThrough));
    }

    private static void RecordKnockoutMatch(SettingsStore store, int match, int us, int them)
    {
        if (us == them)
        {
            WriteScores(store, match, NotPlayed, NotPlayed);
            store.SetInt(StoredKeys.cupReplayMatch, match);
            return;
        }
        WriteScores(store, match, us, them);
        store.SetInt(StoredKeys.cupReplayMatch, 0);
        string team = Teams.Get(store.GetInt(StoredKeys.playerTeamIndex)).Name;
        string opponent = Teams.Get(store.GetInt(StoredKeys.MatchTeamIndex(match))).Name;
        if (us < them)
        {
            End(store, string.Format(CultureInfo.InvariantCulture, "Sorry, {0} lost the {1} to {2}, {3}-{4}.", team, RoundName(match), opponent, us, them));
            return;
        }
        if (match < StoredKeys.CupMatches)
        {
            store.SetInt(StoredKeys.matchNumber, match + 1);
            return;
        }
        End(store, string.Format(CultureInfo.InvariantCulture, "Champions! {0} won the International Cup, beating {1} {2}-{3} in the final.", team, opponent, us, them));
    }

    private static void WriteScores(SettingsStore store, int match, int us, int them)
    {
        store.SetInt(StoredKeys.MatchScore1(match), us);
        store.SetInt(StoredKeys.MatchScore2(match), them);
    }

    private static void End(SettingsStore store, string message)
    {
        store.SetInt(StoredKeys.matchNumber, CupOver);
        store.SetString(StoredKeys.message, message);
    }
}
