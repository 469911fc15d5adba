namespace Touchline.Platform;

/// <summary>
/// The frame clock. Game time advances by frame time x time scale; at scale 0 the clock, physics,
/// delayed calls and sequence waits stand still while frames go on.
/// </summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;
    public const float MaximumFrameTime = 1f / 3f;
    /// <summary>
    /// Frame times arrive as floats, so a sum of frames can fall a hair short of the exact wait
    /// (25 frames of 0.02 s make 0.49999999 s). Due times within this many seconds count as reached.
    /// </summary>
    public const double Tolerance = 1e-6;

    private float timeScale = 1f;

    /// <summary>Game seconds since the runtime started (during a fixed step: the time of that step).</summary>
    public float Time => (float)(InFixedStep ? FixedTimeExact : TimeExact);
    public double TimeExact { get; private set; }
    public double FixedTimeExact { get; private set; }
    /// <summary>Scaled duration of the last frame (the fixed step inside FixedUpdate).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;
    public float FixedDeltaTime => FixedStep;
    public float UnscaledTime => (float)UnscaledTimeExact;
    public double UnscaledTimeExact { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Global time scale; negative values are treated as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    private float frameDelta;
    private double accumulator;

    /// <summary>Advances the clocks for a new frame and returns the number of fixed steps it holds.</summary>
    internal int BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        UnscaledTimeExact += realSeconds;
        float clamped = MathF.Min(realSeconds, MaximumFrameTime);
        frameDelta = clamped * timeScale;
        TimeExact += frameDelta;
        accumulator += frameDelta;
        int steps = 0;
        // The tolerance keeps float frame times from losing a step to rounding.
        while (accumulator >= FixedStep - Tolerance)
        {
            accumulator -= FixedStep;
            steps++;
        }
        return steps;
    }

    internal void AdvanceFixedStep() => FixedTimeExact += FixedStep;
}
