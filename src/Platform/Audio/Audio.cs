using System.Numerics;

namespace Touchline.Platform;

/// <summary>Sound as PCM samples: mono or interleaved stereo floats in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float Length => Samples.Length / (float)(SampleRate * Channels);
}

/// <summary>One playing sound as the output sees it.</summary>
public readonly record struct VoiceRequest(int VoiceId, AudioClip Clip, float Volume, bool Loop, Vector3? Position);

/// <summary>Where sound goes: the window's audio device, nothing, or a recorder in tests.</summary>
public interface IAudioOutput
{
    void Play(VoiceRequest voice);
    void Stop(int voiceId);
    void SetVolume(int voiceId, float volume);
    void SetMasterVolume(float volume);
    /// <summary>Where the listener is, for panning and distance (called once a frame).</summary>
    void SetListener(Vector3 position, Vector3 right);
    void Update();
}

public sealed class NullAudioOutput : IAudioOutput
{
    public void Play(VoiceRequest voice) { }
    public void Stop(int voiceId) { }
    public void SetVolume(int voiceId, float volume) { }
    public void SetMasterVolume(float volume) { }
    public void SetListener(Vector3 position, Vector3 right) { }
    public void Update() { }
}

/// <summary>
/// Records the orders, so a test can see what was played: the last <see cref="Kept"/> of each kind,
/// and how often each clip was played over the whole run. It never grows past that, however long
/// the run.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public const int Kept = 1024;

    private readonly Dictionary<string, int> playCounts = new(StringComparer.Ordinal);

    public readonly RecentList<VoiceRequest> Played = new(Kept);
    public readonly RecentList<int> Stopped = new(Kept);
    public float MasterVolume { get; private set; } = 1f;
    public readonly RecentList<float> MasterVolumeWrites = new(Kept);

    public void Play(VoiceRequest voice)
    {
        Played.Add(voice);
        // One entry per clip name: the clips are the game's own few, made at start-up.
        playCounts[voice.Clip.Name] = playCounts.GetValueOrDefault(voice.Clip.Name) + 1;
    }

    public void Stop(int voiceId) => Stopped.Add(voiceId);
    public void SetVolume(int voiceId, float volume) { }
    public void SetMasterVolume(float volume) { MasterVolume = volume; MasterVolumeWrites.Add(volume); }
    public void SetListener(Vector3 position, Vector3 right) { }
    public void Update() { }
    /// <summary>How many times a clip was played since the output was made.</summary>
    public int CountOf(string clipName) => playCounts.GetValueOrDefault(clipName);
}

/// <summary>
/// Sound sources, one-shots and the master volume. Playing times are counted in real time (sound
/// does not stop for the time scale), so a clip played once stops being "playing" when it ends.
/// </summary>
public sealed class AudioSystem
{
    private readonly GameRuntime runtime;
    private readonly List<(int Id, double EndsAt)> oneShots = new();
    private float masterVolume = 1f;
    private float appliedMasterVolume = -1f;
    private int nextVoice = 1;

    internal AudioSystem(GameRuntime runtime, IAudioOutput output)
    {
        this.runtime = runtime;
        Output = output;
    }

    public IAudioOutput Output { get; set; }

    /// <summary>The master volume 0..1. The last write in a frame is the one the output gets.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The clips started most recently, by name, oldest first (a cheap record for tests and logs; the last 1024 are kept).</summary>
    public readonly RecentList<string> History = new(1024);

    internal double Now => runtime.Time.UnscaledTimeExact;
    internal int NextVoiceId() => nextVoice++;

    /// <summary>Plays a clip once at a world position, attenuated and panned by the output.</summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        int id = NextVoiceId();
        History.Add(clip.Name);
        Output.Play(new VoiceRequest(id, clip, Math.Clamp(volume, 0f, 1f), false, position));
        oneShots.Add((id, Now + clip.Length));
    }

    internal void Start(int voiceId, AudioClip clip, float volume, bool loop, Vector3? position)
    {
        History.Add(clip.Name);
        Output.Play(new VoiceRequest(voiceId, clip, volume, loop, position));
    }

    internal void BeginFrame() { }

    internal void EndFrame()
    {
        if (masterVolume != appliedMasterVolume)
        {
            appliedMasterVolume = masterVolume;
            Output.SetMasterVolume(masterVolume);
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (oneShots[i].EndsAt <= Now) oneShots.RemoveAt(i);
        var camera = runtime.Rendering.ActiveCamera;
        if (camera != null) Output.SetListener(camera.Transform.Position, camera.Transform.Right);
        Output.Update();
    }

    internal void StopAll()
    {
        foreach (var s in oneShots) Output.Stop(s.Id);
        oneShots.Clear();
    }
}

/// <summary>A sound source on a scene object.</summary>
public sealed class AudioSource : Component
{
    private int voiceId;
    private double endsAt;
    private bool playingLoop;
    private float volume = 1f;

    public AudioClip? Clip;
    public bool Loop;
    /// <summary>Positional sources are panned and attenuated; others play flat (music, ambience).</summary>
    public bool Spatial;
    public bool PlayOnAwake;

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (voiceId != 0) Audio.Output.SetVolume(voiceId, volume);
        }
    }

    /// <summary>True from Play until Stop, or until a clip that does not loop has run its length.</summary>
    public bool IsPlaying => voiceId != 0 && (playingLoop || Audio.Now < endsAt);

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Clip == null) return;
        Stop();
        voiceId = Audio.NextVoiceId();
        endsAt = Audio.Now + Clip.Length;
        playingLoop = Loop;
        Audio.Start(voiceId, Clip, volume, Loop, Spatial ? Transform.Position : null);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        Audio.PlayClipAtPoint(clip, Transform.Position, volume * volumeScale);
    }

    public void Stop()
    {
        if (voiceId == 0) return;
        Audio.Output.Stop(voiceId);
        voiceId = 0;
    }

    protected internal override void OnDisable() => Stop();
}
