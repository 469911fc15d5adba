using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Touchline.Platform;
using Touchline.Replays;

namespace Touchline.Desktop;

/// <summary>What the watcher asked the replay viewer for this frame.</summary>
internal enum ViewerCommand { None, PlayPause, Slower, Faster, NextGoal, Restart, Leave }

/// <summary>
/// The replay viewer's look and controls in the window: "REPLAY" at the top left, a bar along the
/// bottom with restart, pause and play, slower, the speed, faster, the next goal and leave, and how
/// far through the recording it is. Keys: R, Space, Left, Right, N and Escape; the bar's buttons
/// click with the mouse. Read from the watcher's own input, never from the recording's.
/// </summary>
internal sealed class ReplayViewerScreen
{
    private static readonly (ViewerCommand Command, string Caption, Key Key)[] Buttons =
    {
        (ViewerCommand.Restart, "RESTART (R)", Key.R),
        (ViewerCommand.PlayPause, "", Key.Space),
        (ViewerCommand.Slower, "SLOWER (<)", Key.Left),
        (ViewerCommand.None, "", Key.None),
        (ViewerCommand.Faster, "FASTER (>)", Key.Right),
        (ViewerCommand.NextGoal, "NEXT GOAL (N)", Key.N),
        (ViewerCommand.Leave, "LEAVE (ESC)", Key.Escape),
    };

    private static readonly string[] SpeedTexts = BuildSpeedTexts();
    private readonly Rect[] rects = new Rect[Buttons.Length];
    private bool mouseWasDown;

    /// <summary>A line over the bar for a moment (the end of the recording, no more goals).</summary>
    public string? Message { get; set; }

    private static string[] BuildSpeedTexts()
    {
        var texts = new string[ReplayViewer.Speeds.Length];
        for (int i = 0; i < texts.Length; i++) texts[i] = "SPEED " + ReplayViewer.Speeds[i].ToString("0.##", CultureInfo.InvariantCulture) + "x";
        return texts;
    }

    /// <summary>The button rectangles along the bottom of a screen of this size, in GUI pixels from the top left.</summary>
    public void Layout(int width, int height)
    {
        float scale = height / 640f;
        float w = 132 * scale, h = 34 * scale, gap = 8 * scale;
        float total = Buttons.Length * w + (Buttons.Length - 1) * gap;
        float x = (width - total) / 2f, y = height - h - 12 * scale;
        for (int i = 0; i < Buttons.Length; i++) rects[i] = new Rect(x + i * (w + gap), y, w, h);
    }

    /// <summary>Where a command's button is (for tests and clicks).</summary>
    public Rect RectOf(ViewerCommand command)
    {
        for (int i = 0; i < Buttons.Length; i++) if (Buttons[i].Command == command) return rects[i];
        return default;
    }

    /// <summary>The watcher's command this frame, from the keys that went down and a click on the bar.</summary>
    public ViewerCommand Read(InputFrame watcher, RawInput raw)
    {
        for (int i = 0; i < Buttons.Length; i++)
            if (Buttons[i].Key != Key.None && watcher.KeysDown[(int)Buttons[i].Key]) return Buttons[i].Command;
        if (watcher.KeysDown[(int)Key.Up]) return ViewerCommand.Faster;
        if (watcher.KeysDown[(int)Key.Down]) return ViewerCommand.Slower;
        // A click is the button's press and release inside it; the mouse is read in window pixels.
        bool released = mouseWasDown && !raw.MouseDown;
        mouseWasDown = raw.MouseDown;
        if (!released) return ViewerCommand.None;
        for (int i = 0; i < Buttons.Length; i++)
            if (Buttons[i].Command != ViewerCommand.None && rects[i].Contains(raw.Mouse)) return Buttons[i].Command;
        return ViewerCommand.None;
    }

    public void Draw(TextRenderer text, ReplayViewer viewer, int width, int height)
    {
        Layout(width, height);
        float scale = height / 640f;
        DrawLabel(text, LabelRect(width, height), scale);

        var bar = new Rect(0, rects[0].Y - 14 * scale, width, height - rects[0].Y + 14 * scale);
        Raylib.DrawRectangleRec(RaylibRenderer.ToRaylib(bar), new Raylib_cs.Color(0, 0, 0, 150));
        // How far through the recording: a thin line along the bar's top.
        float through = viewer.Recording.FrameCount > 0 ? Math.Clamp(viewer.Frame / (float)viewer.Recording.FrameCount, 0f, 1f) : 0f;
        Raylib.DrawRectangleRec(RaylibRenderer.ToRaylib(new Rect(0, bar.Y, width * through, 4 * scale)), new Raylib_cs.Color(230, 190, 60, 255));
        float size = 14 * scale;
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (command, caption, _) = Buttons[i];
            var r = rects[i];
            if (command == ViewerCommand.PlayPause) caption = viewer.Paused || viewer.AtEnd ? "PLAY (SPACE)" : "PAUSE (SPACE)";
            if (command == ViewerCommand.None) caption = SpeedTexts[viewer.SpeedIndex];
            var face = command == ViewerCommand.None ? new Raylib_cs.Color(0, 0, 0, 0) : new Raylib_cs.Color(60, 66, 78, 235);
            Raylib.DrawRectangleRec(RaylibRenderer.ToRaylib(r), face);
            var color = command == ViewerCommand.None ? new Touchline.Platform.Color(0.95f, 0.8f, 0.3f) : Touchline.Platform.Color.White;
            text.Draw(caption, r, size, TextAnchor.MiddleCenter, color);
        }
        if (Message != null)
        {
            var line = new Rect(0, bar.Y - 34 * scale, width, 28 * scale);
            text.Draw(Message, line, 18 * scale, TextAnchor.MiddleCenter, Touchline.Platform.Color.White);
        }
    }

    /// <summary>"REPLAY" in white on red: on every picture that is not the live game.</summary>
    public static void DrawLabel(TextRenderer text, Rect where, float scale)
    {
        Raylib.DrawRectangleRec(RaylibRenderer.ToRaylib(where), new Raylib_cs.Color(200, 30, 40, 230));
        text.Draw("REPLAY", where, 26 * scale, TextAnchor.MiddleCenter, Touchline.Platform.Color.White);
    }

    /// <summary>Where "REPLAY" stands: at the top in the middle, under the match's scoreboard (the clock keeps the corner).</summary>
    public static Rect LabelRect(int width, int height)
    {
        float scale = height / 640f;
        return new Rect(width / 2f - 75 * scale, 72 * scale, 150 * scale, 36 * scale);
    }

    /// <summary>A frame of its own while the viewer runs ahead: the bar of how far it has come.</summary>
    public static void DrawProgress(TextRenderer text, string what, float through, int width, int height)
    {
        float scale = height / 640f;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(12, 16, 24, 255));
        var back = new Rect(width * 0.2f, height * 0.5f, width * 0.6f, 18 * scale);
        Raylib.DrawRectangleRec(RaylibRenderer.ToRaylib(back), new Raylib_cs.Color(50, 56, 66, 255));
        Raylib.DrawRectangleRec(RaylibRenderer.ToRaylib(back with { Width = back.Width * Math.Clamp(through, 0f, 1f) }), new Raylib_cs.Color(230, 190, 60, 255));
        text.Draw(what, new Rect(0, back.Y - 44 * scale, width, 34 * scale), 20 * scale, TextAnchor.MiddleCenter, Touchline.Platform.Color.White);
        Raylib.EndDrawing();
    }

    internal static Vector2 Centre(Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
}
