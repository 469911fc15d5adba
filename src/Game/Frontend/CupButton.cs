using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// The cup's own ways between scenes, where no <see cref="Buttons"/> type leads: from the user's
/// team choice on to the bracket, from the bracket to the current match (through the kick-off
/// scene, which shows both teams and dresses their kits) and from the bracket back to the menu.
/// A button marked <see cref="cupOnly"/> does nothing in a quick match, so it can sit beside a
/// <see cref="ButtonAction"/> that serves the quick match.
/// </summary>
public sealed class CupButton : Component
{
    /// <summary>The scene a click opens.</summary>
    public string destination = "";
    public bool cupOnly;

    protected override void OnClick() => Act();

    public void Act()
    {
        if (cupOnly && GameManager.SharedObject().isQuickMatch) return;
        Time.TimeScale = 1f;
        Scenes.Load(destination);
    }
}
