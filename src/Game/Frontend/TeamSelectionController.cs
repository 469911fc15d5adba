using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// The user's team choice: keeps the process-wide index in 0..31 at every physics step, shows that
/// team's flag on its own picture element and hands its flag and both kit textures to the match state.
/// </summary>
public sealed class TeamSelectionController : Component
{
    public static int teamIndex = 0;
    public Sprite[] teams = Array.Empty<Sprite>();
    public Texture2D[] textures = Array.Empty<Texture2D>();
    public Texture2D[] HDTextures = Array.Empty<Texture2D>();

    private UiImage? picture;

    static TeamSelectionController() => ProcessState.Register(static () => teamIndex = 0);

    protected override void Start() => picture = GetComponent<UiImage>();

    protected override void FixedUpdate()
    {
        teamIndex = Teams.Wrap(teamIndex);
        if (picture != null) picture.Sprite = teams[teamIndex];
        var manager = GameManager.SharedObject();
        manager.playerTeamFlag = teams[teamIndex];
        manager.playerTeamTexture = textures[teamIndex];
        manager.playerTeamHDTexture = HDTextures[teamIndex];
    }
}
