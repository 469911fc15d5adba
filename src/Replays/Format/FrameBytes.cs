using Touchline.Platform;

namespace Touchline.Replays;

/// <summary>
/// One frame's record: a byte of flags saying what changed since the frame before, then only
/// those values. Most frames of a match are a flag byte and the frame time.
/// </summary>
internal static class FrameFlags
{
    public const byte Time = 1, Screen = 2, Axes = 4, Mouse = 8, Touches = 16, Held = 32, Down = 64, NoMouse = 128;
    public const int MaxTouches = 32;

    static FrameFlags()
    {
        if ((int)Key.Count > 64) throw new InvalidOperationException("a frame's keys are kept as 64 bits");
    }

    public static ulong Mask(bool[] keys)
    {
        ulong m = 0;
        for (int k = 1; k < keys.Length; k++) if (keys[k]) m |= 1UL << k;
        return m;
    }
}

/// <summary>A growing byte buffer with little-endian writes (allocation-free once it has grown).</summary>
internal sealed class ByteSink
{
    private byte[] bytes = new byte[64 * 1024];
    public int Length { get; private set; }

    private Span<byte> Take(int n)
    {
        if (Length + n > bytes.Length) Array.Resize(ref bytes, Math.Max(bytes.Length * 2, Length + n));
        var span = bytes.AsSpan(Length, n);
        Length += n;
        return span;
    }

    public void Write(byte v) => Take(1)[0] = v;
    public void Write(short v) => System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(Take(2), v);
    public void Write(int v) => System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
    public void Write(ulong v) => System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);
    public void Write(float v) => System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
    public byte[] ToArray() => bytes.AsSpan(0, Length).ToArray();
}

/// <summary>Little-endian reads from a byte array; running past its end is an <see cref="EndOfStreamException"/>.</summary>
internal sealed class ByteSource
{
    private readonly byte[] bytes;
    public ByteSource(byte[] bytes) { this.bytes = bytes; }
    public int Position { get; private set; }
    public int Length => bytes.Length;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (Position + n > bytes.Length) throw new EndOfStreamException("it ends in the middle of a frame");
        var span = bytes.AsSpan(Position, n);
        Position += n;
        return span;
    }

    public byte ReadByte() => Take(1)[0];
    public short ReadInt16() => System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public int ReadInt32() => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public ulong ReadUInt64() => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float ReadSingle() => System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(Take(4));
}
