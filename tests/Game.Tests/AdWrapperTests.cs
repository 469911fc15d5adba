/*
 * Checks the mediation and network ad wrappers one at a time against scripted SDKs, which record
 * the calls they get and let a test raise the SDK's answers. A test builds an AdRun with the other
 * back-end left out, plays events or calls the wrapper's instance, then compares the recorded
 * calls, the log and the coins. The two differ in ways the tests pin down: mediation waits for the
 * SDK to be ready, checks readiness before a show and retries failed loads with a growing delay,
 * while the network wrapper loads at once, shows without a check and does not retry. In both, a
 * rewarded ad watched to the end pays 20 coins.
 */
using Touchline.Game.Ads;
using Touchline.Game.Match;

namespace Touchline.Game.Tests;

public class MediationAdsTests
{
    /// <summary>
    /// The SDK's ready event triggers the loads: before it is raised, the call list holds just the
    /// key and the initialisation.
    /// </summary>
    [Fact]
    public void Start_up_sets_the_key_initialises_and_loads_both_kinds_only_when_the_sdk_says_it_is_ready()
    {
        var run = new AdRun(network: false);
        Assert.Equal(new[] { "SetSdkKey", "Initialize" }, run.Mediation.Calls.Select(c => c.Operation));
        Assert.Equal(new string('k', 86), run.Mediation.Calls[0].Argument);
        Assert.Same(MediationAds.instance, run.Host.Get<MediationAds>());

        run.Mediation.RaiseInitialized();
        // Skips the two start-up calls already checked above.
        Assert.Equal(new[] { "LoadInterstitial " + AdRun.Interstitial, "LoadRewardedAd " + AdRun.Rewarded },
            run.Mediation.Calls.Skip(2).Select(c => c.Operation + " " + c.Argument));
    }

    [Fact]
    public void Seven_failed_loads_in_a_row_wait_2_4_8_16_32_64_and_64_seconds_and_a_success_starts_again_at_2()
    {
        // The expected waits add up to 2 + 4 + 8 + 16 + 32 + 64 + 64 = 190 game seconds, all of it
        // run in frames.
        var run = new AdRun(network: false);
        // Frames of 0.05 s keep that affordable: the 64 s wait takes about 1,280 of them.
        run.Host.FrameTime = 0.05f;
        run.Mediation.RaiseInitialized();
        var delays = new List<double>();

        // Causes one failure, runs until the SDK records another load of that kind, and returns
        // the game time between the two. Rounding to 0.1 s hides the fraction of a frame by which
        // a retry comes late.
        double FailAndWait(Action fail, string load)
        {
            int before = run.Mediation.Count(load);
            double failedAt = run.Now;
            fail();
            Assert.True(run.Host.RunUntil(() => run.Mediation.Count(load) > before, 2000), "no reload");
            return Math.Round(run.Mediation.TimesOf(load).Last() - failedAt, 1);
        }

        // The wait is 2 to the power of the failures in a row, capped at 64: the sixth gives 64,
        // and the seventh would give 128 without the cap.
        for (int i = 0; i < 7; i++) delays.Add(FailAndWait(() => run.Mediation.InterstitialFailsToLoad(AdRun.Interstitial), "LoadInterstitial"));
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, delays);

        // A successful load clears the count, so the next failure waits 2 s again and not 64.
        run.Mediation.InterstitialLoads(AdRun.Interstitial);
        Assert.Equal(2, FailAndWait(() => run.Mediation.InterstitialFailsToLoad(AdRun.Interstitial), "LoadInterstitial"));

        // The rewarded ad keeps a count of its own: untouched by the interstitial's failures.
        Assert.Equal(2, FailAndWait(() => run.Mediation.RewardedFailsToLoad(AdRun.Rewarded), "LoadRewardedAd"));
        Assert.Equal(4, FailAndWait(() => run.Mediation.RewardedFailsToLoad(AdRun.Rewarded), "LoadRewardedAd"));
    }

    [Fact]
    public void Every_failure_schedules_its_own_retry_even_while_one_is_pending()
    {
        // Two failures at the same moment count as the first and second in a row, so their retries
        // fall due after 2 s and 4 s.
        var run = new AdRun(network: false);
        run.Mediation.RaiseInitialized();
        run.Mediation.InterstitialFailsToLoad(AdRun.Interstitial);
        run.Mediation.InterstitialFailsToLoad(AdRun.Interstitial);
        int before = run.Mediation.Count("LoadInterstitial");
        // Just past the later retry. If the second failure replaced the first one's timer, only
        // one load would be added here.
        run.Host.RunSeconds(4.2f);
        Assert.Equal(before + 2, run.Mediation.Count("LoadInterstitial"));
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_pays_exactly_20_whatever_the_sdk_reports_and_two_pay_40()
    {
        var run = new AdRun(network: false);
        run.Mediation.RaiseInitialized();
        // The amounts 7 and 500 lie on either side of 20, so neither a payment of the reported sum
        // nor one limited by it would pass.
        run.Mediation.RewardedShown(AdRun.Rewarded, earned: true, amount: 7);
        Assert.Equal(20, run.Coins);
        run.Mediation.RewardedShown(AdRun.Rewarded, earned: true, amount: 500);
        Assert.Equal(40, run.Coins);
        // Shown but not earned: the total stays at 40.
        run.Mediation.RewardedShown(AdRun.Rewarded, earned: false);
        Assert.Equal(40, run.Coins);
    }

    [Fact]
    public void Each_showing_ends_in_a_reload_whether_it_closed_or_failed()
    {
        var run = new AdRun(network: false);
        run.Mediation.RaiseInitialized();
        run.Mediation.InterstitialShownAndClosed(AdRun.Interstitial);
        run.Mediation.InterstitialFailsToShow(AdRun.Interstitial);
        run.Mediation.RewardedShown(AdRun.Rewarded, earned: true);
        run.Mediation.RewardedFailsToShow(AdRun.Rewarded);
        // One load from initialisation, one after the showing that closed and one after the
        // showing that failed make three of each kind.
        Assert.Equal(3, run.Mediation.Count("LoadInterstitial"));
        Assert.Equal(3, run.Mediation.Count("LoadRewardedAd"));
    }

    [Fact]
    public void A_show_request_before_the_sdk_is_ready_does_nothing_and_loads_nothing()
    {
        var run = new AdRun(network: false);
        MediationAds.instance!.ShowInterstitial();
        MediationAds.instance.ShowReward();
        // Gives a call that was merely put off time to appear; the requests must be dropped, not
        // queued.
        run.Host.RunSeconds(1f);
        Assert.Equal(new[] { "SetSdkKey", "Initialize" }, run.Mediation.Calls.Select(c => c.Operation));

        run.Mediation.RaiseInitialized();
        // The SDK is initialised but has no ad ready, so the request still does not reach it.
        MediationAds.instance.ShowInterstitial();
        Assert.Equal(0, run.Mediation.Count("ShowInterstitial"));
        run.Mediation.InterstitialReady = run.Mediation.RewardedReady = true;
        MediationAds.instance.ShowInterstitial();
        MediationAds.instance.ShowReward();
        Assert.Equal(1, run.Mediation.Count("ShowInterstitial"));
        Assert.Equal(1, run.Mediation.Count("ShowRewardedAd"));
    }

    [Fact]
    public void The_banner_operations_reach_the_sdk_top_centre_on_black_and_its_events_change_nothing()
    {
        // The ready event is never raised in this test, so the banner operations work without
        // waiting for it.
        var run = new AdRun(network: false);
        var ads = MediationAds.instance!;
        ads.InitializeBannerAds();
        ads.AutoRefresh();
        ads.StopAutoRefresh();
        ads.ShowBanner();
        ads.HideBanner();
        // Raised before the calls are compared, so a call made in reply to a banner event would
        // show up as an extra entry.
        run.Mediation.EveryBannerEvent("00000000000000aa");
        Assert.Equal(new[]
        {
            "CreateBanner 00000000000000aa TopCenter", "SetBannerBackgroundColor 00000000000000aa 0 0 0 1", "LoadBanner 00000000000000aa",
            "StartBannerAutoRefresh 00000000000000aa", "StopBannerAutoRefresh 00000000000000aa", "ShowBanner 00000000000000aa", "HideBanner 00000000000000aa",
        }, run.Mediation.Calls.Skip(2).Select(c => c.Operation + " " + c.Argument));
        Assert.Equal(0, run.Coins);
    }

    [Fact]
    public void A_second_mediation_wrapper_stays_off_so_a_reward_is_paid_once()
    {
        // Both wrappers would otherwise hear the same reward event and pay 20 each, 40 in all.
        var run = new AdRun(network: false, more: r => r.CreateObject("Second").AddComponent<MediationAds>());
        Assert.Equal(1, run.Mediation.Count("Initialize"));
        run.Mediation.RaiseInitialized();
        run.Mediation.RewardedShown(AdRun.Rewarded, earned: true);
        Assert.Equal(20, run.Coins);
        Assert.True(run.Host.Runtime.Log.Contains("A mediation ad back-end is already running; this one stays off."));
    }
}

public class NetworkAdsTests
{
    /// <summary>
    /// The test runs no frame itself, so all five operations belong to start-up. Their order
    /// matters: consent must be given before the SDK is initialised.
    /// </summary>
    [Fact]
    public void Consent_comes_before_initialisation_and_the_three_loads_before_the_first_frame_in_order()
    {
        var run = new AdRun(mediation: false);
        Assert.Equal(new[]
        {
            "SetMetaData gdpr consent true", $"Initialize {AdRun.GameId} False",
            "LoadBanner Banner_Desktop", "Load Interstitial_Desktop", "Load Rewarded_Desktop",
        }, run.Network.Operations);
        var log = run.Host.Runtime.Log;
        Assert.True(log.Contains("Loading Ad: Interstitial_Desktop"));
        Assert.True(log.Contains("Loading Ad: Rewarded_Desktop"));
    }

    [Fact]
    public void Every_answer_of_the_sdk_writes_its_own_line_and_starts_no_retry()
    {
        var run = new AdRun(mediation: false);
        // Taken after the start-up calls, so that the comparison at the end shows any call made in
        // reply to an answer.
        int calls = run.Network.Calls.Count;
        var ads = NetworkAds.instance!;
        // The wrapper hands these two callbacks to the SDK; the other answers arrive as methods on
        // the wrapper itself.
        run.Network.BannerLoaded!();
        run.Network.BannerError!("no fill");
        ads.OnAdLoaded("Interstitial_Desktop");
        ads.OnAdFailedToLoad("Rewarded_Desktop", NetworkAdError.NoFill, "nothing to show");
        ads.OnShowFailure("Interstitial_Desktop", NetworkAdError.NotReady, "not loaded");
        ads.OnShowStart("Interstitial_Desktop");
        ads.OnShowClick("Interstitial_Desktop");
        // Longer than the 64 s at which the mediation wrapper's delay is capped, so a retry of
        // that sort would be seen.
        run.Host.RunSeconds(70f);
        var lines = run.Host.Runtime.Log.RecentLines;
        foreach (var expected in new[]
        {
            "Banner loaded", "Banner Error: no fill", "Ad Loaded: Interstitial_Desktop",
            "Error loading Ad Unit: Rewarded_Desktop - NoFill - nothing to show",
            "Error showing Ad Unit Interstitial_Desktop: NotReady - not loaded",
        }) Assert.Contains(expected, lines);
        Assert.Equal(calls, run.Network.Calls.Count);
        Assert.Equal(0, run.Coins);
    }

    [Fact]
    public void Shows_go_to_the_sdk_without_a_readiness_check_and_only_the_interstitial_is_logged()
    {
        var run = new AdRun(mediation: false);
        var ads = NetworkAds.instance!;
        ads.ShowInterstitialAd();
        ads.ShowRewardedAd();
        ads.ShowBannerBottom(true);
        ads.HideBannerAd();
        // Skips the five start-up operations. The interstitial and rewarded shows reach the SDK
        // although no load has been reported as finished.
        Assert.Equal(new[] { "Show Interstitial_Desktop", "Show Rewarded_Desktop", "ShowBanner Banner_Desktop", "HideBanner keep" }, run.Network.Operations.Skip(5));
        Assert.Single(run.Host.Runtime.Log.RecentLines, l => l.StartsWith("Showing Ad: ", StringComparison.Ordinal));
    }

    /// <summary>Every ad shown is loaded again, watched to the end or not; only a rewarded ad watched to the end pays.</summary>
    [Theory]
    [InlineData("Rewarded_Desktop", NetworkShowCompletion.Completed, 20, true)]
    [InlineData("Rewarded_Desktop", NetworkShowCompletion.Skipped, 0, true)]
    [InlineData("Rewarded_Desktop", NetworkShowCompletion.Unknown, 0, true)]
    [InlineData("Interstitial_Desktop", NetworkShowCompletion.Completed, 0, true)]
    [InlineData("Interstitial_Desktop", NetworkShowCompletion.Skipped, 0, true)]
    [InlineData("Banner_Desktop", NetworkShowCompletion.Completed, 0, false)]
    public void A_shown_ad_loads_the_next_one_and_only_a_rewarded_ad_watched_to_the_end_pays_20(string placement, NetworkShowCompletion how, int coins, bool reloads)
    {
        // Completion and placement decide together: a completed interstitial pays nothing, nor
        // does a rewarded ad that was skipped or ended as unknown. The banner neither pays nor
        // reloads.
        var run = new AdRun(mediation: false);
        // Counts only the operation named exactly "Load"; the banner's "LoadBanner" is a different
        // one and stays out.
        int loads = run.Network.Calls.Count(c => c.Operation == "Load");
        NetworkAds.instance!.OnShowComplete(placement, how);
        Assert.Equal(coins, run.Coins);
        Assert.Equal(loads + (reloads ? 1 : 0), run.Network.Calls.Count(c => c.Operation == "Load"));
        // The reload must be for the placement just shown, not for the other kind.
        if (reloads) Assert.Equal("Load " + placement, run.Network.Operations.Last());
    }

    [Fact]
    public void Two_completed_rewarded_ads_pay_40()
    {
        // The second completion comes without a new show in between; each one reported is paid.
        var run = new AdRun(mediation: false);
        NetworkAds.instance!.OnShowComplete("Rewarded_Desktop", NetworkShowCompletion.Completed);
        NetworkAds.instance.OnShowComplete("Rewarded_Desktop", NetworkShowCompletion.Completed);
        Assert.Equal(40, run.Coins);
    }

    [Fact]
    public void Without_an_sdk_the_wrappers_stay_off_with_one_line_each()
    {
        // Builds its own host and installs no SDK after the reset, so both wrappers start with
        // nothing to talk to.
        ProcessState.Reset();
        var scenes = new Touchline.Platform.SceneRegistry();
        scenes.Add("Ads", r =>
        {
            r.CreateObject("M").AddComponent<MediationAds>();
            r.CreateObject("N").AddComponent<NetworkAds>();
        });
        var host = new Touchline.Platform.HeadlessHost(scenes, options: new Touchline.Platform.RuntimeOptions { Supplied = Touchline.Platform.SuppliedSettings.Empty() });
        host.Open("Ads");
        host.RunFrames(2);
        // A wrapper that stays off does not register itself, so code that uses the instance has to
        // allow for null.
        Assert.Null(MediationAds.instance);
        Assert.Null(NetworkAds.instance);
        Assert.True(host.Runtime.Log.Contains("No mediation ad SDK on this platform; mediation ads stay off."));
        Assert.True(host.Runtime.Log.Contains("No ad network SDK on this platform; network ads stay off."));
    }
}
