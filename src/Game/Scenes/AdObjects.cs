using Touchline.Game.Ads;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// The start-up scene's ad objects, kept for the whole run: the chooser "AdsUsed" (child 0 the
/// mediation wrapper, child 1 the network one) and the ad-settings getter (child 0 the network
/// wrapper, child 1 the mediation one). The wrapper objects start inactive; activating one creates
/// its wrapper. A back-end whose supplied settings are missing or bad gets an empty object.
/// </summary>
public static class AdObjects
{
    public const string ChooserName = "AdsUsed";
    public const string GetterName = "AdSettingGetter";
    public const string MediationName = "MediationAds";
    public const string NetworkName = "NetworkAds";

    public static void Build(GameRuntime runtime)
    {
        var config = AdConfig.For(runtime);

        var chooser = runtime.CreateObject(ChooserName);
        Mediation(runtime, chooser.Transform, config);
        Network(runtime, chooser.Transform, config);
        chooser.AddComponent<AdsUsed>();
        runtime.KeepAcrossLoads(chooser);

        var holder = runtime.CreateObject(GetterName);
        Network(runtime, holder.Transform, config);
        Mediation(runtime, holder.Transform, config);
        var getter = holder.AddComponent<AdSettingGetter>();
        getter.dataURL = config.DataUrl;
        getter.AdsUsedObj = holder.Transform;
        runtime.KeepAcrossLoads(holder);
    }

    private static void Mediation(GameRuntime runtime, Transform parent, AdConfig config)
    {
        var obj = runtime.CreateObject(MediationName, parent, active: false);
        if (config.Mediation is not { } values) return;
        var ads = obj.AddComponent<MediationAds>();
        ads.sdkKey = values.SdkKey;
        ads.bannerAdUnitId = values.BannerAdUnitId;
        ads.intersadUnitId = values.InterstitialAdUnitId;
        ads.rewardadUnitId = values.RewardedAdUnitId;
    }

    private static void Network(GameRuntime runtime, Transform parent, AdConfig config)
    {
        var obj = runtime.CreateObject(NetworkName, parent, active: false);
        if (config.Network is not { } values) return;
        var ads = obj.AddComponent<NetworkAds>();
        ads.testMode = values.TestMode;
        ads.gameId = values.GameId;
        ads.bannerId = values.BannerId;
        ads.interstitialId = values.InterstitialId;
        ads.rewardId = values.RewardId;
    }
}
