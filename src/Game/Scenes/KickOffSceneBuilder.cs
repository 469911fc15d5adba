using System.Numerics;
using Touchline.Game.Ads;
using Touchline.Game.Content;
using Touchline.Game.Frontend;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// "KickOffScene": both chosen teams side by side before the match, each with its large flag and
/// name above three of its players, who wear the shared kit materials the scene dresses in the
/// chosen kits (the same materials the match's players are drawn with); the difficulty in force
/// (a click changes it), and Back and Kick off below.
/// </summary>
public static class KickOffSceneBuilder
{
    public const string DifficultyButtonName = "DifficultyButton";

    public static void Build(GameRuntime runtime)
    {
        SceneDefaults.ApplyIfOpenedFirst(runtime, SceneDefaults.Stage.AfterSelections);
        var eye = new Vector3(0f, 1.6f, -33f);
        MenuBackdrop.PitchSide(runtime, eye, new Vector3(0f, 1.3f, -24f), 50f);
        for (int i = 0; i < 3; i++)
        {
            float depth = -24f + (i == 1 ? 0.8f : 0f);
            MenuBackdrop.Figure(runtime, "Team1Player" + i, KitMaterials.Team1HDMaterial, new Vector3(-3.2f + (i - 1) * 1.25f, 0f, depth), eye);
            MenuBackdrop.Figure(runtime, "Team2Player" + i, KitMaterials.Team2HDMaterial, new Vector3(3.2f + (i - 1) * 1.25f, 0f, depth), eye);
        }

        var shade = MenuKit.Picture(runtime, null, "BottomShade", MenuArt.Shade, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(4000, 180), 1);
        shade.PreserveAspect = false;
        var left = new Vector2(0.27f, 0.2f);
        var right = new Vector2(0.73f, 0.2f);
        var controller = runtime.CreateObject("KickOff").AddComponent<KickOffController>();
        // After the controller, so a change kit replaces the chosen one when the two are alike.
        controller.GameObject.AddComponent<ChangeKitDresser>();
        runtime.CreateObject("KickofSceneAds").AddComponent<KickofSceneAds>();
        controller.Team1Flag = Flag(runtime, "Team1Flag", left);
        controller.Team2Flag = Flag(runtime, "Team2Flag", right);
        controller.Team1Name = NamePlate(runtime, "Team1Name", left);
        controller.Team2Name = NamePlate(runtime, "Team2Name", right);
        controller.Team1Material = KitMaterials.Team1Material;
        controller.Team2Material = KitMaterials.Team2Material;
        controller.Team1HDMaterial = KitMaterials.Team1HDMaterial;
        controller.Team2HDMaterial = KitMaterials.Team2HDMaterial;
        MenuKit.Headline(runtime, null, "Versus", "VS", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(160, 90), 72, MenuKit.Gold, 6);

        var size = new Vector2(220, 58);
        MenuKit.Button(runtime, null, "BackButton", Buttons.Back, "BACK", new Vector2(0f, 1f), new Vector2(150, -56), size, 10, MenuKit.Grey, MenuKit.GreyLit, 26);
        MenuKit.Button(runtime, null, "KickOffButton", Buttons.KickOff, "KICK OFF", new Vector2(1f, 1f), new Vector2(-150, -56), size, 10, MenuKit.Green, MenuKit.GreenLit, 28, focusFirst: true);
        // The level in force, changed here before every match as well as in the options.
        var difficulty = MenuKit.PlainButton(runtime, null, DifficultyButtonName, "", new Vector2(0.5f, 1f), new Vector2(0, -122), new Vector2(340, 50), 10, MenuKit.Blue, MenuKit.BlueLit, 24);
        difficulty.AddComponent<DifficultyChoice>().caption = runtime.Find(DifficultyButtonName + "Caption")!.GetComponent<UiText>();
        MenuKit.Label(runtime, null, "KeysHint", "Enter: kick off   Esc: back", new Vector2(0.5f, 1f), new Vector2(0, -56), new Vector2(320, 24), 16, MenuKit.Soft, 5); // fits between Back and Kick off in a 4:3 window
        MenuKit.Navigator(runtime);
    }

    /// <summary>
    /// The frame is 222 by 150 behind a 210 by 140 flag, so a rim of 6 shows at the sides and 5
    /// above and below; order 5 over 4 keeps the flag in front.
    /// </summary>
    private static UiImage Flag(GameRuntime runtime, string name, Vector2 anchor)
    {
        MenuKit.Panel(runtime, null, name + "Frame", anchor, Vector2.Zero, new Vector2(222, 150), new Color(1f, 1f, 1f, 0.95f), 4, 6);
        return MenuKit.Place(runtime.CreateObject(name).AddComponent<UiImage>(), anchor, Vector2.Zero, new Vector2(210, 140), 5);
    }

    private static UiText NamePlate(GameRuntime runtime, string name, Vector2 anchor)
    {
        MenuKit.Panel(runtime, null, name + "Plate", anchor, new Vector2(0, 106), new Vector2(300, 50), MenuKit.Ink, 4, 25);
        return MenuKit.Label(runtime, null, name, "", anchor, new Vector2(0, 106), new Vector2(290, 46), 34, Color.White, 5);
    }
}
