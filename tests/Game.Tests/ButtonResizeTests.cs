using System.Numerics;
using Touchline.Game.Restarts;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>
/// The touch buttons follow the window when it changes size, as every other control does: the
/// set pieces' pass button and the open play's buttons move to where they belong at the new size
/// (where the kick-off button, worked out as it is drawn, would be), are drawn there, take a tap
/// there, and the area the pass key presses moves with them.
/// </summary>
public class ButtonResizeTests
{
    [Theory]
    [InlineData("corner", 1920, 1080)]
    [InlineData("corner", 800, 600)]
    [InlineData("throw-in", 1920, 1080)]
    [InlineData("throw-in", 800, 600)]
    public void The_set_piece_pass_button_follows_the_window_and_is_drawn_pressed_and_keyed_there(string kind, int width, int height)
    {
        using var r = new RestartRun();
        Func<Rect> rect;
        Func<bool> taken;
        if (kind == "corner")
        {
            var taker = r.UserCorner();
            rect = () => taker.passButtonRect;
            taken = () => taker.throwing;
        }
        else
        {
            var thrower = ThrowInTests.UsersThrowIn(r, new Vector3(12f, 0.3f, 37.9f));
            rect = () => thrower.passButtonRect;
            taken = () => thrower.throwing;
        }
        var before = rect();
        r.Runtime.Screen.Resize(width, height);
        r.Host.RunFrame();

        var expected = KickOffButtonRect(r);
        Assert.NotEqual(before, expected);
        Assert.Equal(expected, rect());
        Assert.True(CornerKickTests.DrawsButton(r, expected), $"the pass button is not drawn at {expected}");
        Assert.True(VirtualButtons.For(r.Runtime).TryGet(TouchButtonNames.Pass, out var keyed));
        Assert.Equal(expected, keyed);
        Assert.False(taken());
        r.Tap(expected);
        Assert.True(taken(), "a tap where the button now is did not take the set piece");
    }

    [Fact]
    public void The_open_play_buttons_follow_the_window()
    {
        using var r = new RestartRun();
        var player = r.Users[0].GameObject.GetComponent<Player>()!;
        var sprint = player.SprintButtonRect;
        var pass = player.PassButtonRect;
        var shoot = player.ShootButtonRect;
        r.Runtime.Screen.Resize(1920, 1080);
        r.Host.RunFrame();

        var expected = KickOffButtonRect(r);
        Assert.NotEqual(pass, expected);
        Assert.Equal(expected, player.PassButtonRect);
        Assert.Equal(expected, r.Users[^1].GameObject.GetComponent<Player>()!.PassButtonRect);
        // The others move with it: away from where they were, and the keys press them where they are now.
        Assert.NotEqual(sprint, player.SprintButtonRect);
        Assert.NotEqual(shoot, player.ShootButtonRect);
        Assert.True(VirtualButtons.For(r.Runtime).TryGet(TouchButtonNames.Pass, out var keyed));
        Assert.Equal(expected, keyed);
        Assert.True(VirtualButtons.For(r.Runtime).TryGet(TouchButtonNames.Sprint, out var keyedSprint));
        Assert.Equal(player.SprintButtonRect, keyedSprint);
        Assert.True(VirtualButtons.For(r.Runtime).TryGet(TouchButtonNames.Shoot, out var keyedShoot));
        Assert.Equal(player.ShootButtonRect, keyedShoot);
    }

    /// <summary>Where the kick-off button sits at the screen's size now: where the pass button belongs.</summary>
    private static Rect KickOffButtonRect(RestartRun r) =>
        r.Runtime.FindComponent<PlayerPosition>()!.KickOffButtonRect();
}
