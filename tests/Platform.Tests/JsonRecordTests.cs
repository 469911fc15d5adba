/*
 * Exercises JsonRecord.TryRead against the small classes declared here, which stand for the shape
 * of a settings document. The first tests read good text and check how keys map to fields and
 * record properties. The later ones feed text that can't be read and check that the caller gets
 * false instead of an exception, and for the settings list also a usable empty object and one log
 * line.
 */
namespace Touchline.Platform.Tests;

public class JsonRecordTests
{
    // The shapes of the remote ad-settings document: plain classes with public fields.
    public class AdSettingList { public AdSetting[]? AdSetting; }
#pragma warning disable IDE1006 // the field is named exactly as the document's key
    public class AdSetting { public string? useAds; }
#pragma warning restore IDE1006
    public record Pair(int A, string B);

    [Fact]
    public void A_document_fills_fields_by_their_exact_names_and_ignores_other_keys()
    {
        const string doc = "{\"AdSetting\": [{\"useAds\": \"0\", \"other\": 5}, {\"useAds\": \"1\"}], \"extra\": {\"deep\": [1, 2]}}";
        Assert.True(JsonRecord.TryRead<AdSettingList>(doc, out var list));
        Assert.Equal(new[] { "0", "1" }, Array.ConvertAll(list.AdSetting!, s => s.useAds));
    }

    [Fact]
    public void Names_are_case_sensitive_and_missing_fields_keep_their_defaults()
    {
        // The lower-case key counts as one more unknown key, so the read still succeeds and the
        // field stays null.
        Assert.True(JsonRecord.TryRead<AdSettingList>("{\"adsetting\": [{\"useAds\": \"0\"}]}", out var list));
        Assert.Null(list.AdSetting);
    }

    [Fact]
    public void A_positional_record_is_filled_by_its_property_names()
    {
        Assert.True(JsonRecord.TryRead<Pair>("{\"A\": 3, \"B\": \"x\"}", out var pair));
        Assert.Equal(new Pair(3, "x"), pair);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("{\"AdSetting\": 5}")]
    [InlineData("{\"AdSetting\": [{\"useAds\": 0}]}")] // a number where text belongs
    [InlineData("{\"AdSetting\": [")]
    public void A_bad_document_returns_false_with_one_log_line_and_a_fresh_value(string? doc)
    {
        // A new log per case, so that Assert.Single counts the lines of this one read.
        var log = new DiagnosticLog();
        Assert.False(JsonRecord.TryRead<AdSettingList>(doc, out var list, log));
        Assert.NotNull(list);
        Assert.Null(list.AdSetting);
        Assert.Single(log.RecentLines);
        Assert.Contains("AdSettingList", log.RecentLines[0]);
    }

    [Fact]
    public void Nesting_deeper_than_any_real_document_is_refused()
    {
        // The brackets balance, so unlike the last case above this text is not refused for being
        // cut short.
        var deep = new string('[', 1000) + new string(']', 1000);
        Assert.False(JsonRecord.TryRead<int[][]>(deep, out _));
    }
}
