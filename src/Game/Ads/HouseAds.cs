using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Ads;

public enum HouseAdKind { Interstitial, Rewarded }

/// <summary>An ad card on screen: the whole window until the player closes it.</summary>
public sealed class HouseAdCard
{
    internal HouseAdCard(HouseAdKind kind, string headline, string line, float seconds, Action<bool> closed)
    {
        Kind = kind;
        Headline = headline;
        Line = line;
        SecondsLeft = seconds;
        Closed = closed;
    }

    public HouseAdKind Kind { get; }
    public string Headline { get; }
    public string Line { get; }
    /// <summary>A rewarded card's countdown; it pays only once this reaches 0.</summary>
    public float SecondsLeft { get; internal set; }
    public bool RanToTheEnd => Kind == HouseAdKind.Interstitial || SecondsLeft <= 0f;
    internal Action<bool> Closed { get; }
}

/// <summary>
/// The game's own house ads, served in-process behind both SDK interfaces: loads finish after a
/// short delay, an interstitial is a card the player closes, a rewarded ad is a card with a
/// countdown that pays only when it runs out, and the network banner is a thin strip. The host
/// calls <see cref="Tick"/> on the frame-loop thread, between frames, with real seconds: every
/// event of both SDKs is delivered there. While <see cref="Card"/> is set the host keeps the game
/// standing and gives its input to the card.
/// </summary>
public sealed class HouseAds
{
    public const float InitSeconds = 0.3f;
    public const float LoadSeconds = 0.8f;
    public const float RewardSeconds = 5f;

    private readonly List<(float Due, Action Call)> timers = new();
    private readonly List<(float Due, Action Call)> dueNow = new();
    private float clock;
    private int adNumber;

    private static readonly (string Headline, string Line)[] Cards =
    {
        ("The International Cup", "Three group games, then the knock-outs: seven matches to lift the cup."),
        ("Pick any of 32 teams", "Every side in its own kit and flag. Who will you take to the final?"),
        ("Master the corners", "Curl it in, rise at the far post, and hear the crowd roar."),
    };

    /// <param name="isRewardedPlacement">Which of the network's placements are rewarded (the network decides that by placement).</param>
    public HouseAds(Func<string, bool> isRewardedPlacement)
    {
        Mediation = new HouseMediationSdk(this);
        Network = new HouseNetworkSdk(this, isRewardedPlacement);
    }

    public HouseMediationSdk Mediation { get; }
    public HouseNetworkSdk Network { get; }
    /// <summary>The card on screen, or null.</summary>
    public HouseAdCard? Card { get; private set; }
    /// <summary>Whether the network banner strip is shown.</summary>
    public bool BannerShown { get; internal set; }

    /// <summary>Runs the countdown and delivers every event that is due.</summary>
    public void Tick(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        clock += realSeconds;
        if (Card is { Kind: HouseAdKind.Rewarded } card && card.SecondsLeft > 0f) card.SecondsLeft = MathF.Max(0f, card.SecondsLeft - realSeconds);
        dueNow.Clear();
        for (int i = timers.Count - 1; i >= 0; i--)
        {
            if (timers[i].Due > clock) continue;
            dueNow.Add(timers[i]);
            timers.RemoveAt(i);
        }
        // Oldest first, as they were asked for.
        for (int i = dueNow.Count - 1; i >= 0; i--) dueNow[i].Call();
    }

    /// <summary>The card's close (or skip) button, or Escape: a rewarded card closed before its countdown ran out pays nothing.</summary>
    public void Close()
    {
        var card = Card;
        if (card == null) return;
        Card = null;
        bool completed = card.RanToTheEnd;
        After(0f, () => card.Closed(completed));
    }

    internal void After(float seconds, Action call) => timers.Add((clock + seconds, call));

    internal bool Open(HouseAdKind kind, Action<bool> closed)
    {
        if (Card != null) return false;
        var (headline, line) = Cards[adNumber++ % Cards.Length];
        Card = new HouseAdCard(kind, headline, line, kind == HouseAdKind.Rewarded ? RewardSeconds : 0f, closed);
        return true;
    }

    // ---- where things go on screen ------------------------------------------------------------

    private static readonly string[] MatchButtons = { TouchButtonNames.Sprint, TouchButtonNames.Pass, TouchButtonNames.Shoot, TouchButtonNames.Tackle };

    /// <summary>The card's close (or skip) button, top right, in window pixels (origin top left).</summary>
    public static Rect CloseButton(float width, float height)
    {
        float u = height / ScreenInfo.GuiUnitsHigh;
        return new Rect(width - 150f * u, 24f * u, 126f * u, 48f * u);
    }

    /// <summary>
    /// The banner strip along the bottom, between the on-screen joystick and the touch buttons so it
    /// never covers them; on a window too narrow for it between them, no strip (an empty rect).
    /// </summary>
    public static Rect BannerStrip(GameRuntime runtime)
    {
        float w = runtime.Screen.Width, h = runtime.Screen.Height, u = runtime.Screen.PixelsPerUnit;
        float left = 0f, right = w;
        foreach (var o in runtime.Objects)
        {
            if (!o.ActiveInHierarchy || o.GetComponent<Joystick>() is not { } stick) continue;
            var c = stick.CenterPixels;
            left = MathF.Max(left, c.X + stick.RadiusPixels);
        }
        var buttons = VirtualButtons.For(runtime);
        foreach (var name in MatchButtons)
            if (buttons.TryGet(name, out var area)) right = MathF.Min(right, area.X);
        float gap = 8f * u;
        float height = 40f * u, maxWidth = 360f * u, minWidth = 160f * u;
        float room = right - left - 2f * gap;
        if (room < minWidth) return default;
        float width = MathF.Min(maxWidth, room);
        float x = left + gap + (room - width) / 2f;
        return new Rect(x, h - height, width, height);
    }
}

/// <summary>The house ads behind the mediation SDK's interface.</summary>
public sealed class HouseMediationSdk : IMediationSdk
{
    private readonly HouseAds house;
    private readonly HashSet<string> interstitialsReady = new(StringComparer.Ordinal);
    private readonly HashSet<string> rewardedReady = new(StringComparer.Ordinal);
    private bool initialized;

    internal HouseMediationSdk(HouseAds house) { this.house = house; }

    public bool HasKey { get; private set; }
    public bool BannerShown { get; private set; }

    public void SetSdkKey(string sdkKey) => HasKey = sdkKey.Length > 0;

    public void Initialize() => house.After(HouseAds.InitSeconds, () =>
    {
        initialized = true;
        Initialized?.Invoke();
    });

    public event Action? Initialized;

    private static MediationAdInfo Info(string adUnit) => new(adUnit, "Touchline house ads");

    private void Load(string adUnit, HashSet<string> ready, Action<string, MediationAdInfo>? loaded, Action<string, MediationErrorInfo>? failed) =>
        house.After(HouseAds.LoadSeconds, () =>
        {
            if (!initialized) { failed?.Invoke(adUnit, new MediationErrorInfo(-1, "the SDK is not initialised")); return; }
            ready.Add(adUnit);
            loaded?.Invoke(adUnit, Info(adUnit));
        });

    public void LoadInterstitial(string adUnit) => Load(adUnit, interstitialsReady, InterstitialLoaded, InterstitialLoadFailed);
    public bool IsInterstitialReady(string adUnit) => house.Card == null && interstitialsReady.Contains(adUnit);

    public void ShowInterstitial(string adUnit, string? placement, string? customData)
    {
        var info = Info(adUnit);
        if (!interstitialsReady.Remove(adUnit) || !house.Open(HouseAdKind.Interstitial, _ => InterstitialHidden?.Invoke(adUnit, info)))
        {
            house.After(0f, () => InterstitialDisplayFailed?.Invoke(adUnit, new MediationErrorInfo(-2, "no ad ready to show"), info));
            return;
        }
        house.After(0f, () => InterstitialDisplayed?.Invoke(adUnit, info));
    }

    public event Action<string, MediationAdInfo>? InterstitialLoaded;
    public event Action<string, MediationErrorInfo>? InterstitialLoadFailed;
    public event Action<string, MediationAdInfo>? InterstitialDisplayed;
    // No one clicks a house ad, so these are never raised.
    public event Action<string, MediationAdInfo>? InterstitialClicked { add { } remove { } }
    public event Action<string, MediationAdInfo>? InterstitialHidden;
    public event Action<string, MediationErrorInfo, MediationAdInfo>? InterstitialDisplayFailed;

    public void LoadRewardedAd(string adUnit) => Load(adUnit, rewardedReady, RewardedAdLoaded, RewardedAdLoadFailed);
    public bool IsRewardedAdReady(string adUnit) => house.Card == null && rewardedReady.Contains(adUnit);

    public void ShowRewardedAd(string adUnit, string? placement, string? customData)
    {
        var info = Info(adUnit);
        bool opened = rewardedReady.Remove(adUnit) && house.Open(HouseAdKind.Rewarded, completed =>
        {
            if (completed) RewardedAdReceivedReward?.Invoke(adUnit, new MediationReward("coins", 1), info);
            RewardedAdHidden?.Invoke(adUnit, info);
        });
        if (!opened)
        {
            house.After(0f, () => RewardedAdDisplayFailed?.Invoke(adUnit, new MediationErrorInfo(-2, "no ad ready to show"), info));
            return;
        }
        house.After(0f, () => RewardedAdDisplayed?.Invoke(adUnit, info));
    }

    public event Action<string, MediationAdInfo>? RewardedAdLoaded;
    public event Action<string, MediationErrorInfo>? RewardedAdLoadFailed;
    public event Action<string, MediationAdInfo>? RewardedAdDisplayed;
    public event Action<string, MediationAdInfo>? RewardedAdClicked { add { } remove { } }
    public event Action<string, MediationAdInfo>? RewardedAdRevenuePaid { add { } remove { } }
    public event Action<string, MediationAdInfo>? RewardedAdHidden;
    public event Action<string, MediationErrorInfo, MediationAdInfo>? RewardedAdDisplayFailed;
    public event Action<string, MediationReward, MediationAdInfo>? RewardedAdReceivedReward;

    // The mediation banner: the game never shows it; its state is kept and nothing is drawn.
    public void CreateBanner(string adUnit, MediationBannerPosition position) { }
    public void SetBannerBackgroundColor(string adUnit, Color color) { }
    public void LoadBanner(string adUnit) => house.After(HouseAds.LoadSeconds, () => BannerLoaded?.Invoke(adUnit, Info(adUnit)));
    public void StartBannerAutoRefresh(string adUnit) { }
    public void StopBannerAutoRefresh(string adUnit) { }
    public void ShowBanner(string adUnit) => BannerShown = true;
    public void HideBanner(string adUnit) => BannerShown = false;
    public event Action<string, MediationAdInfo>? BannerLoaded;
    public event Action<string, MediationErrorInfo>? BannerLoadFailed { add { } remove { } }
    public event Action<string, MediationAdInfo>? BannerClicked { add { } remove { } }
    public event Action<string, MediationAdInfo>? BannerRevenuePaid { add { } remove { } }
    public event Action<string, MediationAdInfo>? BannerExpanded { add { } remove { } }
    public event Action<string, MediationAdInfo>? BannerCollapsed { add { } remove { } }
}

/// <summary>The house ads behind the ad network SDK's interface.</summary>
public sealed class HouseNetworkSdk : INetworkAdSdk
{
    private readonly HouseAds house;
    private readonly Func<string, bool> isRewarded;
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> metaData = new(StringComparer.Ordinal);
    private Action? bannerHidden;

    internal HouseNetworkSdk(HouseAds house, Func<string, bool> isRewarded)
    {
        this.house = house;
        this.isRewarded = isRewarded;
    }

    public bool Initialized { get; private set; }
    public string MetaData(string category, string key) => metaData.TryGetValue(category + "." + key, out var v) ? v : "";

    public void SetMetaData(string category, string key, string value) => metaData[category + "." + key] = value;

    public void Initialize(string gameId, bool testMode, INetworkInitializationListener listener) =>
        house.After(HouseAds.InitSeconds, () =>
        {
            Initialized = true;
            listener.OnInitializationComplete();
        });

    public void LoadBanner(string placementId, Action loaded, Action<string> error) => house.After(HouseAds.LoadSeconds, loaded);

    public void ShowBanner(string placementId, Action clicked, Action shown, Action hidden)
    {
        bannerHidden = hidden;
        if (house.BannerShown) return;
        house.BannerShown = true;
        house.After(0f, shown);
    }

    public void HideBanner(bool destroy)
    {
        if (!house.BannerShown) return;
        house.BannerShown = false;
        if (bannerHidden is { } hidden) house.After(0f, hidden);
    }

    public void Load(string placementId, INetworkLoadListener listener) =>
        house.After(HouseAds.LoadSeconds, () =>
        {
            loaded.Add(placementId);
            listener.OnAdLoaded(placementId);
        });

    public void Show(string placementId, INetworkShowListener listener)
    {
        if (!loaded.Contains(placementId))
        {
            house.After(0f, () => listener.OnShowFailure(placementId, NetworkAdError.NotReady, "no ad loaded for this placement"));
            return;
        }
        var kind = isRewarded(placementId) ? HouseAdKind.Rewarded : HouseAdKind.Interstitial;
        if (!house.Open(kind, completed => listener.OnShowComplete(placementId, completed ? NetworkShowCompletion.Completed : NetworkShowCompletion.Skipped)))
        {
            house.After(0f, () => listener.OnShowFailure(placementId, NetworkAdError.AlreadyShowing, "another ad is on screen"));
            return;
        }
        loaded.Remove(placementId);
        house.After(0f, () => listener.OnShowStart(placementId));
    }
}
