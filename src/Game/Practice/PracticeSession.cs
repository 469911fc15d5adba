using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Practice;

/// <summary>
/// The kickabout's own sound and way out: the crowd in place of the menu music while it lasts, and
/// the back key returning to the main menu (there is no clock or pause panel here to go back to).
/// </summary>
public sealed class PracticeSession : Component
{
    protected override void Start()
    {
        AudioManager.StopBackgroundMusic();
        AudioManager.PlayAudienceSound();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        AudioManager.StopAudienceSound();
        Scenes.Load(SceneNames.MainMenu);
    }
}
