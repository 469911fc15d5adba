using Touchline.Game;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;
using static Touchline.Desktop.Tests.GameWindow;

namespace Touchline.Desktop.Tests;

/// <summary>The kickabout ("Practice") in the real window: both sides on the pitch, each in its own kit, and the kick-off.</summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class KickaboutWindowTests
{
    /// <summary>Pixels in the play area (below the stands) that match a kit colour.</summary>
    internal static int Count(PngPixels image, Func<System.Numerics.Vector3, bool> match) =>
        image.Count(new Rect(0, 80, image.Width, image.Height - 80), match);

    // The computer's kit (team 1) is a yellow shirt; the user's (team 0) light blue and white stripes.
    internal static bool Yellow(System.Numerics.Vector3 p) => p.X > 0.7f && p.Y > 0.6f && p.Z < 0.4f && p.X - p.Z > 0.4f;
    internal static bool LightBlue(System.Numerics.Vector3 p) => p.Z > 0.7f && p.Z > p.X + 0.12f && p.Y > 0.55f && p.Y < p.Z + 0.05f;

    private static DesktopHost OpenPractice(ScriptedRawDevice device) => GameWindow.Open(PracticeScene.Name, device);

    [Fact]
    public void The_kickabout_shows_both_sides_each_in_its_own_kit()
    {
        using var host = OpenPractice(new ScriptedRawDevice());
        // Four seconds of game time, one frame a step: both sides have walked to their kick-off places.
        for (int i = 0; i < 240; i++) host.Step();
        // Only the sides may differ between the pictures. Wherever the camera stands, the stands and
        // boards may reach into the play area's top rows: the crowd wears every colour and moves
        // from one frame to the next, and a camera still closing on its place shifts the boards'
        // coloured strips.
        var crowds = new List<CrowdPoser>();
        host.Runtime.FindComponents(crowds);
        Assert.NotEmpty(crowds);
        foreach (var crowd in crowds) crowd.GameObject.SetActive(false);
        host.Runtime.FindComponent<FollowCamera>()!.Enabled = false;

        // Each kit is told by taking its side off the pitch: its colour goes with it.
        var both = Shot(host, "both");
        foreach (var tag in new[] { ComputerSide.StrikerTag, ComputerSide.MidfielderTag, ComputerSide.DefenderTag })
            foreach (var o in host.Runtime.FindAllWithTag(tag)) o.SetActive(false);
        var userOnly = Shot(host, "user-only");
        foreach (var o in host.Runtime.FindAllWithTag("Player")) o.SetActive(false);
        var neither = Shot(host, "neither");

        int computerKit = Count(both, Yellow) - Count(userOnly, Yellow);
        int userKit = Count(userOnly, LightBlue) - Count(neither, LightBlue);
        Assert.True(computerKit > 150, $"the computer's yellow shirts cover only {computerKit} pixels");
        Assert.True(userKit > 150, $"the user's light blue shirts cover only {userKit} pixels");
        ProcessState.Reset();
    }

    [Fact]
    public void The_space_key_presses_the_kick_off_button_and_the_ball_goes_to_the_receiver()
    {
        var device = new ScriptedRawDevice();
        using var host = OpenPractice(device);
        // Game time by the frame: the pass must have its 3 s to arrive however fast the frames go.
        host.FixedFrameTime = 1f / 60f;
        for (int i = 0; i < 30; i++) host.Step();
        var kickOff = host.Runtime.FindComponent<PlayerPosition>()!;
        var button = kickOff.KickOffButtonRect();
        var waiting = Shot(host, "waiting");
        Assert.True(PracticeWindowTests.KickOffRim(waiting, button) > 0.8f, "no kick-off button before the kick-off");
        Assert.False(GameManager.SharedObject().IsGameReady);

        // Space holds the pass button's area, which is where the kick-off button sits.
        device.Keys.Add(Key.Space);
        host.Step();
        device.Keys.Remove(Key.Space);
        host.Step();
        Assert.True(GameManager.SharedObject().IsGameReady, "Space did not kick off");
        var ball = host.Runtime.FindComponent<BallScript>()!;
        var receiver = kickOff.passingPlayer!;
        for (int i = 0; i < 180 && ball.ownerPlayer == null; i++) host.Step();
        Assert.Same(receiver, ball.ownerPlayer);
        var live = Shot(host, "live");
        Assert.True(PracticeWindowTests.KickOffRim(live, button) < 0.3f, "the kick-off button stayed up in live play");
        ProcessState.Reset();
    }
}
