using Raylib_cs;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>
/// The frame-rate overlay: the frames a second, the mean and the longest of the last 120 frames'
/// times and the window's size, in a dark box at the top right.
/// </summary>
internal sealed class FrameStatsOverlay
{
    private readonly float[] frameMillis = new float[120];
    private long framesSeen;
    private string? statsText;
    private long statsTextFrame;

    /// <summary>Where the overlay was last drawn.</summary>
    public Rect Rect { get; private set; }

    /// <summary>One frame's time, taken once the frame is done.</summary>
    public void Record(float milliseconds)
    {
        frameMillis[framesSeen % frameMillis.Length] = milliseconds;
        framesSeen++;
    }

    public void Draw(GameRuntime runtime, TextRenderer text)
    {
        int n = (int)Math.Min(framesSeen, frameMillis.Length);
        float sum = 0, max = 0;
        for (int i = 0; i < n; i++) { sum += frameMillis[i]; max = MathF.Max(max, frameMillis[i]); }
        float avg = n > 0 ? sum / n : 0;
        float scale = runtime.Screen.PixelsPerUnit;
        // The figures change every frame; the text is rebuilt a few times a second, which is as
        // fast as anyone reads it and keeps the overlay from making garbage every frame.
        if (statsText == null || framesSeen - statsTextFrame >= 15)
        {
            statsText = $"{Raylib.GetFPS()} fps   frame {avg:F1} ms (max {max:F1})   {runtime.Screen.Width}x{runtime.Screen.Height}";
            statsTextFrame = framesSeen;
        }
        var line = statsText;
        float size = 14 * scale;
        var measured = text.Measure(line, size);
        // Top right, under the band of the match's scoreboard and clock, so it never covers the score.
        float top = runtime.Screen.Height * 0.05f + 30 * scale;
        var rect = new Rect(runtime.Screen.Width - measured.X - 16 * scale, top, measured.X + 8 * scale, measured.Y + 6 * scale);
        Rect = rect;
        Raylib.DrawRectangleRec(RaylibRenderer.ToRaylib(rect), new Raylib_cs.Color(0, 0, 0, 160));
        text.Draw(line, rect, size, TextAnchor.MiddleCenter, new Touchline.Platform.Color(0.8f, 1f, 0.8f));
    }
}
