using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>Starts the menu music like the main menu does; opens the match on Enter and the kickabout on P.</summary>
public sealed class InterimMainMenu : Component
{
    protected override void Start() => AudioManager.PlayBackgroundMusic();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter)) Open(SceneNames.MatchScene);
        else if (Input.GetKeyDown(Key.P)) Open(SceneNames.Practice);
    }

    private void Open(string scene)
    {
        // Like the menu's play buttons: a fresh match from its first half, the user kicking off.
        GameManager.SharedObject().IsFirstHalf = true;
        PlayerPosition.PlayerTurn = true;
        Time.TimeScale = 1f;
        Scenes.Load(scene);
    }
}
