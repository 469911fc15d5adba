using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>The main menu's watch-ad button: a click asks the menu for a rewarded ad.</summary>
public sealed class WatchAdButton : Component
{
    public GUI_MainMenu? menu;

    protected override void OnClick() => menu?.WatchAd();
}
