using System.Globalization;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// The pending cup's stored values checked against what the bracket and the cup's results can
/// use: the teams 0..31 (no opponent the user's own team), each score -1 (not played) or a goal
/// count, the match number 1..7 or just past the last match, the drawn match to replay 0 or
/// 4..7. A cup with any other value was not written by the game: it is damaged.
/// </summary>
public static class DamagedCup
{
    /// <summary>Goals in one match that a stored score may hold.</summary>
    public const int MaxGoals = 999;

    /// <summary>What is out of range (for the log line), or null when the whole cup can be used.</summary>
    public static string? Find(SettingsStore store)
    {
        int user = store.GetInt(StoredKeys.playerTeamIndex);
        if (!IsTeam(user)) return OutOfRange(StoredKeys.playerTeamIndex, user, "a team 0 to 31");
        for (int n = 1; n <= StoredKeys.CupMatches; n++)
        {
            int team = store.GetInt(StoredKeys.MatchTeamIndex(n));
            if (!IsTeam(team) || team == user) return OutOfRange(StoredKeys.MatchTeamIndex(n), team, "another team 0 to 31");
            foreach (var key in new[] { StoredKeys.MatchScore1(n), StoredKeys.MatchScore2(n) })
            {
                int score = store.GetInt(key);
                if (score < -1 || score > MaxGoals) return OutOfRange(key, score, "-1 (not played) or 0 to " + MaxGoals);
            }
        }
        int match = store.GetInt(StoredKeys.matchNumber);
        if (match < 1 || match > CupResult.CupOver) return OutOfRange(StoredKeys.matchNumber, match, "1 to " + CupResult.CupOver);
        int replay = store.GetInt(StoredKeys.cupReplayMatch);
        if (replay != 0 && (replay <= CupResult.GroupMatches || replay > StoredKeys.CupMatches))
            return OutOfRange(StoredKeys.cupReplayMatch, replay, "0 or 4 to 7");
        return null;
    }

    /// <summary>
    /// Sets a damaged cup aside: a copy of the settings file as it is kept beside it for the
    /// player, one log line, and the cup is no longer pending, so a fresh one is drawn.
    /// </summary>
    public static void SetAside(SettingsStore store, string damage, DiagnosticLog log)
    {
        var kept = store.KeepCopyAside();
        store.SetInt(StoredKeys.HasPendingCup, StoredKeys.False);
        log.Notice(kept != null
            ? $"The stored cup is damaged ({damage}); kept the settings file as {kept} and drew a new cup."
            : $"The stored cup is damaged ({damage}); drew a new cup.");
    }

    private static bool IsTeam(int index) => index >= 0 && index < Teams.Count;

    private static string OutOfRange(string key, int value, string range) =>
        string.Create(CultureInfo.InvariantCulture, $"\"{key}\" is {value}, not {range}");
}
