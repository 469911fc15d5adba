using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// What the bracket says about the cup beside its flags: the user's group, the current match
/// picked out by its ring, a line on what comes next (a drawn knockout match is to be replayed)
/// and, once the cup is over, the play button turned into the way to the cup's closing scene
/// (a run that ended straight after the last full time comes back here).
/// Built after the <see cref="MatchesSceneController"/>, so it reads the cup that one has set up.
/// </summary>
public sealed class CupBracketLook : Component
{
    public UiImage[] highlights = Array.Empty<UiImage>();
    public UiText? groupLabel;
    public UiText? status;
    public CupButton? playButton;
    public UiText? playCaption;
    public MatchesSceneController? bracket;

    /// <summary>What the bracket says when the stored cup was out of range and a new one was drawn.</summary>
    public const string DamagedCupStatus = "THE STORED CUP WAS DAMAGED AND IS KEPT ASIDE: A NEW CUP IS DRAWN";

    protected override void Start()
    {
        int match = Settings.GetInt(StoredKeys.matchNumber);
        for (int i = 0; i < highlights.Length; i++) highlights[i].Enabled = i == match - 1;
        int user = Teams.Wrap(Settings.GetInt(StoredKeys.playerTeamIndex));
        if (groupLabel != null) groupLabel.Text = "GROUP " + MatchesSceneController.GroupOf(user);
        if (status != null) status.Text = bracket != null && bracket.cupWasDamaged ? DamagedCupStatus : Status(match);
        if (match > StoredKeys.CupMatches && playButton != null)
        {
            playButton.destination = SceneNames.FinalCeleberation;
            if (playCaption != null) playCaption.Text = "SEE THE RESULT";
        }
    }

    private string Status(int match)
    {
        if (match < 1 || match > StoredKeys.CupMatches) return "THE CUP IS OVER";
        if (match <= CupResult.GroupMatches)
            return "GROUP MATCH " + match + " OF 3  ·  " + CupResult.GroupPoints(Settings) + " PTS SO FAR  ·  4 TO GO THROUGH";
        string round = CupResult.RoundName(match).ToUpperInvariant();
        bool replay = Settings.GetInt(StoredKeys.cupReplayMatch) == match && Settings.GetInt(StoredKeys.MatchScore1(match)) < 0;
        return replay ? "THE " + round + " WAS DRAWN: IT IS TO BE REPLAYED" : "NEXT: THE " + round;
    }
}
