using Touchline.Game.Ads;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>The house ads through the real scenes, as the desktop build ships them: where the banner is and is not.</summary>
public sealed class AdFlowTests
{
    /// <summary>Ad values of the right form, as the desktop build ships them.</summary>
    public static SuppliedSettings HouseAdValues() => SuppliedSettings.FromValues(new Dictionary<string, string>
    {
        [AdConfig.MediationSdkKey] = "house_ads_on_the_desktop_" + new string('0', 61),
        [AdConfig.MediationInterstitialAdUnit] = "0000000000000001",
        [AdConfig.MediationRewardedAdUnit] = "0000000000000002",
        [AdConfig.NetworkGameId] = "0000001",
        [AdConfig.NetworkTestMode] = "true",
        [AdConfig.NetworkBannerId] = "Banner_Desktop",
        [AdConfig.NetworkInterstitialId] = "Interstitial_Desktop",
        [AdConfig.NetworkRewardId] = "Rewarded_Desktop",
    });

    private static (MatchRun Run, HouseAds Ads) StartWithHouseAds()
    {
        var run = new MatchRun(quickHalf: true, supplied: HouseAdValues());
        var ads = new HouseAds(p => p == "Rewarded_Desktop");
        AdSdks.Use(ads.Mediation, ads.Network);
        run.StartUp();
        Assert.Equal(0, run.Runtime.Settings.GetInt(StoredKeys.AdsUsed)); // a first run: the network's ads
        return (run, ads);
    }

    private static void QuickMatchToKickOff(MatchRun run)
    {
        run.Click("QuickMatchButton");
        run.Click("NextButton");
        run.Click("NextButton");
        run.Click("KickOffButton");
        Assert.Equal(GameScenes.MatchScene, run.Scene());
        run.Host.RunFrames(2);
    }

    [Fact]
    public void No_banner_is_on_screen_in_play_after_the_back_key_or_the_full_time_main_menu_button_showed_one()
    {
        var (run, ads) = StartWithHouseAds();
        using var _ = run;

        // The back key in the first team selection shows the banner over the main menu ...
        run.Click("QuickMatchButton");
        run.Tap(Key.Escape);
        run.Host.RunFrame();
        Assert.Equal(GameScenes.MainMenu, run.Scene());
        Assert.True(ads.BannerShown);
        // ... and the quick match that follows plays without it.
        QuickMatchToKickOff(run);
        Assert.False(ads.BannerShown, "a banner in play after the back key");

        // The full-time main menu button shows it again (with an interstitial card); the next quick match hides it.
        run.Manager.IsFirstHalf = false;
        run.Manager.GameTime = InitGame.HalfLength + 1;
        run.Host.RunFrames(3);
        Assert.True(InitGame.matchcomplete);
        run.Click("MatchEndMainMenuButton");
        Assert.Equal(GameScenes.MainMenu, run.Scene());
        Assert.True(ads.BannerShown);
        ads.Close();
        QuickMatchToKickOff(run);
        Assert.False(ads.BannerShown, "a banner in play after the full-time main menu button");
    }

    [Fact]
    public void No_banner_is_on_screen_in_a_cup_match_after_the_back_key_showed_one()
    {
        var (run, ads) = StartWithHouseAds();
        using var _ = run;
        run.Click("InternationalCupButton");
        Assert.Equal(GameScenes.FirstTeamSelection, run.Scene());
        run.Tap(Key.Escape);
        run.Host.RunFrame();
        Assert.Equal(GameScenes.MainMenu, run.Scene());
        Assert.True(ads.BannerShown);

        // The cup's way into its first match never passes the quick match's Play.
        run.Click("InternationalCupButton");
        run.Click("NextButton");
        Assert.Equal(GameScenes.MatchesScene, run.Scene());
        run.Host.RunFrame();
        run.Click(MatchesSceneBuilder.PlayButtonName);
        Assert.Equal(GameScenes.KickOffScene, run.Scene());
        run.Host.RunFrame();
        run.Click("KickOffButton");
        Assert.Equal(GameScenes.MatchScene, run.Scene());
        run.Host.RunFrames(2);
        Assert.False(ads.BannerShown, "a banner in a cup match");
    }
}
