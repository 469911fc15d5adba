using Touchline.Platform;

namespace Touchline.Game;

/// <summary>The ad actions a placement can ask for; the ads folder serves them.</summary>
public interface IAdPlacements
{
    /// <summary>An interstitial from the back-end that "AdsUsed" selects.</summary>
    void Interstitial(SettingsStore settings);
    /// <summary>A rewarded ad from the back-end that "AdsUsed" selects.</summary>
    void Rewarded(SettingsStore settings);
    /// <summary>Hides the network banner, only while "AdsUsed" selects the network back-end.</summary>
    void HideBanner(SettingsStore settings);
    /// <summary>The match's main-menu button: the mediation interstitial, or the network banner and then its interstitial.</summary>
    void MainMenuButton(SettingsStore settings);
    /// <summary>Shows the network banner, only while "AdsUsed" selects the network back-end.</summary>
    void ShowBanner(SettingsStore settings);
}

/// <summary>
/// Where the game's components ask for ads: the menus, the buttons and the back key call these at
/// the moments their ads belong. Each reads "AdsUsed" from the store it is given at the moment it
/// fires. Until an ad back-end has come to life nobody serves them and they do nothing.
/// </summary>
public static class AdPlacements
{
    private static IAdPlacements? served;

    static AdPlacements() => ProcessState.Register(static () => served = null);

    /// <summary>Set by the ad back-ends when they come to life.</summary>
    public static void Serve(IAdPlacements placements) => served = placements;

    public static void ShowInterstitial(SettingsStore settings) => served?.Interstitial(settings);
    public static void ShowRewarded(SettingsStore settings) => served?.Rewarded(settings);
    public static void HideBanner(SettingsStore settings) => served?.HideBanner(settings);
    public static void MainMenuButton(SettingsStore settings) => served?.MainMenuButton(settings);
    public static void ShowBanner(SettingsStore settings) => served?.ShowBanner(settings);
}
