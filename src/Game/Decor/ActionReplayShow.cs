using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Decor;

/// <summary>
/// One showing of a goal's clip: the seconds before the ball crosses the line at full speed, the
/// moment it crosses in slow motion, a little after, from a camera low behind the goal and off to
/// the side the ball comes from. It runs on the watcher's own seconds (the match's game time
/// stands still meanwhile) and ends at the clip's end or when skipped. Allocation-free once made, and
/// made once: each later clip begins in the same buffers.
/// </summary>
public sealed class ActionReplayShow
{
    /// <summary>Seconds of play shown before the ball crosses.</summary>
    public const float Before = 3.5f;
    /// <summary>Seconds of play shown after it crosses (as far as the clip goes).</summary>
    public const float After = 1.2f;
    /// <summary>The slow stretch, in game seconds around the crossing, and its speed.</summary>
    public const float SlowFrom = -0.5f, SlowTo = 0.4f, SlowSpeed = 0.25f;
    /// <summary>How far behind the goal line, how high and how far to the side the camera stands.</summary>
    public const float CameraBack = 3.4f, CameraHeight = 1.7f, CameraSide = 6f;
    public const float CameraFieldOfView = 42f;

    private int ballSlot;
    private float goalSide;
    private float cameraZ;
    private Vector3 look;

    public ActionReplayShow(PoseClip clip, int ballSlot) : this(clip.Slots) => Begin(clip, ballSlot);

    /// <summary>The buffers for clips of <paramref name="slots"/> parts, made ahead; nothing shows until <see cref="Begin"/>.</summary>
    public ActionReplayShow(int slots)
    {
        Poses = new Pose[slots];
        Shown = new bool[slots];
        Done = true;
    }

    /// <summary>Starts showing a clip from its beginning, in this showing's buffers (a clip of the same parts: nothing is made anew).</summary>
    public void Begin(PoseClip clip, int ballSlot)
    {
        if (clip.Slots != Poses.Length) throw new ArgumentException("a clip of other parts", nameof(clip));
        Clip = clip;
        this.ballSlot = ballSlot;
        Done = false;
        CrossingTime = ballSlot >= 0 ? clip.CrossingTime(ballSlot) : clip.EndTime;
        StartTime = MathF.Max(clip.StartTime, CrossingTime - Before);
        EndTime = MathF.Min(clip.EndTime, CrossingTime + After);
        goalSide = ballSlot >= 0 ? clip.GoalSide(ballSlot) : 1f;
        ClipTime = StartTime;
        clip.PosesAt(ClipTime, Poses, Shown);
        var ball = BallAt();
        // Off to the side the ball came from, so it runs towards the camera and into the net beside it.
        cameraZ = (ball.Z >= 0 ? 1f : -1f) * CameraSide;
        look = ball;
        Eye = new Vector3(goalSide * (Pitch.HalfLength + CameraBack), CameraHeight, cameraZ);
        LookAt = look;
    }

    public PoseClip Clip { get; private set; } = null!;
    public float CrossingTime { get; private set; }
    public float StartTime { get; private set; }
    public float EndTime { get; private set; }
    /// <summary>The game time of the clip shown now.</summary>
    public float ClipTime { get; private set; }
    public bool Done { get; private set; }
    /// <summary>Every part's pose now, in slot order, and whether it is shown.</summary>
    public Pose[] Poses { get; }
    public bool[] Shown { get; }
    /// <summary>The camera: where it stands and the point it looks at.</summary>
    public Vector3 Eye { get; private set; }
    public Vector3 LookAt { get; private set; }
    public float FieldOfView => CameraFieldOfView;

    /// <summary>How fast the clip runs now: slow around the crossing, else as it was played.</summary>
    public float Speed => ClipTime >= CrossingTime + SlowFrom && ClipTime < CrossingTime + SlowTo ? SlowSpeed : 1f;

    /// <summary>Moves on by the watcher's seconds; false once it is over.</summary>
    public bool Advance(float realSeconds, bool skip = false)
    {
        if (Done) return false;
        if (skip || ClipTime >= EndTime)
        {
            Done = true;
            return false;
        }
        ClipTime = MathF.Min(EndTime, ClipTime + realSeconds * Speed);
        Clip.PosesAt(ClipTime, Poses, Shown);
        // The camera turns after the ball smoothly, and does not lose it.
        var ball = BallAt();
        float follow = 1f - MathF.Exp(-6f * MathF.Max(0f, realSeconds));
        look = Vector3.Lerp(look, ball, follow);
        LookAt = look;
        return true;
    }

    private Vector3 BallAt() => ballSlot >= 0 ? Poses[ballSlot].Position : Vector3.Zero;
}
