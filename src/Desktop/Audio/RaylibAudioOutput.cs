using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>
/// Plays the game's sound through raylib's audio device. A one-shot is an alias of the clip's
/// sound (so copies overlap); a looping voice is a music stream over the clip's WAV bytes (raylib
/// loops those without a gap). Positional voices are attenuated with distance from the listener
/// and panned by which side of the camera they are on.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Full volume up to this distance (metres), then falling as 1/distance.</summary>
    public const float ReferenceDistance = 15f;

    private sealed class Voice
    {
        public int Id;
        public bool IsMusic;
        public Sound Sound;
        public Music Music;
        public Vector3? Position;
        public float Volume;
    }

    private sealed class ClipData
    {
        public Sound Sound;
        public byte* Wav;
        public int WavLength;
    }

    private readonly Dictionary<AudioClip, ClipData> clips = new(ReferenceEqualityComparer.Instance);
    // Room for the voices of a busy moment (the roar, the whistle, kicks, the crowd and the music),
    // made with the output, so that the first of them allocate nothing in the middle of play.
    private const int ReadyVoices = 16;
    private readonly List<Voice> voices = new(ReadyVoices);
    private readonly Stack<Voice> spare = new(ReadyVoices);
    private Vector3 listener;
    private Vector3 listenerRight = Vector3.UnitX;
    private bool disposed;

    private RaylibAudioOutput()
    {
        for (int i = 0; i < ReadyVoices; i++) spare.Push(new Voice());
        BindNativeCalls();
    }

    /// <summary>
    /// A silent one-shot and a silent loop, played and let go at once: the first call of each of
    /// raylib's functions binds it, which allocates a little, and these are the calls a voice makes.
    /// </summary>
    private void BindNativeCalls()
    {
        var silence = new AudioClip("Silence", new float[64]);
        Play(new VoiceRequest(-1, silence, 0f, false, Vector3.Zero));
        Play(new VoiceRequest(-2, silence, 0f, true, null));
        Update();
        Stop(-1);
        Stop(-2);
    }

    /// <summary>Makes a clip ready to play (its WAV bytes and raylib's sound), so that its first playing costs nothing.</summary>
    public void Prepare(AudioClip clip)
    {
        if (!disposed) Data(clip);
    }

    /// <summary>Opens the audio device; null (after one log line) when there is none.</summary>
    public static RaylibAudioOutput? TryOpen(DiagnosticLog log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Notice("No audio device could be opened; the game runs silently.");
            return null;
        }
        return new RaylibAudioOutput();
    }

    public int ActiveVoices => voices.Count;

    public void Play(VoiceRequest voice)
    {
        if (disposed) return;
        var data = Data(voice.Clip);
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Id = voice.VoiceId;
        v.Position = voice.Position;
        v.Volume = voice.Volume;
        v.IsMusic = voice.Loop;
        if (voice.Loop)
        {
            v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)AsciiWav, data.Wav, data.WavLength);
            v.Music.Looping = true;
            Raylib.PlayMusicStream(v.Music);
        }
        else
        {
            v.Sound = Raylib.LoadSoundAlias(data.Sound);
            Raylib.PlaySound(v.Sound);
        }
        voices.Add(v);
        Apply(v);
    }

    public void Stop(int voiceId)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Id == voiceId) Release(i);
    }

    public void SetVolume(int voiceId, float volume)
    {
        foreach (var v in voices)
            if (v.Id == voiceId) { v.Volume = volume; Apply(v); }
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    public void SetListener(Vector3 position, Vector3 right)
    {
        listener = position;
        if (right.LengthSquared() > 1e-8f) listenerRight = Vector3.Normalize(right);
    }

    public void Update()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Sound)) { Release(i); continue; }
            if (v.Position.HasValue) Apply(v);
        }
    }

    /// <summary>Volume and pan (-1 left .. 1 right) of a voice at a place, heard from the listener.</summary>
    public static (float Gain, float Pan) Spatialize(Vector3 position, Vector3 listener, Vector3 right)
    {
        var offset = position - listener;
        float distance = offset.Length();
        float gain = distance <= ReferenceDistance ? 1f : ReferenceDistance / distance;
        float pan = distance < 1e-3f ? 0f : Math.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f) * 0.8f;
        return (gain, pan);
    }

    private void Apply(Voice v)
    {
        float gain = 1f, pan = 0f;
        if (v.Position is Vector3 p) (gain, pan) = Spatialize(p, listener, listenerRight);
        float volume = Math.Clamp(v.Volume * gain, 0f, 1f);
        // raylib's pan runs 0 (right) .. 1 (left) with 0.5 centred.
        float rayPan = 0.5f - pan * 0.5f;
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPan(v.Music, rayPan);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPan(v.Sound, rayPan);
        }
    }

    private void Release(int index)
    {
        var v = voices[index];
        voices.RemoveAt(index);
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        v.Sound = default;
        v.Music = default;
        spare.Push(v);
    }

    private static readonly IntPtr AsciiWav = Marshal.StringToHGlobalAnsi(".wav");

    private ClipData Data(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var data)) return data;
        // Straight into native memory: a clip's WAV bytes are hundreds of kilobytes, kept for the run.
        int length = WavFile.ByteCount(clip);
        data = new ClipData { WavLength = length, Wav = (byte*)NativeMemory.Alloc((nuint)length) };
        WavFile.Encode(clip, new Span<byte>(data.Wav, length));
        var wave = Raylib.LoadWaveFromMemory((sbyte*)AsciiWav, data.Wav, data.WavLength);
        data.Sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        clips[clip] = data;
        return data;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = voices.Count - 1; i >= 0; i--) Release(i);
        foreach (var d in clips.Values)
        {
            Raylib.UnloadSound(d.Sound);
            NativeMemory.Free(d.Wav); // the music streams that read it are gone
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
