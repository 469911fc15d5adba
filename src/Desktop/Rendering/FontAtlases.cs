using Raylib_cs;
using Touchline.Game.Content;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>
/// The text font's glyph atlases made away from the drawing thread: the glyphs rasterised and
/// packed into images in memory, which is what raylib's LoadFontEx does before it uploads the
/// texture (and the upload alone needs the window's GL context). Made while the window opens;
/// the text renderer uploads each one when text of its size is first drawn.
/// </summary>
internal sealed unsafe class FontAtlases : IDisposable
{
    /// <summary>raylib's padding around each glyph of a TrueType atlas (FONT_TTF_DEFAULT_CHARS_PADDING), as LoadFontEx packs them.</summary>
    private const int GlyphPadding = 4;

    private readonly object gate = new();
    private readonly List<(int Size, Font Font, Image Atlas)> ready = new();

    private FontAtlases(string? fontPath) { FontPath = fontPath; }

    /// <summary>The font file the atlases are made of, or null (the built-in font).</summary>
    public string? FontPath { get; }

    /// <summary>Finds the font and makes its atlases at these sizes, in this order (safe on any thread).</summary>
    public static FontAtlases Prepare(DiagnosticLog log, params int[] sizes)
    {
        // The usual font folders first: asking fontconfig starts a process, which start-up feels.
        var path = Fonts.Find(null, useFontconfig: false) ?? Fonts.Find(log.Write);
        var atlases = new FontAtlases(path);
        if (path == null) return atlases;
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return atlases; }
        foreach (int size in sizes) atlases.Add(file, size);
        return atlases;
    }

    private void Add(byte[] file, int size)
    {
        var codepoints = TextRenderer.Codepoints;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return; // the renderer's own loading says what failed
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // As LoadFontEx leaves them: each glyph's image cut from the atlas.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        lock (gate) ready.Add((size, font, atlas));
    }

    /// <summary>
    /// The font at this atlas size with its texture uploaded (call on the drawing thread), or false
    /// when none was made for it. The caller owns the font from then on (UnloadFont frees it).
    /// </summary>
    public bool TryTake(int size, out Font font)
    {
        lock (gate)
        {
            for (int i = 0; i < ready.Count; i++)
            {
                if (ready[i].Size != size) continue;
                var (_, made, atlas) = ready[i];
                ready.RemoveAt(i);
                made.Texture = Raylib.LoadTextureFromImage(atlas);
                Raylib.UnloadImage(atlas);
                font = made;
                return true;
            }
        }
        font = default;
        return false;
    }

    /// <summary>Frees the atlases nobody took.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            foreach (var (_, font, atlas) in ready)
            {
                Raylib.UnloadImage(atlas);
                Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
                Raylib.MemFree(font.Recs);
            }
            ready.Clear();
        }
    }
}
