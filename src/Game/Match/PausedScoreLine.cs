using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>
/// The score, the clock and the half on the pause panel: the scoreboard itself is put away while
/// the match is paused, and a paused player still wants to know where the match stands.
/// </summary>
public sealed class PausedScoreLine : Component
{
    private UiText? text;
    private int shownUser = -1, shownComputer = -1, shownTime = -1;
    private bool shownFirstHalf;

    protected override void Start() => text = GetComponent<UiText>();

    protected override void Update()
    {
        var m = GameManager.SharedObject();
        if (text == null) return;
        // Rebuilt only when something changed: a paused frame makes no garbage.
        if (m.playerTeamGoals == shownUser && m.opponentTeamGoals == shownComputer && m.GameTime == shownTime && m.IsFirstHalf == shownFirstHalf) return;
        shownUser = m.playerTeamGoals;
        shownComputer = m.opponentTeamGoals;
        shownTime = m.GameTime;
        shownFirstHalf = m.IsFirstHalf;
        text.Text = $"{shownUser} - {shownComputer}     {TimeFieldController.Format(shownTime)} {(shownFirstHalf ? "1st" : "2nd")} half";
    }
}
