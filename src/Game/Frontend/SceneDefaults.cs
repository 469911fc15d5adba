using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// What a scene opened first of all (a developer's <c>--scene NAME</c>) would otherwise have had
/// from the scenes before it: a quick match, and for the scenes after the selections both sides'
/// names, flags and kits (the user's choice and, when it is the same team, the next one as the
/// opponent). Nothing happens when the run came through the menus or anything set up the match
/// state already.
/// </summary>
public static class SceneDefaults
{
    public enum Stage { Menus, Selections, AfterSelections, Match }

    public static void ApplyIfOpenedFirst(GameRuntime runtime, Stage stage)
    {
        if (runtime.Scenes.LoadCount != 1 || GameManager.IsCreated) return;
        var manager = GameManager.SharedObject();
        if (stage == Stage.Menus) return;
        manager.isQuickMatch = true;
        if (stage == Stage.Selections) return;
        if (TeamSelectionController2.teamIndex == TeamSelectionController.teamIndex)
            TeamSelectionController2.teamIndex = Teams.Wrap(TeamSelectionController.teamIndex + 1);
        int user = Teams.Wrap(TeamSelectionController.teamIndex), opponent = Teams.Wrap(TeamSelectionController2.teamIndex);
        manager.playerTeamName = Teams.Get(user).Name;
        manager.playerTeamShortName = TeamNameController.ShortName(manager.playerTeamName);
        manager.opponentTeamName = Teams.Get(opponent).Name;
        manager.opponentTeamShortName = TeamNameController.ShortName(manager.opponentTeamName);
        manager.playerTeamFlag = Teams.FlagSprite(user);
        manager.opponentTeamFlag = Teams.FlagSprite(opponent);
        manager.playerTeamTexture = Teams.Kit(user);
        manager.opponentTeamTexture = Teams.Kit(opponent);
        manager.playerTeamHDTexture = Teams.KitHighQuality(user);
        manager.opponentTeamHDTexture = Teams.KitHighQuality(opponent);
        if (stage != Stage.Match) return;
        // What the kick-off scene does to the shared kits on the way in.
        KitMaterials.Team1Material.MainTexture = manager.playerTeamTexture;
        KitMaterials.Team2Material.MainTexture = manager.opponentTeamTexture;
        KitMaterials.Team1HDMaterial.MainTexture = manager.playerTeamHDTexture;
        KitMaterials.Team2HDMaterial.MainTexture = manager.opponentTeamHDTexture;
        ChangeKits.DressIfClash(user, opponent);
    }
}
