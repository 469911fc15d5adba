using Touchline.Game.Scenes;

namespace Touchline.Bench;

/// <summary>The main menu over the stadium, its camera sweeping round the pitch so that it sees the whole crowd. In the window against an empty window (see <see cref="SceneWindowMeter"/>).</summary>
public static class MainMenuBench
{
    public static int Run(string[] args) => SceneWindowMeter.Run("mainmenu", GameScenes.MainMenu, args);
}
