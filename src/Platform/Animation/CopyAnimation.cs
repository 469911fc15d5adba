namespace Touchline.Platform;

/// <summary>
/// An animation player for many copies of one figure drawn with instancing (a crowd): every copy
/// plays one named clip of a shared library at a time, with its own time, and a clip played once
/// stops playing when it ends (holding its last moment). Playing a clip on a copy stops the copy's
/// other clip; playing the one already playing keeps its time. The state is a few arrays, so
/// thousands of copies cost a loop per frame and no allocation; what the copies' poses look like
/// is left to whoever reads <see cref="ClipOf"/> and <see cref="TimeOf"/>.
/// </summary>
public sealed class CopyAnimation : Component
{
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    private AnimationClip[] clips = Array.Empty<AnimationClip>();
    private int[] clip = Array.Empty<int>();
    private float[] time = Array.Empty<float>();
    private bool[] playing = Array.Empty<bool>();
    // The copies that stopped playing in the last animation step (or were never started), in
    // ascending order, so a caller that reacts to ends need not look at every copy every frame.
    private int[] stopped = Array.Empty<int>();
    private int stoppedCount;

    /// <summary>Sets the clip library and the number of copies; every copy starts with nothing playing.</summary>
    public void Setup(IReadOnlyList<AnimationClip> library, int copies)
    {
        clips = new AnimationClip[library.Count];
        byName.Clear();
        for (int i = 0; i < clips.Length; i++) { clips[i] = library[i]; byName[library[i].Name] = i; }
        clip = new int[copies];
        Array.Fill(clip, -1);
        time = new float[copies];
        playing = new bool[copies];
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

    /// <summary>The index in <see cref="Clips"/> of the copy's last played clip (-1: none yet).</summary>
    public int ClipOf(int copy) => clip[copy];
    /// <summary>Seconds into the copy's clip.</summary>
    public float TimeOf(int copy) => time[copy];

    // Compared by name, which for the same string object is one reference test (no lookup per copy).
    public bool IsPlaying(int copy, string name) => playing[copy] && string.Equals(clips[clip[copy]].Name, name, StringComparison.Ordinal);

    /// <summary>Starts a clip on a copy at <paramref name="normalizedStart"/> of its length (unless it is playing already); false when there is no such clip.</summary>
    public bool Play(int copy, string name, float normalizedStart = 0f)
    {
        if (!byName.TryGetValue(name, out int index)) return false;
        if (playing[copy] && clip[copy] == index) return true;
        clip[copy] = index;
        time[copy] = Math.Clamp(normalizedStart, 0f, 1f) * clips[index].Length;
        playing[copy] = true;
        return true;
    }

    internal override void Animate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        stoppedCount = 0;
        for (int i = 0; i < clip.Length; i++)
        {
            if (!playing[i]) continue;
            var c = clips[clip[i]];
            float t = time[i] + dt;
            if (t >= c.Length)
            {
                if (c.Wrap == WrapMode.Loop) t %= c.Length;
                else if (c.Wrap == WrapMode.Once) { t = c.Length; playing[i] = false; stopped[stoppedCount++] = i; }
                else t = c.Length;
            }
            time[i] = t;
        }
    }
}
