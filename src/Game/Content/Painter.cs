/*
 * Rect, Circle, Polygon and Line each reduce their figure to an inside test plus a bounding
 * rectangle and hand both to Shape. Shape counts sample hits per pixel and passes the covered
 * fraction to Blend, which mixes the colour into the shared texture at once, so call order
 * matters: later shapes cover earlier ones. PointInPolygon and Star touch no texture.
 */
using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>
/// Draws simple shapes into a texture, in coordinates normalised to the texture (0..1, origin top
/// left). Edges are smoothed with 4x4 coverage sampling so small flags and kits stay clean.
/// </summary>
public sealed class Painter
{
    private readonly Texture2D texture;

    public Painter(Texture2D texture) { this.texture = texture; }

    public Texture2D Texture => texture;

    public void Fill(Color color) => texture.Fill(color.ToColor32());

    /// <summary>Paints every pixel where <paramref name="inside"/> holds, blending by coverage.</summary>
    public void Shape(Color color, Func<Vector2, bool> inside, Rect? bounds = null)
    {
        var b = bounds ?? new Rect(0, 0, 1, 1);
        // The bounds only limit the scan, so anything of the shape beyond them is cut off. Both
        // ends are inclusive: at width 128, x from 0.25 to 0.5 scans pixels 32 to 64, and pixel 64
        // gets no hits.
        int x0 = Math.Max(0, (int)MathF.Floor(b.X * texture.Width)), x1 = Math.Min(texture.Width - 1, (int)MathF.Ceiling(b.XMax * texture.Width));
        int y0 = Math.Max(0, (int)MathF.Floor(b.Y * texture.Height)), y1 = Math.Min(texture.Height - 1, (int)MathF.Ceiling(b.YMax * texture.Height));
        const int S = 4;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < S; sy++)
                    for (int sx = 0; sx < S; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / S) / texture.Width, (y + (sy + 0.5f) / S) / texture.Height);
                        if (inside(p)) hits++;
                    }
                if (hits == 0) continue;
                Blend(x, y, color, hits / (float)(S * S));
            }
    }

    public void Blend(int x, int y, Color color, float coverage)
    {
        var old = texture.GetPixel(x, y).ToColor();
        // Half coverage with alpha 0.8 mixes in 0.4 of the colour. The pixel keeps the larger
        // alpha, so overlapping shapes do not add up their opacity.
        float a = Math.Clamp(coverage * color.A, 0f, 1f);
        texture.SetPixel(x, y, new Color(
            old.R + (color.R - old.R) * a,
            old.G + (color.G - old.G) * a,
            old.B + (color.B - old.B) * a,
            MathF.Max(old.A, a)).ToColor32());
    }

    public void Rect(Rect r, Color color) => Shape(color, p => r.Contains(p), r);

    public void Circle(Vector2 center, float radiusX, float radiusY, Color color) =>
        Shape(color, p =>
        {
            // Dividing by the radii turns the ellipse into a unit circle. A zero radius gives
            // infinity or NaN, which fails the test, so nothing is painted.
            var d = (p - center) / new Vector2(radiusX, radiusY);
            return d.LengthSquared() <= 1f;
        }, new Rect(center.X - radiusX, center.Y - radiusY, radiusX * 2, radiusY * 2));

    public void Polygon(IReadOnlyList<Vector2> points, Color color)
    {
        // Needs at least one point, as the first seeds the bounds.
        var min = points[0];
        var max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        Shape(color, p => PointInPolygon(points, p), new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
    }

    /// <summary>A band of the given width along a line segment.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color, float aspect = 1f)
    {
        var scale = new Vector2(aspect, 1f);
        var aa = a * scale;
        var ab = b * scale - aa;
        // The floor avoids dividing by zero when both ends coincide; the band is then a disc.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-12f);
        var min = Vector2.Min(a, b) - new Vector2(width / aspect, width);
        var max = Vector2.Max(a, b) + new Vector2(width / aspect, width);
        Shape(color, p =>
        {
            var q = p * scale - aa;
            // Clamping to the segment measures distance from its nearest point, which rounds the
            // ends.
            float t = Math.Clamp(Vector2.Dot(q, ab) / len2, 0f, 1f);
            return (q - ab * t).Length() <= width * 0.5f;
        }, new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
    }

    public static bool PointInPolygon(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // An edge counts only if its ends lie on different sides of p.Y, so horizontal edges
            // never reach the division. An odd number of crossings to the right means inside.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>The points of a five-pointed star, top point up.</summary>
    public static Vector2[] Star(Vector2 center, float radius, float aspect, int points = 5, float innerRatio = 0.4f)
    {
        var result = new Vector2[points * 2];
        for (int i = 0; i < result.Length; i++)
        {
            float r = i % 2 == 0 ? radius : radius * innerRatio;
            // Starts straight up, since y grows downwards, and steps 36 degrees for five points.
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            result[i] = center + new Vector2(MathF.Cos(a) * r / aspect, MathF.Sin(a) * r);
        }
        return result;
    }
}
