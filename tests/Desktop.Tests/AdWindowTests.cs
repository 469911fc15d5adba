using System.Numerics;
using Touchline.Game;
using Touchline.Game.Ads;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;
using static Touchline.Desktop.Tests.GameWindow;

namespace Touchline.Desktop.Tests;

/// <summary>The house ads in the real window: the interstitial card over the main menu, the banner strip, the rewarded card's countdown and its pay.</summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class AdWindowTests
{
    /// <summary>
    /// The ids only have to agree with themselves: the wrapper is given the same constant that the
    /// tests later ask the mediation about.
    /// </summary>
    private const string Interstitial = "0123456789abcdef";
    private const string Rewarded = "fedcba9876543210";

    /// <summary>The main menu with one ad wrapper of each kind on the window's house ads.</summary>
    private static DesktopHost OpenMenuWithAds(ScriptedRawDevice device, int adsUsed)
    {
        var host = Open(GameScenes.MainMenu, device);
        // Stored before the wrappers are added, so they cannot start from another count. The tests
        // pair 0 with the network's interstitial and 1 with the mediation's rewarded ad.
        host.Runtime.Settings.SetInt(StoredKeys.AdsUsed, adsUsed);
        var holder = host.Runtime.CreateObject("Ads");
        host.Runtime.KeepAcrossLoads(holder);
        var m = holder.AddComponent<MediationAds>();
        m.intersadUnitId = Interstitial;
        m.rewardadUnitId = Rewarded;
        var n = holder.AddComponent<NetworkAds>();
        n.interstitialId = "Interstitial_Desktop";
        n.rewardId = "Rewarded_Desktop";
        n.bannerId = "Banner_Desktop";
        return host;
    }

    /// <summary>
    /// Channels run from 0 to 1, so the tolerance of 0.1 is about 25 of 255 levels.
    /// </summary>
    private static bool Near(Vector3 pixel, float r, float g, float b) =>
        MathF.Abs(pixel.X - r) < 0.1f && MathF.Abs(pixel.Y - g) < 0.1f && MathF.Abs(pixel.Z - b) < 0.1f;

    [Fact]
    public void The_main_menu_button_on_the_network_brings_the_card_over_the_menu_which_holds_the_game_until_Escape_and_leaves_the_banner()
    {
        var device = new ScriptedRawDevice();
        using var host = OpenMenuWithAds(device, adsUsed: 0);
        StepUntil(host, () => host.Runtime.Log.Contains("Ad Loaded: Interstitial_Desktop"), "the interstitial never loaded");
        var menu = Shot(host, "menu");

        AdPlacements.Fire(AdPlacement.MainMenu, host.Runtime);
        Assert.NotNull(host.HouseAds.Card);
        long frames = host.Runtime.Time.FrameCount;
        var card = Shot(host, "interstitial");
        for (int i = 0; i < 5; i++) host.Step();
        Assert.Equal(frames, host.Runtime.Time.FrameCount);

        // The card covers the whole window in its pitch greens, with the white close button top right.
        foreach (var (x, y) in new[] { (20, 300), (640, 600), (1260, 700), (640, 130) })
        {
            var p = card.At(x, y);
            Assert.True(Near(p, 12 / 255f, 74 / 255f, 36 / 255f) || Near(p, 18 / 255f, 92 / 255f, 46 / 255f), $"no card at {x},{y}: {p}");
        }
        var close = HouseAds.CloseButton(1280, 720);
        var button = card.Average((int)close.X + 4, (int)close.Y + 4, 16, 16);
        Assert.True(button.X > 0.85f && button.Y > 0.85f && button.Z > 0.85f, $"no close button: {button}");
        Assert.NotEqual(menu.Average(560, 260, 160, 100), card.Average(560, 260, 160, 100));

        Tap(host, device, Key.Escape);
        Assert.Null(host.HouseAds.Card);
        Assert.True(host.Runtime.Time.FrameCount > frames);
        Assert.True(host.HouseAds.BannerShown);
        Assert.Equal(GameScenes.MainMenu, host.Runtime.Scenes.ActiveSceneName);

        var after = Shot(host, "banner");
        var strip = HouseAds.BannerStrip(host.Runtime);
        Assert.True(strip.Width > 300 && strip.Height > 30 && strip.Height < 60, $"strip {strip}");
        var yellow = after.Average((int)strip.X + 6, (int)strip.Y + 6, 20, 8);
        Assert.True(yellow.X > 0.85f && yellow.Y > 0.65f && yellow.Z < 0.35f, $"no banner strip at the bottom: {yellow}");
        var above = after.Average((int)strip.X + 6, (int)strip.Y - 30, 20, 8);
        Assert.False(above.X > 0.85f && above.Y > 0.65f && above.Z < 0.35f, "the strip is taller than it should be");

        AdPlacements.Fire(AdPlacement.Play, host.Runtime);
        Assert.False(host.HouseAds.BannerShown);
    }

    [Fact]
    public void The_rewarded_card_counts_down_pays_20_coins_when_closed_at_its_end_and_nothing_when_skipped()
    {
        var device = new ScriptedRawDevice();
        using var host = OpenMenuWithAds(device, adsUsed: 1);
        StepUntil(host, () => host.HouseAds.Mediation.IsRewardedAdReady(Rewarded), "the rewarded ad never loaded");
        int coins = host.Runtime.Settings.GetInt(StoredKeys.TotalCoins);

        AdPlacements.Fire(AdPlacement.WatchAd, host.Runtime);
        var card = host.HouseAds.Card!;
        Assert.Equal(HouseAdKind.Rewarded, card.Kind);
        var shot = Shot(host, "rewarded");
        // The countdown's yellow disc under the headline, dark digits in it.
        float u = 720 / 640f;
        int cx = 640, cy = (int)(720 * 0.3f + 230 * u);
        var disc = shot.At(cx - 35, cy);
        Assert.True(disc.X > 0.85f && disc.Y > 0.65f && disc.Z < 0.35f, $"no countdown disc: {disc}");
        int dark = 0;
        for (int y = cy - 25; y < cy + 25; y++)
            for (int x = cx - 25; x < cx + 25; x++)
                if (shot.At(x, y).X < 0.3f) dark++;
        Assert.True(dark > 40, "no digits in the countdown");

        StepUntil(host, () => card.RanToTheEnd, "the countdown never ran out", 5000);
        Click(host, device, HouseAds.CloseButton(1280, 720));
        Assert.Null(host.HouseAds.Card);
        host.Step();
        Assert.Equal(coins + 20, host.Runtime.Settings.GetInt(StoredKeys.TotalCoins));

        // Reloaded after it closed; this time skipped at once.
        StepUntil(host, () => host.HouseAds.Mediation.IsRewardedAdReady(Rewarded), "no new rewarded ad");
        AdPlacements.Fire(AdPlacement.WatchAd, host.Runtime);
        Assert.NotNull(host.HouseAds.Card);
        host.Step();
        Tap(host, device, Key.Escape);
        Assert.Null(host.HouseAds.Card);
        for (int i = 0; i < 5; i++) host.Step();
        Assert.Equal(coins + 20, host.Runtime.Settings.GetInt(StoredKeys.TotalCoins));
    }

    private static bool Yellow(Vector3 p) => p.X > 0.85f && p.Y > 0.65f && p.Z < 0.35f;

    private static void ClickButton(DesktopHost host, ScriptedRawDevice device, string name)
    {
        StepUntil(host, () => host.Runtime.Find(name) is { } o && o.GetComponent<UiClickable>()!.IsActiveAndEnabled, $"no {name} on screen");
        host.Step(); // a scene's buttons take presses from their second frame
        Click(host, device, host.Runtime.Find(name)!.GetComponent<UiClickable>()!.ScreenRect);
        host.Step();
    }

    /// <summary>
    /// The build as shipped, with its own touchline.app.json beside the program: the house ads are on
    /// without any network, the watch-ad button pays its 20 coins, every interstitial after the first
    /// comes back, the banner is on screen where a placement shows it and gone in play, and a store
    /// button with no address says so on the menu.
    /// </summary>
    [Fact]
    public void The_shipped_build_has_its_house_ads_on_and_tells_the_player_when_a_store_page_is_not_set()
    {
        var shipped = SuppliedSettings.Load(SuppliedSettings.DefaultPath, new DiagnosticLog());
        var device = new ScriptedRawDevice();
        using var host = Open(GameScenes.StartUp, device, shipped);
        StepUntil(host, () => host.Runtime.Scenes.ActiveSceneName == GameScenes.MainMenu, "the main menu never opened", 5000);
        // The menu's own interstitial, loaded during the start-up scene.
        StepUntil(host, () => host.HouseAds.Card is { Kind: HouseAdKind.Interstitial }, "no interstitial over the main menu", 5000);
        Tap(host, device, Key.Escape);
        Assert.Null(host.HouseAds.Card);

        // Watch ad: the rewarded card, 20 coins when it has run out.
        int coins = host.Runtime.Settings.GetInt(StoredKeys.TotalCoins);
        ClickButton(host, device, "WatchAdButton");
        var card = host.HouseAds.Card;
        Assert.True(card is { Kind: HouseAdKind.Rewarded }, "the watch-ad button brought no rewarded card");
        StepUntil(host, () => card!.RanToTheEnd, "the countdown never ran out", 5000);
        Tap(host, device, Key.Escape);
        host.Step();
        Assert.Equal(coins + 20, host.Runtime.Settings.GetInt(StoredKeys.TotalCoins));

        // The back key in the first team selection: the banner, and the menu's interstitial again
        // (the first one was shown, so it was loaded anew).
        ClickButton(host, device, "QuickMatchButton");
        Assert.Equal(GameScenes.FirstTeamSelection, host.Runtime.Scenes.ActiveSceneName);
        StepUntil(host, () => host.Runtime.Log.RecentLines.Count(l => l == "Ad Loaded: Interstitial_Desktop") >= 2, "the interstitial was not loaded again", 5000);
        Tap(host, device, Key.Escape);
        StepUntil(host, () => host.HouseAds.Card is { Kind: HouseAdKind.Interstitial }, "no second interstitial over the main menu", 600);
        Assert.False(host.Runtime.Log.Contains("NotReady"));
        Tap(host, device, Key.Escape);
        Assert.Null(host.HouseAds.Card);
        Assert.True(host.HouseAds.BannerShown);
        var strip = HouseAds.BannerStrip(host.Runtime);
        var menu = Shot(host, "menu-with-banner");
        Assert.True(Yellow(menu.Average((int)strip.X + 6, (int)strip.Y + 6, 20, 8)), "no banner strip on the main menu");

        // Rate us with no address set: a line on the menu says so.
        var notice = host.Runtime.Find(Touchline.Game.Frontend.StoreNotice.ObjectName)!.GetComponent<UiText>()!;
        var before = Shot(host, "menu-before-notice");
        ClickButton(host, device, "RateUsButton");
        Assert.Equal(Touchline.Game.Frontend.StorePages.NotSet(Touchline.Game.Frontend.StorePages.RateUs), notice.Text);
        var after = Shot(host, "menu-with-notice");
        var line = notice.ScreenRect;
        Assert.True(Differs(before, after, line) > 200, "the notice is not drawn on the menu");

        // Into play: the quick match hides the banner.
        ClickButton(host, device, "QuickMatchButton");
        Assert.False(host.HouseAds.BannerShown);
        var selection = Shot(host, "selection");
        Assert.False(Yellow(selection.Average((int)strip.X + 6, (int)strip.Y + 6, 20, 8)), "the banner is still drawn after quick match");
    }

    private static int Differs(PngPixels a, PngPixels b, Rect r)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
                if (Vector3.Distance(a.At(x, y), b.At(x, y)) > 0.15f) n++;
        return n;
    }
}
