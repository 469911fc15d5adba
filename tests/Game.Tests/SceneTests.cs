/*
 * Drives the game headless through MatchRun and checks which scene is active, what it holds and
 * which sounds play. Input given to the host is followed by at least one frame before the result
 * is read, so the order is act, run frames, assert. The sound manager is reached through a
 * process-wide reference, which lets a test compare the instance before and after a scene change.
 */
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

public class SceneTests
{
    [Fact]
    public void Enter_on_the_main_menu_clicks_quick_match_for_a_first_half_with_the_sound_manager_kept()
    {
        using var run = new MatchRun().StartUp();
        // Set against its start value of true, so the later assert passes only if the menu click
        // itself sets the first half.
        run.Manager.IsFirstHalf = false;
        var manager = AudioManager.LiveForTests;
        run.Host.Input.TapKey(Key.Enter);
        run.Host.RunFrame();
        Assert.Equal(GameScenes.FirstTeamSelection, run.Runtime.Scenes.ActiveSceneName);
        Assert.True(run.Manager.IsFirstHalf);
        Assert.True(run.Manager.isQuickMatch);
        // Being the same instance shows that the sound manager outlives the change of scene
        // instead of being made again.
        Assert.Same(manager, AudioManager.LiveForTests);
    }

    [Fact]
    public void The_match_scene_holds_what_the_match_core_needs()
    {
        using var run = new MatchRun().OpenMatch();
        run.Host.RunFrame();
        var ball = run.Runtime.FindWithTag(BallScript.BallTag)!;
        Assert.NotNull(ball.GetComponent<BallvelocityScript>());
        Assert.NotNull(ball.GetComponent<SphereCollider>());
        Assert.NotNull(run.Object("Pitch").GetComponent<BoxCollider>());
        foreach (var goal in new[] { "PlayerGoal", "OpponentGoal" })
        {
            var t = run.Object(goal).Transform;
            Assert.NotNull(t.Find("BackNet")!.GameObject.GetComponent<ColliderStopTheBall>());
            Assert.Null(t.Find("Crossbar")!.GameObject.GetComponent<ColliderStopTheBall>()); // the ball bounces off the frame
        }
        var camera = run.Object("Main Camera");
        Assert.NotNull(camera.GetComponent<OtherDialoguesActive>());
        Assert.Same(run.Get<InitGame>().Transform, camera.Transform.Parent);
        Assert.Same(ball.Transform, camera.GetComponent<FollowCamera>()!.Target);
        Assert.Same(run.Runtime.Rendering.ActiveCamera, camera.GetComponent<Camera>());
    }
}

public class KickaboutFromTheMenuTests
{
    [Fact]
    public void The_main_menus_kickabout_button_opens_the_kickabout_with_the_crowd_and_escape_comes_back()
    {
        using var run = new MatchRun().StartUp();
        var sound = AudioManager.LiveForTests!;
        // Asserted before the click, so that the silence checked afterwards proves that opening
        // the kickabout stopped the music.
        Assert.True(sound.backgroundMusic!.IsPlaying);

        run.Click("KickaboutButton");
        run.Host.RunFrame();
        Assert.Equal(PracticeScene.Name, run.Runtime.Scenes.ActiveSceneName);
        // The manager is kept, so the reference taken on the menu still serves for the asserts in
        // both scenes.
        Assert.Same(sound, AudioManager.LiveForTests);
        Assert.False(sound.backgroundMusic.IsPlaying);
        Assert.True(sound.onMatchStart!.IsPlaying);

        run.Host.Input.TapKey(Key.Escape);
        run.Host.RunFrames(2);
        Assert.Equal(GameScenes.MainMenu, run.Runtime.Scenes.ActiveSceneName);
        Assert.False(sound.onMatchStart.IsPlaying);
        Assert.True(sound.backgroundMusic.IsPlaying);
    }
}
