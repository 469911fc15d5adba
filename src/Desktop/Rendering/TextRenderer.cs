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
    internal const int SmallAtlas = 40;
    internal const int LargeAtlas = 104;
    /// <summary>Latin-1 covers the team names and the game's Spanish and English words.</summary>
    internal static readonly int[] Codepoints = Enumerable.Range(32, 224).ToArray();
    private readonly DiagnosticLog log;
    private readonly string? fontPath;
    private readonly int[] codepoints = Codepoints;
    private readonly FontAtlases? prepared;
    private Font font;
    private Font largeFont;
    private bool smallLoaded, largeLoaded;
    private readonly bool ownsFont;

    /// <param name="prepared">Atlases of this font made ahead (see <see cref="FontAtlases"/>); a size not among them is made when first drawn.</param>
    public TextRenderer(DiagnosticLog log, string? fontPath, FontAtlases? prepared = null)
    {
        this.log = log;
        this.prepared = prepared;
        font = largeFont = Raylib.GetFontDefault();
        if (fontPath == null) return;
        // Each atlas is built when text of its size is first drawn: the title needs only the large one.
        this.fontPath = fontPath;
        ownsFont = true;
    }

    private Font For(float size)
    {
        if (!ownsFont) return font;
        if (size > SmallAtlas)
        {
            if (!largeLoaded) largeFont = Load(LargeAtlas, ref largeLoaded);
            return largeFont;
        }
        if (!smallLoaded) font = Load(SmallAtlas, ref smallLoaded);
        return font;
    }

    /// <summary>One atlas of the font file; the built-in font if the file will not load.</summary>
    private Font Load(int atlasSize, ref bool loaded)
    {
        bool first = !smallLoaded && !largeLoaded;
        loaded = true;
        var f = prepared != null && prepared.TryTake(atlasSize, out var made) ? made : Raylib.LoadFontEx(fontPath!, atlasSize, codepoints, codepoints.Length);
        if (f.Texture.Id != 0 && f.GlyphCount > 0)
        {
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            if (first) log.Write($"Text font: {fontPath}");
            return f;
        }
        log.Write($"Font {fontPath} could not be loaded at {atlasSize} px; using the built-in font.");
        return Raylib.GetFontDefault();
    }

    /// <summary>Whether a font file was given (its atlases are built on first use).</summary>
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
        uint builtIn = Raylib.GetFontDefault().Texture.Id;
        if (smallLoaded && font.Texture.Id != builtIn) Raylib.UnloadFont(font);
        if (largeLoaded && largeFont.Texture.Id != builtIn) Raylib.UnloadFont(largeFont);
        smallLoaded = largeLoaded = false;
        font = largeFont = Raylib.GetFontDefault();
        prepared?.Dispose();
    }
}
