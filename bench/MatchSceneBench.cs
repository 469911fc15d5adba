using Touchline.Game.Scenes;

namespace Touchline.Bench;

/// <summary>
/// The match scene opened straight, at the first kick-off (the players on their spots, the clock,
/// the controls), at any window size. In the window against an empty window (see
/// <see cref="SceneWindowMeter"/>); `windowmatch` plays the match, at 1280x720 only.
/// </summary>
public static class MatchSceneBench
{
    public static int Run(string[] args) => SceneWindowMeter.Run("matchscene", GameScenes.MatchScene, args);
}
