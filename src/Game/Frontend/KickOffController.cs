using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// Shows both chosen teams before a match and dresses the four shared kit materials in their
/// textures: every figure drawn with them, here and in the match after, wears the chosen kits.
/// "Team1" is the user's side, "Team2" the opponent's.
/// </summary>
public sealed class KickOffController : Component
{
    public UiImage? Team1Flag;
    public UiImage? Team2Flag;
    public UiText? Team1Name;
    public UiText? Team2Name;
    public Material? Team1Material;
    public Material? Team2Material;
    public Material? Team1HDMaterial;
    public Material? Team2HDMaterial;

    protected override void Start()
    {
        var manager = GameManager.SharedObject();
        if (Team1Flag != null) Team1Flag.Sprite = manager.playerTeamFlag;
        if (Team2Flag != null) Team2Flag.Sprite = manager.opponentTeamFlag;
        if (Team1Name != null) Team1Name.Text = manager.playerTeamName;
        if (Team2Name != null) Team2Name.Text = manager.opponentTeamName;
        if (Team1Material != null) Team1Material.MainTexture = manager.playerTeamTexture;
        if (Team2Material != null) Team2Material.MainTexture = manager.opponentTeamTexture;
        if (Team1HDMaterial != null) Team1HDMaterial.MainTexture = manager.playerTeamHDTexture;
        if (Team2HDMaterial != null) Team2HDMaterial.MainTexture = manager.opponentTeamHDTexture;
    }
}
