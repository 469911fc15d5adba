using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>
/// Short stand-in sounds for the cues (a few hundred samples each), made from plain tones so the
/// match can be heard and tested before the synthesised set is wired in. <see cref="Get"/> is the
/// one place the scenes take cue clips from.
/// </summary>
public static class CueClips
{
    public const int SampleRate = 22050;

    public const string Kick = "kick";
    public const string Whistle1 = "whistle1";
    public const string Whistle2 = "whistle2";
    public const string Whistle3 = "whistle3";
    public const string Goal = "goal";
    public const string Miss = "miss";
    public const string Crowd = "crowd";
    public const string Music = "music";
    public const string TimeOver = "timeover";

    private static readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);

    /// <summary>The clip of a cue by name; an unknown name gets a short silence.</summary>
    public static AudioClip Get(string name)
    {
        lock (made)
        {
            if (made.TryGetValue(name, out var clip)) return clip;
            clip = name switch
            {
                Kick => Tone(name, 90f, 300, decay: 30f),
                Whistle1 => Tone(name, 2800f, 600, decay: 2f),
                Whistle2 => Tone(name, 3000f, 500, decay: 2f),
                Whistle3 => Tone(name, 3200f, 400, decay: 2f),
                Goal => Noise(name, 800, 0.6f),
                Miss => Noise(name, 500, 0.4f),
                Crowd => Noise(name, 700, 0.2f),
                Music => Tone(name, 440f, 800, decay: 0f),
                TimeOver => Tone(name, 2600f, 700, decay: 1f),
                _ => new AudioClip(name, new float[256], SampleRate),
            };
            made[name] = clip;
            return clip;
        }
    }

    private static AudioClip Tone(string name, float frequency, int samples, float decay)
    {
        var data = new float[samples];
        for (int i = 0; i < samples; i++)
        {
            float t = i / (float)SampleRate;
            float envelope = MathF.Exp(-decay * i / samples);
            data[i] = 0.5f * envelope * MathF.Sin(2f * MathF.PI * frequency * t);
        }
        return new AudioClip(name, data, SampleRate);
    }

    private static AudioClip Noise(string name, int samples, float level)
    {
        // A fixed generator keeps the stand-ins identical from run to run.
        uint state = 2463534242u;
        var data = new float[samples];
        for (int i = 0; i < samples; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            data[i] = level * ((state & 0xFFFF) / 32767.5f - 1f);
        }
        return new AudioClip(name, data, SampleRate);
    }
}
