using System.Numerics;

namespace Touchline.Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How a button or label looks: backgrounds for the released and pressed states, and text.</summary>
public sealed class GuiStyle
{
    public Texture2D? Normal;
    public Texture2D? Active;
    public Color TextColor = Color.White;
    public Color Background = new(0.15f, 0.2f, 0.3f, 0.85f);
    public Color ActiveBackground = new(0.3f, 0.4f, 0.6f, 0.95f);
    public int FontSize = 20;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    /// <summary>Corner rounding as a fraction of the shorter side (0: square).</summary>
    public float Roundness = 0.3f;
}

public enum GuiCommandKind { Texture, Rectangle, Text, PushClip, PopClip }

/// <summary>One drawing order of a GUI pass, in screen pixels (origin top left).</summary>
public struct GuiCommand
{
    public GuiCommandKind Kind;
    public Rect Rect;
    public Texture2D? Texture;
    public string? Text;
    public Color Color;
    public int FontSize;
    public TextAnchor Alignment;
    public float Roundness;
}

/// <summary>
/// The immediate-mode GUI of one pass per frame. Drawing calls record commands for the renderer;
/// a button reports a click in the pass where a touch that began on it ends on it.
/// </summary>
public sealed class ImmediateGui
{
    private readonly GameRuntime runtime;
    // Room for a busy screen's pass from the start, so no pass of play grows the lists.
    private readonly List<GuiCommand> commands = new(64);
    // Each open group: where its contents start, and the area they are clipped to (screen pixels).
    private readonly List<(Vector2 Origin, Rect Clip)> groups = new(8);
    private int buttonIndex;
    private int pressedButton = -1;
    private int pressedFinger = -1;

    internal ImmediateGui(GameRuntime runtime) { this.runtime = runtime; }

    public IReadOnlyList<GuiCommand> Commands => commands;
    public int ScreenWidth => runtime.Screen.Width;
    public int ScreenHeight => runtime.Screen.Height;
    /// <summary>Tint applied to textures drawn from now on in this pass.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Clicks reported in the last pass, for tests and the desktop shell.</summary>
    public int ClicksThisPass { get; private set; }

    internal void BeginPass()
    {
        commands.Clear();
        groups.Clear();
        buttonIndex = 0;
        ClicksThisPass = 0;
        Color = Color.White;
    }

    internal void EndPass()
    {
        while (groups.Count > 0) EndGroup();
        if (pressedButton >= 0 && !FingerHeldOrEnded(pressedFinger)) { pressedButton = -1; pressedFinger = -1; }
    }

    private Vector2 Offset => groups.Count == 0 ? Vector2.Zero : groups[^1].Origin;

    private Rect ToScreen(Rect r) => r.Offset(Offset.X, Offset.Y);

    /// <summary>Whether a point (screen pixels) is inside every open clipping group.</summary>
    private bool InsideClip(Vector2 p) => groups.Count == 0 || groups[^1].Clip.Contains(p);

    public void DrawTexture(Rect rect, Texture2D? texture)
    {
        if (texture == null) return;
        commands.Add(new GuiCommand { Kind = GuiCommandKind.Texture, Rect = ToScreen(rect), Texture = texture, Color = Color });
    }

    public void DrawRectangle(Rect rect, Color color, float roundness = 0f) =>
        commands.Add(new GuiCommand { Kind = GuiCommandKind.Rectangle, Rect = ToScreen(rect), Color = color, Roundness = roundness });

    public void Label(Rect rect, string text, GuiStyle? style = null)
    {
        style ??= DefaultStyle;
        commands.Add(new GuiCommand
        {
            Kind = GuiCommandKind.Text, Rect = ToScreen(rect), Text = text, Color = style.TextColor,
            FontSize = style.FontSize, Alignment = style.Alignment,
        });
    }

    /// <summary>Offsets and clips what follows until the matching <see cref="EndGroup"/>.</summary>
    public void BeginGroup(Rect rect)
    {
        var screen = ToScreen(rect);
        // Contents start at the group's corner but are clipped to what the outer groups still show.
        var clip = groups.Count > 0 ? screen.Intersect(groups[^1].Clip) : screen;
        groups.Add((new Vector2(screen.X, screen.Y), clip));
        commands.Add(new GuiCommand { Kind = GuiCommandKind.PushClip, Rect = clip });
    }

    public void EndGroup()
    {
        if (groups.Count == 0) return;
        groups.RemoveAt(groups.Count - 1);
        commands.Add(new GuiCommand { Kind = GuiCommandKind.PopClip });
    }

    public bool Button(Rect rect, string text, GuiStyle? style = null) => ButtonCore(rect, null, text, style);
    public bool Button(Rect rect, Texture2D? image, GuiStyle? style = null) => ButtonCore(rect, image, null, style);
    /// <summary>A button with no content of its own: only its style's look.</summary>
    public bool Button(Rect rect, GuiStyle style) => ButtonCore(rect, null, null, style);

    public static readonly GuiStyle DefaultStyle = new();

    /// <summary>Whether a touch is held inside this rectangle (for drawing pressed states).</summary>
    public bool IsHeld(Rect rect)
    {
        var screen = ToScreen(rect);
        var input = runtime.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            var p = ToGui(t.Position);
            if (screen.Contains(p) && InsideClip(p)) return true;
        }
        return false;
    }

    /// <summary>Touch positions have their origin bottom left; the GUI's is top left.</summary>
    public Vector2 ToGui(Vector2 touchPosition) => new(touchPosition.X, runtime.Screen.Height - touchPosition.Y);

    private bool ButtonCore(Rect rect, Texture2D? image, string? text, GuiStyle? style)
    {
        style ??= DefaultStyle;
        int index = buttonIndex++;
        var screen = ToScreen(rect);
        bool clicked = false;
        var input = runtime.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            var p = ToGui(t.Position);
            bool inside = screen.Contains(p) && InsideClip(p);
            if (t.Phase == TouchPhase.Began && inside && pressedButton < 0)
            {
                pressedButton = index;
                pressedFinger = t.FingerId;
            }
            else if (t.Phase is TouchPhase.Ended && t.FingerId == pressedFinger && pressedButton == index)
            {
                clicked = inside;
                pressedButton = -1;
                pressedFinger = -1;
            }
            else if (t.Phase is TouchPhase.Canceled && t.FingerId == pressedFinger && pressedButton == index)
            {
                pressedButton = -1;
                pressedFinger = -1;
            }
        }
        bool held = pressedButton == index;
        var background = held ? style.Active ?? style.Normal : style.Normal;
        if (background != null) commands.Add(new GuiCommand { Kind = GuiCommandKind.Texture, Rect = screen, Texture = background, Color = Color });
        else commands.Add(new GuiCommand { Kind = GuiCommandKind.Rectangle, Rect = screen, Color = held ? style.ActiveBackground : style.Background, Roundness = style.Roundness });
        if (image != null) commands.Add(new GuiCommand { Kind = GuiCommandKind.Texture, Rect = screen, Texture = image, Color = Color });
        if (!string.IsNullOrEmpty(text))
            commands.Add(new GuiCommand { Kind = GuiCommandKind.Text, Rect = screen, Text = text, Color = style.TextColor, FontSize = style.FontSize, Alignment = style.Alignment });
        if (clicked) ClicksThisPass++;
        return clicked;
    }

    private bool FingerHeldOrEnded(int finger)
    {
        var input = runtime.Input;
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).FingerId == finger) return true;
        return false;
    }
}
