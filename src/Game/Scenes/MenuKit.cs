using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Frontend;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// The menus' building blocks, laid out like every UI element: an anchor as a share of the screen,
/// an offset and a size in units of a 640-high screen, so everything scales with the window's
/// height. Buttons are scene objects with a clickable area (their collider), a face, a caption,
/// a focus ring, a <see cref="ButtonAction"/> and the look that follows hover, focus and press.
/// </summary>
public static class MenuKit
{
    public static readonly Color Gold = new(1f, 0.82f, 0.25f);
    public static readonly Color Ink = new(0.04f, 0.07f, 0.14f, 0.82f);
    public static readonly Color Blue = new(0.1f, 0.35f, 0.7f, 0.96f);
    public static readonly Color BlueLit = new(0.2f, 0.52f, 0.98f, 1f);
    public static readonly Color Green = new(0.1f, 0.55f, 0.25f, 0.97f);
    public static readonly Color GreenLit = new(0.2f, 0.75f, 0.35f, 1f);
    public static readonly Color Grey = new(0.25f, 0.28f, 0.34f, 0.95f);
    public static readonly Color GreyLit = new(0.4f, 0.44f, 0.52f, 1f);
    public static readonly Color Soft = new(0.82f, 0.86f, 0.92f);

    /// <summary>Face pictures are painted this many pixels per layout unit: sharp up to a 1080-high window and beyond.</summary>
    private const float ArtScale = 1.8f;

    public static T Place<T>(T element, Vector2 anchor, Vector2 offset, Vector2 size, int order) where T : UiElement
    {
        element.Anchor = anchor;
        element.Offset = offset;
        element.Size = size;
        element.Order = order;
        return element;
    }

    /// <summary>A rounded panel (or a flat one with <paramref name="radius"/> 0).</summary>
    public static UiImage Panel(GameRuntime runtime, Transform? parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, int order, float radius = 16f)
    {
        var image = Place(runtime.CreateObject(name, parent).AddComponent<UiImage>(), anchor, offset, size, order);
        image.Color = color;
        if (radius > 0) image.Sprite = FaceFor(size, radius);
        return image;
    }

    public static UiText Label(GameRuntime runtime, Transform? parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, int fontSize, Color color, int order, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = Place(runtime.CreateObject(name, parent).AddComponent<UiText>(), anchor, offset, size, order);
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = align;
        label.BestFit = true;
        return label;
    }

    /// <summary>A headline with a dark copy a little below it, so it reads over the bright stadium.</summary>
    public static UiText Headline(GameRuntime runtime, Transform? parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, int fontSize, Color color, int order)
    {
        float drop = MathF.Max(2f, fontSize / 18f);
        Label(runtime, parent, name + "Shadow", text, anchor, offset + new Vector2(drop, drop), size, fontSize, new Color(0f, 0f, 0f, 0.7f), order);
        return Label(runtime, parent, name, text, anchor, offset, size, fontSize, color, order + 1);
    }

    public static UiImage Picture(GameRuntime runtime, Transform? parent, string name, Sprite? sprite, Vector2 anchor, Vector2 offset, Vector2 size, int order)
    {
        var image = Place(runtime.CreateObject(name, parent).AddComponent<UiImage>(), anchor, offset, size, order);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A captioned button of the given type; the object carries the clickable area and the <see cref="ButtonAction"/>.</summary>
    public static GameObject Button(GameRuntime runtime, Transform? parent, string name, Buttons type, string caption,
        Vector2 anchor, Vector2 offset, Vector2 size, int order, Color? face = null, Color? lit = null, int fontSize = 26, bool focusFirst = false)
    {
        var button = Clickable(runtime, parent, name, anchor, offset, size, order, focusFirst);
        button.AddComponent<ButtonAction>().buttonType = type;
        Dress(runtime, button, caption, size, order, face ?? Blue, lit ?? BlueLit, fontSize);
        return button;
    }

    /// <summary>A captioned button without a <see cref="ButtonAction"/>: the caller adds the component that answers its click.</summary>
    public static GameObject PlainButton(GameRuntime runtime, Transform? parent, string name, string caption,
        Vector2 anchor, Vector2 offset, Vector2 size, int order, Color? face = null, Color? lit = null, int fontSize = 26, bool focusFirst = false)
    {
        var button = Clickable(runtime, parent, name, anchor, offset, size, order, focusFirst);
        Dress(runtime, button, caption, size, order, face ?? Blue, lit ?? BlueLit, fontSize);
        return button;
    }

    /// <summary>A button that is a picture (a switch, an arrow): brightened under the mouse or the focus.</summary>
    public static GameObject PictureButton(GameRuntime runtime, Transform? parent, string name, Sprite? sprite,
        Vector2 anchor, Vector2 offset, Vector2 size, int order, Buttons? type = null)
    {
        var button = Clickable(runtime, parent, name, anchor, offset, size, order, focusFirst: false);
        if (type is Buttons t) button.AddComponent<ButtonAction>().buttonType = t;
        var picture = Place(button.AddComponent<UiImage>(), anchor, offset, size, order);
        picture.Sprite = sprite;
        picture.PreserveAspect = true;
        var look = button.AddComponent<MenuButtonLook>();
        look.face = picture;
        look.normal = new Color(0.92f, 0.92f, 0.92f);
        look.highlighted = Color.White;
        look.pressed = new Color(0.65f, 0.65f, 0.65f);
        look.focusRing = FocusRing(runtime, button, anchor, offset, size + new Vector2(10, 10), order + 2, MathF.Min(size.X, size.Y) / 2 + 5);
        return button;
    }

    /// <summary>A full-screen catch behind a dialog: presses on what lies under the dialog land here and do nothing.</summary>
    public static void Blocker(GameRuntime runtime, Transform parent, int order, Color shade)
    {
        var obj = runtime.CreateObject("Blocker", parent);
        var dim = obj.AddComponent<UiImage>();
        var clickable = obj.AddComponent<UiClickable>();
        foreach (UiElement e in new UiElement[] { dim, clickable })
        {
            e.Anchor = new Vector2(0.5f, 0.5f);
            e.Size = new Vector2(4000, 4000);
            e.Order = order;
        }
        dim.Color = shade;
        clickable.Focusable = false;
    }

    /// <summary>The keyboard and pad focus of a scene's buttons (built last, so it sees this frame's hover).</summary>
    public static UiNavigator Navigator(GameRuntime runtime, bool leftRightMoveFocus = true)
    {
        var navigator = runtime.CreateObject("MenuFocus").AddComponent<UiNavigator>();
        navigator.LeftRightMoveFocus = leftRightMoveFocus;
        return navigator;
    }

    private static GameObject Clickable(GameRuntime runtime, Transform? parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, int order, bool focusFirst)
    {
        var button = runtime.CreateObject(name, parent);
        var area = Place(button.AddComponent<UiClickable>(), anchor, offset, size, order);
        area.FocusFirst = focusFirst;
        return button;
    }

    private static void Dress(GameRuntime runtime, GameObject button, string caption, Vector2 size, int order, Color face, Color lit, int fontSize)
    {
        var area = button.GetComponent<UiClickable>()!;
        float radius = MathF.Min(size.Y * 0.3f, 18f);
        var faceImage = Panel(runtime, button.Transform, button.Name + "Face", area.Anchor, area.Offset, size, face, order, radius);
        Label(runtime, button.Transform, button.Name + "Caption", caption, area.Anchor, area.Offset, size - new Vector2(16, 4), fontSize, Color.White, order + 1);
        var look = button.AddComponent<MenuButtonLook>();
        look.face = faceImage;
        look.normal = face;
        look.highlighted = lit;
        look.pressed = face with { R = face.R * 0.6f, G = face.G * 0.6f, B = face.B * 0.6f };
        look.focusRing = FocusRing(runtime, button, area.Anchor, area.Offset, size + new Vector2(10, 10), order + 2, radius + 5);
    }

    private static UiImage FocusRing(GameRuntime runtime, GameObject button, Vector2 anchor, Vector2 offset, Vector2 size, int order, float radius)
    {
        var ring = Place(runtime.CreateObject(button.Name + "Focus", button.Transform).AddComponent<UiImage>(), anchor, offset, size, order);
        ring.Sprite = MenuArt.Ring((int)(size.X * ArtScale), (int)(size.Y * ArtScale), (int)(radius * ArtScale), (int)(4 * ArtScale));
        ring.Color = Gold;
        ring.Enabled = false;
        return ring;
    }

    private static Sprite FaceFor(Vector2 size, float radius) => MenuArt.Face((int)(size.X * ArtScale), (int)(size.Y * ArtScale), (int)(radius * ArtScale));
}
