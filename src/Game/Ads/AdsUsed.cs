using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Ads;

/// <summary>
/// Brings up the ad back-end that the stored switch chose on an earlier run: child 0 of its object
/// holds the mediation wrapper, child 1 the network one (the opposite order to the ad-settings
/// getter's parent). A missing switch reads 0 and brings up the network one.
/// </summary>
public sealed class AdsUsed : Component
{
    protected override void Start()
    {
        int child = Settings.GetInt(StoredKeys.AdsUsed) == 0 ? 1 : 0;
        if (child < Transform.ChildCount) Transform.GetChild(child).GameObject.SetActive(true);
    }
}
