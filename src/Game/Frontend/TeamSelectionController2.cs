using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// The opponent's choice: the twin of <see cref="TeamSelectionController"/> on its own index,
/// writing the computer's side of the match state.
/// </summary>
public sealed class TeamSelectionController2 : Component
{
    public static int teamIndex = 0;
    public Sprite[] teams = Array.Empty<Sprite>();
    public Texture2D[] textures = Array.Empty<Texture2D>();
    public Texture2D[] HDTextures = Array.Empty<Texture2D>();

    private UiImage? picture;

    static TeamSelectionController2() => ProcessState.Register(static () => teamIndex = 0);

    protected override void Start()
    {
        picture = GetComponent<UiImage>();
        // The opponent's choice starts at another team than the user's: no mirror match by default.
        if (Teams.Wrap(teamIndex) == Teams.Wrap(TeamSelectionController.teamIndex)) teamIndex = Teams.Wrap(TeamSelectionController.teamIndex + 1);
    }

    protected override void FixedUpdate()
    {
        teamIndex = Teams.Wrap(teamIndex);
        if (picture != null) picture.Sprite = teams[teamIndex];
        var manager = GameManager.SharedObject();
        manager.opponentTeamFlag = teams[teamIndex];
        manager.opponentTeamTexture = textures[teamIndex];
        manager.opponentTeamHDTexture = HDTextures[teamIndex];
    }
}
