using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Ads;

/// <summary>
/// The game's side of the single ad network's SDK: consent and start-up, a banner, an interstitial
/// and a rewarded ad loaded before the first frame, and the rewarded ad's 20 coins when it was
/// watched to the end. Failures are written to the diagnostic log and nothing else.
/// </summary>
/// <remarks>
/// Each ad is loaded again once it has been shown, watched to the end or not, as the mediation
/// wrapper does: loaded once only, every later interstitial (and every rewarded ad after a skip)
/// failed as not ready for the rest of the run.
/// </remarks>
public sealed class NetworkAds : Component, INetworkInitializationListener, INetworkLoadListener, INetworkShowListener
{
    /// <summary>The live wrapper; the placements call through it.</summary>
    public static NetworkAds? instance;

    public bool testMode;
    public string gameId = "";
    public string bannerId = "";
    public string interstitialId = "";
    public string rewardId = "";

    private INetworkAdSdk? sdk;

    static NetworkAds() => ProcessState.Register(static () => instance = null);

    /// <summary>The live wrapper, or null when none was created or its object is gone.</summary>
    internal static NetworkAds? Live
    {
        get
        {
            var live = instance;
            return live != null && !live.IsDestroyed && !live.GameObject.IsDestroyed ? live : null;
        }
    }

    protected override void Awake()
    {
        // One wrapper serves the run (both ad parents can bring one up); a second would start the SDK
        // again and load every ad twice.
        if (Live != null)
        {
            Log.Write("A network ad back-end is already running; this one stays off.");
            return;
        }
        sdk = AdSdks.Network;
        if (sdk == null)
        {
            Log.Write("No ad network SDK on this platform; network ads stay off.");
            return;
        }
        instance = this;
        AdPlacements.Handler = AdRouter.Fire;
        sdk.SetMetaData("gdpr", "consent", "true");
        sdk.Initialize(gameId, testMode, this);
    }

    protected override void Start()
    {
        if (sdk == null) return;
        LoadBanner();
        LoadInterstitialAd();
        LoadRewardedAd();
    }

    // ---- banner -------------------------------------------------------------------------------

    public void LoadBanner() => sdk?.LoadBanner(bannerId, OnBannerLoaded, OnBannerError);

    /// <summary>Shows the banner where the SDK puts it; <paramref name="isBottom"/> is not used.</summary>
    public void ShowBannerBottom(bool isBottom) => sdk?.ShowBanner(bannerId, OnBannerClicked, OnBannerShown, OnBannerHidden);

    public void HideBannerAd() => sdk?.HideBanner(destroy: false);

    private void OnBannerLoaded() => Log.Write("Banner loaded");
    private void OnBannerError(string message) => Log.Write("Banner Error: " + message);
    private void OnBannerClicked() { }
    private void OnBannerShown() { }
    private void OnBannerHidden() { }

    // ---- interstitial and rewarded ------------------------------------------------------------

    public void LoadInterstitialAd()
    {
        if (sdk == null) return;
        Log.Write("Loading Ad: " + interstitialId);
        sdk.Load(interstitialId, this);
    }

    public void ShowInterstitialAd()
    {
        if (sdk == null) return;
        Log.Write("Showing Ad: " + interstitialId);
        sdk.Show(interstitialId, this);
    }

    public void LoadRewardedAd()
    {
        if (sdk == null) return;
        Log.Write("Loading Ad: " + rewardId);
        sdk.Load(rewardId, this);
    }

    public void ShowRewardedAd() => sdk?.Show(rewardId, this);

    // ---- listener -----------------------------------------------------------------------------

    public void OnInitializationComplete() => Log.Write("Network ads initialised.");

    public void OnInitializationFailed(NetworkAdError error, string message) =>
        Log.Write($"Network ads failed to initialise: {error} - {message}");

    public void OnAdLoaded(string placementId) => Log.Write("Ad Loaded: " + placementId);

    public void OnAdFailedToLoad(string placementId, NetworkAdError error, string message) =>
        Log.Write("Error loading Ad Unit: " + placementId + " - " + error + " - " + message);

    public void OnShowFailure(string placementId, NetworkAdError error, string message) =>
        Log.Write("Error showing Ad Unit " + placementId + ": " + error + " - " + message);

    public void OnShowStart(string placementId) { }

    public void OnShowClick(string placementId) { }

    public void OnShowComplete(string placementId, NetworkShowCompletion completion)
    {
        if (placementId == interstitialId)
        {
            LoadInterstitialAd();
            return;
        }
        if (placementId != rewardId) return;
        if (completion == NetworkShowCompletion.Completed)
        {
            Log.Write("Rewarded ad watched to the end: " + MediationAds.RewardCoins + " coins.");
            Balances.Add(Settings, StoredKeys.TotalCoins, MediationAds.RewardCoins, Log);
        }
        LoadRewardedAd();
    }
}
