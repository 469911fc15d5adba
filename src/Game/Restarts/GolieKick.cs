using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// A keeper's goal kick. Enabling it starts one: the keeper puts the ball on the spot in front of
/// its goal, stands 3 m behind it, runs up with "saque_esquina" and kicks it 30 degrees up the
/// pitch at half the clip; later in the clip it hands back to its keeper component. The twins
/// <see cref="PlayerGolieKick"/> and <see cref="OpponentGolieKick"/> differ in the spot, the
/// facing, the moment of hand-back and how play resumes.
/// </summary>
public abstract class GolieKick : Component
{
    public bool kickTheBall;
    public bool ballKicked;
    public Vector3 ballPosition;
    public GameObject? FootBall;
    public BallScript? ballScript;

    public const float SpotDistance = 48f;
    public const float BallHeightOnSpot = 0.15773f;
    /// <summary>The keeper stands this far behind the ball on the spot.</summary>
    public const float RunUpLength = 3f;
    public const float RunUpSpeed = 2.2f;
    /// <summary>Normalised time of "saque_esquina" at which the foot meets the ball.</summary>
    public const float KickTime = 0.5f;
    public const float Lift = 30f;
    public const float Impulse = 2000f;

    private Animation? animation;
    private Rigidbody? body;

    /// <summary>-1 for the goal at negative x, +1 for the goal at positive x.</summary>
    protected abstract float GoalSide { get; }

    /// <summary>Normalised time of the clip at which the keeper component takes over again.</summary>
    protected abstract float FinishTime { get; }

    /// <summary>The keeper component this goal kick hands back to.</summary>
    protected abstract Component Keeper { get; }

    /// <summary>Puts play back on after the kick.</summary>
    protected abstract void ResumePlay();

    private Animation KeeperAnimation => animation ??= GetComponent<Animation>()!;

    protected override void Start()
    {
        ballPosition = new Vector3(GoalSide * SpotDistance, BallHeightOnSpot, 0f);
        FootBall = FindWithTag(BallScript.BallTag);
        ballScript = FootBall?.GetComponent<BallScript>();
        body = FootBall?.GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (FootBall == null || ballScript == null) return;
        if (!kickTheBall) { SetUp(); return; }
        var clip = KeeperAnimation[Clips.CornerKick];
        if (clip == null || !clip.Enabled)
        {
            KeeperAnimation.Play(Clips.CornerKick);
            return;
        }
        float t = clip.NormalizedTime;
        if (t < KickTime) RunUp();
        else if (t >= FinishTime) Finish();
        else if (!ballKicked) Kick();
    }

    private void SetUp()
    {
        if (!KeeperAnimation.IsPlaying(Clips.Idle)) KeeperAnimation.Play(Clips.Idle);
        // A ball carried over the line is taken from its carrier: still carried, it would be drawn
        // back to the carrier's feet every frame, the kick could not move it, and the finish would
        // drop it beside the carrier behind the goal line, where no volume sees it enter again.
        ballScript!.ownerPlayer = null;
        ballScript.RestoreOwnDrag();
        StopBall();
        FootBall!.Transform.Position = ballPosition;
        Transform.Position = new Vector3(ballPosition.X + GoalSide * RunUpLength, 0f, ballPosition.Z);
        // Facing up the pitch, towards the ball: +x from the goal at negative x, -x from the other.
        Transform.Rotation = Rotations.Euler(0f, -GoalSide * 90f, 0f);
        kickTheBall = true;
    }

    private void RunUp() => Transform.Position += Transform.Forward * (RunUpSpeed * Time.DeltaTime);

    private void Finish()
    {
        kickTheBall = false;
        ballKicked = false;
        ballScript!.ownerPlayer = null;
        Keeper.Enabled = true;
        Enabled = false;
    }

    private void Kick()
    {
        AudioManager.PlayKickSound();
        ballKicked = true;
        var e = Transform.EulerAngles;
        ballScript!.KickAlong(new Vector3(e.X - Lift, e.Y, e.Z), Impulse);
        ResumePlay();
    }

    private void StopBall()
    {
        if (body == null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
