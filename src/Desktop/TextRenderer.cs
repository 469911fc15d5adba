using System.Numerics;
using Raylib_cs;
using Touchline.Platform;
using PColor = Touchline.Platform.Color;

namespace Touchline.Desktop;

/// <summary>Text in rectangles with the game's anchors: a TrueType font when one was found, else raylib's own.</summary>
internal sealed class TextRenderer : IDisposable
{
    // Glyphs are drawn from the atlas nearest above the wanted size, so large titles are not
    // blown up from small glyphs and small labels are not shrunk from huge ones.
    private const int SmallAtlas = 40;
    private const int LargeAtlas = 104;
    private readonly Font font;
    private readonly Font largeFont;
    private readonly bool ownsFont;

    public TextRenderer(DiagnosticLog log, string? fontPath)
    {
        if (fontPath != null)
        {
            // Latin-1 covers the team names and the game's Spanish and English words.
            var codepoints = new int[224];
            for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
            var small = Raylib.LoadFontEx(fontPath, SmallAtlas, codepoints, codepoints.Length);
            if (small.Texture.Id != 0 && small.GlyphCount > 0)
            {
                font = small;
                var large = Raylib.LoadFontEx(fontPath, LargeAtlas, codepoints, codepoints.Length);
                largeFont = large.Texture.Id != 0 && large.GlyphCount > 0 ? large : small;
                ownsFont = true;
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureFilter(largeFont.Texture, TextureFilter.Bilinear);
                log.Write($"Text font: {fontPath}");
                return;
            }
            log.Write($"Font {fontPath} could not be loaded; using the built-in font.");
        }
        font = largeFont = Raylib.GetFontDefault();
    }

    private Font For(float size) => size > SmallAtlas ? largeFont : font;

    public bool IsTrueType => ownsFont;

    private static float Spacing(float size) => MathF.Max(1f, size / 20f);

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(For(size), text, size, Spacing(size));

    /// <summary>The largest size not above <paramref name="size"/> at which the text fits the width.</summary>
    public float FitWidth(string text, float size, float width)
    {
        if (string.IsNullOrEmpty(text) || width <= 0) return size;
        float w = Measure(text, size).X;
        return w <= width ? size : MathF.Max(4f, size * width / w);
    }

    public void Draw(string text, Rect rect, float size, TextAnchor anchor, PColor color)
    {
        if (string.IsNullOrEmpty(text) || size < 1f) return;
        var measured = Measure(text, size);
        float x = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.X,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax - measured.X,
            _ => rect.X + (rect.Width - measured.X) / 2,
        };
        float y = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.YMax - measured.Y,
            _ => rect.Y + (rect.Height - measured.Y) / 2,
        };
        Raylib.DrawTextEx(For(size), text, new Vector2(MathF.Round(x), MathF.Round(y)), size, Spacing(size), RaylibRenderer.ToRaylib(color));
    }

    public void Dispose()
    {
        if (!ownsFont) return;
        if (largeFont.Texture.Id != font.Texture.Id) Raylib.UnloadFont(largeFont);
        Raylib.UnloadFont(font);
    }
}
