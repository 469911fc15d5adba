using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// Turns the selection indices into the teams' names and short names in the match state, every
/// frame, and shows the name of the side the scene is about on its own text element.
/// </summary>
public sealed class TeamNameController : Component
{
    public string[] TeamNames = Array.Empty<string>();

    private UiText? label;
    // The short names, worked out once: the per-frame writes then hand over references only.
    private string[] shortNames = Array.Empty<string>();

    protected override void Start()
    {
        label = GetComponent<UiText>();
        // A font a sixteenth of the screen's height in pixels; the text element's sizes are given
        // for a 640-high screen, so that is 40 whatever the height.
        if (label != null) label.FontSize = (int)MathF.Round(Screen.Height / 16 * ScreenInfo.GuiUnitsHigh / Screen.Height);
        shortNames = new string[TeamNames.Length];
        for (int i = 0; i < TeamNames.Length; i++) shortNames[i] = ShortName(TeamNames[i]);
    }

    /// <summary>The first three characters of a name, in upper case.</summary>
    public static string ShortName(string name) => name[..3].ToUpperInvariant();

    protected override void Update()
    {
        var manager = GameManager.SharedObject();
        int show;
        switch (Scenes.ActiveSceneName)
        {
            case SceneNames.FirstTeamSelection:
                show = WritePlayer(manager);
                break;
            case SceneNames.SecondTeamSelection:
            case SceneNames.MatchesScene:
                int j = Teams.Wrap(TeamSelectionController2.teamIndex);
                manager.opponentTeamName = TeamNames[j];
                manager.opponentTeamShortName = shortNames[j];
                WritePlayer(manager);
                show = j;
                break;
            default:
                show = 0;
                break;
        }
        if (label != null) label.Text = TeamNames[show];
    }

    private int WritePlayer(GameManager manager)
    {
        int i = Teams.Wrap(TeamSelectionController.teamIndex);
        manager.playerTeamName = TeamNames[i];
        manager.playerTeamShortName = shortNames[i];
        return i;
    }
}
