using Touchline.Platform;

namespace Touchline.Game.Ads;

/// <summary>The kick-off scene's ad component: that scene shows no ad, so it does nothing.</summary>
public sealed class KickofSceneAds : Component
{
}
