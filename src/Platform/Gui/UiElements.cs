using System.Numerics;

namespace Touchline.Platform;

/// <summary>
/// Where a UI element sits on screen: an anchor point as a fraction of the screen (0,0 top left,
/// 1,1 bottom right), an offset and a size in GUI units for a 640-high screen, and a pivot within itself.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 Anchor = new(0.5f, 0.5f);
    public Vector2 Offset;
    public Vector2 Size = new(100, 30);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Drawn after elements of lower order.</summary>
    public int Order;

    /// <summary>The element's rectangle in screen pixels (origin top left).</summary>
    public Rect ScreenRect
    {
        get
        {
            float k = Screen.PixelsPerUnit;
            var size = Size * k;
            var at = new Vector2(Anchor.X * Screen.Width, Anchor.Y * Screen.Height) + Offset * k;
            return new Rect(at.X - Pivot.X * size.X, at.Y - Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    protected internal override void OnEnable() => Runtime.Ui.Add(this);
    protected internal override void OnDisable() => Runtime.Ui.Remove(this);
}

/// <summary>A text element: text, font size (GUI units, or screen pixels when asked), colour and alignment.</summary>
public sealed class UiText : UiElement
{
    public string Text = "";
    public int FontSize = 24;
    /// <summary>The font size is already in screen pixels (a component that scales it with the screen itself), not in GUI units.</summary>
    public bool FontSizeInPixels;
    public Color Color = Color.White;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    /// <summary>Shrink the font to fit the rectangle's width.</summary>
    public bool BestFit;

    /// <summary>The size the text is drawn at, in screen pixels.</summary>
    public float ScreenFontSize => FontSizeInPixels ? FontSize : Screen.Scale(FontSize);
}

/// <summary>A picture element showing a sprite (or a flat colour when it has none).</summary>
public sealed class UiImage : UiElement
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool PreserveAspect;
}

/// <summary>
/// A screen-space collider for a button drawn as UI: gives its object a click (OnClick on its
/// components) when a press and its release both land on it. It also knows whether the mouse
/// hovers over it and whether a <see cref="UiNavigator"/> gave it the keyboard focus.
/// </summary>
public sealed class UiClickable : UiElement
{
    private int finger = -1;
    public bool Interactable = true;
    /// <summary>Whether the keyboard and pad focus can land on it (a full-screen blocker or the match's pause button cannot).</summary>
    public bool Focusable = true;
    /// <summary>Takes the focus when its layer opens and nothing there has it yet.</summary>
    public bool FocusFirst;

    /// <summary>The mouse points at it (and it is the topmost clickable there), pressed or not.</summary>
    public bool IsHovered { get; private set; }
    /// <summary>The navigator's focus is on it: Enter or the pad's south button clicks it.</summary>
    public bool HasFocus { get; internal set; }
    public bool IsPressed => finger >= 0;

    internal override void PreFrame()
    {
        var input = Input;
        var rect = ScreenRect;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            var p = new Vector2(t.Position.X, Screen.Height - t.Position.Y);
            if (t.Phase == TouchPhase.Began && finger < 0 && Interactable && rect.Contains(p) && Runtime.Ui.IsTopmostClickable(this, p))
                finger = t.FingerId;
            else if (t.FingerId == finger && t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                bool click = t.Phase == TouchPhase.Ended && rect.Contains(p) && Interactable;
                finger = -1;
                if (click) Click();
            }
        }
        IsHovered = false;
        if (input.PointerPosition is Vector2 pointer)
        {
            var p = new Vector2(pointer.X, Screen.Height - pointer.Y);
            IsHovered = Interactable && rect.Contains(p) && Runtime.Ui.IsTopmostClickable(this, p);
        }
    }

    /// <summary>Clicks it now, as a press and release on it would (the keyboard's way in).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Runtime.Dispatch(GameObject, 0, static (c, _) => c.OnClick());
    }

    // A press that was under way when the element went away does not count after it comes back.
    protected internal override void OnDisable()
    {
        finger = -1;
        IsHovered = false;
        HasFocus = false;
        base.OnDisable();
    }
}

/// <summary>The live UI elements, in drawing order.</summary>
public sealed class UiWorld
{
    private readonly List<UiElement> elements = new();
    public IReadOnlyList<UiElement> Elements => elements;

    internal void Add(UiElement e)
    {
        if (elements.Contains(e)) return;
        int i = elements.Count;
        while (i > 0 && (elements[i - 1].Order > e.Order || elements[i - 1].Order == e.Order && elements[i - 1].Id > e.Id)) i--;
        elements.Insert(i, e);
    }

    internal void Remove(UiElement e) => elements.Remove(e);

    /// <summary>Only the clickable drawn on top at a point takes the press.</summary>
    internal bool IsTopmostClickable(UiClickable candidate, Vector2 point)
    {
        for (int i = elements.Count - 1; i >= 0; i--)
            if (elements[i] is UiClickable c && c.Interactable && c.ScreenRect.Contains(point)) return c == candidate;
        return false;
    }
}
