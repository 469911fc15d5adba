using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>
/// The menus' pictures, drawn in code the first time each is shown and kept: rounded button faces
/// and focus rings (white, tinted by the element that shows them), the coin and the diamond, the
/// music and sound-effects switches in their on and off states, and the team arrows. Shapes are
/// drawn from distances with a one-pixel soft edge, so they stay smooth when the window scales them.
/// </summary>
public static class MenuArt
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(int, int, int, int), Sprite> faces = new();

    private static readonly Lazy<Sprite> coin = new(PaintCoin, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Sprite> diamond = new(PaintDiamond, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Sprite> musicOn = new(() => PaintSwitch(music: true, on: true), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Sprite> musicOff = new(() => PaintSwitch(music: true, on: false), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Sprite> sfxOn = new(() => PaintSwitch(music: false, on: true), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Sprite> sfxOff = new(() => PaintSwitch(music: false, on: false), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Sprite> arrowLeft = new(() => PaintArrow(left: true), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Sprite> arrowRight = new(() => PaintArrow(left: false), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Sprite> shade = new(PaintShade, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Sprite Coin => coin.Value;
    public static Sprite Diamond => diamond.Value;
    public static Sprite MusicOn => musicOn.Value;
    public static Sprite MusicOff => musicOff.Value;
    public static Sprite SfxOn => sfxOn.Value;
    public static Sprite SfxOff => sfxOff.Value;
    public static Sprite ArrowLeft => arrowLeft.Value;
    public static Sprite ArrowRight => arrowRight.Value;
    /// <summary>A band that fades from clear at the top to dark at the bottom (behind text over the stadium).</summary>
    public static Sprite Shade => shade.Value;

    /// <summary>A filled rounded rectangle of this pixel size, lighter at the top (white: the element's colour tints it).</summary>
    public static Sprite Face(int width, int height, int radius) => Cached(width, height, radius, 0);

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> pixels wide.</summary>
    public static Sprite Ring(int width, int height, int radius, int thickness) => Cached(width, height, radius, thickness);

    private static Sprite Cached(int w, int h, int r, int ring)
    {
        w = Math.Clamp(w, 4, 1024);
        h = Math.Clamp(h, 4, 1024);
        lock (Gate)
        {
            if (faces.TryGetValue((w, h, r, ring), out var known)) return known;
            var texture = Texture2D.PaintedWhenRead(w, h, ring > 0 ? "Menu ring" : "Menu face", t => PaintFace(t, r, ring));
            var sprite = new Sprite(texture);
            faces[(w, h, r, ring)] = sprite;
            return sprite;
        }
    }

    private static void PaintFace(Texture2D texture, int r, int ring)
    {
        int w = texture.Width, h = texture.Height;
        var pixels = texture.Pixels;
        var half = new Vector2(w / 2f, h / 2f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = RoundedBox(new Vector2(x + 0.5f, y + 0.5f) - half, half, r);
                float a = ring > 0 ? Coverage(MathF.Abs(d + ring / 2f) - ring / 2f) : Coverage(d);
                // A soft light from above on the faces.
                byte v = ring > 0 ? (byte)255 : (byte)(255 - 50 * y / h);
                pixels[y * w + x] = new Color32(v, v, v, (byte)(255 * a));
            }
    }

    /// <summary>Signed distance to a rounded box centred on the origin (negative inside).</summary>
    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private delegate float Shape(Vector2 p);

    /// <summary>Layers of shapes (in a 0..1 square) painted in order onto a clear texture, the first time it is drawn.</summary>
    private static Sprite Paint(string name, int size, params (Shape Shape, Color Color)[] layers) =>
        new(Texture2D.PaintedWhenRead(size, size, name, t => PaintLayers(t, layers)), null, name);

    private static void PaintLayers(Texture2D texture, (Shape Shape, Color Color)[] layers)
    {
        int size = texture.Width;
        var pixels = texture.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                var c = new Vector4(0, 0, 0, 0);
                foreach (var (shape, color) in layers)
                {
                    float a = Coverage(shape(p) * size) * color.A;
                    if (a <= 0f) continue;
                    // "Over" compositing.
                    var src = new Vector4(color.R, color.G, color.B, 1f);
                    float outA = a + c.W * (1 - a);
                    var rgb = (new Vector3(src.X, src.Y, src.Z) * a + new Vector3(c.X, c.Y, c.Z) * c.W * (1 - a)) / MathF.Max(outA, 1e-5f);
                    c = new Vector4(rgb, outA);
                }
                pixels[y * size + x] = new Color32((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255));
            }
    }

    private static Shape Disc(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;
    private static Shape RingShape(Vector2 c, float r, float w) => p => MathF.Abs(Vector2.Distance(p, c) - r) - w / 2;
    private static Shape Box(Vector2 c, Vector2 half) => p => RoundedBox(p - c, half, 0f);
    private static Shape Segment(Vector2 a, Vector2 b, float w) => p => SegmentDistance(p, a, b, w);
    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b, float w)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - w / 2;
    }
    private static Shape Polygon(params Vector2[] points) => p =>
    {
        // Distance to the edges, negative inside (even-odd rule).
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            d = MathF.Min(d, SegmentDistance(p, a, b, 0f));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -d : d;
    };
    /// <summary>Only the part of an arc of a ring that lies to the right of x.</summary>
    private static Shape ArcRight(Vector2 c, float r, float w, float minX) => p => MathF.Max(RingShape(c, r, w)(p), minX - p.X);

    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color DarkGold = new(0.75f, 0.5f, 0.05f);

    private static Sprite PaintCoin() => Paint("Coin", 64,
        (Disc(new(0.5f, 0.5f), 0.46f), DarkGold),
        (Disc(new(0.5f, 0.47f), 0.42f), Gold),
        (RingShape(new(0.5f, 0.47f), 0.31f, 0.04f), DarkGold),
        (Box(new(0.5f, 0.47f), new(0.05f, 0.17f)), DarkGold));

    private static Sprite PaintDiamond() => Paint("Diamond", 64,
        (Polygon(new(0.2f, 0.36f), new(0.34f, 0.18f), new(0.66f, 0.18f), new(0.8f, 0.36f), new(0.5f, 0.86f)), new Color(0.2f, 0.75f, 0.95f)),
        (Polygon(new(0.34f, 0.18f), new(0.66f, 0.18f), new(0.58f, 0.36f), new(0.42f, 0.36f)), new Color(0.7f, 0.95f, 1f)),
        (Polygon(new(0.42f, 0.36f), new(0.58f, 0.36f), new(0.5f, 0.86f)), new Color(0.45f, 0.88f, 1f)));

    /// <summary>A round switch: a note (music) or a loudspeaker (effects), crossed out and greyed when off.</summary>
    private static Sprite PaintSwitch(bool music, bool on)
    {
        var disc = on ? new Color(0.1f, 0.45f, 0.85f) : new Color(0.35f, 0.37f, 0.42f);
        var ink = on ? Color.White : new Color(0.75f, 0.75f, 0.78f);
        var layers = new List<(Shape, Color)>
        {
            (Disc(new(0.5f, 0.5f), 0.48f), new Color(1f, 1f, 1f)),
            (Disc(new(0.5f, 0.5f), 0.44f), disc),
        };
        if (music)
        {
            layers.Add((Disc(new(0.37f, 0.66f), 0.09f), ink));
            layers.Add((Disc(new(0.65f, 0.6f), 0.09f), ink));
            layers.Add((Box(new(0.445f, 0.45f), new(0.025f, 0.21f)), ink));
            layers.Add((Box(new(0.725f, 0.39f), new(0.025f, 0.21f)), ink));
            layers.Add((Polygon(new(0.42f, 0.24f), new(0.75f, 0.18f), new(0.75f, 0.27f), new(0.42f, 0.33f)), ink));
        }
        else
        {
            layers.Add((Box(new(0.3f, 0.5f), new(0.07f, 0.09f)), ink));
            layers.Add((Polygon(new(0.3f, 0.41f), new(0.5f, 0.25f), new(0.5f, 0.75f), new(0.3f, 0.59f)), ink));
            layers.Add((ArcRight(new(0.5f, 0.5f), 0.13f, 0.045f, 0.56f), ink));
            layers.Add((ArcRight(new(0.5f, 0.5f), 0.24f, 0.045f, 0.6f), ink));
        }
        if (!on) layers.Add((Segment(new(0.24f, 0.24f), new(0.76f, 0.76f), 0.08f), new Color(0.9f, 0.2f, 0.2f)));
        return Paint((music ? "Music " : "Effects ") + (on ? "on" : "off"), 96, layers.ToArray());
    }

    private static Sprite PaintArrow(bool left)
    {
        float s = left ? -1f : 1f;
        Vector2 P(float x, float y) => new(0.5f + s * x, y);
        return Paint(left ? "Arrow left" : "Arrow right", 96,
            (Polygon(P(-0.16f, 0.18f), P(0.26f, 0.5f), P(-0.16f, 0.82f), P(-0.16f, 0.64f), P(0.04f, 0.5f), P(-0.16f, 0.36f)), Color.White));
    }

    private static Sprite PaintShade()
    {
        // Sampled blocky: stretched over a third of the screen, its 64 steps of alpha (about three
        // levels each) cannot be told from a blend, and a software renderer fills it in half the time.
        var texture = new Texture2D(4, 64, "Shade") { Smooth = false };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 4; x++)
                texture.Pixels[y * 4 + x] = new Color32(0, 0, 0, (byte)(200 * y / 63));
        texture.Apply();
        return new Sprite(texture);
    }
}
