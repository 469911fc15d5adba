using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>
/// The game's sounds, synthesised at start-up from fixed seeds (the same samples every run):
/// the kick, three whistles, the crowd ambience loop, the goal roar, the miss reaction and a
/// short music loop. Mono 44.1 kHz floats; the loops end where they begin, so they repeat without a click.
/// </summary>
public static class Sounds
{
    public const int Rate = 44100;

    private static readonly Lazy<AudioClip> KickLazy = new(Kick, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> PauseWhistleLazy = new(() => Whistle("Pause whistle", new[] { (0.0f, 0.35f), (0.45f, 0.35f), (0.9f, 1.0f) }), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> ResumeWhistleLazy = new(() => Whistle("Resume whistle", new[] { (0.0f, 0.5f) }), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> RestartWhistleLazy = new(() => Whistle("Restart whistle", new[] { (0.0f, 0.15f), (0.22f, 0.3f) }), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> CrowdLazy = new(CrowdAmbience, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> GoalRoarLazy = new(GoalRoar, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> MissLazy = new(MissReaction, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> MusicLazy = new(MusicLoop, LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip KickSound => KickLazy.Value;
    public static AudioClip PauseWhistle => PauseWhistleLazy.Value;
    public static AudioClip ResumeWhistle => ResumeWhistleLazy.Value;
    public static AudioClip RestartWhistle => RestartWhistleLazy.Value;
    public static AudioClip CrowdLoop => CrowdLazy.Value;
    public static AudioClip GoalRoarSound => GoalRoarLazy.Value;
    public static AudioClip MissSound => MissLazy.Value;
    public static AudioClip Music => MusicLazy.Value;

    public static IEnumerable<AudioClip> All()
    {
        yield return KickSound;
        yield return PauseWhistle;
        yield return ResumeWhistle;
        yield return RestartWhistle;
        yield return CrowdLoop;
        yield return GoalRoarSound;
        yield return MissSound;
        yield return Music;
    }

    /// <summary>A leather thump: a falling low tone under a short click of noise.</summary>
    private static AudioClip Kick()
    {
        int n = (int)(0.22f * Rate);
        var s = new float[n];
        var random = new ContentRandom(11);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float freq = 60 + 140 * MathF.Exp(-t * 40);
            phase += 2 * Math.PI * freq / Rate;
            float body = MathF.Sin((float)phase) * MathF.Exp(-t * 18);
            float click = (random.NextFloat() * 2 - 1) * MathF.Exp(-t * 250);
            s[i] = 0.85f * body + 0.5f * click;
        }
        Normalize(s, 0.9f);
        return new AudioClip("Kick", s, Rate);
    }

    /// <summary>A pea whistle: a high tone warbled by the pea, in blasts of (start, length) seconds.</summary>
    private static AudioClip Whistle(string name, (float Start, float Length)[] blasts)
    {
        float end = 0;
        foreach (var (st, len) in blasts) end = MathF.Max(end, st + len);
        int n = (int)((end + 0.1f) * Rate);
        var s = new float[n];
        var random = new ContentRandom((ulong)name.Length * 31);
        foreach (var (start, length) in blasts)
        {
            int i0 = (int)(start * Rate), i1 = Math.Min(n, (int)((start + length) * Rate));
            double phase = 0;
            for (int i = i0; i < i1; i++)
            {
                float t = (i - i0) / (float)Rate;
                float env = MathF.Min(1, t / 0.01f) * MathF.Min(1, (length - t) / 0.03f);
                float warble = 1 + 0.035f * MathF.Sin(MathF.Tau * 28 * t);
                phase += 2 * Math.PI * 2900 * warble / Rate;
                float trill = 0.75f + 0.25f * MathF.Sin(MathF.Tau * 28 * t);
                s[i] = env * trill * (0.8f * MathF.Sin((float)phase) + 0.15f * MathF.Sin((float)(2 * phase)) + 0.05f * (random.NextFloat() * 2 - 1));
            }
        }
        Normalize(s, 0.7f);
        return new AudioClip(name, s, Rate);
    }

    /// <summary>Many voices far away: band-passed noise with a slow swell, 6 s that loop seamlessly.</summary>
    private static AudioClip CrowdAmbience()
    {
        const float length = 6f;
        int n = (int)(length * Rate);
        int fade = Rate / 2;
        var raw = Murmur(n + fade, 5, 0.02f, 0.08f);
        for (int i = 0; i < raw.Length; i++)
        {
            float t = i / (float)Rate;
            // Whole cycles of the swell over the loop, so the swell too meets itself.
            raw[i] *= 0.75f + 0.15f * MathF.Sin(MathF.Tau * t / length) + 0.1f * MathF.Sin(MathF.Tau * 3 * t / length);
        }
        var s = FoldIntoLoop(raw, n, fade);
        Normalize(s, 0.5f);
        return new AudioClip("Crowd ambience", s, Rate);
    }

    private static AudioClip GoalRoar()
    {
        int n = (int)(3.5f * Rate);
        var s = Murmur(n, 23, 0.05f, 0.2f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1, t / 0.35f) * (t < 2.2f ? 1 : MathF.Exp(-(t - 2.2f) * 2.2f));
            s[i] *= env * (1 + 0.25f * MathF.Sin(MathF.Tau * 2.5f * t));
        }
        Normalize(s, 0.95f);
        return new AudioClip("Goal roar", s, Rate);
    }

    /// <summary>The crowd's "ooh": a murmur whose brightness falls as it fades.</summary>
    private static AudioClip MissReaction()
    {
        int n = (int)(1.8f * Rate);
        var random = new ContentRandom(77);
        var s = new float[n];
        float low = 0, band = 0;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float cutoff = 0.08f * MathF.Exp(-t * 1.2f) + 0.01f;
            float noise = random.NextFloat() * 2 - 1;
            low += cutoff * (noise - low);
            band += 0.05f * (low - band);
            phase += 2 * Math.PI * (220 - 60 * t) / Rate;
            float voice = 0.25f * MathF.Sin((float)phase) * MathF.Sin((float)phase * 0.5f);
            float env = MathF.Min(1, t / 0.15f) * MathF.Exp(-t * 1.6f);
            s[i] = env * (low - band + voice);
        }
        Normalize(s, 0.8f);
        return new AudioClip("Miss reaction", s, Rate);
    }

    /// <summary>An 8 s loop at 120 beats a minute: bass, chords and a beat, four bars of I-V-vi-IV.</summary>
    private static AudioClip MusicLoop()
    {
        const float beat = 0.5f;
        const int bars = 4;
        int n = (int)(bars * 4 * beat * Rate);
        var s = new float[n];
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392.00f }, new[] { 196.00f, 246.94f, 293.66f },
            new[] { 220.00f, 261.63f, 329.63f }, new[] { 174.61f, 220.00f, 261.63f },
        };
        float[] bass = { 65.41f, 49.00f, 55.00f, 43.65f };
        var random = new ContentRandom(5);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            int bar = (int)(t / (4 * beat)) % bars;
            float inBeat = t % beat;
            int beatIndex = (int)(t / beat);
            float v = 0;
            // Chord stabs on every beat, softly decaying.
            float stab = MathF.Exp(-inBeat * 6);
            foreach (var f in chords[bar]) v += 0.12f * stab * Saw(f * t);
            // Bass on the beat and the off-beat.
            float half = t % (beat / 2);
            v += 0.35f * MathF.Exp(-half * 5) * MathF.Sin(MathF.Tau * bass[bar] * t);
            // Kick drum on beats 1 and 3, hand clap on 2 and 4.
            if (beatIndex % 2 == 0) v += 0.5f * MathF.Exp(-inBeat * 30) * MathF.Sin(MathF.Tau * (50 + 80 * MathF.Exp(-inBeat * 40)) * inBeat);
            else v += 0.25f * MathF.Exp(-inBeat * 40) * (random.NextFloat() * 2 - 1);
            s[i] = v;
        }
        // Fade the first and last milliseconds so the seam is silent-free of clicks.
        int edge = Rate / 200;
        for (int i = 0; i < edge; i++) { float g = i / (float)edge; s[i] *= g; s[n - 1 - i] *= g; }
        Normalize(s, 0.6f);
        return new AudioClip("Music", s, Rate);
    }

    private static float Saw(float cycles) => 2 * (cycles - MathF.Floor(cycles + 0.5f));

    /// <summary>Crowd-like noise: two low-pass stages (a band) with slow random loudness.</summary>
    private static float[] Murmur(int n, ulong seed, float lowCut, float highCut)
    {
        var random = new ContentRandom(seed);
        var s = new float[n];
        float a = 0, b = 0, gain = 1, target = 1;
        for (int i = 0; i < n; i++)
        {
            if (i % 2205 == 0) target = 0.6f + 0.8f * random.NextFloat();
            gain += 0.0005f * (target - gain);
            float noise = random.NextFloat() * 2 - 1;
            a += highCut * (noise - a);
            b += lowCut * (a - b);
            s[i] = (a - b) * gain;
        }
        return s;
    }

    /// <summary>
    /// Makes a loop of <paramref name="n"/> samples from n + fade: the overhang is crossfaded into
    /// the head, so the last sample flows into the first as it did into the overhang.
    /// </summary>
    public static float[] FoldIntoLoop(float[] raw, int n, int fade)
    {
        var s = new float[n];
        Array.Copy(raw, s, n);
        for (int i = 0; i < fade; i++)
        {
            float g = i / (float)fade;
            s[i] = raw[i] * g + raw[n + i] * (1 - g);
        }
        return s;
    }

    private static void Normalize(float[] s, float peak)
    {
        float max = 1e-9f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
