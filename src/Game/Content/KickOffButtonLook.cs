using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>
/// The kick-off button: a round button with a ball and an arrow toward a team-mate, in a normal
/// and a brighter pressed state, painted once per process.
/// </summary>
public static class KickOffButtonLook
{
    public const int Size = 128;

    private static readonly Lazy<Texture2D> normal = new(() => Paint(pressed: false), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Texture2D> pressed = new(() => Paint(pressed: true), LazyThreadSafetyMode.ExecutionAndPublication);

    public static Texture2D Normal => normal.Value;
    public static Texture2D Pressed => pressed.Value;

    /// <summary>A style that draws the button with these pictures.</summary>
    public static GuiStyle Style() => new() { Normal = Normal, Active = Pressed };

    /// <summary>Painted the first time it is drawn (never, headless).</summary>
    private static Texture2D Paint(bool pressed)
    {
        var texture = Texture2D.PaintedWhenRead(Size, Size, pressed ? "Kick-off button (pressed)" : "Kick-off button", t => PaintInto(t, pressed));
        texture.Smooth = true;
        return texture;
    }

    private static void PaintInto(Texture2D texture, bool pressed)
    {
        var p = new Painter(texture);
        p.Fill(new Color(0f, 0f, 0f, 0f));
        var centre = new Vector2(0.5f, 0.5f);
        var ring = pressed ? new Color(1f, 0.92f, 0.45f) : new Color(0.97f, 0.97f, 0.97f, 0.95f);
        var face = pressed ? new Color(0.2f, 0.62f, 0.28f, 0.95f) : new Color(0.12f, 0.42f, 0.2f, 0.85f);
        p.Circle(centre, 0.49f, 0.49f, ring);
        p.Circle(centre, 0.43f, 0.43f, face);
        // The ball, lower left, and the arrow it travels along.
        var ball = new Vector2(0.34f, 0.64f);
        p.Circle(ball, 0.12f, 0.12f, Color.White);
        p.Circle(ball, 0.045f, 0.045f, new Color(0.1f, 0.1f, 0.1f));
        var tip = new Vector2(0.74f, 0.28f);
        p.Line(new Vector2(0.44f, 0.54f), tip, 0.07f, Color.White);
        p.Polygon(new[] { tip + new Vector2(0.04f, -0.04f), tip + new Vector2(-0.17f, 0.01f), tip + new Vector2(-0.01f, 0.17f) }, Color.White);
    }
}
