using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// Stands in for the match dialogs' buttons until the scene flow has them: Enter on the half-time
/// dialog plays the second half, Enter on the full-time dialog goes back to the title screen.
/// </summary>
public sealed class InterimMatchFlow : Component
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Enter)) return;
        if (InitGame.halfComplete) PlaySecondHalf(Runtime);
        else if (InitGame.matchcomplete) BackToTitle(Runtime);
    }

    /// <summary>What the half-time dialog's second-half button does: the computer kicks off the second half.</summary>
    public static void PlaySecondHalf(GameRuntime runtime)
    {
        var manager = GameManager.SharedObject();
        manager.IsFirstHalf = false;
        manager.GameTime = 0;
        InitGame.halfComplete = false;
        PlayerPosition.PlayerTurn = false;
        runtime.Time.TimeScale = 1f;
        runtime.Scenes.Load(SceneNames.MatchScene);
    }

    /// <summary>What the full-time dialog's main-menu button does: the kick-off turn is handed over for the next match.</summary>
    public static void BackToTitle(GameRuntime runtime)
    {
        PlayerPosition.PlayerTurn = !PlayerPosition.PlayerTurn;
        runtime.Time.TimeScale = 1f;
        runtime.Audio.MasterVolume = 1f;
        runtime.Scenes.Load(SceneNames.MainMenu);
    }
}
