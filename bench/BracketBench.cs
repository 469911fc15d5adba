using Touchline.Game.Scenes;

namespace Touchline.Bench;

/// <summary>The cup's bracket over the stadium (a new cup for the first team). In the window against an empty window (see <see cref="SceneWindowMeter"/>).</summary>
public static class BracketBench
{
    public static int Run(string[] args) => SceneWindowMeter.Run("bracket", GameScenes.MatchesScene, args);
}
