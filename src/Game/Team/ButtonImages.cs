using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Team;

/// <summary>
/// The touch buttons and the shot-power bar, drawn from pixels once per process (when first drawn): round buttons with
/// an icon (sprint, pass, shoot, tackle), a brighter pressed state of each, and a vertical bar.
/// </summary>
public static class ButtonImages
{
    public const int ButtonSize = 128;
    public const int BarWidth = 43;
    public const int BarHeight = 236;

    private enum Icon { Sprint, Pass, Shoot, Tackle }

    private static readonly Lazy<Texture2D> sprint = new(() => Button(Icon.Sprint, false));
    private static readonly Lazy<Texture2D> sprintPressed = new(() => Button(Icon.Sprint, true));
    private static readonly Lazy<Texture2D> pass = new(() => Button(Icon.Pass, false));
    private static readonly Lazy<Texture2D> passPressed = new(() => Button(Icon.Pass, true));
    private static readonly Lazy<Texture2D> shoot = new(() => Button(Icon.Shoot, false));
    private static readonly Lazy<Texture2D> shootPressed = new(() => Button(Icon.Shoot, true));
    private static readonly Lazy<Texture2D> tackle = new(() => Button(Icon.Tackle, false));
    private static readonly Lazy<Texture2D> tacklePressed = new(() => Button(Icon.Tackle, true));
    private static readonly Lazy<Texture2D> powerBar = new(MakePowerBar);

    public static Texture2D Sprint => sprint.Value;
    public static Texture2D SprintPressed => sprintPressed.Value;
    public static Texture2D Pass => pass.Value;
    public static Texture2D PassPressed => passPressed.Value;
    public static Texture2D Shoot => shoot.Value;
    public static Texture2D ShootPressed => shootPressed.Value;
    public static Texture2D Tackle => tackle.Value;
    public static Texture2D TacklePressed => tacklePressed.Value;
    public static Texture2D PowerBar => powerBar.Value;

    private static Color FillOf(Icon icon) => icon switch
    {
        Icon.Sprint => new Color(0.95f, 0.55f, 0.1f),
        Icon.Pass => new Color(0.15f, 0.45f, 0.9f),
        Icon.Shoot => new Color(0.85f, 0.15f, 0.15f),
        _ => new Color(0.2f, 0.65f, 0.3f),
    };

    /// <summary>Painted the first time it is drawn (never, headless).</summary>
    private static Texture2D Button(Icon icon, bool pressed) =>
        Texture2D.PaintedWhenRead(ButtonSize, ButtonSize, $"{icon}{(pressed ? "Sel" : "")}Button", t => PaintButton(t, icon, pressed));

    private static void PaintButton(Texture2D texture, Icon icon, bool pressed)
    {
        int n = ButtonSize;
        var fill = FillOf(icon);
        // Pressed: lighter face and a thicker white rim, the icon darker so the press reads at a glance.
        var face = pressed ? Color.Lerp(fill, Color.White, 0.35f) : fill;
        var rimColour = pressed ? Color.White : Color.Lerp(fill, Color.White, 0.6f);
        var iconColour = pressed ? new Color(0.1f, 0.1f, 0.15f) : Color.White;
        float radius = n * 0.5f - 2f;
        float rim = pressed ? 9f : 5f;
        var centre = new Vector2(n * 0.5f, n * 0.5f);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = Vector2.Distance(p, centre);
                float disc = Coverage(radius - d);
                if (disc <= 0f) { texture.SetPixel(x, y, default); continue; }
                // A soft top light makes the face look round.
                float shade = 1f - 0.25f * (p.Y / n);
                var colour = new Color(face.R * shade, face.G * shade, face.B * shade);
                colour = Color.Lerp(colour, rimColour, Coverage(d - (radius - rim)));
                colour = Color.Lerp(colour, iconColour, IconCoverage(icon, (p - centre) / (n * 0.5f)));
                texture.SetPixel(x, y, (colour with { A = disc * 0.92f }).ToColor32());
            }
        }
    }

    /// <summary>How much of a pixel a shape covers, from its signed distance (positive inside) in pixels.</summary>
    private static float Coverage(float inside) => Math.Clamp(inside + 0.5f, 0f, 1f);

    /// <summary>Icon coverage at a point in button units (-1..1, y down).</summary>
    private static float IconCoverage(Icon icon, Vector2 p)
    {
        const float px = ButtonSize * 0.5f; // pixels per unit, for anti-aliasing edges
        const float stroke = 0.09f;
        float d = icon switch
        {
            // Two chevrons pointing ahead.
            Icon.Sprint => MathF.Min(
                MathF.Min(Segment(p, new(-0.45f, -0.35f), new(-0.1f, 0f)), Segment(p, new(-0.1f, 0f), new(-0.45f, 0.35f))),
                MathF.Min(Segment(p, new(0.05f, -0.35f), new(0.4f, 0f)), Segment(p, new(0.4f, 0f), new(0.05f, 0.35f)))) - stroke,
            // An arrow to a team-mate.
            Icon.Pass => MathF.Min(Segment(p, new(-0.5f, 0.1f), new(0.4f, 0.1f)),
                MathF.Min(Segment(p, new(0.4f, 0.1f), new(0.12f, -0.2f)), Segment(p, new(0.4f, 0.1f), new(0.12f, 0.4f)))) - stroke,
            // A target: ring and centre.
            Icon.Shoot => MathF.Min(MathF.Abs(p.Length() - 0.42f) - stroke * 0.8f, p.Length() - 0.15f),
            // A sliding boot's path: a low sweep and a stud mark.
            _ => MathF.Min(MathF.Min(Segment(p, new(-0.45f, -0.4f), new(0.1f, 0.3f)), Segment(p, new(0.1f, 0.3f), new(0.5f, 0.3f))) - stroke,
                Vector2.Distance(p, new(-0.2f, 0.35f)) - 0.1f),
        };
        return Coverage(-d * px);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Shot power: green at the bottom through yellow to red at the top, in a dark frame.</summary>
    private static Texture2D MakePowerBar() => Texture2D.PaintedWhenRead(BarWidth, BarHeight, "PowerBar", PaintPowerBar);

    private static void PaintPowerBar(Texture2D texture)
    {
        var green = new Color(0.15f, 0.8f, 0.2f);
        var yellow = new Color(0.95f, 0.85f, 0.1f);
        var red = new Color(0.9f, 0.15f, 0.1f);
        var frame = new Color(0.05f, 0.05f, 0.08f, 0.9f);
        for (int y = 0; y < BarHeight; y++)
        {
            float up = 1f - y / (float)(BarHeight - 1); // 0 at the bottom row, 1 at the top
            var colour = up < 0.5f ? Color.Lerp(green, yellow, up * 2f) : Color.Lerp(yellow, red, (up - 0.5f) * 2f);
            for (int x = 0; x < BarWidth; x++)
            {
                bool edge = x < 3 || x >= BarWidth - 3 || y < 3 || y >= BarHeight - 3;
                // Notches every tenth of the height help judge the power.
                bool notch = !edge && x < 12 && (BarHeight - y) % (BarHeight / 10) == 0;
                texture.SetPixel(x, y, (edge ? frame : notch ? Color.Lerp(colour, Color.Black, 0.5f) : colour).ToColor32());
            }
        }
    }
}
