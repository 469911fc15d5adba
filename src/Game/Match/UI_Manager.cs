using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>Switches between the scoreboard, the pause panel and the two match dialogs.</summary>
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
