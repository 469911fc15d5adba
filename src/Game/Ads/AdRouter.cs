using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Ads;

/// <summary>
/// Serves the placements: reads "AdsUsed" when a placement fires (non-zero: the mediation back-end,
/// 0 or missing: the network one) and calls the live wrapper; with no live wrapper nothing happens.
/// </summary>
internal static class AdRouter
{
    /// <summary>What each placement asks for.</summary>
    public static void Fire(AdPlacement placement, GameRuntime runtime)
    {
        var settings = runtime.Settings;
        switch (placement)
        {
            case AdPlacement.KickOff:
                // Every match, quick or cup, starts here: a banner left up on the way in would cover play.
                HideBanner(settings);
                Interstitial(settings);
                break;
            case AdPlacement.MainMenuOpened:
            case AdPlacement.Replay:
            case AdPlacement.YesQuit:
            case AdPlacement.Pause:
                Interstitial(settings);
                break;
            case AdPlacement.WatchAd:
                Rewarded(settings);
                break;
            case AdPlacement.Play:
            case AdPlacement.MainMenuToCup:
            case AdPlacement.PlaySecondHalf:
            case AdPlacement.Resume:
                HideBanner(settings);
                break;
            case AdPlacement.MainMenu:
                MainMenuButton(settings);
                break;
            case AdPlacement.BackFromFirstSelection:
                ShowBanner(settings);
                break;
        }
    }

    private static bool UsesMediation(SettingsStore settings) => settings.GetInt(StoredKeys.AdsUsed) != 0;

    private static void Interstitial(SettingsStore settings)
    {
        if (UsesMediation(settings)) MediationAds.Live?.ShowInterstitial();
        else NetworkAds.Live?.ShowInterstitialAd();
    }

    private static void Rewarded(SettingsStore settings)
    {
        if (UsesMediation(settings)) MediationAds.Live?.ShowReward();
        else NetworkAds.Live?.ShowRewardedAd();
    }

    /// <summary>Only while the network back-end is selected.</summary>
    private static void HideBanner(SettingsStore settings)
    {
        if (!UsesMediation(settings)) NetworkAds.Live?.HideBannerAd();
    }

    /// <summary>The mediation interstitial, or the network banner followed by the network interstitial.</summary>
    private static void MainMenuButton(SettingsStore settings)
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

    /// <summary>Only while the network back-end is selected.</summary>
    private static void ShowBanner(SettingsStore settings)
    {
        if (!UsesMediation(settings)) NetworkAds.Live?.ShowBannerBottom(false);
    }
}
