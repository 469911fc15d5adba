using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>Takes over a user player during a throw-in; the hand-over switches it on.</summary>
public class PlayerFoulHandler : Component
{
    // The throw-in rules arrive later; until then the player only waits here.
}
