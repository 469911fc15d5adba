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

    // A finger held on the screen starts one more shot run every frame (each kicks after 0.3 s),
    // so runs are pooled per player: a run goes back to its player's pool when it ends or is
    // stopped, and the pool only grows past its stock when a hold outlasts it.
    private RoutinePool<KickRun>? runs;
    private RoutinePool<KickRun> Runs => runs ??= new RoutinePool<KickRun>(RunsAtStart, () => new KickRun(this));
    // The 0.3 s wait at 60 frames a second, and a little over.
    private const int RunsAtStart = 20;

    /// <summary>Fills the pool before play, so the first kicks allocate nothing either.</summary>
    private void StockRuns() => _ = Runs;

    /// <summary>Passes to the most advanced team-mate between 2 and 60 away.</summary>
    public IEnumerator<Wait> PassTheBall() => TakeRun(shot: false);

    /// <summary>Shoots where the player faces, lifted by 15 degrees at full power.</summary>
    public IEnumerator<Wait> KickTheBall() => TakeRun(shot: true);

    private KickRun TakeRun(bool shot)
    {
        var run = Runs.Take();
        run.Shot = shot;
        return run;
    }

    /// <summary>The pass's first step: false when it ends at once (nobody to pass to, or no ball).</summary>
    private bool WindUpPass(out Transform? receiver, out float distance)
    {
        Transform? idealPlayer = null;
        distance = 0f;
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
        receiver = idealPlayer;
        if (idealPlayer == null || theBall == null || theBallScript == null)
        {
            progress = 0f;
            return false;
        }

        if (!IsPlaying(ClipPass)) Play(ClipPass);
        progress = 1f;
        theBall.Transform.EulerAngles = FaceReceiver(idealPlayer);
        return true;
    }

    private void ReleasePass(Transform receiver, float distance)
    {
        if (BallInAHand())
        {
            progress = 0f;
            return;
        }
        AudioManager.PlayKickSound();
        theBallScript!.SetFree();
        // The receiver may have moved: face him again; the distance stays as measured.
        theBallScript.KickAlong(FaceReceiver(receiver), distance * PassImpulseFactor * progress);
        progress = 0f;
    }

    /// <summary>
    /// A keeper caught the ball (or a thrower holds it) during the wind-up: a ball in a hand is no
    /// foot's to strike, or it would be freed from the hand in the frame it was caught.
    /// </summary>
    private bool BallInAHand() => theBallScript != null && theBallScript.InHand;

    /// <summary>Faces the receiver; returns the rotation that points the ball's forward axis at him.</summary>
    private Vector3 FaceReceiver(Transform receiver)
    {
        var direction = receiver.Position - Transform.Position;
        direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.Zero;
        Transform.Rotation = Rotations.LookRotation(direction);
        var e = Transform.EulerAngles;
        return new Vector3(e.X * progress, e.Y, e.Z);
    }

    private void WindUpShot()
    {
        if (!IsPlaying(ClipShot)) Play(ClipShot);
        progress = MathF.Max(progress, ShotMinimumPower);
        AudioManager.PlayKickSound();
    }

    private void ReleaseShot()
    {
        if (theBall == null || theBallScript == null) return;
        if (BallInAHand())
        {
            progress = 0f;
            return;
        }
        theBallScript.SetFree();
        theBallScript.isKicked = true;
        var e = Transform.EulerAngles;
        theBallScript.KickAlong(new Vector3(e.X - ShotLift * progress, e.Y, e.Z), ShotImpulse * progress);
        progress = 0f;
    }

    /// <summary>One pass or shot: its first step at once, 0.3 s of game time, then the release.</summary>
    private sealed class KickRun : TwoStepRoutine
    {
        private readonly Player kicker;
        private Transform? receiver;
        private float distance;

        public KickRun(Player kicker) { this.kicker = kicker; }

        public bool Shot { get; set; }

        protected override bool Begin(out Wait wait, out bool thenRelease)
        {
            wait = Wait.ForSeconds(KickWait);
            thenRelease = true;
            if (Shot)
            {
                kicker.WindUpShot();
                return true;
            }
            return kicker.WindUpPass(out receiver, out distance);
        }

        protected override void Release()
        {
            if (Shot) kicker.ReleaseShot();
            else kicker.ReleasePass(receiver!, distance);
        }

        protected override void Forget() => receiver = null;
    }
}
