using System.Diagnostics;

namespace Touchline.Bench;

/// <summary>
/// The one frame meter every frame-timing case measures with: after a warm-up, each frame timed on
/// its own with the bytes the measuring thread allocated in it, and the gen-0 collections and the
/// bytes allocated on every thread over the whole run. What a case does between frames (driving
/// its scene, a second world stepped in turn) stays outside the figures. With a
/// <see cref="FrameLedger"/> it also keeps, frame by frame, what was allocated on this thread and on
/// every thread, so a case can say which frames allocated and where.
/// </summary>
internal sealed class FrameMeter
{
    private readonly long[] ticks;
    private readonly FrameLedger? ledger;
    private int count;
    private long bytes;
    private int allocating;
    private int collectionsBefore;
    private long allThreadsBefore;

    public FrameMeter(int frames, FrameLedger? ledger = null)
    {
        ticks = new long[frames];
        this.ledger = ledger;
    }

    /// <summary>The bytes the last timed frame allocated on this thread.</summary>
    public long LastBytes { get; private set; }

    /// <summary>Runs the warm-up frames, then times the measured ones.</summary>
    public static FrameFigures Run(int warmUp, int frames, Action frame, FrameLedger? ledger = null)
    {
        // The meter's own large arrays are made before the warm-up: made just before the first
        // timed frame, a few kilobytes showed up in the frames' bytes that were not the frames'.
        var meter = new FrameMeter(frames, ledger);
        for (int i = 0; i < warmUp; i++) frame();
        meter.Begin();
        for (int i = 0; i < frames; i++) meter.Time(frame);
        return meter.End();
    }

    public void Begin()
    {
        count = 0;
        bytes = 0;
        allocating = 0;
        collectionsBefore = GC.CollectionCount(0);
        allThreadsBefore = GC.GetTotalAllocatedBytes(precise: true);
    }

    public void Time(Action frame)
    {
        // Every thread's count is read outside the timed part: it stops the runtime's threads for a moment.
        long allBefore = ledger != null ? GC.GetTotalAllocatedBytes(precise: true) : 0;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        frame();
        long end = Stopwatch.GetTimestamp();
        LastBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        ledger?.Record(count, LastBytes, GC.GetTotalAllocatedBytes(precise: true) - allBefore);
        ticks[count++] = end - start;
        bytes += LastBytes;
        if (LastBytes > 0) allocating++;
    }

    public FrameFigures End()
    {
        long allThreads = GC.GetTotalAllocatedBytes(precise: true) - allThreadsBefore - (ledger?.OwnBytes ?? 0);
        var micros = new double[count];
        double sum = 0;
        for (int i = 0; i < count; i++)
        {
            micros[i] = ticks[i] * 1e6 / Stopwatch.Frequency;
            sum += micros[i];
        }
        Array.Sort(micros);
        return new FrameFigures(micros, sum / count, bytes, allThreads, allocating, GC.CollectionCount(0) - collectionsBefore);
    }
}

/// <summary>What the frame meter measured: times in microseconds, sorted; bytes and collections over the run.</summary>
internal sealed class FrameFigures
{
    private readonly double[] sorted;

    public FrameFigures(double[] sorted, double meanUs, long bytes, long allThreadsBytes, int allocatingFrames, int collections)
    {
        this.sorted = sorted;
        MeanUs = meanUs;
        Bytes = bytes;
        AllThreadsBytes = allThreadsBytes;
        AllocatingFrames = allocatingFrames;
        Collections = collections;
    }

    public int Frames => sorted.Length;
    public double MeanUs { get; }
    public double MedianUs => sorted[sorted.Length / 2];
    public double P99Us => sorted[sorted.Length * 99 / 100];
    public double WorstUs => sorted[^1];
    public double MeanMs => MeanUs / 1000;
    public double MedianMs => MedianUs / 1000;
    public double P99Ms => P99Us / 1000;

    /// <summary>Bytes allocated on the measuring thread in the timed frames.</summary>
    public long Bytes { get; }
    public double BytesPerFrame => (double)Bytes / Frames;

    /// <summary>Bytes allocated on every thread from the first measured frame to the last, the time between frames included.</summary>
    public long AllThreadsBytes { get; }
    public double AllThreadsBytesPerFrame => (double)AllThreadsBytes / Frames;

    public int AllocatingFrames { get; }
    public int Collections { get; }

    /// <summary>The frame times in milliseconds, sorted.</summary>
    public double[] Milliseconds()
    {
        var ms = new double[sorted.Length];
        for (int i = 0; i < ms.Length; i++) ms[i] = sorted[i] / 1000;
        return ms;
    }

    public int Over(double microseconds)
    {
        int n = 0;
        foreach (var t in sorted) if (t > microseconds) n++;
        return n;
    }
}
