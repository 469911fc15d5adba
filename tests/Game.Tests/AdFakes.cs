/*
 * Replaces the mediation SDK and the ad network SDK with scripted versions that tests drive by
 * hand. Calls from the game are appended to a Calls list with their argument and game time, and
 * nothing is answered by itself. For mediation, the test answers by setting the ready flags and
 * calling methods that raise the SDK's events; for the network, it calls the listeners and
 * callbacks kept from the latest request. Answers run synchronously inside the test's own call, so
 * their effects can be checked on the next line.
 */
using Touchline.Game.Ads;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>One call a scripted SDK received, with the game time it came at.</summary>
internal sealed record SdkCall(string Operation, string Argument, double At);

/// <summary>
/// A mediation SDK whose every answer the test gives: it records the calls, says an ad is ready only
/// when the test made it so, and raises each event when the test asks.
/// </summary>
internal sealed class ScriptedMediationSdk : IMediationSdk
{
    /// <summary>
    /// Read at the moment a call is recorded, so At holds the time of that call and not of
    /// construction.
    /// </summary>
    private readonly Func<double> clock;
    public readonly List<SdkCall> Calls = new();
    /// <summary>
    /// One flag serves all interstitial units, and raising the loaded event doesn't set it. A test
    /// that wants an ad to be showable sets the flag as well as calling InterstitialLoads.
    /// </summary>
    public bool InterstitialReady;
    public bool RewardedReady;

    public ScriptedMediationSdk(Func<double> clock) { this.clock = clock; }

    private void Record(string op, string arg = "") => Calls.Add(new SdkCall(op, arg, clock()));
    public int Count(string op) => Calls.Count(c => c.Operation == op);
    /// <summary>
    /// Evaluated lazily: a sequence kept in a variable includes calls made later, and a call
    /// recorded during enumeration makes it throw. Copy it to a list to hold a snapshot.
    /// </summary>
    public IEnumerable<double> TimesOf(string op) => Calls.Where(c => c.Operation == op).Select(c => c.At);

    public void SetSdkKey(string sdkKey) => Record("SetSdkKey", sdkKey);
    /// <summary>
    /// Only records. Initialized stays unraised until the test calls RaiseInitialized, which leaves
    /// room to check what the game does while it waits.
    /// </summary>
    public void Initialize() => Record("Initialize");
    public event Action? Initialized;
    public void RaiseInitialized() => Initialized?.Invoke();

    private static MediationAdInfo Info(string unit) => new(unit, "scripted");
    /// <summary>
    /// Shared by the load failures and the show failures, so a test can't tell those apart by code
    /// or message, only by which event was raised.
    /// </summary>
    private static MediationErrorInfo Error => new(204, "no fill");

    public void LoadInterstitial(string adUnit) => Record("LoadInterstitial", adUnit);
    public bool IsInterstitialReady(string adUnit) => InterstitialReady;
    /// <summary>
    /// The placement and custom data are dropped, so a test can check only which unit was shown.
    /// </summary>
    public void ShowInterstitial(string adUnit, string? placement, string? customData) => Record("ShowInterstitial", adUnit);
    public event Action<string, MediationAdInfo>? InterstitialLoaded;
    public event Action<string, MediationErrorInfo>? InterstitialLoadFailed;
    public event Action<string, MediationAdInfo>? InterstitialDisplayed;
    public event Action<string, MediationAdInfo>? InterstitialClicked;
    public event Action<string, MediationAdInfo>? InterstitialHidden;
    public event Action<string, MediationErrorInfo, MediationAdInfo>? InterstitialDisplayFailed;
    public void InterstitialLoads(string unit) => InterstitialLoaded?.Invoke(unit, Info(unit));
    public void InterstitialFailsToLoad(string unit) => InterstitialLoadFailed?.Invoke(unit, Error);
    /// <summary>
    /// Raises displayed, clicked and hidden in that order, without checking that ShowInterstitial
    /// was called first and without clearing InterstitialReady. A test that needs the ad used up
    /// resets the flag itself.
    /// </summary>
    public void InterstitialShownAndClosed(string unit)
    {
        InterstitialDisplayed?.Invoke(unit, Info(unit));
        InterstitialClicked?.Invoke(unit, Info(unit));
        InterstitialHidden?.Invoke(unit, Info(unit));
    }
    /// <summary>
    /// No hidden event follows a failed show, so code that waits for the close has to handle this
    /// event too.
    /// </summary>
    public void InterstitialFailsToShow(string unit) => InterstitialDisplayFailed?.Invoke(unit, Error, Info(unit));

    public void LoadRewardedAd(string adUnit) => Record("LoadRewardedAd", adUnit);
    /// <summary>
    /// The query isn't recorded, so polling for readiness leaves Calls and its counts untouched.
    /// </summary>
    public bool IsRewardedAdReady(string adUnit) => RewardedReady;
    public void ShowRewardedAd(string adUnit, string? placement, string? customData) => Record("ShowRewardedAd", adUnit);
    public event Action<string, MediationAdInfo>? RewardedAdLoaded;
    public event Action<string, MediationErrorInfo>? RewardedAdLoadFailed;
    public event Action<string, MediationAdInfo>? RewardedAdDisplayed;
    public event Action<string, MediationAdInfo>? RewardedAdClicked;
    public event Action<string, MediationAdInfo>? RewardedAdRevenuePaid;
    public event Action<string, MediationAdInfo>? RewardedAdHidden;
    public event Action<string, MediationErrorInfo, MediationAdInfo>? RewardedAdDisplayFailed;
    public event Action<string, MediationReward, MediationAdInfo>? RewardedAdReceivedReward;
    public void RewardedLoads(string unit) => RewardedAdLoaded?.Invoke(unit, Info(unit));
    public void RewardedFailsToLoad(string unit) => RewardedAdLoadFailed?.Invoke(unit, Error);
    /// <summary>A rewarded ad shown; watched to the end it earns the reward (of the SDK's own amount) before it closes.</summary>
    public void RewardedShown(string unit, bool earned, int amount = 7)
    {
        RewardedAdDisplayed?.Invoke(unit, Info(unit));
        RewardedAdClicked?.Invoke(unit, Info(unit));
        RewardedAdRevenuePaid?.Invoke(unit, Info(unit));
        // With earned false, four events are raised: displayed, clicked, revenue paid and hidden.
        // With earned true the reward makes five. The odd default of 7 "gems" helps show whether
        // the game pays its own amount or copies the SDK's.
        if (earned) RewardedAdReceivedReward?.Invoke(unit, new MediationReward("gems", amount), Info(unit));
        RewardedAdHidden?.Invoke(unit, Info(unit));
    }
    public void RewardedFailsToShow(string unit) => RewardedAdDisplayFailed?.Invoke(unit, Error, Info(unit));

    /// <summary>
    /// SdkCall has a single argument string, so the unit and position are joined with a space;
    /// expected values must be written the same way.
    /// </summary>
    public void CreateBanner(string adUnit, MediationBannerPosition position) => Record("CreateBanner", $"{adUnit} {position}");
    /// <summary>
    /// Recorded as the unit followed by red, green, blue and alpha, separated by spaces.
    /// </summary>
    public void SetBannerBackgroundColor(string adUnit, Color color) => Record("SetBannerBackgroundColor", $"{adUnit} {color.R} {color.G} {color.B} {color.A}");
    public void LoadBanner(string adUnit) => Record("LoadBanner", adUnit);
    public void StartBannerAutoRefresh(string adUnit) => Record("StartBannerAutoRefresh", adUnit);
    public void StopBannerAutoRefresh(string adUnit) => Record("StopBannerAutoRefresh", adUnit);
    public void ShowBanner(string adUnit) => Record("ShowBanner", adUnit);
    public void HideBanner(string adUnit) => Record("HideBanner", adUnit);
    public event Action<string, MediationAdInfo>? BannerLoaded;
    public event Action<string, MediationErrorInfo>? BannerLoadFailed;
    public event Action<string, MediationAdInfo>? BannerClicked;
    public event Action<string, MediationAdInfo>? BannerRevenuePaid;
    public event Action<string, MediationAdInfo>? BannerExpanded;
    public event Action<string, MediationAdInfo>? BannerCollapsed;
    /// <summary>Raises every banner event once; the wrapper ignores them all.</summary>
    public void EveryBannerEvent(string unit)
    {
        // Both the loaded and the load failed event are raised in this one pass, so a single call
        // exercises success and failure handlers alike.
        BannerLoaded?.Invoke(unit, Info(unit));
        BannerLoadFailed?.Invoke(unit, Error);
        BannerClicked?.Invoke(unit, Info(unit));
        BannerRevenuePaid?.Invoke(unit, Info(unit));
        BannerExpanded?.Invoke(unit, Info(unit));
        BannerCollapsed?.Invoke(unit, Info(unit));
    }
}

/// <summary>An ad network SDK that records calls and keeps each listener so the test can answer it.</summary>
internal sealed class ScriptedNetworkSdk : INetworkAdSdk
{
    private readonly Func<double> clock;
    public readonly List<SdkCall> Calls = new();
    /// <summary>
    /// Null until the matching call arrives, and then overwritten by each later one. With two Load
    /// calls for different placements only the second listener remains, so a test that must answer
    /// the first takes it before the second call.
    /// </summary>
    public INetworkInitializationListener? InitListener;
    public INetworkLoadListener? LoadListener;
    public INetworkShowListener? ShowListener;
    public Action? BannerLoaded;
    public Action<string>? BannerError;

    public ScriptedNetworkSdk(Func<double> clock) { this.clock = clock; }

    private void Record(string op, string arg = "") => Calls.Add(new SdkCall(op, arg, clock()));
    /// <summary>
    /// Leaves out the times and gives one text per call, such as "Load Rewarded_Desktop", or the
    /// bare operation name when the argument is empty. This allows a whole sequence to be compared
    /// in order.
    /// </summary>
    public IEnumerable<string> Operations => Calls.Select(c => c.Operation + (c.Argument.Length > 0 ? " " + c.Argument : ""));

    public void SetMetaData(string category, string key, string value) => Record("SetMetaData", $"{category} {key} {value}");
    public void Initialize(string gameId, bool testMode, INetworkInitializationListener listener)
    {
        InitListener = listener;
        // A bool is formatted with a capital letter, so test mode appears as "1234567 True".
        Record("Initialize", $"{gameId} {testMode}");
    }
    public void LoadBanner(string placementId, Action loaded, Action<string> error)
    {
        BannerLoaded = loaded;
        BannerError = error;
        Record("LoadBanner", placementId);
    }
    /// <summary>
    /// The three callbacks are not kept, so unlike those of LoadBanner they can't be called from a
    /// test.
    /// </summary>
    public void ShowBanner(string placementId, Action clicked, Action shown, Action hidden) => Record("ShowBanner", placementId);
    public void HideBanner(bool destroy) => Record("HideBanner", destroy ? "destroy" : "keep");
    public void Load(string placementId, INetworkLoadListener listener)
    {
        LoadListener = listener;
        Record("Load", placementId);
    }
    public void Show(string placementId, INetworkShowListener listener)
    {
        ShowListener = listener;
        Record("Show", placementId);
    }
}
