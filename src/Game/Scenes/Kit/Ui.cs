using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Scenes.Kit;

/// <summary>
/// The scenes' UI in a line each: texts, pictures and panels placed by anchor (a fraction of the
/// screen, x right and y down) with sizes in pixels of a 640-pixel-high screen, which the runtime
/// scales by the screen's height.
/// </summary>
public static class Ui
{
    /// <summary>The draw order of an overlay's texts unless a scene says otherwise.</summary>
    public const int OverlayOrder = 11;

    /// <summary>An object (off if <paramref name="active"/> is false) that groups the elements made under it.</summary>
    public static GameObject Panel(GameRuntime runtime, string name, bool active = true, Transform? parent = null) =>
        runtime.CreateObject(name, parent, active);

    /// <summary>A text element; the alignment, colour and pivot are the element's own unless set after.</summary>
    public static UiText Text(GameRuntime runtime, string name, string value, Vector2 anchor, Vector2 size, int fontSize,
        Transform? parent = null, int? order = null, Color? color = null)
    {
        var text = runtime.CreateObject(name, parent).AddComponent<UiText>();
        text.Text = value;
        text.Anchor = anchor;
        text.Size = size;
        text.FontSize = fontSize;
        if (order is { } o) text.Order = o;
        if (color is { } c) text.Color = c;
        return text;
    }

    /// <summary>A line of text centred across the screen, at a height given as a share of it.</summary>
    public static UiText Line(GameRuntime runtime, string name, string value, int fontSize, Vector2 size, float height, Color color) =>
        Text(runtime, name, value, new Vector2(0.5f, height), size, fontSize, color: color);

    /// <summary>A picture or a plain coloured rectangle (no sprite).</summary>
    public static UiImage Picture(GameRuntime runtime, string name, Vector2 anchor, Vector2 size, Color color,
        Transform? parent = null, Sprite? sprite = null, int? order = null)
    {
        var image = runtime.CreateObject(name, parent).AddComponent<UiImage>();
        image.Anchor = anchor;
        image.Size = size;
        image.Color = color;
        if (sprite != null) image.Sprite = sprite;
        if (order is { } o) image.Order = o;
        return image;
    }

    /// <summary>A rectangle in GUI pixels for the immediate-mode buttons, given in pixels of a 640-pixel-high screen from the top left.</summary>
    public static Rect Scaled(ScreenInfo screen, float x, float y, float width, float height)
    {
        float u = screen.PixelsPerUnit;
        return new Rect(x * u, y * u, width * u, height * u);
    }
}

/// <summary>Placing the figures and the cameras of a scene.</summary>
public static class Place
{
    /// <summary>A camera object with its field of view and sky colour.</summary>
    public static Camera Camera(GameRuntime runtime, string name, float fieldOfView, Color background, Transform? parent = null)
    {
        var view = runtime.CreateObject(name, parent).AddComponent<Camera>();
        view.FieldOfView = fieldOfView;
        view.Background = background;
        return view;
    }

    /// <summary>Puts an object at a spot on the ground, turned about the vertical by <paramref name="yaw"/> degrees.</summary>
    public static GameObject At(GameObject obj, Vector3 position, float yaw)
    {
        obj.Transform.Position = position;
        obj.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        return obj;
    }
}
