using Touchline.Platform;

namespace Touchline.Game.Ads;

/// <summary>An ad as the mediation SDK describes it to the handlers.</summary>
public sealed record MediationAdInfo(string AdUnit, string NetworkName);

/// <summary>Why the mediation SDK could not load or show an ad.</summary>
public sealed record MediationErrorInfo(int Code, string Message);

/// <summary>The reward the mediation SDK reports for a rewarded ad (the game pays its own amount).</summary>
public sealed record MediationReward(string Label, int Amount);

/// <summary>Where the mediation SDK puts a banner.</summary>
public enum MediationBannerPosition { TopCenter, BottomCenter }

/// <summary>
/// The ad mediation SDK: one set of ad units in front of several ad networks. Every event is raised
/// on the frame-loop thread, between or inside frames, never from another thread.
/// </summary>
public interface IMediationSdk
{
    void SetSdkKey(string sdkKey);
    /// <summary>Starts the SDK (with no ad-unit list); <see cref="Initialized"/> is raised once when it is ready.</summary>
    void Initialize();
    event Action? Initialized;

    void LoadInterstitial(string adUnit);
    bool IsInterstitialReady(string adUnit);
    void ShowInterstitial(string adUnit, string? placement, string? customData);
    event Action<string, MediationAdInfo>? InterstitialLoaded;
    event Action<string, MediationErrorInfo>? InterstitialLoadFailed;
    event Action<string, MediationAdInfo>? InterstitialDisplayed;
    event Action<string, MediationAdInfo>? InterstitialClicked;
    event Action<string, MediationAdInfo>? InterstitialHidden;
    event Action<string, MediationErrorInfo, MediationAdInfo>? InterstitialDisplayFailed;

    void LoadRewardedAd(string adUnit);
    bool IsRewardedAdReady(string adUnit);
    void ShowRewardedAd(string adUnit, string? placement, string? customData);
    event Action<string, MediationAdInfo>? RewardedAdLoaded;
    event Action<string, MediationErrorInfo>? RewardedAdLoadFailed;
    event Action<string, MediationAdInfo>? RewardedAdDisplayed;
    event Action<string, MediationAdInfo>? RewardedAdClicked;
    event Action<string, MediationAdInfo>? RewardedAdRevenuePaid;
    event Action<string, MediationAdInfo>? RewardedAdHidden;
    event Action<string, MediationErrorInfo, MediationAdInfo>? RewardedAdDisplayFailed;
    event Action<string, MediationReward, MediationAdInfo>? RewardedAdReceivedReward;

    void CreateBanner(string adUnit, MediationBannerPosition position);
    void SetBannerBackgroundColor(string adUnit, Color color);
    void LoadBanner(string adUnit);
    void StartBannerAutoRefresh(string adUnit);
    void StopBannerAutoRefresh(string adUnit);
    void ShowBanner(string adUnit);
    void HideBanner(string adUnit);
    event Action<string, MediationAdInfo>? BannerLoaded;
    event Action<string, MediationErrorInfo>? BannerLoadFailed;
    event Action<string, MediationAdInfo>? BannerClicked;
    event Action<string, MediationAdInfo>? BannerRevenuePaid;
    event Action<string, MediationAdInfo>? BannerExpanded;
    event Action<string, MediationAdInfo>? BannerCollapsed;
}

/// <summary>Why the ad network could not start, load or show.</summary>
public enum NetworkAdError { Unknown, NotInitialized, InvalidArgument, NoFill, NotReady, AlreadyShowing, Internal }

/// <summary>How a shown network ad ended.</summary>
public enum NetworkShowCompletion { Completed, Skipped, Unknown }

public interface INetworkInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(NetworkAdError error, string message);
}

public interface INetworkLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, NetworkAdError error, string message);
}

public interface INetworkShowListener
{
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, NetworkShowCompletion completion);
    void OnShowFailure(string placementId, NetworkAdError error, string message);
}

/// <summary>
/// The single ad network's SDK. Listener calls and notifications come on the frame-loop thread.
/// </summary>
public interface INetworkAdSdk
{
    void SetMetaData(string category, string key, string value);
    void Initialize(string gameId, bool testMode, INetworkInitializationListener listener);
    void LoadBanner(string placementId, Action loaded, Action<string> error);
    /// <summary>Shows the banner where the SDK places it.</summary>
    void ShowBanner(string placementId, Action clicked, Action shown, Action hidden);
    /// <summary>Hides the banner; <paramref name="destroy"/> false keeps it for the next show.</summary>
    void HideBanner(bool destroy);
    void Load(string placementId, INetworkLoadListener listener);
    void Show(string placementId, INetworkShowListener listener);
}

/// <summary>
/// The SDKs this run's ad back-ends use: the host sets them before the start-up scene (the desktop
/// its house ads, tests their scripted ones). With none set the back-ends stay off.
/// </summary>
public static class AdSdks
{
    public static IMediationSdk? Mediation;
    public static INetworkAdSdk? Network;

    static AdSdks() => ProcessState.Register(static () => { Mediation = null; Network = null; });

    /// <summary>Touches the class so that a process reset also clears what a host sets here.</summary>
    public static void Use(IMediationSdk? mediation, INetworkAdSdk? network)
    {
        Mediation = mediation;
        Network = network;
    }
}
