/*
 * Draws nothing unless play is live and unpaused. The ball's owner gets the power bar with sprint,
 * pass and shoot; a controlled player without the ball gets sprint and tackle, so the area shared
 * by shoot and tackle shows one of them at a time.
 */
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Team;

/// <summary>What the controlled player draws: the power bar and its buttons.</summary>
public partial class Player
{
    protected override void OnGUI()
    {
        if (PauseController.isPaused || InitGame.matchcomplete || InitGame.halfComplete) return;
        if (!GameManager.SharedObject().IsGameReady || theBallScript == null) return;
        var gui = Gui;
        if (HasTheBall())
        {
            float u = GetValue(1f);
            float w = Screen.Width;
            // The bottom edge stays put while the top rises with progress: at scale 1 and progress
            // 0.5 the group spans y 128 to 246, at 1 it starts at 10.
            gui.BeginGroup(new Rect(w - 53f * u, 236f * u + 10f * u - progress * 236f * u, 43f * u, progress * 236f * u));
            gui.DrawTexture(new Rect(0f, 0f, 43f * u, 236f * u), barTexture);
            gui.EndGroup();
            gui.DrawTexture(sprintButtonRect, sprintButtonPressed ? sprintButtonSel : sprintButton);
            gui.DrawTexture(passButtonRect, passButtonPressed ? passButtonSel : passButton);
            gui.DrawTexture(shootButtonRect, shootButtonPressed ? shootButtonSel : shootButton);
        }
        else if (IsControlled())
        {
            gui.DrawTexture(sprintButtonRect, sprintButtonPressed ? sprintButtonSel : sprintButton);
            if (Time.Time - lastTackleTime > TackleCoolDown)
                gui.DrawTexture(tackleButtonRect, tackleButtonPressed ? tackleButtonSel : tackleButton);
        }
    }
}
