namespace Touchline.Replays;

/// <summary>
/// Reads through to another stream and counts the bytes: past the limit it stops with
/// <see cref="InvalidDataException"/>, so a small file that unpacks to gigabytes is refused early.
/// </summary>
internal sealed class CountedStream(Stream inner, long limit) : Stream
{
    public long Count { get; private set; }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // Never more than one byte past the limit, so what is over it is never held.
        if (buffer.Length > limit - Count + 1) buffer = buffer[..(int)Math.Max(1, limit - Count + 1)];
        int n = inner.Read(buffer);
        Count += n;
        if (Count > limit) throw new InvalidDataException($"it unpacks to more than the {Touchline.Platform.SmallFile.Describe(limit)} a replay may hold");
        return n;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => Count; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
