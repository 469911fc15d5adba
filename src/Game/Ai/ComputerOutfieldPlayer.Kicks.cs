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

    // The wind-up's frames each start one more run (they all release in turn), so runs are pooled per
    // player: a run goes back to its player's pool when it ends or is stopped.
    private RoutinePool<KickRun>? runs;
    private RoutinePool<KickRun> Runs => runs ??= new RoutinePool<KickRun>(RunsAtOnce, () => new KickRun(this));
    // One run per frame of the wind-up at 60 frames a second, and a little over.
    private const int RunsAtOnce = 20;

    /// <summary>Fills the pool before play, so the first wind-ups allocate nothing either.</summary>
    private void StockRuns() => _ = Runs;

    private KickRun TakeRun(bool shot)
    {
        var run = Runs.Take();
        run.Shot = shot;
        return run;
    }

    /// <summary>One pass or shot: the wind-up clip, 0.3 s of game time, then the release.</summary>
    private sealed class KickRun : TwoStepRoutine
    {
        private readonly ComputerOutfieldPlayer kicker;
        private Transform? receiver;

        public KickRun(ComputerOutfieldPlayer kicker) { this.kicker = kicker; }

        public bool Shot { get; set; }

        protected override bool Begin(out Wait wait, out bool thenRelease)
        {
            receiver = null;
            wait = Wait.ForSeconds(WindUp);
            thenRelease = true;
            if (Shot)
            {
                if (kicker.ShotAlreadyKicked())
                {
                    wait = Wait.NextFrame;
                    thenRelease = false;
                    return true;
                }
                kicker.PlayUnlessPlaying(ClipShot);
                return true;
            }
            return kicker.WindUpPass(ref receiver);
        }

        protected override void Release()
        {
            // The wind-up takes 0.3 s: a keeper may catch the ball (or a thrower hold it) meanwhile,
            // and a ball in a hand is no foot's to strike. Freed and kicked from the hand, it would
            // leave the keeper's grasp in the very frame of the catch, with play stopped.
            if (kicker.FootBallScript?.InHand == true) return;
            if (Shot) kicker.ReleaseShot();
            else kicker.ReleasePass(receiver);
        }

        protected override void Forget() => receiver = null;
    }

    /// <summary>The pass's first step: false when it ends at once (the striker found nobody to pass to).</summary>
    private bool WindUpPass(ref Transform? receiver)
    {
        if (!Rules.ChooseReceiverAtRelease)
        {
            receiver = ChooseReceiver();
            if (receiver == null) return false;
        }
        PlayUnlessPlaying(ClipPass);
        return true;
    }

    private void ReleasePass(Transform? receiver)
    {
        var rules = Rules;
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

    /// <summary>The defender's check at the start of a shot: a ball already kicked is left alone (the run ends on the next frame).</summary>
    private bool ShotAlreadyKicked() => Rules.ShotChecksKicked && FootBallScript!.isKicked;

    private void ReleaseShot()
    {
        var rules = Rules;
        AudioManager.PlayKickSound();
        FootBallScript!.SetFree();
        FootBallScript.isKicked = true;
        var angles = Transform.EulerAngles;
        angles.X -= rules.ShotLift;
        // The desktop's easier levels strike the computer's own shots softer (a second player's keep their strength).
        float strength = secondPlayer != null && secondPlayer.Steers(this) ? 1f : Difficulty.Current.ComputerShotFactor;
        FootBallScript.KickAlong(angles, rules.ShotImpulse * strength);
    }
}
