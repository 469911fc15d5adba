namespace Touchline.Game.Match;

/// <summary>
/// What the ball asks of the player carrying it: whether it moved this frame (a carried ball rolls
/// while its owner runs). The players' components answer it.
/// </summary>
public interface IMovingOwner
{
    bool isMoving { get; }
}
