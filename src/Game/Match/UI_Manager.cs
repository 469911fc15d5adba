using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>Switches between the scoreboard, the pause panel and the two match dialogs.</summary>
/// <remarks>
/// Pausing over a dialog shows both; resuming takes the pause panel away again. Left up, its
/// buttons would sit over the dialog's and hold the keyboard focus (Enter would click Resume for
/// ever), so the half-time dialog could not be left and the match would never end.
/// </remarks>
public sealed class UI_Manager : Component
{
    public GameObject? PausePanel;
    public GameObject? Scoreboard;
    public GameObject? halfTimeDialog;
    public GameObject? matchEndDialog;

    protected override void Update()
    {
        if (PauseController.isPaused)
        {
            PausePanel?.SetActive(true);
            Scoreboard?.SetActive(false);
        }
        // Paused over a finished half, both show; once resumed the pause panel goes, or it would
        // stay over the dialog with a Resume that does nothing.
        else if (InitGame.halfComplete)
        {
            PausePanel?.SetActive(false);
            halfTimeDialog?.SetActive(true);
            Scoreboard?.SetActive(false);
        }
        else if (InitGame.matchcomplete)
        {
            PausePanel?.SetActive(false);
            matchEndDialog?.SetActive(true);
            Scoreboard?.SetActive(false);
        }
        else
        {
            PausePanel?.SetActive(false);
            halfTimeDialog?.SetActive(false);
            matchEndDialog?.SetActive(false);
            Scoreboard?.SetActive(true);
        }
    }
}
