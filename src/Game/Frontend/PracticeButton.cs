using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// The desktop's way into the kickabout from the main menu: a fresh first half's turn and the
/// game running, then the kickabout's scene.
/// </summary>
public sealed class PracticeButton : Component
{
    /// <summary>The kickabout's scene name, given by the scene that carries the button.</summary>
    public string scene = "";

    protected override void OnClick()
    {
        GameManager.SharedObject().IsFirstHalf = true;
        PlayerPosition.PlayerTurn = true;
        Time.TimeScale = 1f;
        Scenes.Load(scene);
    }
}
