using Raylib_cs;
using Touchline.Platform;
using PColor = Touchline.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Touchline.Desktop;

/// <summary>
/// Labels a button that waits for the player (the kick-off, a set piece's pass) with the key that
/// presses it, small and just left of the button, for as long as the button waits.
/// </summary>
internal sealed class ButtonPrompts
{
    private static readonly RColor Back = new(10, 16, 24, 215);
    private readonly TextRenderer text;
    private readonly string[] keyLabels = new string[KeyMap.Prompted.Length];
    private readonly string[] keyAndPadLabels = new string[KeyMap.Prompted.Length];

    private readonly DesktopControls? controls;
    private int labelsVersion = -1;

    public ButtonPrompts(TextRenderer text, DesktopControls? controls = null)
    {
        this.text = text;
        this.controls = controls;
        Labels();
    }

    /// <summary>The labels from the keys in force (the player's own, else the defaults); made again only when the keys change.</summary>
    private void Labels()
    {
        labelsVersion = controls?.Version ?? 0;
        for (int i = 0; i < KeyMap.Prompted.Length; i++)
        {
            var b = KeyMap.Prompted[i];
            var keys = controls?.KeysText(b) ?? b.KeysText;
            var pad = controls?.PadText(b) ?? b.PadText;
            // The first key is enough beside the button; F1 lists the others.
            int cut = keys.IndexOf(" / ", StringComparison.Ordinal);
            keyLabels[i] = cut > 0 ? keys[..cut] : keys;
            keyAndPadLabels[i] = pad.Length > 0 ? $"{keyLabels[i]} / {PadFirst(pad)}" : keyLabels[i];
        }
    }

    /// <summary>The label beside a waiting button, without and with the pad's button.</summary>
    public string LabelOf(int prompt, bool padConnected)
    {
        if ((controls?.Version ?? 0) != labelsVersion) Labels();
        return padConnected ? keyAndPadLabels[prompt] : keyLabels[prompt];
    }

    private static string PadFirst(string pad)
    {
        int cut = pad.IndexOf(' ', StringComparison.Ordinal);
        return cut > 0 ? pad[..cut] : pad;
    }

    /// <summary>Where the last frame's labels were drawn (empty rectangles for buttons that did not wait).</summary>
    public Rect[] LastLabels { get; } = new Rect[KeyMap.Prompted.Length];

    public void Draw(GameRuntime runtime, bool padConnected)
    {
        var buttons = VirtualButtons.For(runtime);
        float s = runtime.Screen.PixelsPerUnit;
        for (int i = 0; i < KeyMap.Prompted.Length; i++)
        {
            LastLabels[i] = default;
            if (!buttons.TryGetPrompt(KeyMap.Prompted[i].Prompt!, out var button)) continue;
            var label = LabelOf(i, padConnected);
            float size = 17 * s;
            var m = text.Measure(label, size);
            float padX = 7 * s, padY = 3 * s;
            var box = new Rect(button.X - 8 * s - m.X - 2 * padX, button.Y + (button.Height - m.Y) / 2 - padY, m.X + 2 * padX, m.Y + 2 * padY);
            if (box.X < 0) box = new Rect(button.X + (button.Width - box.Width) / 2, button.Y - box.Height - 4 * s, box.Width, box.Height);
            Raylib.DrawRectangleRounded(RaylibRenderer.ToRaylib(box), 0.4f, 6, Back);
            text.Draw(label, box, size, TextAnchor.MiddleCenter, PColor.White);
            LastLabels[i] = box;
        }
    }
}
