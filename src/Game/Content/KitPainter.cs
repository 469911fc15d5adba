/*
 * Paints a team's colours and shirt pattern onto one square texture divided into fixed regions for
 * the parts of a figure. KitLayout gives the regions as fractions, so the same drawing code serves
 * the small and the large size. Both public painting methods rely on PaintInto: one runs it at
 * once, the other hands it to the texture as a callback. PaintInto works through a Painter and, on
 * the large texture only, ends with grain written straight into the pixels. Nothing is cached
 * here, so a caller that wants to reuse a kit keeps the texture.
 */
using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>Where each part of a figure finds its colours on a kit texture (fractions of the texture).</summary>
public static class KitLayout
{
    /// <summary>
    /// The eight regions tile the whole square without gaps or overlap, so moving one means moving
    /// its neighbours. At 64 pixels the shirt front is 32 x 32 and a bottom-row cell 16 x 16.
    /// </summary>
    public static readonly Rect ShirtFront = new(0f, 0f, 0.5f, 0.5f);
    public static readonly Rect ShirtBack = new(0.5f, 0f, 0.5f, 0.5f);
    public static readonly Rect Shorts = new(0f, 0.5f, 0.5f, 0.25f);
    public static readonly Rect Socks = new(0.5f, 0.5f, 0.5f, 0.25f);
    public static readonly Rect Skin = new(0f, 0.75f, 0.25f, 0.25f);
    public static readonly Rect Face = new(0.25f, 0.75f, 0.25f, 0.25f);
    public static readonly Rect Hair = new(0.5f, 0.75f, 0.25f, 0.25f);
    public static readonly Rect Boots = new(0.75f, 0.75f, 0.25f, 0.25f);

    /// <summary>A rectangle shrunk by a margin, so bilinear sampling does not bleed across regions.</summary>
    public static Rect Inset(Rect r, float margin = 0.02f) => new(r.X + margin, r.Y + margin, r.Width - 2 * margin, r.Height - 2 * margin);
}

/// <summary>Paints a team's kit texture: shirt with its pattern, shorts, socks, skin, face, hair and boots.</summary>
public static class KitPainter
{
    private static readonly Color SkinTone = new(0.85f, 0.66f, 0.5f);
    private static readonly Color HairColor = new(0.17f, 0.11f, 0.07f);
    private static readonly Color BootColor = new(0.1f, 0.1f, 0.1f);

    public static Texture2D Paint(TeamInfo team, bool highQuality)
    {
        var texture = new Texture2D(Size(highQuality), Size(highQuality), Name(team, highQuality)) { Smooth = true };
        PaintInto(texture, team, highQuality);
        texture.Apply();
        return texture;
    }

    /// <summary>The kit's texture, painted the first time it is drawn or read (a menu offers all 32 and shows one).</summary>
    public static Texture2D PaintWhenRead(TeamInfo team, bool highQuality)
    {
        // Size and name are settled now; only the pixels wait for the callback, which captures the
        // team until then.
        var texture = Texture2D.PaintedWhenRead(Size(highQuality), Size(highQuality), Name(team, highQuality), t => PaintInto(t, team, highQuality));
        texture.Smooth = true;
        return texture;
    }

    private static int Size(bool highQuality) => highQuality ? 256 : 64;

    private static string Name(TeamInfo team, bool highQuality) => $"{team.Name} kit{(highQuality ? " HD" : "")}";

    private static void PaintInto(Texture2D texture, TeamInfo team, bool highQuality)
    {
        var p = new Painter(texture);
        p.Fill(team.Shirt);
        PaintShirt(p, KitLayout.ShirtFront, team, highQuality, front: true);
        PaintShirt(p, KitLayout.ShirtBack, team, highQuality, front: false);
        p.Rect(KitLayout.Shorts, team.Shorts);
        if (highQuality)
        {
            var s = KitLayout.Shorts;
            p.Rect(new Rect(s.X, s.Y + s.Height * 0.85f, s.Width, s.Height * 0.15f), team.Trim);
        }
        p.Rect(KitLayout.Socks, team.Socks);
        var k = KitLayout.Socks;
        // The sock's top fifth is its turnover: about 3 pixels high at size 64 and 13 at 256.
        p.Rect(new Rect(k.X, k.Y, k.Width, k.Height * 0.2f), team.Trim);
        p.Rect(KitLayout.Skin, SkinTone);
        PaintFace(p, KitLayout.Face);
        p.Rect(KitLayout.Hair, HairColor);
        p.Rect(KitLayout.Boots, BootColor);
        // Grain comes last because it shifts colours already painted. The seed is the name's
        // length, so a kit gets the same grain on every run.
        if (highQuality) AddGrain(texture, team.Name.Length);
    }

    private static void PaintShirt(Painter p, Rect r, TeamInfo team, bool hq, bool front)
    {
        p.Rect(r, team.Shirt);
        // A pattern without a case here leaves the shirt plain.
        switch (team.Pattern)
        {
            case KitPattern.VerticalStripes:
                // Odd sixths get the trim, so the leftmost stripe keeps the shirt colour.
                // KeeperLooks.ShirtOf samples 8% across and 40% down and relies on this; for
                // hoops, 40% falls in the third band, also shirt colour.
                for (int i = 1; i < 6; i += 2) p.Rect(new Rect(r.X + r.Width * i / 6f, r.Y, r.Width / 6f, r.Height), team.Trim);
                break;
            case KitPattern.Hoops:
                for (int i = 1; i < 6; i += 2) p.Rect(new Rect(r.X, r.Y + r.Height * i / 6f, r.Width, r.Height / 6f), team.Trim);
                break;
            case KitPattern.Halves:
                p.Rect(new Rect(r.X + r.Width / 2, r.Y, r.Width / 2, r.Height), team.Trim);
                break;
            case KitPattern.Sash:
                p.Line(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax), r.Height * 0.2f, team.Trim);
                break;
        }
        // Collar at the top edge of the shirt.
        p.Rect(new Rect(r.X + r.Width * 0.3f, r.Y, r.Width * 0.4f, r.Height * (hq ? 0.06f : 0.1f)), team.Trim);
        // Numbers are left off the small texture, where the front digit's strokes would be under
        // one pixel wide (32 x 0.12 x 0.22 = 0.84).
        if (!hq) return;
        var numberColor = Contrast(team.Shirt, team.Trim);
        if (front) DrawDigit(p, 7, new Rect(r.X + r.Width * 0.6f, r.Y + r.Height * 0.18f, r.Width * 0.12f, r.Height * 0.18f), numberColor);
        else
        {
            DrawDigit(p, 1, new Rect(r.X + r.Width * 0.3f, r.Y + r.Height * 0.25f, r.Width * 0.16f, r.Height * 0.4f), numberColor);
            DrawDigit(p, 0, new Rect(r.X + r.Width * 0.52f, r.Y + r.Height * 0.25f, r.Width * 0.16f, r.Height * 0.4f), numberColor);
        }
    }

    /// <summary>
    /// Picks the trim if its brightness differs from the shirt's by more than 0.3, otherwise
    /// near-black or white, whichever opposes the shirt. Yellow trim (0.89) on a white shirt (1.0)
    /// differs by only 0.11, so the number turns near-black.
    /// </summary>
    private static Color Contrast(Color shirt, Color trim)
    {
        float l = shirt.R * 0.3f + shirt.G * 0.59f + shirt.B * 0.11f;
        float lt = trim.R * 0.3f + trim.G * 0.59f + trim.B * 0.11f;
        if (MathF.Abs(l - lt) > 0.3f) return trim;
        return l > 0.5f ? new Color(0.05f, 0.05f, 0.05f) : Color.White;
    }

    /// <summary>A seven-segment digit: enough for shirt numbers without a font.</summary>
    private static void DrawDigit(Painter p, int digit, Rect r, Color c)
    {
        // Segments a..g: top, upper right, lower right, bottom, lower left, upper left, middle.
        int[] masks = { 0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111 };
        // Bit 0 is segment a and bit 6 segment g: 7 is 0b0000111, the top and both right-hand
        // segments. Digits outside 0..9 are drawn as the nearest valid one.
        int m = masks[Math.Clamp(digit, 0, 9)];
        float t = r.Width * 0.22f;
        float halfH = r.Height / 2;
        if ((m & 1) != 0) p.Rect(new Rect(r.X, r.Y, r.Width, t), c);
        if ((m & 2) != 0) p.Rect(new Rect(r.XMax - t, r.Y, t, halfH), c);
        if ((m & 4) != 0) p.Rect(new Rect(r.XMax - t, r.Y + halfH, t, halfH), c);
        if ((m & 8) != 0) p.Rect(new Rect(r.X, r.YMax - t, r.Width, t), c);
        if ((m & 16) != 0) p.Rect(new Rect(r.X, r.Y + halfH, t, halfH), c);
        if ((m & 32) != 0) p.Rect(new Rect(r.X, r.Y, t, halfH), c);
        if ((m & 64) != 0) p.Rect(new Rect(r.X, r.Y + halfH - t / 2, r.Width, t), c);
    }

    private static void PaintFace(Painter p, Rect r)
    {
        // The same tone as the skin region, so the face matches the rest of the body.
        p.Rect(r, SkinTone);
        var eye = new Color(0.1f, 0.08f, 0.06f);
        p.Circle(new Vector2(r.X + r.Width * 0.32f, r.Y + r.Height * 0.42f), r.Width * 0.07f, r.Height * 0.07f, eye);
        p.Circle(new Vector2(r.X + r.Width * 0.68f, r.Y + r.Height * 0.42f), r.Width * 0.07f, r.Height * 0.07f, eye);
        p.Rect(new Rect(r.X + r.Width * 0.35f, r.Y + r.Height * 0.7f, r.Width * 0.3f, r.Height * 0.05f), new Color(0.6f, 0.3f, 0.3f));
    }

    /// <summary>Cloth grain: a faint deterministic noise so the large texture does not look flat.</summary>
    private static void AddGrain(Texture2D texture, int seed)
    {
        var random = new ContentRandom((ulong)seed + 17);
        var px = texture.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            // NextFloat stays below 1, so d runs from -8 to 7. One value shifts all three
            // channels, changing brightness and hardly the hue.
            int d = (int)(random.NextFloat() * 16) - 8;
            var c = px[i];
            // Clamping has to come before the byte cast: 250 + 7 would otherwise wrap round to 1
            // and leave a dark speck.
            px[i] = new Color32((byte)Math.Clamp(c.R + d, 0, 255), (byte)Math.Clamp(c.G + d, 0, 255), (byte)Math.Clamp(c.B + d, 0, 255), c.A);
        }
    }
}
