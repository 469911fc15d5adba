/*
 * Paints the 2D layer straight onto the frame once the 3D view is closed. Draw runs the three
 * passes in a fixed order, UI elements, then joysticks, then GUI commands, so a later pass covers
 * an earlier one, and it skips them all while a Picture stands in for the live scene. Each pass
 * reads its elements afresh from the runtime every frame. The clip stack is the one piece of state
 * that carries from command to command, and it lasts for a single DrawGui call.
 */
using System.Numerics;
using Raylib_cs;
using Touchline.Platform;
using RColor = Raylib_cs.Color;

namespace Touchline.Desktop;

// The screen's passes, over the scene: the UI elements, the on-screen joysticks, the immediate GUI.
internal sealed partial class RaylibRenderer
{
    private readonly List<Joystick> joysticks = new();
    /// <summary>
    /// Each entry is already cut down by the one beneath it, so the top entry alone is the region
    /// to apply.
    /// </summary>
    private readonly Rect[] clipStack = new Rect[32];
    private int clipDepth;

    private void DrawUi(GameRuntime runtime)
    {
        var elements = runtime.Ui.Elements;
        float scale = runtime.Screen.PixelsPerUnit;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (!e.IsActiveAndEnabled) continue;
            var rect = e.ScreenRect;
            switch (e)
            {
                case UiImage image:
                    DrawImage(image, rect);
                    break;
                case UiText label:
                    float size = label.ScreenFontSize;
                    if (label.BestFit) size = text.FitWidth(label.Text, size, rect.Width);
                    text.Draw(label.Text, rect, size, label.Alignment, label.Color);
                    break;
            }
        }
    }

    private void DrawImage(UiImage image, Rect rect)
    {
        // Without a sprite the image is a plain rectangle filled with its colour.
        var tint = ToRaylib(image.Color);
        if (image.Sprite == null)
        {
            Raylib.DrawRectangleRec(ToRaylib(rect), tint);
            return;
        }
        var area = image.Sprite.Area;
        // The largest size that fits while keeping the area's shape, centred: a 50 by 50 area in a
        // 200 by 100 rect gets k = min(4, 2) = 2, so it is drawn 100 by 100 and moved 50 to the
        // right. An area with no width or height is left alone, as it would divide by zero.
        if (image.PreserveAspect && area.Width > 0 && area.Height > 0)
        {
            float k = MathF.Min(rect.Width / area.Width, rect.Height / area.Height);
            float w = area.Width * k, h = area.Height * k;
            rect = new Rect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }
        var texture = gpu.Texture(image.Sprite.Texture);
        Raylib.DrawTexturePro(texture, new Rectangle(area.X, area.Y, area.Width, area.Height), ToRaylib(rect), Vector2.Zero, 0, tint);
    }

    // ---- on-screen joysticks -------------------------------------------------------------------

    private void DrawJoysticks(GameRuntime runtime)
    {
        joysticks.Clear();
        runtime.FindComponents(joysticks);
        for (int i = 0; i < joysticks.Count; i++)
        {
            var j = joysticks[i];
            if (!j.IsActiveAndEnabled || j.Hidden) continue;
            var c = j.CenterPixels;
            float r = j.RadiusPixels;
            Raylib.DrawCircleV(c, r, new RColor(20, 20, 30, 90));
            // The rim is a twentieth of the radius but at least 2 pixels: 5 at radius 100, still 2
            // at radius 30.
            Raylib.DrawRing(c, r - MathF.Max(2, r * 0.05f), r, 0, 360, 48, new RColor(255, 255, 255, 150));
            // Screen Y grows downwards, hence the sign. At a knob length of 1 its centre is 0.6 r
            // out and its edge at 0.98 r, just inside the rim.
            var knob = c + new Vector2(j.Knob.X, -j.Knob.Y) * r * 0.6f;
            Raylib.DrawCircleV(knob, r * 0.38f, new RColor(240, 240, 245, j.IsHeldByTouch ? 230 : 170));
        }
    }

    // ---- immediate GUI ---------------------------------------------------------------------------

    private void DrawGui(GameRuntime runtime)
    {
        var commands = runtime.Gui.Commands;
        float scale = runtime.Screen.PixelsPerUnit;
        clipDepth = 0;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case GuiCommandKind.Texture:
                    if (c.Texture == null) break;
                    var tex = gpu.Texture(c.Texture);
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, c.Texture.Width, c.Texture.Height), ToRaylib(c.Rect), Vector2.Zero, 0, ToRaylib(c.Color));
                    break;
                case GuiCommandKind.Rectangle:
                    if (c.Roundness > 0) Raylib.DrawRectangleRounded(ToRaylib(c.Rect), Math.Clamp(c.Roundness, 0, 1), 8, ToRaylib(c.Color));
                    else Raylib.DrawRectangleRec(ToRaylib(c.Rect), ToRaylib(c.Color));
                    break;
                case GuiCommandKind.Text:
                    // Only the font size is scaled here; the rect is used as it stands.
                    if (!string.IsNullOrEmpty(c.Text)) text.Draw(c.Text, c.Rect, c.FontSize * scale, c.Alignment, c.Color);
                    break;
                case GuiCommandKind.PushClip:
                    var clip = c.Rect;
                    // A nested clip can only narrow its parent, never show what the parent hides.
                    if (clipDepth > 0) clip = clip.Intersect(clipStack[clipDepth - 1]);
                    if (clipDepth < clipStack.Length) clipStack[clipDepth++] = clip;
                    ApplyClip();
                    break;
                case GuiCommandKind.PopClip:
                    if (clipDepth > 0) clipDepth--;
                    ApplyClip();
                    break;
            }
        }
        // Pushes left without a pop must not clip the overlays drawn next.
        if (clipDepth > 0) { clipDepth = 0; Raylib.EndScissorMode(); }
    }

    private void ApplyClip()
    {
        // Ending the old scissor first also flushes what raylib has queued, so earlier commands
        // keep the clip they were issued under.
        Raylib.EndScissorMode();
        if (clipDepth == 0) return;
        var r = clipStack[clipDepth - 1];
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }
}
