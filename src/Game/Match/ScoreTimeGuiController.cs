using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>Moves the score-and-time display out of view while the match is paused.</summary>
public sealed class ScoreTimeGuiController : Component
{
    public static readonly Vector3 PausedPosition = new(0f, 2f, 0f);
    public static readonly Vector3 PlayingPosition = Vector3.Zero;

    protected override void Update()
    {
        float y = Transform.Position.Y;
        if (PauseController.isPaused)
        {
            if (y != 2f) Transform.Position = PausedPosition;
        }
        else if (y != 0f) Transform.Position = PlayingPosition;
    }
}
