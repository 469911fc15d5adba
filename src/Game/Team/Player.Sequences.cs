using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Team;

/// <summary>
/// The user's pass and shot: timed sequences the owning player starts on itself. Several can run at
/// once; they share <see cref="progress"/>, so only the first to finish gives the ball its impulse.
/// </summary>
public partial class Player
{
    private const float KickWait = 0.3f;
    private const float PassMinimumDistance = 2f;
    private const float PassMaximumDistance = 60f;
    private const float PassStartingBestX = -100f;
    private const float PassImpulseFactor = 95f;
    private const float ShotMinimumPower = 0.3f;
    private const float ShotLift = 15f;
    private const float ShotImpulse = 2500f;

    /// <summary>Passes to the most advanced team-mate between 2 and 60 away.</summary>
    public IEnumerator<Wait> PassTheBall()
    {
        Transform? idealPlayer = null;
        float distance = 0f;
        float bestX = PassStartingBestX;
        var at = Transform.Position;
        foreach (var p in players)
        {
            if (p == Transform || p.GameObject.IsDestroyed) continue;
            var pAt = p.Position;
            float d = Vector3.Distance(pAt, at);
            if (pAt.X > bestX && d < PassMaximumDistance && d > PassMinimumDistance)
            {
                idealPlayer = p;
                bestX = pAt.X;
                distance = d;
            }
        }
        if (idealPlayer == null || theBall == null || theBallScript == null)
        {
            progress = 0f;
            yield break;
        }

        if (!IsPlaying(ClipPass)) Play(ClipPass);
        progress = 1f;
        theBall.Transform.EulerAngles = FaceReceiver(idealPlayer);

        yield return Wait.ForSeconds(KickWait);

        AudioManager.PlayKickSound();
        theBallScript.SetFree();
        // The receiver may have moved: face him again; the distance stays as measured.
        theBallScript.KickAlong(FaceReceiver(idealPlayer), distance * PassImpulseFactor * progress);
        progress = 0f;
    }

    /// <summary>Faces the receiver; returns the rotation that points the ball's forward axis at him.</summary>
    private Vector3 FaceReceiver(Transform receiver)
    {
        var direction = receiver.Position - Transform.Position;
        direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.Zero;
        Transform.Rotation = Rotations.LookRotation(direction);
        var e = Transform.EulerAngles;
        return new Vector3(e.X * progress, e.Y, e.Z);
    }

    /// <summary>Shoots where the player faces, lifted by 15 degrees at full power.</summary>
    public IEnumerator<Wait> KickTheBall()
    {
        if (!IsPlaying(ClipShot)) Play(ClipShot);
        progress = MathF.Max(progress, ShotMinimumPower);
        AudioManager.PlayKickSound();

        yield return Wait.ForSeconds(KickWait);

        if (theBall == null || theBallScript == null) yield break;
        theBallScript.SetFree();
        theBallScript.isKicked = true;
        var e = Transform.EulerAngles;
        theBallScript.KickAlong(new Vector3(e.X - ShotLift * progress, e.Y, e.Z), ShotImpulse * progress);
        progress = 0f;
    }
}
