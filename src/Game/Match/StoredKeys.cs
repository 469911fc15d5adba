namespace Touchline.Game.Match;

/// <summary>
/// Every key the game keeps in the settings store, spelt once. Keys are case-sensitive. A missing
/// integer reads 0 and a missing string the empty string (no reader passes another default);
/// booleans are stored as 1 and 0. A write is durable only after the store is saved.
/// </summary>
public static class StoredKeys
{
    /// <summary>Integer value of a stored true.</summary>
    public const int True = 1;
    /// <summary>Integer value of a stored false.</summary>
    public const int False = 0;

    /// <summary>The conventional boolean encoding.</summary>
    public static int FromBool(bool value) => value ? True : False;

    /// <summary>Readers that test "== 1": anything else, a missing key included, is off.</summary>
    public static bool IsOne(int stored) => stored == True;

    // Sound switches (written by the sound start-up and AudioManager.Save, saved at once).
    /// <summary>1 once the sound switches have been stored (first-run marker).</summary>
    public const string jtsounds = "jtsounds";
    public const string isMusicOn = "isMusicOn";
    public const string isSFXOn = "isSFXOn";

    // Ads and balances.
    /// <summary>Non-zero selects the mediation ad back-end, 0 the single-network one.</summary>
    public const string AdsUsed = "AdsUsed";
    public const string TotalCoins = "TotalCoins";
    public const string TotalDiamonds = "TotalDiamonds";

    // The International Cup.
    /// <summary>1 while a cup is under way; any other value means none.</summary>
    public const string HasPendingCup = "HasPendingCup";
    public const string playerTeamIndex = "playerTeamIndex";
    /// <summary>Current cup match, 1..7.</summary>
    public const string matchNumber = "matchNumber";
    /// <summary>The text of the final-message scene (a string key).</summary>
    public const string message = "message";
    /// <summary>
    /// The game's own addition: the number of the knockout match (4..7) whose last result was a
    /// draw and is to be played again; 0 when none. Written with each recorded cup result.
    /// </summary>
    public const string cupReplayMatch = "cupReplayMatch";

    // The match clock.
    /// <summary>Written as 0 at the end of a first half; nothing reads it.</summary>
    public const string lost = "lost";

    // The desktop's own keys (its options screen and controls), beside the rules' keys above and
    // read by none of the rules: a missing one means the rules' own behaviour.
    /// <summary>The desktop's difficulty, a level's stored number: 0 "Normal" (the rules' behaviour), 1 "Easy", 2 "Hard", 3 "Beginner" (see <see cref="Difficulty"/>); anything else is "Normal".</summary>
    public const string DesktopDifficulty = "desktop.difficulty";
    /// <summary>The desktop's match length: 1 quick halves (the clock's short step), else normal halves; kept in step with <see cref="DesktopMatchLength"/>.</summary>
    public const string DesktopQuickHalves = "desktop.quickHalves";
    /// <summary>The desktop's match length, an index into <see cref="MatchLengths.Lengths"/>; missing or 0 means the quick halves switch decides.</summary>
    public const string DesktopMatchLength = "desktop.matchLength";
    /// <summary>The desktop's master volume in percent, 0..100; missing means 100.</summary>
    public const string DesktopMasterVolume = "desktop.masterVolume";
    /// <summary>The desktop's keys for one action: this prefix, then the action's name (a string key; missing means the defaults).</summary>
    public const string DesktopControlsPrefix = "desktop.controls.";
    /// <summary>The desktop's radar: 1 shows it over the match view; anything else, a missing key included, hides it.</summary>
    public const string DesktopRadar = "desktop.radar";
    /// <summary>The desktop's action replay after a goal: 0 turns it off; anything else, a missing key included, leaves it on.</summary>
    public const string DesktopActionReplay = "desktop.actionReplay";

    /// <summary>Number of cup matches; the per-match keys run 1..CupMatches.</summary>
    public const int CupMatches = 7;

    private static readonly string[] teamIndexKeys = Compose("TeamIndex");
    private static readonly string[] score1Keys = Compose("score1");
    private static readonly string[] score2Keys = Compose("score2");

    /// <summary>"match{n}TeamIndex": opponent team index of cup match n (1..7).</summary>
    public static string MatchTeamIndex(int match) => Pick(teamIndexKeys, match, "TeamIndex");
    /// <summary>"match{n}score1": first score of cup match n; below 0 means not played.</summary>
    public static string MatchScore1(int match) => Pick(score1Keys, match, "score1");
    /// <summary>"match{n}score2": second score of cup match n; below 0 means not played.</summary>
    public static string MatchScore2(int match) => Pick(score2Keys, match, "score2");

    /// <summary>
    /// The composed per-match keys: "match", the decimal match number without leading zeros, then
    /// the suffix. Numbers 1..7 come from a table so a per-frame reader allocates nothing.
    /// </summary>
    private static string Pick(string[] table, int match, string suffix) =>
        match >= 1 && match <= CupMatches ? table[match - 1] : "match" + match.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;

    private static string[] Compose(string suffix)
    {
        var keys = new string[CupMatches];
        for (int i = 0; i < CupMatches; i++) keys[i] = "match" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        return keys;
    }
}
