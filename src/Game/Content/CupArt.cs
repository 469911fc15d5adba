using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>
/// The bracket's pictures, drawn in code once: the card an unrevealed match shows in place of a
/// flag (a plain card with a question mark, the flag's size).
/// </summary>
public static class CupArt
{
    public const int CardWidth = 96;
    public const int CardHeight = 64;

    private static readonly Lazy<Sprite> unknown = new(PaintUnknown, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A slate card with a white question mark, as wide and high as a flag.</summary>
    public static Sprite Unknown => unknown.Value;

    // A question mark on a 5 x 7 grid, row by row from the top.
    private static readonly string[] Glyph =
    {
        ".###.",
        "#...#",
        "....#",
        "...#.",
        "..#..",
        ".....",
        "..#..",
    };

    private static Sprite PaintUnknown()
    {
        var texture = new Texture2D(CardWidth, CardHeight, "Unrevealed match");
        const int cell = 6;
        int left = (CardWidth - 5 * cell) / 2, top = (CardHeight - 7 * cell) / 2;
        for (int y = 0; y < CardHeight; y++)
            for (int x = 0; x < CardWidth; x++)
            {
                int fromTop = y;
                int gx = (x - left) / cell, gy = (fromTop - top) / cell;
                bool mark = x >= left && fromTop >= top && gx < 5 && gy < 7 && Glyph[gy][gx] == '#';
                byte shade = (byte)(100 - 30 * y / CardHeight);
                texture.Pixels[y * CardWidth + x] = mark ? new Color32(240, 240, 240, 255) : new Color32((byte)(shade - 20), (byte)(shade - 8), shade, 255);
            }
        texture.Apply();
        return new Sprite(texture, null, "Unrevealed match");
    }
}
