using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Ads;

/// <summary>
/// Serves the placements: reads "AdsUsed" when a placement fires (non-zero: the mediation back-end,
/// 0 or missing: the network one) and calls the live wrapper; with no live wrapper nothing happens.
/// </summary>
internal sealed class AdRouter : IAdPlacements
{
    public static readonly AdRouter Shared = new();

    private static bool UsesMediation(SettingsStore settings) => settings.GetInt(StoredKeys.AdsUsed) != 0;

    public void Interstitial(SettingsStore settings)
    {
        if (UsesMediation(settings)) MediationAds.Live?.ShowInterstitial();
        else NetworkAds.Live?.ShowInterstitialAd();
    }

    public void Rewarded(SettingsStore settings)
    {
        if (UsesMediation(settings)) MediationAds.Live?.ShowReward();
        else NetworkAds.Live?.ShowRewardedAd();
    }

    public void HideBanner(SettingsStore settings)
    {
        if (!UsesMediation(settings)) NetworkAds.Live?.HideBannerAd();
    }

    public void MainMenuButton(SettingsStore settings)
    {
        if (UsesMediation(settings))
        {
            MediationAds.Live?.ShowInterstitial();
            return;
        }
        var network = NetworkAds.Live;
        if (network == null) return;
        network.ShowBannerBottom(false);
        network.ShowInterstitialAd();
    }

    public void ShowBanner(SettingsStore settings)
    {
        if (!UsesMediation(settings)) NetworkAds.Live?.ShowBannerBottom(false);
    }
}
