using Touchline.Platform;

namespace Touchline.Game.Decor;

/// <summary>
/// Sizes its object's text with the screen: the font size is fontSize x screen height / 800 pixels,
/// in whole numbers, each physics step. The size it writes is the one on screen, so the text is
/// told that its size is in pixels, not in the GUI's 640-high units the renderer would scale again.
/// </summary>
public sealed class TextScaling : Component
{
    public int fontSize = 10;

    private UiText? text;

    protected override void Start()
    {
        text = GetComponent<UiText>();
        if (text != null) text.FontSizeInPixels = true;
    }

    protected override void FixedUpdate()
    {
        if (text == null) return;
        text.FontSize = Scaled(fontSize, Screen.Height);
    }

    /// <summary>The product first, then the division, truncating.</summary>
    public static int Scaled(int fontSize, int screenHeight) => fontSize * screenHeight / 800;
}
