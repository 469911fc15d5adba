using System.Numerics;
using Raylib_cs;
using Touchline.Platform;
using PColor = Touchline.Platform.Color;

namespace Touchline.Desktop;

/// <summary>Text in rectangles with the game's anchors: a TrueType font when one was found, else raylib's own.</summary>
internal sealed class TextRenderer : IDisposable
{
    private const int AtlasSize = 64;
    private readonly Font font;
    private readonly bool ownsFont;

    public TextRenderer(DiagnosticLog log, string? fontPath)
    {
        if (fontPath != null)
        {
            // Latin-1 covers the team names and the game's Spanish and English words.
            var codepoints = new int[224];
            for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
            var loaded = Raylib.LoadFontEx(fontPath, AtlasSize, codepoints, codepoints.Length);
            if (loaded.Texture.Id != 0 && loaded.GlyphCount > 0)
            {
                font = loaded;
                ownsFont = true;
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                log.Write($"Text font: {fontPath}");
                return;
            }
            log.Write($"Font {fontPath} could not be loaded; using the built-in font.");
        }
        font = Raylib.GetFontDefault();
    }

    public bool IsTrueType => ownsFont;

    private static float Spacing(float size) => MathF.Max(1f, size / 20f);

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(font, text, size, Spacing(size));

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
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, Spacing(size), RaylibRenderer.ToRaylib(color));
    }

    public void Dispose()
    {
        if (ownsFont) Raylib.UnloadFont(font);
    }
}
