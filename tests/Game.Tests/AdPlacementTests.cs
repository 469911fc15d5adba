/*
 * Checks which ad SDK calls each placement causes, and that the stored "AdsUsed" number alone
 * picks the SDK that gets them. Each test builds an AdRun, whose two SDK doubles record their
 * calls, fires placements through AdPlacements.Fire and compares what was recorded. The table
 * feeds two theories: one expects its calls, the other expects silence when the selected wrapper
 * is missing. The remaining tests cover a host without wrappers, a destroyed wrapper object and a
 * switch changed between two placements.
 */
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Tests;

public class AdPlacementTests
{
    /// <summary>
    /// These must match the recorded network operations letter for letter, argument included; the
    /// mediation column of the table holds bare operation names.
    /// </summary>
    private const string NetworkInterstitial = "Show Interstitial_Desktop";
    private const string NetworkRewarded = "Show Rewarded_Desktop";
    private const string NetworkHide = "HideBanner keep";
    private const string NetworkBanner = "ShowBanner Banner_Desktop";

    /// <summary>
    /// Every placement of the table: what it asks of the mediation SDK with "AdsUsed" non-zero, and
    /// of the network SDK with "AdsUsed" 0 and with it never written.
    /// </summary>
    public static TheoryData<AdPlacement, string, string> Table => new()
    {
        { AdPlacement.MainMenuOpened, "ShowInterstitial", NetworkInterstitial },
        { AdPlacement.WatchAd, "ShowRewardedAd", NetworkRewarded },
        { AdPlacement.Play, "", NetworkHide },
        { AdPlacement.KickOff, "ShowInterstitial", NetworkHide + "|" + NetworkInterstitial }, // no banner is left over play
        { AdPlacement.MainMenu, "ShowInterstitial", NetworkBanner + "|" + NetworkInterstitial },
        { AdPlacement.MainMenuToCup, "", NetworkHide },
        { AdPlacement.PlaySecondHalf, "", NetworkHide },
        { AdPlacement.Replay, "ShowInterstitial", NetworkInterstitial },
        { AdPlacement.YesQuit, "ShowInterstitial", NetworkInterstitial },
        { AdPlacement.Resume, "", NetworkHide },
        { AdPlacement.Pause, "ShowInterstitial", NetworkInterstitial },
        { AdPlacement.BackFromFirstSelection, "", NetworkBanner },
    };

    /// <summary>
    /// Counts are taken before firing, so calls made while the run was set up are left out. Joining
    /// with "|" keeps the order: KickOff on the network must give "HideBanner keep|Show
    /// Interstitial_Desktop", and the same two calls reversed would fail.
    /// </summary>
    private static (string Mediation, string Network) CallsOf(AdRun run, AdPlacement placement)
    {
        int mediationBefore = run.Mediation.Calls.Count, networkBefore = run.Network.Calls.Count;
        AdPlacements.Fire(placement, run.Host.Runtime);
        return (string.Join("|", run.Mediation.Calls.Skip(mediationBefore).Select(c => c.Operation)),
            string.Join("|", run.Network.Operations.Skip(networkBefore)));
    }

    private static AdRun Ready(AdRun run)
    {
        run.Mediation.RaiseInitialized();
        run.Mediation.InterstitialReady = run.Mediation.RewardedReady = true;
        return run;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_placement_goes_to_the_wrapper_that_the_stored_switch_selects(AdPlacement placement, string mediation, string network)
    {
        // Any non-zero number selects mediation, negative ones too; 0 and a key never written both
        // select the network.
        Assert.Equal((mediation, ""), CallsOf(Ready(new AdRun(adsUsed: 1)), placement));
        Assert.Equal((mediation, ""), CallsOf(Ready(new AdRun(adsUsed: -4)), placement));
        Assert.Equal(("", network), CallsOf(Ready(new AdRun(adsUsed: 0)), placement));
        Assert.Equal(("", network), CallsOf(Ready(new AdRun()), placement));
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void A_placement_whose_wrapper_has_no_live_instance_does_nothing_and_does_not_fall_back(AdPlacement placement, string mediation, string network)
    {
        // The shared table supplies three values per row, so the expected calls arrive here
        // unused: silence is expected for every row.
        _ = (mediation, network);
        // Only the wrapper that the switch does not select is alive.
        Assert.Equal(("", ""), CallsOf(Ready(new AdRun(mediation: false, adsUsed: 1)), placement));
        Assert.Equal(("", ""), CallsOf(Ready(new AdRun(network: false, adsUsed: 0)), placement));
        Assert.Equal(("", ""), CallsOf(Ready(new AdRun(network: false)), placement));
    }

    [Fact]
    public void Before_any_wrapper_came_to_life_and_after_its_object_is_gone_the_placements_do_nothing()
    {
        ProcessState.Reset();
        var host = new HeadlessHost(new SceneRegistry(), options: new RuntimeOptions { Supplied = SuppliedSettings.Empty() });
        foreach (AdPlacement placement in Enum.GetValues<AdPlacement>()) AdPlacements.Fire(placement, host.Runtime);
        Assert.Null(AdPlacements.Handler);

        var run = new AdRun(mediation: false, adsUsed: 0);
        // Counted before the destroy, so a call made during the teardown or the frame after it
        // would fail the test too.
        int before = run.Network.Calls.Count;
        run.Host.Runtime.Destroy(run.Host.FindRequired("NetworkAds"));
        run.Host.RunFrame();
        AdPlacements.Fire(AdPlacement.KickOff, run.Host.Runtime);
        Assert.Equal(before, run.Network.Calls.Count);
    }

    /// <summary>
    /// Both placements fire in one run, with only the setting changed between them. A switch read
    /// once at the start would send both to the network, giving counts of 0 and 2 instead of 1 and
    /// 1.
    /// </summary>
    [Fact]
    public void The_switch_is_read_at_the_moment_a_placement_fires()
    {
        var run = Ready(new AdRun(adsUsed: 0));
        AdPlacements.Fire(AdPlacement.Pause, run.Host.Runtime);
        run.Settings.SetInt(StoredKeys.AdsUsed, 1);
        AdPlacements.Fire(AdPlacement.Pause, run.Host.Runtime);
        Assert.Equal(1, run.Mediation.Count("ShowInterstitial"));
        Assert.Single(run.Network.Calls, c => c.Operation == "Show");
    }
}
