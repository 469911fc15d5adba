using System.Globalization;

namespace Touchline.Platform;

/// <summary>The file is larger than its reader is willing to hold in memory.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);

/// <summary>Reads files that are small by nature (settings, preferences) without trusting their size.</summary>
public static class SmallFile
{
    /// <summary>
    /// The whole file, when it holds at most <paramref name="limit"/> bytes; otherwise
    /// <see cref="FileTooLargeException"/>, having read no more than the limit (a file that grows
    /// while it is read is caught as well).
    /// </summary>
    public static byte[] Read(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = stream.Length;
        if (length > limit) throw TooLarge(length, limit);
        var buffer = new byte[length];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int n = stream.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) break;
            filled += n;
        }
        Span<byte> probe = stackalloc byte[1];
        if (stream.Read(probe) != 0) throw TooLarge(stream.Length, limit);
        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    private static FileTooLargeException TooLarge(long length, int limit) =>
        new($"it is {Describe(length)}, more than the {Describe(limit)} it may hold");

    /// <summary>A size for a log line: "1.1 GB", "4 MB", "730 bytes".</summary>
    public static string Describe(long bytes) => bytes switch
    {
        >= 1L << 30 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1L << 30):0.#} GB"),
        >= 1L << 20 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1L << 20):0.#} MB"),
        >= 1L << 10 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1L << 10):0.#} KB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes"),
    };
}
