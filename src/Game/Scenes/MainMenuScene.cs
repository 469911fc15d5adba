using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Frontend;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// "MainMenu": the stadium behind the title, the balances at the top left, the sound switches at
/// the top right, the ways into a match in the middle (a quick match, the International Cup, and
/// the desktop's kickabout), the store pages and the rewarded ad at the bottom, and the quit
/// dialog the back key opens.
/// </summary>
public static class MainMenuScene
{
    public const string QuitDialogName = "QuitDialog";

    public static void Build(GameRuntime runtime)
    {
        SceneDefaults.ApplyIfOpenedFirst(runtime, SceneDefaults.Stage.Menus);
        MenuBackdrop.Sweeping(runtime);
        var shade = MenuKit.Picture(runtime, null, "BottomShade", MenuArt.Shade, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(4000, 220), 1);
        shade.PreserveAspect = false;

        MenuKit.Headline(runtime, null, "Title", "TOUCHLINE", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(760, 110), 96, MenuKit.Gold, 5);
        MenuKit.Label(runtime, null, "Tagline", "3D FOOTBALL  ·  32 NATIONS", new Vector2(0.5f, 0.2f), new Vector2(0, 66), new Vector2(600, 32), 22, Color.White, 5);

        var coins = Balance(runtime, "Coin", MenuArt.Coin, 0);
        var diamonds = Balance(runtime, "Diamond", MenuArt.Diamond, 1);

        var column = new Vector2(0.5f, 0.5f);
        var size = new Vector2(360, 60);
        // The menu's quick match is the Play button: it starts a quick match as QuickMatch does and
        // also hides a banner that the full-time main menu button or the back key put up.
        MenuKit.Button(runtime, null, "QuickMatchButton", Buttons.Play, "QUICK MATCH", column, new Vector2(0, -10), size, 10, MenuKit.Green, MenuKit.GreenLit, 30, focusFirst: true);
        MenuKit.Button(runtime, null, "InternationalCupButton", Buttons.InternationalCup, "INTERNATIONAL CUP", column, new Vector2(0, 64), size, 10, fontSize: 28);
        var practice = MenuKit.PlainButton(runtime, null, "KickaboutButton", "KICKABOUT", column, new Vector2(0, 138), size, 10, fontSize: 28);
        practice.AddComponent<PracticeButton>().scene = PracticeScene.Name;

        var row = new Vector2(0.5f, 1f);
        var small = new Vector2(210, 46);
        MenuKit.Button(runtime, null, "MoreGamesButton", Buttons.MoreGames, "MORE GAMES", row, new Vector2(-240, -50), small, 10, MenuKit.Grey, MenuKit.GreyLit, 20);
        MenuKit.Button(runtime, null, "RateUsButton", Buttons.RateUs, "RATE US", row, new Vector2(0, -50), small, 10, MenuKit.Grey, MenuKit.GreyLit, 20);
        var watch = MenuKit.PlainButton(runtime, null, "WatchAdButton", "WATCH AD  +20", row, new Vector2(240, -50), small, 10, new Color(0.75f, 0.5f, 0.05f, 0.97f), new Color(0.95f, 0.68f, 0.15f, 1f), 20);

        var music = MenuKit.PictureButton(runtime, null, "MusicButton", MenuArt.MusicOn, new Vector2(1f, 0f), new Vector2(-110, 44), new Vector2(60, 60), 10);
        SoundSwitches.Music(music);
        var sfx = MenuKit.PictureButton(runtime, null, "SFXButton", MenuArt.SfxOn, new Vector2(1f, 0f), new Vector2(-40, 44), new Vector2(60, 60), 10);
        SoundSwitches.Effects(sfx);
        OptionsScreen.AddWithButton(runtime, null, new Vector2(1f, 0f), new Vector2(-230, 44), new Vector2(150, 50), 10, 20);

        MenuKit.Label(runtime, null, StoreNotice.ObjectName, "", row, new Vector2(0, -96), new Vector2(700, 30), 20, MenuKit.Gold, 6)
            .GameObject.AddComponent<StoreNotice>();
        MenuKit.Label(runtime, null, "KeysHint", "Arrows / Tab: choose   Enter: select   Esc: quit   F1: controls",
            new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(700, 22), 15, MenuKit.Soft, 5);

        var quit = BuildQuitDialog(runtime);
        var menu = runtime.CreateObject("MainMenu").AddComponent<GUI_MainMenu>();
        menu.CoinText = coins;
        menu.DiamondText = diamonds;
        menu.quitDialog = quit;
        watch.AddComponent<WatchAdButton>().menu = menu;
        MenuKit.Navigator(runtime);
    }

    /// <summary>One balance at the top left: its picture and its number on a dark pill.</summary>
    private static UiText Balance(GameRuntime runtime, string name, Sprite icon, int slot)
    {
        var corner = new Vector2(0f, 0f);
        // Slot 0 is centred at x 110 and slot 1 at 290. With pills 160 wide they cover 30 to 190
        // and 210 to 370, so the step of 180 leaves a gap of 20.
        var at = new Vector2(110 + slot * 180, 44);
        MenuKit.Panel(runtime, null, name + "Pill", corner, at, new Vector2(160, 48), MenuKit.Ink, 5, 24);
        MenuKit.Picture(runtime, null, name + "Icon", icon, corner, at + new Vector2(-56, 0), new Vector2(40, 40), 6);
        // In slot 0 the icon covers x 34 to 74 and this text 78 to 178, both inside the pill; a
        // number wider than 100 would outgrow its box.
        return MenuKit.Label(runtime, null, name + "Text", "0", corner, at + new Vector2(18, 0), new Vector2(100, 40), 28, Color.White, 6, TextAnchor.MiddleLeft);
    }

    /// <summary>"QuitDialog", hidden until the back key: the question and its two answers over a dimmed menu.</summary>
    private static GameObject BuildQuitDialog(GameRuntime runtime)
    {
        // Everything below is parented to this inactive object, so the whole dialog shows or hides
        // by switching this one object.
        var dialog = runtime.CreateObject(QuitDialogName, null, active: false);
        var middle = new Vector2(0.5f, 0.5f);
        // Orders 50 to 53 stack the dimmer, panel, texts and buttons in that sequence, above the
        // menu's buttons at 10. New dialog elements need an order above 51 to show on the panel.
        MenuKit.Blocker(runtime, dialog.Transform, 50, new Color(0f, 0f, 0f, 0.55f));
        MenuKit.Panel(runtime, dialog.Transform, "QuitPanel", middle, Vector2.Zero, new Vector2(480, 250), new Color(0.06f, 0.1f, 0.2f, 0.96f), 51, 20);
        MenuKit.Label(runtime, dialog.Transform, "QuitQuestion", "Leave the game?", middle, new Vector2(0, -60), new Vector2(420, 50), 36, Color.White, 52);
        MenuKit.Label(runtime, dialog.Transform, "QuitNote", "Your coins, cup and sound settings are kept.", middle, new Vector2(0, -16), new Vector2(420, 28), 17, MenuKit.Soft, 52);
        var size = new Vector2(180, 56);
        MenuKit.Button(runtime, dialog.Transform, "YesQuitButton", Buttons.YES_QUIT, "QUIT", middle, new Vector2(-105, 62), size, 53, new Color(0.7f, 0.15f, 0.15f, 0.97f), new Color(0.9f, 0.25f, 0.25f, 1f), 26);
        // The first focus goes to staying, so pressing Enter straight after the dialog opens does
        // not choose Quit.
        MenuKit.Button(runtime, dialog.Transform, "NoQuitButton", Buttons.NO_QUIT, "PLAY ON", middle, new Vector2(105, 62), size, 53, MenuKit.Green, MenuKit.GreenLit, 26, focusFirst: true);
        return dialog;
    }
}

/// <summary>The music and sound-effects switches with their pictures, for any scene that carries them.</summary>
public static class SoundSwitches
{
    /// <summary>
    /// The caller creates the button with the "on" picture, and the component receives both
    /// pictures. Nothing here checks for an existing MusicButton, so call this once per button.
    /// </summary>
    public static void Music(GameObject button)
    {
        var music = button.AddComponent<MusicButton>();
        music.onTexture = MenuArt.MusicOn;
        music.offTexture = MenuArt.MusicOff;
    }

    /// <summary>
    /// Works as Music does, with the effects pictures and an SFXButton, and should likewise be
    /// called once per button.
    /// </summary>
    public static void Effects(GameObject button)
    {
        var sfx = button.AddComponent<SFXButton>();
        sfx.onTexture = MenuArt.SfxOn;
        sfx.offTexture = MenuArt.SfxOff;
    }
}
