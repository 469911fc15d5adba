using System.Diagnostics;

namespace Touchline.Desktop;

/// <summary>The renderer's passes, in the order it goes through them: one timing mark each.</summary>
internal enum DrawPhase
{
    /// <summary>From the end of the last frame's drawing to the start of this one's: the game's own frame.</summary>
    Game,
    Clear,
    /// <summary>The camera and the sun set, and what the picture shows sorted into the passes.</summary>
    Collect,
    /// <summary>The large meshes handed over first, then the many-copies meshes (the crowd) and the small ones in their batches.</summary>
    Opaque,
    Shadows,
    Transparent,
    /// <summary>Markers drawn over everything (the controlled player's ring).</summary>
    OnTop,
    Ui,
    Joysticks,
    Gui,
    Overlay,
    /// <summary>Ending the frame: the renderer finishes the picture and shows it.</summary>
    Present,
}

/// <summary>
/// Processor time of the renderer's own thread per part of the frame, added up over frames while
/// <see cref="Enabled"/> (the benchmark harness turns it on). What the GL implementation does on
/// other threads (a software renderer's shading) shows only where this thread waits for it.
/// While <see cref="CountsBytes"/> it also keeps the bytes this thread allocated in each part of
/// the last frame drawn, so a measurement can say where an allocating frame's bytes went.
/// </summary>
internal sealed class DrawPhases
{
    private static readonly int Count = Enum.GetValues<DrawPhase>().Length;
    private readonly long[] ticks = new long[Count];
    private readonly long[] bytes = new long[Count];
    private readonly long[] lastFrameBytes = new long[Count];
    private long last;
    private long lastAllocated;
    private long triangles, draws;

    public bool Enabled { get; set; }
    public bool CountsBytes { get; set; }
    public long Frames { get; private set; }

    /// <summary>Ends the running part: the time since the last mark goes to <paramref name="phase"/>.</summary>
    public void Mark(DrawPhase phase)
    {
        if (CountsBytes)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            if (lastAllocated != 0) bytes[(int)phase] += allocated - lastAllocated;
            lastAllocated = allocated;
            if (phase == DrawPhase.Present)
            {
                Array.Copy(bytes, lastFrameBytes, Count);
                Array.Clear(bytes);
            }
        }
        if (!Enabled) return;
        long now = Stopwatch.GetTimestamp();
        if (last != 0) ticks[(int)phase] += now - last;
        last = now;
        if (phase == DrawPhase.Present) Frames++;
    }

    /// <summary>
    /// Counts a draw of the 3D passes and the triangles it hands to the GL implementation: on a
    /// software renderer this thread sets up every triangle that faces the camera.
    /// </summary>
    public void Sent(int triangleCount)
    {
        if (!Enabled) return;
        draws++;
        triangles += triangleCount;
    }

    public double TrianglesPerFrame => Frames == 0 ? 0 : (double)triangles / Frames;
    public double DrawsPerFrame => Frames == 0 ? 0 : (double)draws / Frames;

    public void Reset()
    {
        triangles = draws = 0;
        Array.Clear(ticks);
        Array.Clear(bytes);
        Array.Clear(lastFrameBytes);
        Frames = 0;
        last = 0;
        lastAllocated = 0;
    }

    /// <summary>The bytes this thread allocated in a part of the last frame drawn (while <see cref="CountsBytes"/>).</summary>
    public long LastFrameBytes(DrawPhase phase) => lastFrameBytes[(int)phase];

    /// <summary>Milliseconds per frame spent in a part.</summary>
    public double MillisecondsPerFrame(DrawPhase phase) => Frames == 0 ? 0 : ticks[(int)phase] * 1000.0 / Stopwatch.Frequency / Frames;
}
