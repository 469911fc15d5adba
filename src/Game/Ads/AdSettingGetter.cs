using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Ads;

/// <summary>
/// The remote ad switch: downloads the ad-settings document, retrying every second while the
/// server cannot be reached, stores the choice in "AdsUsed" and, half a second later, brings up
/// the chosen back-end: child 0 of <see cref="AdsUsedObj"/> holds the network wrapper, child 1 the
/// mediation one.
/// </summary>
/// <remarks>
/// A download that timed out, or a document that arrived but cannot be used (over the size cap,
/// not the document's form, no choice in it), would come back the same a second later: those are
/// tried again with the ad wrapper's back-off (2, 4, 8 ... 64 s), not once a second for ever.
/// </remarks>
public sealed class AdSettingGetter : Component
{
    public string dataURL = "";
    public string dataReceived = "";
    public string[] useAds = Array.Empty<string>();
    public Transform? AdsUsedObj;

    /// <summary>The document's form: an object whose "AdSetting" array holds the records.</summary>
    public sealed class AdSettingList
    {
        public AdSetting[]? AdSetting;
    }

    /// <summary>One record: "useAds" is "0" for the network back-end, anything else for mediation.</summary>
    public sealed class AdSetting
    {
        public string? useAds;
    }

    /// <summary>The document's path on the maker's server.</summary>
    public const string DocumentPath = "/Kestrelmoor.json";
    private const float RetrySeconds = 1f;
    private const float ChoiceDelay = 0.5f;
    // Downloads in a row that timed out or brought nothing usable.
    private int retryAttempt;

    protected override void Awake() => Download();

    private IEnumerable<Wait> GetText()
    {
        if (dataURL.Length == 0)
        {
            Log.Write("No address for the ad settings; the ad switch is not downloaded.");
            yield break;
        }
        var request = Http.Get(dataURL);
        yield return Wait.For(request);
        if (request.TimedOut || request.TooLarge)
        {
            RetryLater();
            yield break;
        }
        if (request.IsNetworkError || request.IsHttpError)
        {
            yield return Wait.ForSeconds(RetrySeconds);
            StartSequence(GetText());
            yield break;
        }
        dataReceived = request.Text;
        if (GetAdSetting()) retryAttempt = 0;
        else RetryLater();
    }

    /// <summary>Parses the document; false when it holds no choice (the switch is left as it was).</summary>
    private bool GetAdSetting()
    {
        if (!JsonRecord.TryRead<AdSettingList>(dataReceived, out var list, Log)) return false;
        var records = list.AdSetting;
        if (records == null || records.Length == 0)
        {
            Log.Write("The ad settings hold no \"AdSetting\" records; the ad switch is left as it was.");
            return false;
        }
        useAds = new string[records.Length];
        for (int i = 0; i < records.Length; i++) useAds[i] = records[i]?.useAds ?? "";
        Invoke(SetAdsUsed, ChoiceDelay);
        return true;
    }

    private void RetryLater()
    {
        retryAttempt++;
        float seconds = MediationAds.BackOffSeconds(retryAttempt);
        Log.Write($"The ad settings will be fetched again in {seconds:0} s.");
        Invoke(Download, seconds);
    }

    private void Download() => StartSequence(GetText());

    private void SetAdsUsed()
    {
        int k;
        if (useAds[0] == "0")
        {
            Settings.SetInt(StoredKeys.AdsUsed, 0);
            k = 0;
        }
        else
        {
            Settings.SetInt(StoredKeys.AdsUsed, 1);
            k = 1;
        }
        if (AdsUsedObj != null && k < AdsUsedObj.ChildCount) AdsUsedObj.GetChild(k).GameObject.SetActive(true);
    }
}
