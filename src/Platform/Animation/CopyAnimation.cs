namespace Touchline.Platform;

/// <summary>
/// An animation player for many copies of one figure drawn with instancing (a crowd): every copy
/// plays one named clip of a shared library at a time, with its own time, and a clip played once
/// stops playing when it ends (holding its last moment). Playing a clip on a copy stops the copy's
/// other clip; playing the one already playing keeps its time. What the copies' poses look like
/// is left to whoever reads <see cref="ClipOf"/> and <see cref="TimeOf"/>. Nothing but the picture
/// reads the copies, so only a drawn frame looks for the clips that ended: a headless run pays
/// for nothing but the clock.
/// </summary>
/// <remarks>
/// A frame costs nothing per copy. Every copy keeps the moment of one shared animation clock at
/// which its clip was at time 0, so its time is worked out only when asked. The copies playing a
/// clip once wait for its end in a ring of time slots (1/128 s each, so a frame at 60 fps looks
/// at two or three slots and only at the copies whose clip ends in them); a copy's end in a slot
/// a lap or more ahead simply stays there until a lap finds it due. The clock is a double: a
/// float one an hour into play would round every frame's step by about 1%, and worse later.
/// </remarks>
public sealed class CopyAnimation : Component
{
    private const double SlotSeconds = 1.0 / 128.0;
    private const int Slots = 512; // a lap of 4 s: longer than every crowd clip, so ends are seldom looked at twice
    private const int NoCopy = -1;

    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    private AnimationClip[] clips = Array.Empty<AnimationClip>();
    private int[] clip = Array.Empty<int>();
    // The clock's reading at which the copy's clip was (or would have been) at time 0.
    private double[] start = Array.Empty<double>();
    private bool[] playing = Array.Empty<bool>();
    // Seconds of animation since Setup: the sum of the frames' times while playing (no pause counted).
    private double clock;
    // The copies playing a clip once, each in the slot of its clip's end: a list per slot through
    // next/previous, slotOf[copy] = -1 when the copy waits for no end.
    private readonly int[] first = new int[Slots];
    private double[] end = Array.Empty<double>();
    private int[] next = Array.Empty<int>();
    private int[] previous = Array.Empty<int>();
    private int[] slotOf = Array.Empty<int>();
    // The first slot (counted from the clock's start) that may still hold an end not yet due.
    private long nextSlot;
    // The copies that stopped playing in the last animation step (or were never started), in
    // ascending order, so a caller that reacts to ends need not look at every copy every frame;
    // the step marks them in a bit set and reads it back in order.
    private int[] stopped = Array.Empty<int>();
    private int stoppedCount;
    private ulong[] stopMarks = Array.Empty<ulong>();

    /// <summary>Sets the clip library and the number of copies; every copy starts with nothing playing.</summary>
    public void Setup(IReadOnlyList<AnimationClip> library, int copies)
    {
        clips = new AnimationClip[library.Count];
        byName.Clear();
        for (int i = 0; i < clips.Length; i++) { clips[i] = library[i]; byName[library[i].Name] = i; }
        clip = new int[copies];
        Array.Fill(clip, -1);
        start = new double[copies];
        playing = new bool[copies];
        clock = 0;
        Array.Fill(first, NoCopy);
        end = new double[copies];
        next = new int[copies];
        previous = new int[copies];
        slotOf = new int[copies];
        Array.Fill(slotOf, -1);
        nextSlot = 0;
        stopMarks = new ulong[(copies + 63) / 64];
        stopped = new int[copies];
        for (int i = 0; i < copies; i++) stopped[i] = i;
        stoppedCount = copies;
    }

    /// <summary>How many copies stopped in the last animation step (none started yet counts as stopped).</summary>
    public int StoppedCount => stoppedCount;

    /// <summary>The <paramref name="n"/>th copy that stopped in the last animation step, in ascending order.</summary>
    public int Stopped(int n) => stopped[n];

    public int Count => clip.Length;
    public IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>The index in <see cref="Clips"/> of the clip called <paramref name="name"/>, -1 when there is none.</summary>
    public int IndexOf(string name) => byName.TryGetValue(name, out int index) ? index : -1;

    /// <summary>The index in <see cref="Clips"/> of the copy's last played clip (-1: none yet).</summary>
    public int ClipOf(int copy) => clip[copy];

    /// <summary>Seconds into the copy's clip.</summary>
    public float TimeOf(int copy)
    {
        int c = clip[copy];
        if (c < 0) return 0f;
        var played = clips[c];
        float length = played.Length;
        if (length <= 0f) return 0f;
        // A clip played once that has ended holds its last moment.
        if (!playing[copy] && played.Wrap == WrapMode.Once) return length;
        double t = clock - start[copy];
        if (played.Wrap == WrapMode.Loop)
        {
            t %= length;
            if (t < 0) t += length;
        }
        return MathF.Min((float)t, length);
    }

    // Compared by name, which for the same string object is one reference test (no lookup per copy).
    public bool IsPlaying(int copy, string name) => playing[copy] && string.Equals(clips[clip[copy]].Name, name, StringComparison.Ordinal);

    /// <summary>Starts a clip on a copy at <paramref name="normalizedStart"/> of its length (unless it is playing already); false when there is no such clip.</summary>
    public bool Play(int copy, string name, float normalizedStart = 0f) =>
        byName.TryGetValue(name, out int index) && Play(copy, index, normalizedStart);

    /// <summary>Like <see cref="Play(int, string, float)"/> with the clip's index in <see cref="Clips"/>.</summary>
    public bool Play(int copy, int index, float normalizedStart = 0f)
    {
        if ((uint)index >= (uint)clips.Length) return false;
        if (playing[copy] && clip[copy] == index) return true;
        var played = clips[index];
        clip[copy] = index;
        start[copy] = clock - Math.Clamp(normalizedStart, 0f, 1f) * played.Length;
        playing[copy] = true;
        if (played.Wrap == WrapMode.Once) Schedule(copy, start[copy] + played.Length);
        else Unlink(copy);
        return true;
    }

    internal override void Animate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        clock += dt;
        // The copies only feed the picture: in a frame nobody draws the clips go on, but their ends
        // wait for the next drawn frame (which finds every end due since), and the copies that
        // stopped in the last drawn one stay listed until then.
        if (!Runtime.FrameIsDrawn) return;
        stoppedCount = 0;
        long last = SlotAt(clock);
        // Every slot from the first one that may hold a waiting end up to the clock's; after a
        // jump of a lap or more, every slot once.
        long from = Math.Max(nextSlot, last - Slots + 1);
        int lowWord = int.MaxValue, highWord = -1;
        for (long s = from; s <= last; s++)
        {
            int slot = (int)(s & (Slots - 1));
            for (int i = first[slot]; i != NoCopy;)
            {
                int after = next[i];
                if (end[i] <= clock)
                {
                    Unlink(i);
                    playing[i] = false;
                    int word = i >> 6;
                    stopMarks[word] |= 1UL << (i & 63);
                    if (word < lowWord) lowWord = word;
                    if (word > highWord) highWord = word;
                }
                i = after;
            }
        }
        // The clock's own slot may still hold ends later in it.
        nextSlot = last;
        for (int w = lowWord; w <= highWord; w++)
        {
            ulong bits = stopMarks[w];
            stopMarks[w] = 0;
            while (bits != 0)
            {
                stopped[stoppedCount++] = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
            }
        }
    }

    private static long SlotAt(double seconds) => (long)Math.Floor(seconds * (1.0 / SlotSeconds));

    private void Schedule(int copy, double at)
    {
        Unlink(copy);
        end[copy] = at;
        // An end already due (a clip started at its end) goes in the clock's slot, which the next step looks at.
        int slot = (int)(Math.Max(SlotAt(at), nextSlot) & (Slots - 1));
        int head = first[slot];
        next[copy] = head;
        previous[copy] = NoCopy;
        if (head != NoCopy) previous[head] = copy;
        first[slot] = copy;
        slotOf[copy] = slot;
    }

    private void Unlink(int copy)
    {
        int slot = slotOf[copy];
        if (slot < 0) return;
        int before = previous[copy], after = next[copy];
        if (before != NoCopy) next[before] = after;
        else first[slot] = after;
        if (after != NoCopy) previous[after] = before;
        slotOf[copy] = -1;
    }
}
