using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Ads;

/// <summary>
/// The game's side of the ad mediation SDK: starts it with the app's key, keeps one interstitial
/// and one rewarded ad loaded, reloads each after it was shown, backs off after failed loads, and
/// pays 20 coins for a rewarded ad watched to the end. The banner operations are here for
/// completeness; nothing in the game calls them.
/// </summary>
public sealed class MediationAds : Component
{
    /// <summary>The live wrapper; the placements call through it.</summary>
    public static MediationAds? instance;

    public string sdkKey = "";
    public string bannerAdUnitId = "";
    public string intersadUnitId = "";
    private int intersretryAttempt;
    public string rewardadUnitId = "";
    private int rewardretryAttempt;

    private IMediationSdk? sdk;

    /// <summary>Coins paid for a rewarded ad, whatever the SDK says the reward is.</summary>
    public const int RewardCoins = 20;
    /// <summary>The back-off doubles up to 2^6 = 64 s.</summary>
    private const int MaxBackOffPower = 6;

    static MediationAds() => ProcessState.Register(static () => instance = null);

    /// <summary>The live wrapper, or null when none was created or its object is gone.</summary>
    internal static MediationAds? Live
    {
        get
        {
            var live = instance;
            return live != null && !live.IsDestroyed && !live.GameObject.IsDestroyed ? live : null;
        }
    }

    protected override void Awake()
    {
        // One wrapper serves the run: a second one (both ad parents can bring one up) would answer
        // every SDK event again and pay each reward twice.
        if (Live != null)
        {
            Log.Write("A mediation ad back-end is already running; this one stays off.");
            return;
        }
        sdk = AdSdks.Mediation;
        if (sdk == null)
        {
            Log.Write("No mediation ad SDK on this platform; mediation ads stay off.");
            return;
        }
        instance = this;
        AdPlacements.Handler = AdRouter.Fire;
        sdk.SetSdkKey(sdkKey);
        sdk.Initialize();
        sdk.Initialized += OnSdkInitialized;
    }

    private void OnSdkInitialized()
    {
        InitializeInterstitialAds();
        InitializeRewardedAds();
    }

    // ---- interstitial -------------------------------------------------------------------------

    public void InitializeInterstitialAds()
    {
        if (sdk == null) return;
        sdk.InterstitialLoaded += OnInterstitialLoadedEvent;
        sdk.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
        sdk.InterstitialDisplayed += OnInterstitialDisplayedEvent;
        sdk.InterstitialClicked += OnInterstitialClickedEvent;
        sdk.InterstitialHidden += OnInterstitialHiddenEvent;
        sdk.InterstitialDisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        LoadInterstitial();
    }

    private void LoadInterstitial() => sdk?.LoadInterstitial(intersadUnitId);

    public void ShowInterstitial()
    {
        if (sdk != null && sdk.IsInterstitialReady(intersadUnitId)) sdk.ShowInterstitial(intersadUnitId, null, null);
    }

    private void OnInterstitialLoadedEvent(string adUnit, MediationAdInfo info) => intersretryAttempt = 0;

    private void OnInterstitialLoadFailedEvent(string adUnit, MediationErrorInfo error)
    {
        intersretryAttempt++;
        Invoke(LoadInterstitial, BackOffSeconds(intersretryAttempt));
    }

    private void OnInterstitialDisplayedEvent(string adUnit, MediationAdInfo info) { }

    private void OnInterstitialClickedEvent(string adUnit, MediationAdInfo info) { }

    private void OnInterstitialHiddenEvent(string adUnit, MediationAdInfo info) => LoadInterstitial();

    private void OnInterstitialAdFailedToDisplayEvent(string adUnit, MediationErrorInfo error, MediationAdInfo info) => LoadInterstitial();

    // ---- rewarded -----------------------------------------------------------------------------

    public void InitializeRewardedAds()
    {
        if (sdk == null) return;
        sdk.RewardedAdLoaded += OnRewardedAdLoadedEvent;
        sdk.RewardedAdLoadFailed += OnRewardedAdLoadFailedEvent;
        sdk.RewardedAdDisplayed += OnRewardedAdDisplayedEvent;
        sdk.RewardedAdClicked += OnRewardedAdClickedEvent;
        sdk.RewardedAdRevenuePaid += OnRewardedAdRevenuePaidEvent;
        sdk.RewardedAdHidden += OnRewardedAdHiddenEvent;
        sdk.RewardedAdDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        sdk.RewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    private void LoadRewardedAd() => sdk?.LoadRewardedAd(rewardadUnitId);

    public void ShowReward()
    {
        if (sdk != null && sdk.IsRewardedAdReady(rewardadUnitId)) sdk.ShowRewardedAd(rewardadUnitId, null, null);
    }

    private void OnRewardedAdLoadedEvent(string adUnit, MediationAdInfo info) => rewardretryAttempt = 0;

    private void OnRewardedAdLoadFailedEvent(string adUnit, MediationErrorInfo error)
    {
        rewardretryAttempt++;
        Invoke(LoadRewardedAd, BackOffSeconds(rewardretryAttempt));
    }

    private void OnRewardedAdDisplayedEvent(string adUnit, MediationAdInfo info) { }

    private void OnRewardedAdClickedEvent(string adUnit, MediationAdInfo info) { }

    private void OnRewardedAdRevenuePaidEvent(string adUnit, MediationAdInfo info) { }

    private void OnRewardedAdHiddenEvent(string adUnit, MediationAdInfo info) => LoadRewardedAd();

    private void OnRewardedAdFailedToDisplayEvent(string adUnit, MediationErrorInfo error, MediationAdInfo info) => LoadRewardedAd();

    private void OnRewardedAdReceivedRewardEvent(string adUnit, MediationReward reward, MediationAdInfo info) =>
        Balances.Add(Settings, StoredKeys.TotalCoins, RewardCoins, Log);

    /// <summary>2, 4, 8, 16, 32, 64, then 64 s for every further failure in a row.</summary>
    internal static float BackOffSeconds(int attempt) => MathF.Pow(2f, Math.Min(MaxBackOffPower, attempt));

    // ---- banner (nothing in the game calls these) -----------------------------------------------

    public void InitializeBannerAds()
    {
        if (sdk == null) return;
        sdk.CreateBanner(bannerAdUnitId, MediationBannerPosition.TopCenter);
        sdk.SetBannerBackgroundColor(bannerAdUnitId, new Color(0f, 0f, 0f, 1f));
        sdk.BannerLoaded += OnBannerAdLoadedEvent;
        sdk.BannerLoadFailed += OnBannerAdLoadFailedEvent;
        sdk.BannerClicked += OnBannerAdClickedEvent;
        sdk.BannerRevenuePaid += OnBannerAdRevenuePaidEvent;
        sdk.BannerExpanded += OnBannerAdExpandedEvent;
        sdk.BannerCollapsed += OnBannerAdCollapsedEvent;
        sdk.LoadBanner(bannerAdUnitId);
    }

    public void AutoRefresh() => sdk?.StartBannerAutoRefresh(bannerAdUnitId);
    public void StopAutoRefresh() => sdk?.StopBannerAutoRefresh(bannerAdUnitId);
    public void ShowBanner() => sdk?.ShowBanner(bannerAdUnitId);
    public void HideBanner() => sdk?.HideBanner(bannerAdUnitId);

    private void OnBannerAdLoadedEvent(string adUnit, MediationAdInfo info) { }
    private void OnBannerAdLoadFailedEvent(string adUnit, MediationErrorInfo error) { }
    private void OnBannerAdClickedEvent(string adUnit, MediationAdInfo info) { }
    private void OnBannerAdRevenuePaidEvent(string adUnit, MediationAdInfo info) { }
    private void OnBannerAdExpandedEvent(string adUnit, MediationAdInfo info) { }
    private void OnBannerAdCollapsedEvent(string adUnit, MediationAdInfo info) { }
}
