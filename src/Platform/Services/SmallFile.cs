using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Touchline.Platform;

/// <summary>The file is larger than its reader is willing to hold in memory.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);

/// <summary>The path names something other than a regular file (a pipe, a device, a socket, a folder).</summary>
public sealed class NotRegularFileException(string message) : IOException(message);

/// <summary>Reads files that are small by nature (settings, preferences) without trusting their size.</summary>
public static partial class SmallFile
{
    /// <summary>
    /// The whole file, when it is a regular file holding at most <paramref name="limit"/> bytes;
    /// otherwise <see cref="NotRegularFileException"/> (a pipe is never opened, so no reader waits
    /// for a writer) or <see cref="FileTooLargeException"/>, having read no more than the limit and
    /// one byte: the bytes read count, not the size the file reports.
    /// </summary>
    public static byte[] Read(string path, int limit)
    {
        CheckRegular(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        // The same check on what was opened, in case the name was swapped in between.
        CheckRegular(stream.SafeFileHandle, path);
        long reported = stream.Length;
        // A regular file's reported size is refused at once when it is too large; a smaller one is
        // not believed either: the bytes read are counted.
        if (reported > limit) throw TooLarge(reported, limit);
        var buffer = new byte[(int)Math.Clamp(reported + 1, 1, Math.Min((long)limit + 1, 64 * 1024))];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > limit) throw TooLarge(Math.Max(reported, filled), limit);
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)limit + 1));
            }
            int n = stream.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) break;
            filled += n;
        }
        if (filled > limit) throw TooLarge(Math.Max(reported, filled), limit);
        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    /// <summary>Throws <see cref="NotRegularFileException"/> unless the path (its links followed) is a regular file; a missing one is a <see cref="FileNotFoundException"/>.</summary>
    public static void CheckRegular(string path)
    {
        if (Directory.Exists(path)) throw new NotRegularFileException("it is a folder, not a file");
        if (!File.Exists(path)) throw new FileNotFoundException($"there is no file {path}", path);
        if (!OperatingSystem.IsLinux()) return;
        var kind = KindOf(fd: AtCurrentFolder, path, flags: 0);
        if (kind != null) throw new NotRegularFileException($"it is {kind}, not a regular file");
    }

    /// <summary>Whether the path names a regular file (its links followed); false when it is missing.</summary>
    public static bool IsRegular(string path)
    {
        try
        {
            CheckRegular(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static void CheckRegular(SafeFileHandle handle, string path)
    {
        if (!OperatingSystem.IsLinux()) return;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            var kind = KindOf((int)handle.DangerousGetHandle(), "", EmptyPath);
            if (kind != null) throw new NotRegularFileException($"{path} is {kind}, not a regular file");
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    // statx(2) has one layout on every Linux architecture; only the type bits of stx_mode are read.
    private const int AtCurrentFolder = -100;
    private const int EmptyPath = 0x1000;
    private const uint WantType = 0x1;
    private const int StatxBytes = 256;
    private const int ModeOffset = 28;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, Span<byte> buffer);

    /// <summary>What the file is when it is not a regular file ("a named pipe", ...); null for a regular file or when the system cannot say.</summary>
    private static string? KindOf(int fd, string path, int flags)
    {
        Span<byte> buffer = stackalloc byte[StatxBytes];
        try
        {
            if (Statx(fd, path, flags, WantType, buffer) != 0) return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        int type = BitConverter.ToUInt16(buffer[ModeOffset..]) & 0xF000;
        return type switch
        {
            0x8000 => null,
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "not a file",
        };
    }

    /// <summary>
    /// Puts <paramref name="bytes"/> in place of the file whole or not at all: a temporary file
    /// beside it, written and flushed to disk, then renamed over it. A failed write (a full disk)
    /// removes the temporary file, so none is left behind, and throws.
    /// </summary>
    public static void ReplaceWith(string path, byte[] bytes, string tempSuffix = ".tmp", Action<string, byte[]>? write = null)
    {
        var temp = path + tempSuffix;
        try
        {
            (write ?? WriteDurably)(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception deleteEx) when (deleteEx is IOException or UnauthorizedAccessException)
            {
                // Left for the next save to write over.
            }
            throw;
        }
    }

    internal static void WriteDurably(string file, byte[] bytes)
    {
        using var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static FileTooLargeException TooLarge(long length, int limit) =>
        new(length > limit + 1L ? $"it is {Describe(length)}, more than the {Describe(limit)} it may hold" : $"it holds more than the {Describe(limit)} it may hold");

    /// <summary>A size for a log line: "1.1 GB", "4 MB", "730 bytes".</summary>
    public static string Describe(long bytes) => bytes switch
    {
        >= 1L << 30 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1L << 30):0.#} GB"),
        >= 1L << 20 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1L << 20):0.#} MB"),
        >= 1L << 10 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1L << 10):0.#} KB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes"),
    };
}
