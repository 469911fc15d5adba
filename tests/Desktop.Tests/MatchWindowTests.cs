using System.Numerics;
using Touchline.Game;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;
using static Touchline.Desktop.Tests.GameWindow;

namespace Touchline.Desktop.Tests;

/// <summary>"MatchScene" in the real window: the stadium, both sides and the overlays drawn, the kick-off, a goal's celebration, the back key pausing it.</summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class MatchWindowTests
{
    private static DesktopHost OpenMatch(ScriptedRawDevice device) => GameWindow.Open(GameScenes.MatchScene, device);

    /// <summary>Pixels in the lower half of the picture that match a colour.</summary>
    private static int CountOnGrass(PngPixels image, Func<Vector3, bool> match) =>
        image.Count(new Rect(0, image.Height / 2, image.Width, image.Height - image.Height / 2), match);

    private static int BrightPixels(PngPixels image, int x0, int y0, int w, int h) =>
        image.Count(new Rect(x0, y0, w, h), p => p.X > 0.85f && p.Y > 0.85f && p.Z > 0.85f);

    [Fact]
    public void The_match_shows_pitch_scoreboard_clock_and_goal_and_the_back_key_pauses_it_behind_its_panel()
    {
        var device = new ScriptedRawDevice();
        using var host = OpenMatch(device);
        for (int i = 0; i < 10; i++) host.Step();

        var kickOff = Shot(host, "kick-off");
        var grass = kickOff.Average(560, 600, 160, 80);
        Assert.True(grass.Y > grass.X * 1.2f && grass.Y > grass.Z * 1.2f, $"lower middle is not pitch green: {grass}");
        // The scoreboard's dark band at the top centre carries the white "0 - 0"; the clock's digits are top left.
        var band = kickOff.Average(450, 12, 100, 40);
        Assert.True(band.Y < grass.Y * 0.7f, $"no scoreboard band at the top: {band}");
        Assert.True(BrightPixels(kickOff, 560, 8, 160, 50) > 40, "no score text on the scoreboard");
        Assert.True(BrightPixels(kickOff, 40, 8, 140, 50) > 40, "no clock digits at the top left");

        // Near the computer's goal the camera, trailing the ball, brings the goal and the stand into view.
        // (Play waits for the kick-off, the safety net would put the loose ball back on the spot
        // and the computer's keeper would run out and take the ball.)
        host.Runtime.FindComponent<RestartSafetyNet>()!.Enabled = false;
        host.Runtime.FindComponent<OpponentGolie>()!.Enabled = false;
        var ball = host.Runtime.FindWithTag(BallScript.BallTag)!;
        ball.Transform.Position = new Vector3(47f, Pitch.BallRadius, 0f);
        for (int i = 0; i < 150; i++) host.Step();
        var atGoal = Shot(host, "at-goal");
        // The goal stands to the right of the ball, the stand with its crowd beyond it.
        int frameAndNet = BrightPixels(atGoal, 860, 230, 170, 220);
        int sameSpotAtKickOff = BrightPixels(kickOff, 860, 230, 170, 220);
        Assert.True(frameAndNet > sameSpotAtKickOff + 300, $"no goal to the right of the ball ({frameAndNet} bright pixels against {sameSpotAtKickOff})");
        var (crowd, crowdSpread) = atGoal.Variety(1050, 100, 200, 200);
        Assert.True(crowd > 0.5f && crowdSpread > 0.08f, $"no stand beyond the goal ({crowd:P1} not grass, spread {crowdSpread:F3})");

        // Back key: silent at once, panel shown, stopped a little later.
        device.Keys.Add(Key.Escape);
        host.Step();
        device.Keys.Remove(Key.Escape);
        Assert.True(PauseController.isPaused);
        for (int i = 0; i < 600 && host.Runtime.Time.TimeScale != 0f; i++) host.Step();
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
        Assert.True(host.Runtime.Find("PausePanel")!.ActiveSelf);
        var paused = Shot(host, "paused");
        Assert.True(BrightPixels(paused, 500, 340, 280, 70) > 100, "no \"PAUSED\" label over the panel");
        // Between the score line and the label, where the panel holds nothing of its own.
        var behindPanel = paused.Average(440, 302, 400, 40);
        var sameSpotPlaying = atGoal.Average(440, 302, 400, 40);
        Assert.True(behindPanel.Length() < sameSpotPlaying.Length() * 0.6f, "the pause panel does not darken the view");
        ProcessState.Reset();
    }

    [Fact]
    public void Both_sides_line_up_the_space_key_kicks_off_and_a_goal_cuts_to_the_scorers_celebration()
    {
        var device = new ScriptedRawDevice();
        using var host = OpenMatch(device);
        // Game time by the frame: the celebration's 2.5 s must not end early on a slow machine.
        host.FixedFrameTime = 1f / 60f;
        for (int i = 0; i < 60; i++) host.Step();
        var manager = GameManager.SharedObject();
        Assert.False(manager.IsGameReady);
        Assert.Equal(0, manager.GameTime);

        // Both kits on the pitch, and the kick-off button up for the user's kick-off.
        var lineUp = Shot(host, "line-up");
        Assert.True(KickaboutWindowTests.Count(lineUp, KickaboutWindowTests.Yellow) > 150, "no computer shirts in view");
        Assert.True(KickaboutWindowTests.Count(lineUp, KickaboutWindowTests.LightBlue) > 150, "no user shirts in view");
        var kickOff = host.Runtime.FindComponent<PlayerPosition>()!;
        Assert.True(PracticeWindowTests.KickOffRim(lineUp, kickOff.KickOffButtonRect()) > 0.8f, "no kick-off button");

        device.Keys.Add(Key.Space);
        host.Step();
        device.Keys.Remove(Key.Space);
        host.Step();
        Assert.True(manager.IsGameReady, "Space did not kick off");
        for (int i = 0; i < 60; i++) host.Step();
        Assert.True(manager.GameTime > 0, "the clock does not run in live play");

        // A shot into the computer's goal: 1.5 s later the celebration camera shows the user's figure.
        // The computer's keeper is taken off, or it would save the shot.
        host.Runtime.Find(Goalkeepers.OpponentKeeperName)!.SetActive(false);
        var ball = host.Runtime.FindComponent<BallScript>()!;
        ball.ownerPlayer = null;
        ball.Transform.Position = new Vector3(50f, 0.5f, 0f);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(BallScript.SpeedLimit, 0f, 0f);
        for (int i = 0; i < 300 && manager.playerTeamGoals == 0; i++) host.Step();
        Assert.Equal(1, manager.playerTeamGoals);
        // The goal's action replay comes first; a key skips it.
        Assert.True(host.ShowingGoalReplay, "no action replay after the goal");
        Tap(host, device, Key.Enter);
        Assert.False(host.ShowingGoalReplay);
        for (int i = 0; i < 30; i++) host.Step();
        var celebration = Shot(host, "celebration");
        // In the lower half of the picture (the crowd above wears every colour): the user's figure, close up.
        int figure = CountOnGrass(celebration, KickaboutWindowTests.LightBlue);
        Assert.True(figure > 400, $"the celebrating figure covers only {figure} light blue pixels");

        // Then the match view again, with the new score.
        for (int i = 0; i < 150; i++) host.Step();
        var after = Shot(host, "after");
        Assert.Same(host.Runtime.Find("Main Camera")!.GetComponent<Camera>(), host.Runtime.Rendering.ActiveCamera);
        Assert.False(host.Runtime.Find("UserCelebrationFigure", includeInactive: true)!.ActiveSelf);
        Assert.Equal("1 - 0", host.Runtime.Find("ScoreField")!.GetComponent<UiText>()!.Text);
        Assert.True(BrightPixels(after, 560, 8, 160, 50) > 40, "no score text on the scoreboard");
        ProcessState.Reset();
    }
}
