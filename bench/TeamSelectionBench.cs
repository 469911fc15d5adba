using Touchline.Game.Scenes;

namespace Touchline.Bench;

/// <summary>The first team choice over the stadium. In the window against an empty window (see <see cref="SceneWindowMeter"/>).</summary>
public static class TeamSelectionBench
{
    public static int Run(string[] args) => SceneWindowMeter.Run("teamselection", GameScenes.FirstTeamSelection, args);
}
