using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Ads;

/// <summary>
/// The remote ad switch: downloads the ad-settings document, retrying every second while the
/// server cannot be reached, stores the choice in "AdsUsed" and, half a second later, brings up
/// the chosen back-end: child 0 of <see cref="AdsUsedObj"/> holds the network wrapper, child 1 the
/// mediation one.
/// </summary>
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

    protected override void Awake() => StartSequence(GetText());

    private IEnumerable<Wait> GetText()
    {
        if (dataURL.Length == 0)
        {
            Log.Write("No address for the ad settings; the ad switch is not downloaded.");
            yield break;
        }
        var request = Http.Get(dataURL);
        yield return Wait.For(request);
        if (request.IsNetworkError || request.IsHttpError)
        {
            yield return Wait.ForSeconds(RetrySeconds);
            StartSequence(GetText());
            yield break;
        }
        dataReceived = request.Text;
        GetAdSetting();
    }

    private void GetAdSetting()
    {
        if (!JsonRecord.TryRead<AdSettingList>(dataReceived, out var list, Log)) return;
        var records = list.AdSetting;
        if (records == null || records.Length == 0)
        {
            Log.Write("The ad settings hold no \"AdSetting\" records; the ad switch is left as it was.");
            return;
        }
        useAds = new string[records.Length];
        for (int i = 0; i < records.Length; i++) useAds[i] = records[i]?.useAds ?? "";
        Invoke(SetAdsUsed, ChoiceDelay);
    }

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
