using Touchline.Game.Ads;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Tests;

public class AdPlacementTests
{
    private static void Fire(string action, SettingsStore settings)
    {
        switch (action)
        {
            case "interstitial": AdPlacements.ShowInterstitial(settings); break;
            case "rewarded": AdPlacements.ShowRewarded(settings); break;
            case "hide banner": AdPlacements.HideBanner(settings); break;
            case "main menu button": AdPlacements.MainMenuButton(settings); break;
            case "show banner": AdPlacements.ShowBanner(settings); break;
            default: throw new ArgumentException(action);
        }
    }

    /// <summary>What each placement action asks of the two SDKs, by the stored "AdsUsed" (null: never written).</summary>
    [Theory]
    [InlineData("interstitial", null, "", "Show Interstitial_Desktop")]
    [InlineData("interstitial", 0, "", "Show Interstitial_Desktop")]
    [InlineData("interstitial", 1, "ShowInterstitial", "")]
    [InlineData("interstitial", -3, "ShowInterstitial", "")]
    [InlineData("rewarded", null, "", "Show Rewarded_Desktop")]
    [InlineData("rewarded", 1, "ShowRewardedAd", "")]
    [InlineData("hide banner", null, "", "HideBanner keep")]
    [InlineData("hide banner", 0, "", "HideBanner keep")]
    [InlineData("hide banner", 1, "", "")]
    [InlineData("main menu button", 0, "", "ShowBanner Banner_Desktop|Show Interstitial_Desktop")]
    [InlineData("main menu button", null, "", "ShowBanner Banner_Desktop|Show Interstitial_Desktop")]
    [InlineData("main menu button", 1, "ShowInterstitial", "")]
    [InlineData("show banner", 0, "", "ShowBanner Banner_Desktop")]
    [InlineData("show banner", 2, "", "")]
    public void Each_action_goes_to_the_wrapper_that_the_stored_switch_selects_when_it_fires(string action, int? adsUsed, string mediationCalls, string networkCalls)
    {
        var run = new AdRun(adsUsed: adsUsed);
        run.Mediation.RaiseInitialized();
        run.Mediation.InterstitialReady = run.Mediation.RewardedReady = true;
        int mediationBefore = run.Mediation.Calls.Count, networkBefore = run.Network.Calls.Count;

        Fire(action, run.Settings);

        Assert.Equal(mediationCalls, string.Join("|", run.Mediation.Calls.Skip(mediationBefore).Select(c => c.Operation)));
        Assert.Equal(networkCalls, string.Join("|", run.Network.Operations.Skip(networkBefore)));
    }

    [Theory]
    [InlineData(0, "interstitial")]
    [InlineData(0, "rewarded")]
    [InlineData(0, "hide banner")]
    [InlineData(0, "main menu button")]
    [InlineData(0, "show banner")]
    [InlineData(1, "interstitial")]
    [InlineData(1, "rewarded")]
    [InlineData(1, "main menu button")]
    public void A_placement_whose_wrapper_has_no_live_instance_does_nothing_and_does_not_fall_back_to_the_other(int adsUsed, string action)
    {
        // Only the wrapper that the switch does not select is alive.
        var run = new AdRun(mediation: adsUsed == 0, network: adsUsed != 0, adsUsed: adsUsed);
        run.Mediation.RaiseInitialized();
        run.Mediation.InterstitialReady = run.Mediation.RewardedReady = true;
        int mediationBefore = run.Mediation.Calls.Count, networkBefore = run.Network.Calls.Count;

        Fire(action, run.Settings);

        Assert.Equal(mediationBefore, run.Mediation.Calls.Count);
        Assert.Equal(networkBefore, run.Network.Calls.Count);
    }

    [Fact]
    public void Before_any_wrapper_came_to_life_and_after_its_object_is_gone_the_placements_do_nothing()
    {
        ProcessState.Reset();
        var store = SettingsStore.InMemory(new DiagnosticLog());
        foreach (var action in new[] { "interstitial", "rewarded", "hide banner", "main menu button", "show banner" }) Fire(action, store);

        var run = new AdRun(mediation: false, adsUsed: 0);
        int before = run.Network.Calls.Count;
        run.Host.Runtime.Destroy(run.Host.FindRequired("NetworkAds"));
        run.Host.RunFrame();
        Fire("interstitial", run.Settings);
        Assert.Equal(before, run.Network.Calls.Count);
    }

    [Fact]
    public void The_switch_is_read_at_the_moment_a_placement_fires()
    {
        var run = new AdRun(adsUsed: 0);
        run.Mediation.RaiseInitialized();
        run.Mediation.InterstitialReady = true;
        AdPlacements.ShowInterstitial(run.Settings);
        run.Settings.SetInt(StoredKeys.AdsUsed, 1);
        AdPlacements.ShowInterstitial(run.Settings);
        Assert.Equal(1, run.Mediation.Count("ShowInterstitial"));
        Assert.Single(run.Network.Calls, c => c.Operation == "Show");
    }
}
