/*
 * Describes flags as ordered lists of shapes and paints them into textures. The chained methods of
 * a design each append one shape record; painting fills the texture white and then goes through
 * the list, so later shapes cover earlier ones. Render paints at once, while RenderWhenRead hands
 * the same painting method to the texture as a callback. Lengths are mostly fractions of the
 * flag's height, and the width-to-height ratio converts them where a width is needed.
 */
using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>
/// The kind decides how a shape's Size is read: thickness for Cross and Saltire, radius for Disc
/// and Star, depth for HoistTriangle; the others ignore it. Paint has no default case, so a kind
/// added here draws nothing until it gets a case there.
/// </summary>
public enum FlagShapeKind { HorizontalBands, VerticalBands, Cross, Saltire, Disc, Star, Box, Diamond, HoistTriangle }

/// <summary>
/// One shape of a flag. Positions and sizes are fractions of the flag's height (y) and width (x),
/// origin top left; weights give the relative widths of bands.
/// </summary>
public sealed record FlagShape(FlagShapeKind Kind, Color[] Colors, float[]? Weights = null, Vector2 Center = default, float Size = 0f, Rect Area = default);

/// <summary>A flag described as a list of simple shapes painted in order.</summary>
public sealed class FlagDesign
{
    /// <summary>
    /// List order is paint order: a disc must be added after the bands it lies on.
    /// </summary>
    private readonly List<FlagShape> shapes = new();

    public IReadOnlyList<FlagShape> Shapes => shapes;

    /// <summary>
    /// Bands run from top to bottom in argument order; without weights they are equally high.
    /// </summary>
    public FlagDesign Horizontal(params Color[] bands) => Add(new FlagShape(FlagShapeKind.HorizontalBands, bands));
    public FlagDesign HorizontalWeighted(float[] weights, params Color[] bands) => Add(new FlagShape(FlagShapeKind.HorizontalBands, bands, weights));
    public FlagDesign Vertical(params Color[] bands) => Add(new FlagShape(FlagShapeKind.VerticalBands, bands));
    public FlagDesign VerticalWeighted(float[] weights, params Color[] bands) => Add(new FlagShape(FlagShapeKind.VerticalBands, bands, weights));
    /// <summary>A cross centred at <paramref name="center"/> with arms of the given thickness (fraction of height).</summary>
    public FlagDesign Cross(Color color, Vector2 center, float thickness, Rect? area = null) =>
        Add(new FlagShape(FlagShapeKind.Cross, new[] { color }, null, center, thickness, area ?? new Rect(0, 0, 1, 1)));
    /// <summary>
    /// Without an area the diagonals cross the whole flag; with one they join the corners of that
    /// rectangle, for instance a canton.
    /// </summary>
    public FlagDesign Saltire(Color color, float thickness, Rect? area = null) =>
        Add(new FlagShape(FlagShapeKind.Saltire, new[] { color }, null, default, thickness, area ?? new Rect(0, 0, 1, 1)));
    public FlagDesign Disc(Color color, Vector2 center, float radius) => Add(new FlagShape(FlagShapeKind.Disc, new[] { color }, null, center, radius));
    public FlagDesign Star(Color color, Vector2 center, float radius) => Add(new FlagShape(FlagShapeKind.Star, new[] { color }, null, center, radius));
    public FlagDesign Box(Color color, Rect area) => Add(new FlagShape(FlagShapeKind.Box, new[] { color }, null, default, 0, area));
    public FlagDesign Diamond(Color color, Rect area) => Add(new FlagShape(FlagShapeKind.Diamond, new[] { color }, null, default, 0, area));
    /// <summary>A triangle from the hoist (left edge) reaching <paramref name="depth"/> of the width.</summary>
    public FlagDesign HoistTriangle(Color color, float depth) => Add(new FlagShape(FlagShapeKind.HoistTriangle, new[] { color }, null, default, depth));

    /// <summary>
    /// Changes this design and returns the same instance, which is what lets calls be chained. Two
    /// variables holding one design therefore share its shapes.
    /// </summary>
    private FlagDesign Add(FlagShape shape)
    {
        shapes.Add(shape);
        return this;
    }

    /// <summary>Paints the flag into a new texture (3:2 by default).</summary>
    public Texture2D Render(int width, int height, string name)
    {
        var texture = new Texture2D(width, height, name) { Smooth = true };
        PaintInto(texture);
        texture.Apply();
        return texture;
    }

    /// <summary>The flag's texture, painted the first time it is drawn or read.</summary>
    public Texture2D RenderWhenRead(int width, int height, string name)
    {
        // The shape list is read when the callback runs, not here, so shapes added before the
        // first read also appear.
        var texture = Texture2D.PaintedWhenRead(width, height, name, PaintInto);
        texture.Smooth = true;
        return texture;
    }

    /// <summary>
    /// Shared by both render methods. It does not call Apply; Render does that itself afterwards.
    /// </summary>
    private void PaintInto(Texture2D texture)
    {
        var painter = new Painter(texture);
        // Whatever no shape covers stays white, so a white field needs no shape of its own.
        painter.Fill(Color.White);
        float aspect = texture.Width / (float)texture.Height; // x fractions are of the width: a circle needs this
        foreach (var s in shapes) Paint(painter, s, aspect);
    }

    private static void Paint(Painter painter, FlagShape s, float aspect)
    {
        switch (s.Kind)
        {
            case FlagShapeKind.HorizontalBands:
            case FlagShapeKind.VerticalBands:
            {
                // Weights are relative and need not add up to 1. With weights 1, 2, 1 the total is
                // 4, so the bands take 0.25, 0.5 and 0.25 and start at 0, 0.25 and 0.75.
                float total = 0;
                for (int i = 0; i < s.Colors.Length; i++) total += Weight(s, i);
                float at = 0;
                for (int i = 0; i < s.Colors.Length; i++)
                {
                    float w = Weight(s, i) / total;
                    var r = s.Kind == FlagShapeKind.HorizontalBands ? new Rect(0, at, 1, w) : new Rect(at, 0, w, 1);
                    painter.Rect(r, s.Colors[i]);
                    at += w;
                }
                break;
            }
            case FlagShapeKind.Cross:
            {
                var a = s.Area;
                float th = s.Size; // of the height
                // Both arms must be equally thick in pixels. At 300 x 200 a thickness of 0.2 is 40
                // pixels of height; 0.2 / 1.5 = 0.133 of the width is 40 pixels too. The area
                // limits only the arms' length, and the centre is measured on the whole flag, not
                // within the area.
                float tw = th / aspect;
                painter.Rect(new Rect(a.X, s.Center.Y - th / 2, a.Width, th), s.Colors[0]);
                painter.Rect(new Rect(s.Center.X - tw / 2, a.Y, tw, a.Height), s.Colors[0]);
                break;
            }
            case FlagShapeKind.Saltire:
            {
                var a = s.Area;
                painter.Line(new Vector2(a.X, a.Y), new Vector2(a.XMax, a.YMax), s.Size, s.Colors[0], aspect);
                painter.Line(new Vector2(a.X, a.YMax), new Vector2(a.XMax, a.Y), s.Size, s.Colors[0], aspect);
                break;
            }
            case FlagShapeKind.Disc:
                // Two radii keep the disc round: at 300 x 200 a size of 0.3 gives 0.2 of the width
                // and 0.3 of the height, both 60 pixels.
                painter.Circle(s.Center, s.Size / aspect, s.Size, s.Colors[0]);
                break;
            case FlagShapeKind.Star:
                painter.Polygon(Painter.Star(s.Center, s.Size, aspect), s.Colors[0]);
                break;
            case FlagShapeKind.Box:
                painter.Rect(s.Area, s.Colors[0]);
                break;
            case FlagShapeKind.Diamond:
            {
                var a = s.Area;
                // The corners are the midpoints of the area's four sides, clockwise from the top,
                // so the diamond touches each side.
                painter.Polygon(new[]
                {
                    new Vector2(a.X + a.Width / 2, a.Y), new Vector2(a.XMax, a.Y + a.Height / 2),
                    new Vector2(a.X + a.Width / 2, a.YMax), new Vector2(a.X, a.Y + a.Height / 2),
                }, s.Colors[0]);
                break;
            }
            case FlagShapeKind.HoistTriangle:
                // Size is a fraction of the width here, so it is used as an x position without the
                // aspect correction. The tip lies at half the height.
                painter.Polygon(new[] { new Vector2(0, 0), new Vector2(s.Size, 0.5f), new Vector2(0, 1) }, s.Colors[0]);
                break;
        }
    }

    /// <summary>
    /// A band without a weight counts as 1 and surplus weights are ignored: one weight of 2 for
    /// three colours gives shares of 0.5, 0.25 and 0.25.
    /// </summary>
    private static float Weight(FlagShape s, int i) => s.Weights != null && i < s.Weights.Length ? s.Weights[i] : 1f;
}
