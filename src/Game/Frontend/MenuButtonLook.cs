using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// How a menu button shows its state: its face brightens under the mouse or the focus, darkens
/// while pressed, and a ring marks the keyboard's focus.
/// </summary>
public sealed class MenuButtonLook : Component
{
    public UiImage? face;
    public UiImage? focusRing;
    public Color normal = new(0.1f, 0.35f, 0.7f, 0.95f);
    public Color highlighted = new(0.2f, 0.5f, 0.95f, 1f);
    public Color pressed = new(0.06f, 0.22f, 0.45f, 1f);

    private UiClickable? clickable;

    protected override void Start() => clickable = GetComponent<UiClickable>();

    protected override void LateUpdate()
    {
        if (clickable == null) return;
        if (face != null) face.Color = clickable.IsPressed ? pressed : clickable.IsHovered || clickable.HasFocus ? highlighted : normal;
        if (focusRing != null && focusRing.Enabled != clickable.HasFocus) focusRing.Enabled = clickable.HasFocus;
    }
}
