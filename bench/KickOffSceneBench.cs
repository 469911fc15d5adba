using Touchline.Game.Scenes;

namespace Touchline.Bench;

/// <summary>The kick-off scene: both teams in their kits at the pitch side, the stands behind them. In the window against an empty window (see <see cref="SceneWindowMeter"/>).</summary>
public static class KickOffSceneBench
{
    public static int Run(string[] args) => SceneWindowMeter.Run("kickoffscene", GameScenes.KickOffScene, args);
}
