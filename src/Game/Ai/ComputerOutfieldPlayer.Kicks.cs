using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Ai;

/// <summary>The computer player's pass and shot: choosing the receiver, the wind-up and the kick.</summary>
public abstract partial class ComputerOutfieldPlayer
{
    // ---- pass and shot sequences -------------------------------------------------------------

    /// <summary>
    /// Forward projection: the candidate farthest ahead along the passer's facing, among those less
    /// than 1 m behind it; ties keep the earlier one.
    /// </summary>
    protected void ScanReceivers(Transform[] candidates, bool includeSelf, ref Transform? best, ref float bestProjection)
    {
        var own = Transform.Position;
        var facing = Transform.Forward;
        for (int i = 0; i < candidates.Length; i++)
        {
            var t = candidates[i];
            if (!includeSelf && t == Transform) continue;
            float projection = Vector3.Dot(t.Position - own, facing);
            if (projection > bestProjection)
            {
                best = t;
                bestProjection = projection;
            }
        }
    }

    protected const float NoReceiverYet = -1f;

    private IEnumerator<Wait> PassSequence()
    {
        var rules = Rules;
        Transform? receiver = null;
        if (!rules.ChooseReceiverAtRelease)
        {
            receiver = ChooseReceiver();
            if (receiver == null) yield break;
        }
        PlayUnlessPlaying(ClipPass);
        yield return Wait.ForSeconds(WindUp);

        if (rules.ChooseReceiverAtRelease) receiver = ChooseReceiver();
        FootBallScript!.SetFree();
        if (rules.PassPlaysKickCue) AudioManager.PlayKickSound();
        var direction = PassDirection(receiver);
        Transform.Rotation = Rotations.LookRotation(direction);
        FootBallScript.KickAlong(Transform.EulerAngles, rules.PassImpulse);
    }

    /// <summary>
    /// Level and toward the receiver. A passer that found nobody ahead (it chose itself) plays the
    /// ball into the space ahead along its own facing, rather than along whatever way a zero
    /// direction would happen to point.
    /// </summary>
    private Vector3 PassDirection(Transform? receiver)
    {
        var own = Transform.Position;
        var toward = receiver == null ? Vector3.Zero : receiver.Position - own;
        toward.Y = 0f;
        if (toward.LengthSquared() < 1e-10f)
        {
            toward = Transform.Forward;
            toward.Y = 0f;
            if (toward.LengthSquared() < 1e-10f) toward = Rotations.Forward;
        }
        return Vector3.Normalize(toward);
    }

    private IEnumerator<Wait> ShotSequence()
    {
        var rules = Rules;
        if (rules.ShotChecksKicked && FootBallScript!.isKicked)
        {
            yield return Wait.NextFrame;
            yield break;
        }
        PlayUnlessPlaying(ClipShot);
        yield return Wait.ForSeconds(WindUp);

        AudioManager.PlayKickSound();
        FootBallScript!.SetFree();
        FootBallScript.isKicked = true;
        var angles = Transform.EulerAngles;
        angles.X -= rules.ShotLift;
        FootBallScript.KickAlong(angles, rules.ShotImpulse);
    }
}
