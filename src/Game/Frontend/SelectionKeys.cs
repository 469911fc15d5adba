using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// Left and Right in a selection scene step through the teams: they click the scene's previous-
/// and next-team buttons, so a key does exactly what a click does.
/// </summary>
public sealed class SelectionKeys : Component
{
    public UiClickable? previous;
    public UiClickable? next;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Left)) previous?.Click();
        if (Input.GetKeyDown(Key.Right)) next?.Click();
    }
}
