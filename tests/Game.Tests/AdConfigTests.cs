/*
 * Checks how AdConfig.Read turns named text values into mediation settings, network settings and
 * the address of a JSON document. Valid builds a complete set, a test spoils or replaces entries
 * in it, and the private Read helper runs the parser with a new log and hands back both results.
 * The tests then compare the parsed parts with the log lines, since a refused value must show up
 * in both places: its own part is missing and one line names the key. The secrecy of the SDK key
 * in the log is checked alongside.
 */
using Touchline.Game.Ads;
using Touchline.Platform;

namespace Touchline.Game.Tests;

public class AdConfigTests
{
    /// <summary>
    /// Has 86 characters, letters, digits and underscores, so adding one "x" makes a row of 87 that
    /// must be refused. It is a const because attribute arguments such as Key + "x" must be
    /// compile-time constants.
    /// </summary>
    public const string Key = "Ab3_defghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789_abcdefghijklmnopqrstuv";

    /// <summary>A complete set of good values.</summary>
    public static Dictionary<string, string> Valid() => new()
    {
        [AdConfig.MediationSdkKey] = Key,
        [AdConfig.MediationInterstitialAdUnit] = "0123456789abcdef",
        [AdConfig.MediationRewardedAdUnit] = "fedcba9876543210",
        [AdConfig.MediationBannerAdUnit] = "",
        [AdConfig.NetworkGameId] = "5123456",
        [AdConfig.NetworkTestMode] = "true",
        [AdConfig.NetworkBannerId] = "Banner_Desktop",
        [AdConfig.NetworkInterstitialId] = "Interstitial_Desktop",
        [AdConfig.NetworkRewardId] = "Rewarded_Desktop",
        [AdConfig.AdSettingsServer] = "https://ads.example.com/touchline/",
    };

    /// <summary>
    /// A key absent from the dictionary reads as "", so leaving an entry out and supplying it blank
    /// look the same to the parser.
    /// </summary>
    private static (AdConfig Config, DiagnosticLog Log) Read(Dictionary<string, string> values)
    {
        var log = new DiagnosticLog();
        return (AdConfig.Read(k => values.TryGetValue(k, out var v) ? v : "", log), log);
    }

    [Fact]
    public void Good_values_turn_both_back_ends_on_and_give_the_document_its_path_on_the_server()
    {
        var (config, log) = Read(Valid());
        // The blank banner unit goes second, ahead of the interstitial and rewarded units; blank
        // is accepted for the banner, whereas "banner" is refused in the rows below.
        Assert.Equal(new MediationSettings(Key, "", "0123456789abcdef", "fedcba9876543210"), config.Mediation);
        Assert.Equal(new NetworkSettings("5123456", true, "Banner_Desktop", "Interstitial_Desktop", "Rewarded_Desktop"), config.Network);
        Assert.Equal("https://ads.example.com/touchline/Kestrelmoor.json", config.DataUrl);
        Assert.Empty(log.RecentLines);
    }

    /// <summary>One bad value: one log line, that part off, the others on; the key's value never in the log.</summary>
    [Theory]
    [InlineData(AdConfig.MediationSdkKey, "short_key", "mediation")]
    [InlineData(AdConfig.MediationSdkKey, Key + "x", "mediation")]
    [InlineData(AdConfig.MediationSdkKey, "Ab3-defghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789_abcdefghijklmnopqrstuv", "mediation")]
    [InlineData(AdConfig.MediationSdkKey, "", "mediation")]
    [InlineData(AdConfig.MediationInterstitialAdUnit, "0123456789ABCDEF", "mediation")]
    [InlineData(AdConfig.MediationRewardedAdUnit, "0123456789abcde", "mediation")]
    [InlineData(AdConfig.MediationRewardedAdUnit, "0123456789abcdeg", "mediation")]
    [InlineData(AdConfig.MediationBannerAdUnit, "banner", "mediation")]
    [InlineData(AdConfig.NetworkGameId, "512345", "network")]
    [InlineData(AdConfig.NetworkGameId, "51234567", "network")]
    [InlineData(AdConfig.NetworkGameId, "512345a", "network")]
    [InlineData(AdConfig.NetworkTestMode, "yes", "network")]
    [InlineData(AdConfig.NetworkRewardId, "", "network")]
    [InlineData(AdConfig.NetworkInterstitialId, "has space", "network")]
    [InlineData(AdConfig.AdSettingsServer, "http://ads.example.com", "address")]
    [InlineData(AdConfig.AdSettingsServer, "ftp://ads.example.com", "address")]
    [InlineData(AdConfig.AdSettingsServer, "https://user:pw@ads.example.com", "address")]
    [InlineData(AdConfig.AdSettingsServer, "https://ads.example.com/?q=1", "address")]
    [InlineData(AdConfig.AdSettingsServer, "ads.example.com", "address")]
    public void A_bad_value_writes_one_line_and_turns_its_own_part_off(string key, string value, string part)
    {
        // Valid returns a new dictionary on each call, so overwriting one entry here can't leak
        // into another row. The rows sit close to the limits: a game id of 7 digits passes, while
        // 6 or 8 digits fail.
        var values = Valid();
        values[key] = value;
        var (config, log) = Read(values);
        Assert.Single(log.RecentLines);
        Assert.Contains(key, log.RecentLines[0]);
        // Comparing two booleans checks both directions at once. For a "network" row the mediation
        // settings must exist, the network settings must be null and the address must not be
        // empty.
        Assert.Equal(part == "mediation", config.Mediation == null);
        Assert.Equal(part == "network", config.Network == null);
        Assert.Equal(part == "address", config.DataUrl.Length == 0);
        // The blank row is left out because every string contains "", which would make
        // DoesNotContain fail whatever was logged.
        if (key == AdConfig.MediationSdkKey && value.Length > 0) Assert.DoesNotContain(value, log.RecentLines[0]);
    }

    [Fact]
    public void The_sdk_key_never_reaches_the_log_on_any_path()
    {
        // The key itself stays good here while another mediation value and a network value fail,
        // so lines written about its neighbours are covered too.
        var values = Valid();
        values[AdConfig.MediationRewardedAdUnit] = "bad";
        values[AdConfig.NetworkGameId] = "bad";
        var (_, log) = Read(values);
        // Looking for just the first 20 characters also catches a line that prints a shortened
        // key.
        Assert.DoesNotContain(log.RecentLines, l => l.Contains(Key[..20], StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/Kestrelmoor.json")]
    [InlineData("http://localhost:9/x/", "http://localhost:9/x/Kestrelmoor.json")]
    [InlineData("https://ads.example.com", "https://ads.example.com/Kestrelmoor.json")]
    public void Plain_http_is_taken_only_for_this_machine(string server, string address)
    {
        // The rows also cover the join: a slash is added where the server has none, and "/x/"
        // keeps its single slash.
        var values = Valid();
        values[AdConfig.AdSettingsServer] = server;
        Assert.Equal(address, Read(values).Config.DataUrl);
    }

    [Fact]
    public void Nothing_supplied_at_all_is_one_line_per_part()
    {
        var (config, log) = Read(new Dictionary<string, string>());
        Assert.Null(config.Mediation);
        Assert.Null(config.Network);
        Assert.Equal("", config.DataUrl);
        // All ten values are missing, yet only three lines are expected, so a part must not write
        // a line for each missing value.
        Assert.Equal(3, log.RecentLines.Count);
    }
}
