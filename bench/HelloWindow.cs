using System.Diagnostics;

namespace Touchline.Bench;

/// <summary>
/// Hello world: a 1280x720 raylib window that clears and draws one line of text once and closes,
/// timed from process start like the game's first frame (the yardstick of the start-up case).
/// </summary>
public static class HelloWindow
{
    public static int Run()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(1280, 720, "hello");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.DarkGreen);
        Raylib_cs.Raylib.DrawText("Hello", 560, 330, 64, Raylib_cs.Color.White);
        Raylib_cs.Raylib.EndDrawing();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"First frame drawn {ms:F0} ms after the process started.");
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }
}
