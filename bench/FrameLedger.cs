using System.Globalization;

namespace Touchline.Bench;

/// <summary>
/// Which timed frames allocated, frame by frame: the bytes on the measuring thread and on every
/// thread, and what the case can tell of where (its <see cref="Detail"/>, asked only for a frame
/// that allocated). Its arrays are made with it, before the warm-up, so keeping the ledger adds
/// nothing to the frames' own bytes.
/// </summary>
internal sealed class FrameLedger
{
    private readonly long[] own;
    private readonly long[] all;
    private readonly string?[] details;

    /// <param name="frames">The timed frames.</param>
    /// <param name="firstFrame">The number of the first timed frame in the scene's run (the warm-up's frames come before it).</param>
    public FrameLedger(int frames, int firstFrame)
    {
        own = new long[frames];
        all = new long[frames];
        details = new string?[frames];
        FirstFrame = firstFrame;
    }

    public int FirstFrame { get; }

    /// <summary>Where a frame's bytes on the measuring thread went, as the case can tell (the renderer's parts, say); asked right after a frame that allocated, with those bytes.</summary>
    public Func<long, string>? Detail { get; set; }

    /// <summary>What the ledger itself allocated between the frames (its lines of detail), for the meter to leave out of the run's figures.</summary>
    public long OwnBytes { get; private set; }

    public void Record(int frame, long ownBytes, long allBytes)
    {
        own[frame] = ownBytes;
        all[frame] = allBytes;
        if ((ownBytes <= 0 && allBytes <= 0) || Detail == null) return;
        long before = GC.GetAllocatedBytesForCurrentThread();
        details[frame] = Detail(ownBytes);
        OwnBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Frames in which any thread allocated.</summary>
    public int AllocatingFrames
    {
        get
        {
            int n = 0;
            for (int i = 0; i < all.Length; i++) if (all[i] > 0 || own[i] > 0) n++;
            return n;
        }
    }

    /// <summary>One line per frame that allocated (at most <paramref name="max"/>, the largest kept), in frame order.</summary>
    public IEnumerable<string> Rows(int max = 40)
    {
        var frames = new List<int>();
        for (int i = 0; i < all.Length; i++) if (all[i] > 0 || own[i] > 0) frames.Add(i);
        if (frames.Count > max)
        {
            frames.Sort((a, b) => Math.Max(all[b], own[b]).CompareTo(Math.Max(all[a], own[a])));
            frames.RemoveRange(max, frames.Count - max);
            frames.Sort();
        }
        foreach (var i in frames)
        {
            var line = string.Create(CultureInfo.InvariantCulture, $"frame {FirstFrame + i,5}: {own[i],9:N0} B this thread, {all[i] - own[i],9:N0} B other threads");
            yield return details[i] is { Length: > 0 } d ? $"{line}; {d}" : line;
        }
    }
}
