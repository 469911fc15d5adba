using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>Encodes a clip as a 16-bit PCM WAV file in memory (what raylib's loaders read).</summary>
public static class WavFile
{
    public static byte[] Encode(AudioClip clip)
    {
        var bytes = new byte[ByteCount(clip)];
        Encode(clip, bytes);
        return bytes;
    }

    /// <summary>The size of the clip's WAV file.</summary>
    public static int ByteCount(AudioClip clip) => 44 + clip.Samples.Length * 2;

    /// <summary>Writes the clip's WAV file into <paramref name="span"/>, which holds <see cref="ByteCount"/> bytes (native memory, say).</summary>
    public static void Encode(AudioClip clip, Span<byte> span)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        if (span.Length < 44 + dataBytes) throw new ArgumentException("The span cannot hold the clip's WAV file.", nameof(span));
        Ascii(span, 0, "RIFF");
        BitConverter.TryWriteBytes(span.Slice(4), 36 + dataBytes);
        Ascii(span, 8, "WAVE");
        Ascii(span, 12, "fmt ");
        BitConverter.TryWriteBytes(span.Slice(16), 16);
        BitConverter.TryWriteBytes(span.Slice(20), (short)1);
        BitConverter.TryWriteBytes(span.Slice(22), (short)clip.Channels);
        BitConverter.TryWriteBytes(span.Slice(24), clip.SampleRate);
        BitConverter.TryWriteBytes(span.Slice(28), clip.SampleRate * clip.Channels * 2);
        BitConverter.TryWriteBytes(span.Slice(32), (short)(clip.Channels * 2));
        BitConverter.TryWriteBytes(span.Slice(34), (short)16);
        Ascii(span, 36, "data");
        BitConverter.TryWriteBytes(span.Slice(40), dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            BitConverter.TryWriteBytes(span.Slice(44 + i * 2), (short)MathF.Round(v * 32767f));
        }
    }

    private static void Ascii(Span<byte> span, int at, string s)
    {
        for (int i = 0; i < s.Length; i++) span[at + i] = (byte)s[i];
    }
}
