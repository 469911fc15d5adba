using System.Numerics;

namespace Touchline.Platform;

/// <summary>
/// Moves a keyboard and gamepad focus between the scene's clickable UI elements: the arrow keys
/// step to the nearest one in that direction, Tab (Shift+Tab) to the next (previous) in reading
/// order, and Enter clicks the focused one. Only the topmost layer counts (the focusable elements
/// of the highest <see cref="UiElement.Order"/>), so a dialog keeps the focus to itself while it
/// shows. The mouse moving onto an element moves the focus there, so one highlight tells both.
/// </summary>
public sealed class UiNavigator : Component
{
    /// <summary>Left and Right move the focus (false: the scene uses them for something else).</summary>
    public bool LeftRightMoveFocus = true;

    private readonly List<UiClickable> layer = new();
    private Vector2? lastPointer;

    public UiClickable? Focused { get; private set; }

    private static readonly Comparison<UiClickable> ReadingOrder = static (a, b) =>
    {
        var ra = a.ScreenRect;
        var rb = b.ScreenRect;
        float ya = ra.Y + ra.Height / 2, yb = rb.Y + rb.Height / 2;
        // Elements whose middles are within a few pixels of each other are on one line: left to right.
        if (MathF.Abs(ya - yb) > 4f) return ya.CompareTo(yb);
        return (ra.X + ra.Width / 2).CompareTo(rb.X + rb.Width / 2);
    };

    internal override void PreFrame()
    {
        CollectLayer();
        if (Focused != null && !layer.Contains(Focused)) Focused = null;
        if (Focused == null && layer.Count > 0) Focused = DefaultFocus();
        FollowPointer();
        var input = Input;
        if (layer.Count > 0)
        {
            if (input.GetKeyDown(Key.Tab)) StepInReadingOrder(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
            if (input.GetKeyDown(Key.Up)) Move(new Vector2(0, -1));
            if (input.GetKeyDown(Key.Down)) Move(new Vector2(0, 1));
            if (LeftRightMoveFocus && input.GetKeyDown(Key.Left)) Move(new Vector2(-1, 0));
            if (LeftRightMoveFocus && input.GetKeyDown(Key.Right)) Move(new Vector2(1, 0));
        }
        MarkFocus();
        if (Focused != null && input.GetKeyDown(Key.Enter) && !input.GetKey(Key.LeftAlt) && !input.GetKey(Key.RightAlt)) Focused.Click();
    }

    /// <summary>Puts the focus on an element of the current layer (a scene's own keys use this).</summary>
    public void Focus(UiClickable target)
    {
        if (!layer.Contains(target)) return;
        Focused = target;
        MarkFocus();
    }

    private void CollectLayer()
    {
        layer.Clear();
        int top = int.MinValue;
        var elements = Runtime.Ui.Elements;
        for (int i = 0; i < elements.Count; i++)
            if (elements[i] is UiClickable c && Counts(c) && c.Order > top) top = c.Order;
        for (int i = 0; i < elements.Count; i++)
            if (elements[i] is UiClickable c && Counts(c) && c.Order == top) layer.Add(c);
    }

    private static bool Counts(UiClickable c) => c.Focusable && c.Interactable && c.IsActiveAndEnabled;

    private UiClickable DefaultFocus()
    {
        foreach (var c in layer) if (c.FocusFirst) return c;
        layer.Sort(ReadingOrder);
        return layer[0];
    }

    private void FollowPointer()
    {
        var pointer = Input.PointerPosition;
        bool moved = pointer != lastPointer;
        lastPointer = pointer;
        if (!moved || pointer == null) return;
        foreach (var c in layer)
            if (c.IsHovered) { Focused = c; return; }
    }

    private void StepInReadingOrder(int step)
    {
        layer.Sort(ReadingOrder);
        int at = Focused == null ? -1 : layer.IndexOf(Focused);
        int next = at < 0 ? 0 : ((at + step) % layer.Count + layer.Count) % layer.Count;
        Focused = layer[next];
    }

    /// <summary>The nearest element whose middle lies that way, favouring ones straight ahead.</summary>
    private void Move(Vector2 direction)
    {
        if (Focused == null) return;
        var from = Middle(Focused);
        UiClickable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in layer)
        {
            if (c == Focused) continue;
            var v = Middle(c) - from;
            float along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) Focused = best;
    }

    private static Vector2 Middle(UiClickable c)
    {
        var r = c.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private void MarkFocus()
    {
        var elements = Runtime.Ui.Elements;
        for (int i = 0; i < elements.Count; i++)
            if (elements[i] is UiClickable c) c.HasFocus = c == Focused;
    }

    protected internal override void OnDisable()
    {
        if (Focused != null) Focused.HasFocus = false;
        Focused = null;
    }
}
