/*
 * Drives the house ads through the game's two ad wrappers, headless, and checks which card or
 * banner a placement brings up, when coins are paid and when the next ad is ready. HouseRun builds
 * a scene holding both wrappers, plugs the house ads in as their back-ends and lets the first ads
 * load; its adsUsed argument picks mediation (1) or network (0). Tests then fire a placement, let
 * time pass through Frames and close the card themselves. The banner strip test needs no ads and
 * measures the real match scene instead.
 */
using System.Numerics;
using Touchline.Game.Ads;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Tests;

public class HouseAdsTests
{
    /// <summary>Both wrappers on the house ads, ticked along with the frames as the window does.</summary>
    private sealed class HouseRun
    {
        public HouseRun(int adsUsed)
        {
            ProcessState.Reset();
            var scenes = new SceneRegistry();
            scenes.Add("Ads", runtime =>
            {
                var m = runtime.CreateObject("MediationAds").AddComponent<MediationAds>();
                m.intersadUnitId = AdRun.Interstitial;
                m.rewardadUnitId = AdRun.Rewarded;
                var n = runtime.CreateObject("NetworkAds").AddComponent<NetworkAds>();
                n.interstitialId = "Interstitial_Desktop";
                n.rewardId = "Rewarded_Desktop";
                n.bannerId = "Banner_Desktop";
            });
            Host = new HeadlessHost(scenes, options: new RuntimeOptions { Supplied = SuppliedSettings.Empty() });
            // The predicate tells the house ads which ids are rewarded, so this string has to stay
            // equal to the rewardId given to the network wrapper above.
            Ads = new HouseAds(p => p == "Rewarded_Desktop");
            // The back-ends and the stored choice are in place before the scene opens, because
            // opening it creates the wrappers.
            AdSdks.Use(Ads.Mediation, Ads.Network);
            Host.Runtime.Settings.SetInt(StoredKeys.AdsUsed, adsUsed);
            Host.Open("Ads");
            // Tests fire a placement straight after construction and expect a card, so the first
            // load has to finish within these two seconds.
            Frames(2f);
        }

        public HeadlessHost Host { get; }
        public HouseAds Ads { get; }
        public int Coins => Host.Runtime.Settings.GetInt(StoredKeys.TotalCoins);

        /// <summary>Real seconds of the window's loop: the house ads tick, and the game runs unless a card is up.</summary>
        public void Frames(float seconds)
        {
            // Runs whole frames, so the time passed can exceed the request by up to about a frame;
            // callers leave a margin for that.
            for (float t = 0; t < seconds; t += Host.FrameTime)
            {
                // The ads tick even while a card holds the game still, otherwise its countdown
                // would never run down.
                Ads.Tick(Host.FrameTime);
                if (Ads.Card == null) Host.RunFrame();
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_rewarded_card_pays_20_only_when_its_countdown_ran_out_and_a_skip_pays_nothing(int adsUsed)
    {
        var run = new HouseRun(adsUsed);
        AdPlacements.Fire(AdPlacement.WatchAd, run.Host.Runtime);
        var card = run.Ads.Card;
        Assert.NotNull(card);
        Assert.Equal(HouseAdKind.Rewarded, card!.Kind);
        run.Frames(2f);
        // Two seconds of the countdown are gone and about three remain, so the close below counts
        // as a skip.
        Assert.InRange(card.SecondsLeft, 2.9f, 3.1f);
        run.Ads.Close();
        // Long enough for a wrongly paid reward to show up as well as for the next ad to load.
        run.Frames(HouseAds.LoadSeconds + 0.5f);
        Assert.Equal(0, run.Coins);

        // A skipped ad is loaded again too, so the next one is there.
        AdPlacements.Fire(AdPlacement.WatchAd, run.Host.Runtime);
        Assert.NotNull(run.Ads.Card);
        run.Frames(HouseAds.RewardSeconds + 0.1f);
        Assert.True(run.Ads.Card!.RanToTheEnd);
        run.Ads.Close();
        // The game stood still under the card, so it gets a few frames after the close before the
        // coins are read.
        run.Frames(0.1f);
        Assert.Equal(20, run.Coins);
    }

    [Fact]
    public void The_network_rewarded_ad_watched_to_the_end_pays_20_and_is_ready_again_after_the_load_delay()
    {
        var run = new HouseRun(0);
        AdPlacements.Fire(AdPlacement.WatchAd, run.Host.Runtime);
        run.Frames(HouseAds.RewardSeconds + 0.1f);
        run.Ads.Close();
        run.Frames(HouseAds.LoadSeconds + 0.2f);
        Assert.Equal(20, run.Coins);
        AdPlacements.Fire(AdPlacement.WatchAd, run.Host.Runtime);
        Assert.NotNull(run.Ads.Card);
    }

    [Fact]
    public void While_a_card_is_up_game_time_stands_and_the_interstitial_comes_back_after_it_closes_with_mediation()
    {
        var run = new HouseRun(1);
        AdPlacements.Fire(AdPlacement.MainMenuOpened, run.Host.Runtime);
        Assert.Equal(HouseAdKind.Interstitial, run.Ads.Card!.Kind);
        double before = run.Host.Runtime.Time.TimeExact;
        run.Frames(3f);
        // Exact equality holds because no game frame ran during those three seconds, only ad
        // ticks.
        Assert.Equal(before, run.Host.Runtime.Time.TimeExact);
        AdPlacements.Fire(AdPlacement.MainMenuOpened, run.Host.Runtime); // a card is up: not ready
        run.Ads.Close();
        Assert.Null(run.Ads.Card);
        run.Frames(HouseAds.LoadSeconds + 0.2f);
        AdPlacements.Fire(AdPlacement.MainMenuOpened, run.Host.Runtime);
        Assert.NotNull(run.Ads.Card);
    }

    /// <summary>Every interstitial placement after the first finds an ad again, on either back-end.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void An_interstitial_is_loaded_again_after_it_was_shown_so_the_next_placement_shows_one(int adsUsed)
    {
        var run = new HouseRun(adsUsed);
        // The first round uses the ad loaded at construction; the second and third pass only if
        // showing an ad leads to another load.
        for (int shown = 0; shown < 3; shown++)
        {
            AdPlacements.Fire(AdPlacement.Pause, run.Host.Runtime);
            Assert.True(run.Ads.Card is { Kind: HouseAdKind.Interstitial }, $"no interstitial at placement {shown + 1}");
            run.Ads.Close();
            run.Frames(HouseAds.LoadSeconds + 0.2f);
        }
        Assert.False(run.Host.Runtime.Log.Contains("NotReady"));
    }

    [Fact]
    public void The_network_banner_shows_on_the_main_menu_button_and_hides_again()
    {
        var run = new HouseRun(0);
        AdPlacements.Fire(AdPlacement.MainMenu, run.Host.Runtime);
        Assert.True(run.Ads.BannerShown);
        Assert.NotNull(run.Ads.Card);
        run.Ads.Close();
        // No frame runs between the placements and the asserts, so the banner has to change within
        // the call itself.
        AdPlacements.Fire(AdPlacement.Play, run.Host.Runtime);
        Assert.False(run.Ads.BannerShown);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_banner_strip_sits_at_the_bottom_clear_of_the_joystick_and_every_touch_button(int width, int height)
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry(), options: new RuntimeOptions { ScreenWidth = width, ScreenHeight = height, Supplied = SuppliedSettings.Empty() });
        host.Open(GameScenes.MatchScene);
        host.RunFrames(10);
        var strip = HouseAds.BannerStrip(host.Runtime);
        Assert.True(strip.Width > 0 && strip.Height > 0, "no strip");
        Assert.Equal(height, strip.Y + strip.Height, 3);

        var stick = host.Get<Joystick>()!;
        // The point of the strip closest to the stick's centre. With a strip spanning X 300 to 900
        // and Y 650 to 720 and a centre at (150, 600), it is (300, 650), about 158 pixels away, so
        // a radius of 150 would pass. A centre inside the strip gives distance 0 and fails.
        var nearest = new Vector2(Math.Clamp(stick.CenterPixels.X, strip.X, strip.X + strip.Width), Math.Clamp(stick.CenterPixels.Y, strip.Y, strip.Y + strip.Height));
        Assert.True(Vector2.Distance(nearest, stick.CenterPixels) > stick.RadiusPixels, "the strip covers the joystick");
        int buttons = 0;
        foreach (var name in new[] { TouchButtonNames.Sprint, TouchButtonNames.Pass, TouchButtonNames.Shoot, TouchButtonNames.Tackle })
        {
            if (!VirtualButtons.For(host.Runtime).TryGet(name, out var b)) continue;
            buttons++;
            // Rectangles overlap only if they do so on both axes; the strict comparisons let edges
            // that merely touch pass.
            bool overlaps = strip.X < b.X + b.Width && b.X < strip.X + strip.Width && strip.Y < b.Y + b.Height && b.Y < strip.Y + strip.Height;
            Assert.False(overlaps, $"the strip covers the {name} button");
        }
        // Unregistered buttons are skipped above, so without this count the loop could pass having
        // checked nothing; one of the four may be missing.
        Assert.True(buttons >= 3, $"only {buttons} touch buttons registered");
    }
}
