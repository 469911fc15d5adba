/*
 * Builds a one-scene headless game in which the ad wrappers talk to the scripted SDKs. The
 * constructor registers the scene, creates the host, installs the SDKs, optionally stores an ad
 * count, then opens the scene and runs one frame. Tests afterwards drive the SDKs and read coins,
 * settings and time through the properties.
 */
using Touchline.Game.Ads;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>
/// A small headless run for the ad wrappers: the process state fresh, the scripted SDKs in place,
/// and a scene whose objects each carry one wrapper with test ids.
/// </summary>
internal sealed class AdRun
{
    public const string Interstitial = "0123456789abcdef";
    public const string Rewarded = "fedcba9876543210";
    public const string GameId = "1234567";

    public AdRun(bool mediation = true, bool network = true, int? adsUsed = null, Action<GameRuntime>? more = null)
    {
        // Comes first so that process-wide state left by an earlier run can't reach this one.
        ProcessState.Reset();
        var scenes = new SceneRegistry();
        scenes.Add("Ads", runtime =>
        {
            if (mediation)
            {
                var m = runtime.CreateObject("MediationAds").AddComponent<MediationAds>();
                // Matches the 86-character length of the key that AdConfigTests treats as good.
                m.sdkKey = new string('k', 86);
                m.intersadUnitId = Interstitial;
                m.rewardadUnitId = Rewarded;
                m.bannerAdUnitId = "00000000000000aa";
            }
            if (network)
            {
                var n = runtime.CreateObject("NetworkAds").AddComponent<NetworkAds>();
                n.gameId = GameId;
                n.bannerId = "Banner_Desktop";
                n.interstitialId = "Interstitial_Desktop";
                n.rewardId = "Rewarded_Desktop";
            }
            more?.Invoke(runtime);
        });
        Host = new HeadlessHost(scenes, options: new RuntimeOptions { Supplied = SuppliedSettings.Empty() });
        Mediation = new ScriptedMediationSdk(() => Host.Runtime.Time.TimeExact);
        Network = new ScriptedNetworkSdk(() => Host.Runtime.Time.TimeExact);
        // Done before Open, so the SDKs and the stored count are in place when the scene's
        // wrappers start.
        AdSdks.Use(Mediation, Network);
        if (adsUsed is int value) Host.Runtime.Settings.SetInt(StoredKeys.AdsUsed, value);
        Host.Open("Ads");
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }
    public ScriptedMediationSdk Mediation { get; }
    public ScriptedNetworkSdk Network { get; }
    public SettingsStore Settings => Host.Runtime.Settings;
    public int Coins => Settings.GetInt(StoredKeys.TotalCoins);
    /// <summary>
    /// The same clock that stamps SdkCall.At, so the two can be compared directly.
    /// </summary>
    public double Now => Host.Runtime.Time.TimeExact;
}
