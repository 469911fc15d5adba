using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// In the match scene: when the full-time dialog of a cup match comes up, records the result
/// once (<see cref="CupResult"/>). Only the match the bracket set up counts: the stored current
/// match must be the one against the opponent on the pitch. So a replay from the full-time dialog
/// after a decided match is a friendly, while a replay of a drawn knockout match, which stays the
/// current match, counts as the replay it is.
/// </summary>
public sealed class CupResultRecorder : Component
{
    private bool recorded;

    protected override void Update()
    {
        if (recorded || !InitGame.matchcomplete) return;
        recorded = true;
        var manager = GameManager.SharedObject();
        if (manager.isQuickMatch || !MatchesSceneController.HasPendingCup(Settings)) return;
        int match = Settings.GetInt(StoredKeys.matchNumber);
        if (match < 1 || match > StoredKeys.CupMatches) return;
        int opponent = Settings.GetInt(StoredKeys.MatchTeamIndex(match));
        if (opponent != manager.CurrentMatch || opponent != Teams.Wrap(TeamSelectionController2.teamIndex)) return;
        CupResult.Record(Settings, match, manager.playerTeamGoals, manager.opponentTeamGoals);
    }
}
