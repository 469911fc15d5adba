using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Frontend;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// The match's buttons: the on-screen pause button with the scoreboard, Resume, Main menu and the
/// two sound switches on the pause panel, the second half on the half-time dialog, and Replay and
/// Main menu on the full-time dialog (with its statistics and the saving of the replay), with the keyboard focus among them.
/// </summary>
public static class MatchButtons
{
    public static void Add(GameRuntime runtime, GameObject scoreboard, GameObject pausePanel, GameObject halfTime, GameObject matchEnd)
    {
        // With the scoreboard, so it goes wherever the scoreboard goes (out of view while paused,
        // hidden behind the dialogs). Escape pauses from the keyboard, so the focus never lands here.
        var pause = MenuKit.PictureButton(runtime, scoreboard.Transform, "PauseButton", PauseIcon.Value, new Vector2(1f, 0.05f), new Vector2(-40, 4), new Vector2(52, 52), 12, Buttons.Pause);
        pause.GetComponent<UiClickable>()!.Focusable = false;

        var middle = new Vector2(0.5f, 0.5f);
        var size = new Vector2(190, 54);
        // Under the "PAUSED" label, which the pause controller puts just below the middle.
        MenuKit.Button(runtime, pausePanel.Transform, "ResumeButton", Buttons.Resume, "RESUME", middle, new Vector2(-100, 76), size, 32, MenuKit.Green, MenuKit.GreenLit, 24, focusFirst: true);
        MenuKit.Button(runtime, pausePanel.Transform, "PauseMainMenuButton", Buttons.MainMenu, "MAIN MENU", middle, new Vector2(100, 76), size, 32, fontSize: 22);
        var music = MenuKit.PictureButton(runtime, pausePanel.Transform, "MusicButton", MenuArt.MusicOn, middle, new Vector2(-36, 140), new Vector2(56, 56), 32);
        SoundSwitches.Music(music);
        var sfx = MenuKit.PictureButton(runtime, pausePanel.Transform, "SFXButton", MenuArt.SfxOn, middle, new Vector2(36, 140), new Vector2(56, 56), 32);
        SoundSwitches.Effects(sfx);
        OptionsScreen.AddWithButton(runtime, pausePanel.Transform, middle, new Vector2(0, 202), new Vector2(190, 48), 32, 22);

        MenuKit.Button(runtime, halfTime.Transform, "PlaySecondHalfButton", Buttons.PlaySecondHalf, "SECOND HALF", middle, new Vector2(0, 100), new Vector2(260, 56), 22, MenuKit.Green, MenuKit.GreenLit, 26, focusFirst: true);

        // The rules' Replay plays the same teams again; drawn as such, so it is not taken for the recorded replay.
        MenuKit.Button(runtime, matchEnd.Transform, "ReplayButton", Buttons.Replay, PlayAgainCaption, middle, new Vector2(-105, 100), size, 22, fontSize: 24);
        MenuKit.Button(runtime, matchEnd.Transform, "MatchEndMainMenuButton", Buttons.MainMenu, "MAIN MENU", middle, new Vector2(105, 100), size, 22, MenuKit.Green, MenuKit.GreenLit, 22, focusFirst: true);
        StatisticsScreenBuilder.AddToFullTime(runtime, matchEnd, 22);
        MenuKit.Navigator(runtime);
    }

    /// <summary>The caption of the full-time dialog's <see cref="Buttons.Replay"/> button.</summary>
    public const string PlayAgainCaption = "PLAY AGAIN";

    private static readonly Lazy<Sprite> PauseIcon = new(PaintPauseIcon, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A dark round button with two white bars.</summary>
    private static Sprite PaintPauseIcon()
    {
        const int size = 96;
        var texture = new Texture2D(size, size, "Pause button");
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                float edge = Math.Clamp(c - 1f - r, 0f, 1f);
                bool bar = y > 28 && y < 68 && ((x > 32 && x < 44) || (x > 52 && x < 64));
                byte v = bar ? (byte)255 : r > c - 5 ? (byte)230 : (byte)30;
                texture.Pixels[y * size + x] = new Color32(v, v, v, (byte)(edge * (bar || r > c - 5 ? 255 : 170)));
            }
        texture.Apply();
        return new Sprite(texture);
    }
}
