using System.Numerics;
using Raylib_cs;

namespace Touchline.Desktop;

/// <summary>The window's icon, painted here like every other picture: a ball on a round patch of grass.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    public static void Apply()
    {
        var image = Paint();
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Writes the icon as a PNG without opening a window (raylib paints images on the processor).</summary>
    public static bool Write(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return false;
        // Nothing else runs in this process: raylib's own lines would only clutter the build's output.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var image = Paint();
        try { return Raylib.ExportImage(image, path); }
        finally { Raylib.UnloadImage(image); }
    }

    private static Image Paint()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        var c = new Vector2(Size / 2f, Size / 2f);
        Raylib.ImageDrawCircleV(ref image, c, 31, new Color(34, 120, 48, 255));
        Raylib.ImageDrawCircleV(ref image, c, 22, new Color(20, 20, 20, 255));
        Raylib.ImageDrawCircleV(ref image, c, 20, new Color(248, 248, 248, 255));
        Raylib.ImageDrawCircleV(ref image, c, 6, new Color(25, 25, 25, 255));
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5f - MathF.PI / 2f;
            Raylib.ImageDrawCircleV(ref image, c + 16f * new Vector2(MathF.Cos(a), MathF.Sin(a)), 4, new Color(25, 25, 25, 255));
        }
        return image;
    }
}
