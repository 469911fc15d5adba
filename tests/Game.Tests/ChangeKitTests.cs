/*
 * Tests how shirts that look alike are told apart, first on the kit rules alone and then in
 * running scenes. The rule tests ask ChangeKits about named pairs and about every pairing of
 * teams. The scene tests reset the process state, open a headless host and read back the shared
 * kit materials or the chosen teams, once with the selections set directly and once by walking the
 * menus.
 */
using Touchline.Game.Content;
using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;
using Touchline.Soak;

namespace Touchline.Game.Tests;

/// <summary>
/// No mirror match and no kit clash: the opponent's choice starts at another team, and when the
/// two shirts are alike the computer's side plays in a change kit that is not, on the kick-off
/// scene and in the match after it.
/// </summary>
public sealed class ChangeKitTests
{
    /// <summary>
    /// Finds a team by name so the test data does not depend on the order of the team table; an
    /// unknown name throws instead of testing some other team.
    /// </summary>
    private static int Index(string name)
    {
        for (int i = 0; i < Teams.Count; i++) if (Teams.Get(i).Name == name) return i;
        throw new ArgumentException(name);
    }

    [Theory]
    [InlineData("England", "Germany", true)] // white and white
    [InlineData("Spain", "Portugal", true)] // red and dark red
    [InlineData("Sweden", "Colombia", true)] // yellow and yellow
    [InlineData("Argentina", "Argentina", true)] // the same team
    [InlineData("Brazil", "Germany", false)]
    [InlineData("France", "Netherlands", false)]
    public void Alike_shirts_clash(string user, string opponent, bool clash) =>
        Assert.Equal(clash, ChangeKits.Clash(Index(user), Index(opponent)));

    [Fact]
    public void Against_every_team_every_change_kit_differs_from_the_users_shirt()
    {
        for (int u = 0; u < Teams.Count; u++)
            for (int o = 0; o < Teams.Count; o++)
            {
                // Pairs that do not clash are skipped, while a team against itself stays in the
                // loop and is checked whenever Clash reports it.
                if (!ChangeKits.Clash(u, o)) continue;
                var change = ChangeKits.ChangeKit(u, o);
                Assert.False(ChangeKits.Alike(Teams.Get(u), change), $"{Teams.Get(o).Name}'s change kit against {Teams.Get(u).Name} is alike");
            }
    }

    [Theory]
    [InlineData("England", "Germany", true)]
    [InlineData("Brazil", "Germany", false)]
    public void The_kick_off_scene_and_the_match_after_it_dress_the_computers_side_in_its_change_kit_only_on_a_clash(string user, string opponent, bool change)
    {
        ProcessState.Reset();
        // The static indices take the place of the two selection screens, so they are set after
        // the reset and before the kick-off scene opens.
        TeamSelectionController.teamIndex = Index(user);
        TeamSelectionController2.teamIndex = Index(opponent);
        var host = new HeadlessHost(GameScenes.CreateRegistry(quickHalf: true));
        host.Open(GameScenes.KickOffScene); // as after the two selections
        host.RunFrames(3);
        // Assert.Same compares references, so the test holds only while repeated requests for a
        // kit return the same texture object.
        var expected = change ? ChangeKits.Kit(Index(user), Index(opponent), highQuality: true) : Teams.KitHighQuality(Index(opponent));
        Assert.Same(expected, KitMaterials.Team2HDMaterial.MainTexture);
        Assert.Same(change ? ChangeKits.Kit(Index(user), Index(opponent), false) : Teams.Kit(Index(opponent)), KitMaterials.Team2Material.MainTexture);
        // The user's side keeps its own kit in both cases; only the opponent's materials depend on
        // the clash.
        Assert.Same(Teams.KitHighQuality(Index(user)), KitMaterials.Team1HDMaterial.MainTexture);
        host.Input.TapKey(Key.Enter);
        Assert.True(host.RunUntil(() => host.Runtime.Scenes.ActiveSceneName == GameScenes.MatchScene, 120));
        host.RunFrames(2);
        // Checked again after the scene change, because the match must still show the texture
        // picked at kick-off.
        Assert.Same(expected, KitMaterials.Team2HDMaterial.MainTexture);
    }

    [Fact]
    public void Through_the_menus_by_enter_alone_the_opponent_is_another_team()
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry(quickHalf: true));
        host.Open(GameScenes.StartUp);
        // The walk through the menus starts from the main menu, so start-up has to reach it first.
        Assert.True(host.RunUntil(() => host.Runtime.Scenes.ActiveSceneName == GameScenes.MainMenu, 600));
        MenuWalk.IntoMatchByEnter(host);
        Assert.Equal(GameScenes.MatchScene, host.Runtime.Scenes.ActiveSceneName);
        var manager = GameManager.SharedObject();
        // The names are what the manager holds for the match and the indices are what the
        // selection screens hold; both pairs must differ.
        Assert.NotEqual(manager.playerTeamName, manager.opponentTeamName);
        Assert.NotEqual(TeamSelectionController.teamIndex, TeamSelectionController2.teamIndex);
    }
}
