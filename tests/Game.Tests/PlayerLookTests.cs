using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Team;
using Touchline.Platform;
using PT = Touchline.Game.Team.Player.PlayerType;

namespace Touchline.Game.Tests;

/// <summary>How the user's players look on the "Practice" scene: the jointed figure, the kit, the clips.</summary>
public class PlayerLookTests
{
    /// <summary>The lowest point of a figure's meshes in the world, as its clips pose it now.</summary>
    private static float LowestPoint(GameObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        float lowest = float.MaxValue;
        foreach (var r in renderers)
            foreach (var v in r.Mesh!.Vertices)
                lowest = MathF.Min(lowest, r.Transform.TransformPoint(v).Y);
        return lowest;
    }

    [Fact]
    public void Every_player_is_the_jointed_figure_in_the_users_kit_with_the_clips_it_plays()
    {
        using var p = new PracticeRun();
        foreach (var player in p.Players)
        {
            var root = player.GameObject;
            Assert.Equal("Player", root.Tag);
            var animation = root.GetComponent<Animation>()!;
            foreach (var clip in new[] { Clips.Idle, Clips.Run, Clips.Shot, Clips.Pass, Clips.Tackled })
                Assert.NotNull(animation[clip]);
            var renderers = new List<MeshRenderer>();
            root.GetComponentsInChildren(renderers);
            Assert.Equal(Figure.Joints.Length, renderers.Count);
            Assert.All(renderers, r => Assert.Same(Teams.Kit(0), r.Material!.MainTexture));
        }
    }

    [Fact]
    public void A_picked_teams_kit_is_worn()
    {
        using var p = new PracticeRun(beforeOpen: () => Match.GameManager.SharedObject().playerTeamTexture = Teams.Kit(5));
        var torso = p.Players[0].Transform.FindDeep(Figure.Torso)!;
        Assert.Same(Teams.Kit(5), torso.GameObject.GetComponent<MeshRenderer>()!.Material!.MainTexture);
    }

    [Fact]
    public void In_the_kickabout_each_side_wears_its_picked_teams_kit()
    {
        ProcessState.Reset();
        // The sides are dressed through the two shared kit materials (the kick-off scene sets them).
        KitMaterials.Team1Material.MainTexture = Teams.Kit(7);
        KitMaterials.Team2Material.MainTexture = Teams.Kit(12);
        var k = new Kickabout(reset: false);
        Texture2D? KitOf(Component who) => who.Transform.FindDeep(Figure.Torso)!.GameObject.GetComponent<MeshRenderer>()!.Material!.MainTexture;
        Assert.All(k.UserPlayers, u => Assert.Same(Teams.Kit(7), KitOf(u)));
        Assert.Same(Teams.Kit(12), KitOf(k.Striker));
        Assert.All(k.Midfielders, m => Assert.Same(Teams.Kit(12), KitOf(m)));
        Assert.Same(Teams.Kit(12), KitOf(k.Defender));
    }

    [Fact]
    public void The_feet_stay_on_the_ground_standing_and_running()
    {
        using var p = new PracticeRun(spots: PracticeRun.OutOfTheWayBut(PT.AttackerLeft, new Vector3(-20f, 0f, 0f)));
        var standing = p[PT.DefenderRight];
        var runner = p[PT.AttackerLeft];
        p.Manager.IsGameReady = false; // everyone stays on his home spot
        p.Host.RunFrames(30);
        Assert.True(p.IsPlaying(standing, Clips.Idle));
        Assert.InRange(LowestPoint(standing.GameObject), -0.02f, 0.03f);

        // Over a stride the lowest foot never sinks into the grass and is always near it.
        p.Manager.IsGameReady = true;
        p.Host.RunFrames(5);
        Assert.True(p.IsPlaying(runner, Clips.Run));
        for (int i = 0; i < 40; i++)
        {
            p.Host.RunFrame();
            Assert.InRange(LowestPoint(runner.GameObject), -0.05f, 0.12f);
        }
    }
}
