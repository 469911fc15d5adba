namespace Touchline.Platform;

/// <summary>Something a timed sequence can wait for besides time (an HTTP request, say).</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}

/// <summary>What a timed sequence yields: the next frame, a number of game seconds, or an operation.</summary>
public readonly struct Wait
{
    private Wait(float seconds, IPendingOperation? operation, bool timed)
    {
        Seconds = seconds;
        Operation = operation;
        IsTimed = timed;
    }

    public float Seconds { get; }
    public bool IsTimed { get; }
    public IPendingOperation? Operation { get; }

    /// <summary>Resume on the next frame (also the meaning of default(Wait)).</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume after this many seconds of game time.</summary>
    public static Wait ForSeconds(float seconds) => new(float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f, null, true);

    /// <summary>Resume on the first frame on which the operation is done.</summary>
    public static Wait For(IPendingOperation operation) => new(0f, operation, false);
}
