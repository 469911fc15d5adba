using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Game.Frontend;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>A plain title screen standing in for the main menu: Enter opens the match, P the kickabout.</summary>
public static class InterimMainMenuScene
{
    public static void Build(GameRuntime runtime)
    {
        var camera = runtime.CreateObject("Main Camera");
        camera.AddComponent<Camera>().Background = new Color(0.05f, 0.2f, 0.08f);

        Label(runtime, "Title", "Touchline", 64, new Vector2(600, 100), 0.4f, Color.White);
        Label(runtime, "Hint", "Press Enter to play a match, P for a kickabout", 28, new Vector2(800, 50), 0.6f, Color.White);
        Label(runtime, "KeysHint", "F1 shows the controls", 20, new Vector2(600, 40), 0.9f, new Color(0.75f, 0.85f, 0.75f));

        runtime.CreateObject("Menu").AddComponent<InterimMainMenu>();
    }

    /// <summary>A line of text centred across the screen at a height given as a share of it.</summary>
    private static void Label(GameRuntime runtime, string name, string value, int fontSize, Vector2 size, float height, Color color)
    {
        var text = runtime.CreateObject(name).AddComponent<UiText>();
        text.Text = value;
        text.FontSize = fontSize;
        text.Size = size;
        text.Anchor = new Vector2(0.5f, height);
        text.Color = color;
    }
}
