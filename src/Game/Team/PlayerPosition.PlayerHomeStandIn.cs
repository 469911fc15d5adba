using System.Numerics;

namespace Touchline.Game.Team;

// Stand-in until the user's player arrives in full: the one field of it that the kick-off writes.
// Delete this file when the Player with its own initialPosition is merged.
public partial class Player
{
    /// <summary>Home spot; the kick-off rewrites it every frame.</summary>
    public Vector3 initialPosition;
}
