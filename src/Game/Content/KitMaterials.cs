using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>
/// The four kit materials every figure of the two sides is drawn with, shared by all scenes for
/// the whole run: the kick-off scene sets their textures to the chosen teams' kits, and the match
/// dresses its players in them. Until a kick-off scene has run they wear the first two teams' kits.
/// </summary>
public static class KitMaterials
{
    public const int DefaultTeam = 0;
    public const int DefaultOpponentTeam = 1;

    public static readonly Material Team1Material = Figure.KitMaterial(Teams.Kit(DefaultTeam), "Team1Material");
    public static readonly Material Team2Material = Figure.KitMaterial(Teams.Kit(DefaultOpponentTeam), "Team2Material");
    public static readonly Material Team1HDMaterial = Figure.KitMaterial(Teams.KitHighQuality(DefaultTeam), "Team1HDMaterial");
    public static readonly Material Team2HDMaterial = Figure.KitMaterial(Teams.KitHighQuality(DefaultOpponentTeam), "Team2HDMaterial");

    static KitMaterials() => ProcessState.Register(Reset);

    /// <summary>Back to the first two teams' kits (a new run, or a test).</summary>
    public static void Reset()
    {
        Team1Material.MainTexture = Teams.Kit(DefaultTeam);
        Team2Material.MainTexture = Teams.Kit(DefaultOpponentTeam);
        Team1HDMaterial.MainTexture = Teams.KitHighQuality(DefaultTeam);
        Team2HDMaterial.MainTexture = Teams.KitHighQuality(DefaultOpponentTeam);
    }
}
