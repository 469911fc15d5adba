/*
 * Checks what the game reads from touches, keys and the on-screen joystick. Tests script the
 * device side through host.Input, then run a frame, because the runtime's input shows a change
 * only from the next frame on. The joystick tests place the finger with OnStick, which works in
 * radii from the stick's centre and flips y from GUI to touch coordinates.
 */
using System.Numerics;

namespace Touchline.Platform.Tests;

public class InputTests
{
    [Fact]
    public void A_scripted_finger_begins_stays_moves_and_ends_over_successive_frames()
    {
        var host = Hosts.Empty();
        var input = host.Runtime.Input;
        var phases = new List<string>();
        // Notes the phase and x of the first touch, or a dash when there is none. GetTouch takes
        // an index and not a finger id, so finger 3 is read at 0.
        void Frame() { host.RunFrame(); phases.Add(input.TouchCount == 0 ? "-" : $"{input.GetTouch(0).Phase}@{input.GetTouch(0).Position.X}"); }

        host.Input.Press(3, new Vector2(10, 20));
        Frame();
        Frame();
        host.Input.Move(3, new Vector2(30, 20));
        Frame();
        host.Input.Release(3);
        Frame();
        Frame();
        Assert.Equal(new[] { "Began@10", "Stationary@10", "Moved@30", "Ended@30", "-" }, phases);
    }

    [Fact]
    public void A_key_goes_down_on_one_frame_only_and_is_held_until_released()
    {
        var host = Hosts.Empty();
        var input = host.Runtime.Input;
        host.Input.HoldKey(Key.Escape);
        host.Input.TapKey(Key.A);
        host.RunFrame();
        Assert.True(input.GetKeyDown(Key.Escape) && input.GetKeyDown(Key.A) && input.GetKey(Key.Escape));
        host.RunFrame();
        Assert.False(input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.A));
        Assert.True(input.GetKey(Key.Escape));
        host.Input.ReleaseKey(Key.Escape);
        host.RunFrame();
        Assert.False(input.GetKey(Key.Escape));
        // An unknown key value reads as not pressed instead of throwing.
        Assert.False(input.GetKeyDown((Key)999));
    }

    private static (HeadlessHost, Joystick) Stick()
    {
        var host = Hosts.With(static rt => rt.CreateObject("Fixed Joystick").AddComponent<Joystick>());
        host.RunFrame();
        return (host, host.Get<Joystick>()!);
    }

    /// <summary>A touch position (origin bottom left) at an offset from the joystick's centre, in units of its radius.</summary>
    private static Vector2 OnStick(Joystick j, float right, float up) =>
        new(j.CenterPixels.X + right * j.RadiusPixels, j.Screen.Height - (j.CenterPixels.Y - up * j.RadiusPixels));

    /// <summary>
    /// The last case has a length of about 2.83 and is scaled back to 1, which gives 0.7071 on each
    /// axis; clamping each axis alone would give 1 and 1.
    /// </summary>
    [Theory]
    // where the finger goes (radii right, radii up from the centre), axes read
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.5f, 0f)]
    [InlineData(0f, 0.5f, 0f, 0.5f)]        // up on screen is up on the stick
    [InlineData(-3f, 0f, -1f, 0f)]         // dragged past the rim: full tilt
    [InlineData(2f, 2f, 0.7071f, 0.7071f)]  // kept on the circle, not the square
    public void The_joystick_reads_the_finger_that_began_on_it_in_minus_one_to_one(float right, float up, float h, float v)
    {
        var (host, j) = Stick();
        // The finger lands off centre, yet a move to (0.5, 0) must read 0.5 and not 0.4: tilt is
        // measured from the centre, not from where the touch began.
        host.Input.Press(0, OnStick(j, 0.1f, 0.1f));
        host.RunFrame();
        host.Input.Move(0, OnStick(j, right, up));
        host.RunFrame();
        Assert.Equal(h, j.Horizontal, 3);
        Assert.Equal(v, j.Vertical, 3);
        host.Input.Release(0);
        host.RunFrame();
        Assert.Equal((0f, 0f), (j.Horizontal, j.Vertical));
    }

    [Fact]
    public void A_touch_that_began_elsewhere_does_not_move_the_stick_but_keys_do()
    {
        var (host, j) = Stick();
        host.Input.Press(0, new Vector2(1000, 600));
        host.RunFrame();
        host.Input.Move(0, OnStick(j, 0.5f, 0f));
        host.RunFrame();
        Assert.Equal(0f, j.Horizontal);
        // The finger is still down here and does not block the axes; the 2 is cut to 1.
        host.Input.JoystickAxes = new Vector2(-1, 2);
        host.RunFrame();
        Assert.Equal((-1f, 1f), (j.Horizontal, j.Vertical));
    }
}
