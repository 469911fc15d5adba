using System.Numerics;
using Touchline.Game;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Game.Match;
using Touchline.Platform;
using static Touchline.Desktop.Tests.GameWindow;
using Touchline.Game.Practice;

namespace Touchline.Desktop.Tests;

/// <summary>"KeeperPractice" in the real window: each keeper drawn in its own kit, in front of its goal, with the ball.</summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class KeeperWindowTests
{
    private static bool Magenta(Vector3 c) => c.X > 0.6f && c.Y < 0.35f && c.Z > 0.45f;
    private static bool Lime(Vector3 c) => c.Y > 0.6f && c.X > 0.3f && c.X < 0.8f && c.Z < 0.3f && c.Y > c.X * 1.3f;

    [Fact]
    public void Both_keepers_are_drawn_in_their_own_kits_and_the_computers_keeper_holds_a_ball_it_saved()
    {
        using var host = GameWindow.Open(KeeperPracticeScene.Name);
        // Game time by the frame, not the wall clock: a loaded machine must not move the moment the pictures are taken.
        host.FixedFrameTime = 1f / 60f;
        host.Step();
        host.Runtime.FindComponent<KeeperPracticeShooter>()!.Enabled = false;
        var ball = host.Runtime.FindWithTag("TheSoccerBall")!;
        var opponent = host.Runtime.FindComponent<OpponentGolie>()!;

        // A loose ball in front of the computer's keeper: it runs out, saves and holds it, and the camera follows the ball there.
        ball.Transform.Position = new Vector3(50f, Pitch.BallRadius, 0f);
        for (int i = 0; i < 200 && !opponent.HoldsBall; i++) host.Step();
        Assert.True(opponent.HoldsBall, "the computer's keeper never took the ball");
        for (int i = 0; i < 60; i++) host.Step();
        var saved = Shot(host, "computer-keeper");
        int magenta = Count(saved, new Rect(340, 160, 600, 400), Magenta);
        Assert.True(magenta > 150, $"the computer's keeper in magenta is not in view ({magenta} pixels) t={host.Runtime.Time.Time} holds={opponent.HoldsBall}");

        // The other end: the user's keeper in lime, once the camera has followed the ball there.
        host.Runtime.FindComponent<OpponentGolieKick>()!.Enabled = false;
        opponent.Enabled = true;
        var ballScript = ball.GetComponent<Touchline.Game.Match.BallScript>()!;
        ballScript.ownerPlayer = null;
        ball.Transform.Position = new Vector3(-40f, Pitch.BallRadius, 0f);
        ball.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        for (int i = 0; i < 240; i++) host.Step();
        var user = Shot(host, "user-keeper");
        int lime = Count(user, new Rect(200, 120, 880, 480), Lime);
        Assert.True(lime > 60, $"the user's keeper in lime is not in view ({lime} pixels)");
        Assert.True(Count(user, new Rect(200, 120, 880, 480), Magenta) < magenta / 4, "magenta at the user's end");
        ProcessState.Reset();
    }
}
