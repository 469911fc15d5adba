/*
 * Puts up a dark green camera background and three lines of text, then adds the InterimMainMenu
 * component, since nothing in the builder itself reads the keys that the text promises.
 */
using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Game.Frontend;
using Touchline.Game.Scenes.Kit;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>A plain title screen standing in for the main menu: Enter opens the match, P the kickabout.</summary>
public static class InterimMainMenuScene
{
    public static void Build(GameRuntime runtime)
    {
        var camera = runtime.CreateObject("Main Camera");
        camera.AddComponent<Camera>().Background = new Color(0.05f, 0.2f, 0.08f);

        // The fractions 0.4, 0.6 and 0.9 set the lines' heights, keeping the controls hint well
        // apart.
        Ui.Line(runtime, "Title", "Touchline", 64, new Vector2(600, 100), 0.4f, Color.White);
        Ui.Line(runtime, "Hint", "Press Enter to play a match, P for a kickabout", 28, new Vector2(800, 50), 0.6f, Color.White);
        Ui.Line(runtime, "KeysHint", "F1 shows the controls", 20, new Vector2(600, 40), 0.9f, new Color(0.75f, 0.85f, 0.75f));

        runtime.CreateObject("Menu").AddComponent<InterimMainMenu>();
    }
}
