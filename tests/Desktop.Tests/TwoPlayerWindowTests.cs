using System.Numerics;
using Touchline.Game.Ai;
using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;
using static Touchline.Desktop.Tests.GameWindow;

namespace Touchline.Desktop.Tests;

/// <summary>A two-player match in the real window: chosen on the opponent's screen, both controlled players ringed in their sides' colours.</summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class TwoPlayerWindowTests
{
    /// <summary>Where a point of the world shows in the window's last frame (pixels, origin top left).</summary>
    private static Vector2 OnScreen(DesktopHost host, Vector3 p)
    {
        var camera = host.Runtime.Rendering.ActiveCamera!;
        var t = camera.Transform;
        var view = new Raylib_cs.Camera3D(GlSpace.Point(t.Position), GlSpace.Point(t.Position + t.Forward), GlSpace.Direction(t.Up), camera.FieldOfView, Raylib_cs.CameraProjection.Perspective);
        return Raylib_cs.Raylib.GetWorldToScreenEx(GlSpace.Point(p), view, host.Runtime.Screen.Width, host.Runtime.Screen.Height);
    }

    /// <summary>Pixels of a ring's colour (as drawn over the grass) within 40 pixels of where it stands.</summary>
    private static int RingPixels(PngPixels image, DesktopHost host, GameObject ring)
    {
        var c = ring.GetComponent<MeshRenderer>()!.Material!.Color;
        var colour = new Vector3(c.R, c.G, c.B);
        var at = OnScreen(host, ring.Transform.Position);
        var box = new Rect(Math.Clamp(at.X - 40, 0, image.Width - 80), Math.Clamp(at.Y - 40, 0, image.Height - 80), 80, 80);
        return Count(image, box, p => Vector3.Distance(p, colour) < 0.15f);
    }

    [Fact]
    public void A_two_player_match_chosen_on_the_opponents_screen_rings_both_controlled_players()
    {
        var device = new ScriptedRawDevice();
        using var host = Open(GameScenes.SecondTeamSelection, device);
        for (int i = 0; i < 5; i++) host.Step();
        Click(host, device, "TwoPlayersButton");
        Assert.True(TwoPlayers.Chosen);
        Assert.Equal(TwoPlayersButton.SecondPlayerCaption, host.Runtime.Find("TwoPlayersButtonCaption")!.GetComponent<UiText>()!.Text);
        Click(host, device, "NextButton");
        for (int i = 0; i < 5; i++) host.Step();
        Click(host, device, "KickOffButton");
        for (int i = 0; i < 30 && host.Runtime.Scenes.ActiveSceneName != GameScenes.MatchScene; i++) host.Step();
        Assert.Equal(GameScenes.MatchScene, host.Runtime.Scenes.ActiveSceneName);
        Assert.True(TwoPlayers.Playing);

        // The first player kicks off; the second runs at the ball with the arrow keys.
        for (int i = 0; i < 60; i++) host.Step();
        Tap(host, device, Key.Space);
        device.Keys.Add(Key.Left);
        for (int i = 0; i < 90; i++) host.Step();
        device.Keys.Remove(Key.Left);
        var second = host.Runtime.FindComponent<SecondPlayer>()!;
        Assert.True(second.InCharge);
        var both = Shot(host, "two-players");

        // Each ring stands under its side's controlled player, in that side's colour, and shows.
        var userRing = host.Runtime.Find(ObjectNames.Highlight)!;
        var secondRing = host.Runtime.Find(ObjectNames.SecondHighlight)!;
        var pick = second.Pick!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(secondRing.Transform.Position.X, secondRing.Transform.Position.Z), new Vector2(pick.X, pick.Z)) < 0.5f);
        Assert.NotEqual(userRing.GetComponent<MeshRenderer>()!.Material!.Color, secondRing.GetComponent<MeshRenderer>()!.Material!.Color);
        Assert.True(RingPixels(both, host, userRing) > 30, "the first player's ring does not show");
        Assert.True(RingPixels(both, host, secondRing) > 30, "the second player's ring does not show");
    }
}
