using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>Encodes a clip as a 16-bit PCM WAV file in memory (what raylib's loaders read).</summary>
public static class WavFile
{
    public static byte[] Encode(AudioClip clip)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        void Ascii(int at, string s) { for (int i = 0; i < s.Length; i++) bytes[at + i] = (byte)s[i]; }
        Ascii(0, "RIFF");
        BitConverter.TryWriteBytes(span.Slice(4), 36 + dataBytes);
        Ascii(8, "WAVE");
        Ascii(12, "fmt ");
        BitConverter.TryWriteBytes(span.Slice(16), 16);
        BitConverter.TryWriteBytes(span.Slice(20), (short)1);
        BitConverter.TryWriteBytes(span.Slice(22), (short)clip.Channels);
        BitConverter.TryWriteBytes(span.Slice(24), clip.SampleRate);
        BitConverter.TryWriteBytes(span.Slice(28), clip.SampleRate * clip.Channels * 2);
        BitConverter.TryWriteBytes(span.Slice(32), (short)(clip.Channels * 2));
        BitConverter.TryWriteBytes(span.Slice(34), (short)16);
        Ascii(36, "data");
        BitConverter.TryWriteBytes(span.Slice(40), dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            BitConverter.TryWriteBytes(span.Slice(44 + i * 2), (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }
}
