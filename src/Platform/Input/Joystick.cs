using System.Numerics;

namespace Touchline.Platform;

/// <summary>
/// The on-screen joystick: a circle in GUI units (for a 640-high screen, origin top left). A touch that
/// begins inside it drives the axes until it ends; key or gamepad axes from the host add to them.
/// </summary>
public sealed class Joystick : Component
{
    /// <summary>Centre of the base, GUI units for a 640-high screen, origin top left.</summary>
    public Vector2 Center = new(110, 530);
    public float Radius = 80f;

    private int fingerId = -1;
    private Vector2 touchAxes;

    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }
    /// <summary>The knob's offset from the centre in -1..1 per axis, for drawing.</summary>
    public Vector2 Knob => new(Horizontal, Vertical);
    public bool IsHeldByTouch => fingerId >= 0;
    /// <summary>Not drawn (a panel lies over the play); it still reads its input.</summary>
    public bool Hidden;

    /// <summary>Centre and radius in pixels at the current screen size (GUI origin top left).</summary>
    public Vector2 CenterPixels => Center * Screen.PixelsPerUnit;
    public float RadiusPixels => Screen.Scale(Radius);

    internal override void PreFrame()
    {
        var input = Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            var gui = new Vector2(t.Position.X, Screen.Height - t.Position.Y);
            if (fingerId < 0 && t.Phase == TouchPhase.Began && Vector2.Distance(gui, CenterPixels) <= RadiusPixels)
                fingerId = t.FingerId;
            if (t.FingerId != fingerId) continue;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                fingerId = -1;
                touchAxes = Vector2.Zero;
                continue;
            }
            var offset = (gui - CenterPixels) / RadiusPixels;
            if (offset.LengthSquared() > 1f) offset = Vector2.Normalize(offset);
            touchAxes = new Vector2(offset.X, -offset.Y); // screen down is joystick down
        }
        if (fingerId >= 0 && !HasFinger(input, fingerId))
        {
            fingerId = -1;
            touchAxes = Vector2.Zero;
        }
        var axes = touchAxes + input.JoystickAxes;
        Horizontal = Math.Clamp(axes.X, -1f, 1f);
        Vertical = Math.Clamp(axes.Y, -1f, 1f);
    }

    private static bool HasFinger(InputState input, int id)
    {
        for (int i = 0; i < input.TouchCount; i++) if (input.GetTouch(i).FingerId == id) return true;
        return false;
    }
}
