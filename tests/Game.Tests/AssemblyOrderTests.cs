/*
 * Checks the order in which scenes create their components, reading it back from the component
 * ids. Built opens a registered scene headlessly and collects its components, Breaches turns such
 * a collection into a list of plain-text violations, and the theory expects that list to be empty
 * for three scenes. The last test assembles a scene in the wrong order and expects the same helper
 * to name the breaches, which shows that an empty list means something.
 */
using Touchline.Game.Ai;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>
/// The runtime runs components in creation order, so the order in which a scene makes them is the
/// order in which they act within a frame. These are the orders the match depends on.
/// </summary>
public class AssemblyOrderTests
{
    /// <summary>Every breach of the orders the match depends on, among the given components.</summary>
    internal static List<string> Breaches(List<Component> all)
    {
        var found = new List<string>();
        // Sorts the caller's list in place. The helpers below and the all[^1] check rely on
        // ascending ids, with a lower id standing for an earlier creation.
        all.Sort((a, b) => a.Id.CompareTo(b.Id));
        // A missing type gives long.MinValue here and long.MaxValue in First, so a Last > First
        // comparison is false when either side is absent: a scene without keepers reports no late
        // keeper.
        long Last<T>() where T : class { long id = long.MinValue; foreach (var c in all) if (c is T) id = c.Id; return id; }
        long First<T>() where T : class { foreach (var c in all) if (c is T) return c.Id; return long.MaxValue; }
        bool Has<T>() where T : class { foreach (var c in all) if (c is T) return true; return false; }

        if (Has<BallScript>())
        {
            if (Last<Player>() > First<BallScript>()) found.Add("a user player is made after the ball");
            if (Last<ComputerOutfieldPlayer>() > First<BallScript>()) found.Add("a computer player is made after the ball");
            if (Last<Golie>() > First<BallScript>()) found.Add("a keeper is made after the ball");
            if (Has<Golie>() && Last<Player>() > First<Golie>()) found.Add("a user player is made after a keeper");
            if (Has<Golie>() && Last<ComputerOutfieldPlayer>() > First<Golie>()) found.Add("a computer player is made after a keeper");
        }
        // Only an object carrying both components is compared; a breach is a Player whose id is
        // lower than that of the PlayerPosition beside it.
        foreach (var c in all)
            if (c is PlayerPosition kickOff && kickOff.GetComponent<Player>() is { } taker && taker.Id < kickOff.Id)
                found.Add("the kick-off taker's player is made before its positioning");
        if (Has<InitGame>())
        {
            // With a clock but no pause controller, First gives long.MaxValue, so the absence is
            // reported as a breach too.
            if (First<PauseController>() > First<InitGame>()) found.Add("the clock is made before the pause controller");
            if (all[^1] is not InitGame) found.Add($"the clock is not the last component made ({all[^1].GetType().Name} is)");
        }
        return found;
    }

    private static List<Component> Built(string scene)
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry(quickHalf: true)).Open(scene);
        var all = new List<Component>();
        host.Runtime.FindComponents(all);
        return all;
    }

    [Theory]
    [InlineData(SceneNames.MatchScene)]
    [InlineData(SceneNames.Practice)]
    [InlineData(SceneNames.KeeperPractice)]
    public void The_match_like_scenes_make_their_objects_in_the_order_the_play_depends_on(string scene)
    {
        var all = Built(scene);
        // Breaches skips the player and keeper rules when there is no ball, so without this check
        // a scene lacking one could pass with an empty list.
        Assert.Contains(all, c => c is BallScript);
        var breaches = Breaches(all);
        Assert.True(breaches.Count == 0, string.Join("\n", breaches));
    }

    [Fact]
    public void A_scene_that_makes_the_ball_before_the_players_and_the_clock_before_the_pause_is_caught()
    {
        ProcessState.Reset();
        var scenes = new SceneRegistry();
        scenes.Add("WrongOrder", runtime =>
        {
            // The clock comes first and the pause controller last, with the stage ahead of the
            // keepers and the keepers ahead of the user side; each of these placements breaks a
            // rule asserted below.
            var rig = runtime.CreateObject("MatchCameraRig");
            rig.AddComponent<InitGame>();
            StageBuilder.BuildStage(runtime, starter: null, goalDetection: false);
            Goalkeepers.AddForMatch(runtime);
            UserSide.Add(runtime, Content.Teams.Kit(UserSide.DefaultTeam));
            MatchSceneBuilder.BuildPauseController(runtime);
        });
        var host = new HeadlessHost(scenes).Open("WrongOrder");
        var all = new List<Component>();
        host.Runtime.FindComponents(all);
        var breaches = Breaches(all);
        Assert.Contains("a user player is made after the ball", breaches);
        Assert.Contains("a keeper is made after the ball", breaches);
        Assert.Contains("a user player is made after a keeper", breaches);
        Assert.Contains("the clock is made before the pause controller", breaches);
        // Matched by its start because the message ends with the type name of whichever component
        // came last.
        Assert.Contains(breaches, b => b.StartsWith("the clock is not the last", StringComparison.Ordinal));
    }
}
