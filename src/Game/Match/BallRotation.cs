using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>A decorative ball that spins slowly about its own z axis.</summary>
public sealed class BallRotation : Component
{
    private const float Rate = -50f;

    protected override void Update() =>
        Transform.Rotate(Rotations.Forward, Rate * Time.DeltaTime, Space.Self);
}
