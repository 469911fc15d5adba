using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>Takes over a user player during a corner kick; the hand-over switches it on.</summary>
public class PCornerKickHandler : Component
{
    // The corner-kick rules arrive later; until then the player only waits here.
}
