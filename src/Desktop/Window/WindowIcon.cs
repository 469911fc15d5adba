using System.Numerics;
using Raylib_cs;

namespace Touchline.Desktop;

/// <summary>The window's icon, painted here like every other picture: a ball on a round patch of grass.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    public static void Apply()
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
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
