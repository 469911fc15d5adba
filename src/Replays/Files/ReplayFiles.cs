using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Touchline.Replays;

/// <summary>
/// The file: "TLREPLAY", the format number, the version and build, then the rest deflated, and a
/// SHA-256 of all before it, so any damaged byte is found before anything is believed.
/// </summary>
public static class ReplayFiles
{
    public const string FolderName = "replays";
    public const string Extension = ".tlreplay";
    public const string LastName = "last";
    private static readonly byte[] Magic = "TLREPLAY"u8.ToArray();
    private const int MaxFileBytes = 64 * 1024 * 1024;
    private const int MaxBodyBytes = 256 * 1024 * 1024;

    public static string Folder(string settingsFolder) => Path.Combine(settingsFolder, FolderName);

    /// <summary>A name alone (no folder, no extension) means a file in the replays folder.</summary>
    public static string Resolve(string nameOrPath, string settingsFolder)
    {
        if (File.Exists(nameOrPath)) return Path.GetFullPath(nameOrPath);
        if (!nameOrPath.Contains('/', StringComparison.Ordinal) && !nameOrPath.Contains('\\', StringComparison.Ordinal))
        {
            var inFolder = Path.Combine(Folder(settingsFolder), nameOrPath.EndsWith(Extension, StringComparison.Ordinal) ? nameOrPath : nameOrPath + Extension);
            if (File.Exists(inFolder)) return inFolder;
        }
        return Path.GetFullPath(nameOrPath);
    }

    /// <summary>A file name made of the letters, digits, '-' and '_' of a name (empty: none usable).</summary>
    public static string SafeName(string name)
    {
        var sb = new StringBuilder();
        foreach (char c in name)
        {
            if (sb.Length >= 60) break;
            if (char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_') sb.Append(c);
            else if (c == ' ') sb.Append('-');
        }
        return sb.ToString().Trim('-');
    }

    public static byte[] ToBytes(ReplayRecording r)
    {
        using var file = new MemoryStream();
        file.Write(Magic);
        var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true);
        w.Write((ushort)ReplayRecording.Format);
        w.Write(r.Version);
        w.Write(r.Build);
        using (var body = new MemoryStream())
        {
            using (var deflate = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true))
            using (var b = new BinaryWriter(deflate, Encoding.UTF8))
            {
                b.Write(r.Seed);
                b.Write(r.FirstScene);
                b.Write(r.Width);
                b.Write(r.Height);
                b.Write(r.Ints.Count);
                foreach (var (k, v) in r.Ints) { b.Write(k); b.Write(v); }
                b.Write(r.Strings.Count);
                foreach (var (k, v) in r.Strings) { b.Write(k); b.Write(v); }
                b.Write(r.Score);
                b.Write(r.StateHash);
                b.Write(r.FrameCount);
                b.Write(r.Frames.Length);
                b.Write(r.Frames);
            }
            w.Write((int)body.Length);
            w.Write(body.GetBuffer(), 0, (int)body.Length);
        }
        w.Flush();
        var hash = SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length));
        file.Write(hash);
        return file.ToArray();
    }

    /// <summary>Writes the file whole or not at all (a new file beside it, then a rename).</summary>
    public static void Write(string path, ReplayRecording r)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".new";
        File.WriteAllBytes(temp, ToBytes(r));
        File.Move(temp, path, overwrite: true);
    }

    public static ReplayRecording Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayException(ReplayProblem.Missing, $"There is no replay file {path}.");
            if (info.Length > MaxFileBytes) throw new ReplayException(ReplayProblem.Foreign, $"{path} is not a Touchline replay (it is far too large for one).");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException(ReplayProblem.Missing, $"The replay file {path} could not be read ({ex.Message}).");
        }
        return FromBytes(bytes, path);
    }

    public static ReplayRecording FromBytes(byte[] bytes, string name)
    {
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayException(ReplayProblem.Foreign, $"{name} is not a Touchline replay.");
        const int hashBytes = 32;
        if (bytes.Length < Magic.Length + 2 + hashBytes
            || !SHA256.HashData(bytes.AsSpan(0, bytes.Length - hashBytes)).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - hashBytes)))
            throw new ReplayException(ReplayProblem.Damaged, $"The replay {name} is damaged (its check sum does not match its contents).");
        try
        {
            using var file = new MemoryStream(bytes, Magic.Length, bytes.Length - Magic.Length - hashBytes);
            using var r = new BinaryReader(file, Encoding.UTF8);
            int format = r.ReadUInt16();
            var rec = new ReplayRecording { Version = r.ReadString(), Build = r.ReadString() };
            if (format != ReplayRecording.Format || rec.Build != GameBuild.Id)
                throw new ReplayException(ReplayProblem.OtherBuild,
                    $"The replay {name} was recorded by Touchline {rec.Version} (build {rec.Build}, replay format {format}); this is {GameBuild.Version} (build {GameBuild.Id}, format {ReplayRecording.Format}), which could play it differently, so it is not played.");
            int bodyLength = r.ReadInt32();
            if (bodyLength < 0 || bodyLength != file.Length - file.Position) throw Damaged(name, "its length is wrong");
            using var deflate = new DeflateStream(file, CompressionMode.Decompress);
            using var b = new BinaryReader(deflate, Encoding.UTF8);
            rec.Seed = b.ReadInt32();
            rec.FirstScene = b.ReadString();
            rec.Width = b.ReadInt32();
            rec.Height = b.ReadInt32();
            if (rec.Width < 1 || rec.Height < 1 || rec.Width > 16384 || rec.Height > 16384) throw Damaged(name, "its screen size is impossible");
            int ints = b.ReadInt32();
            if (ints < 0 || ints > 100_000) throw Damaged(name, "its settings are impossible");
            for (int i = 0; i < ints; i++) rec.Ints.Add(new(b.ReadString(), b.ReadInt32()));
            int strings = b.ReadInt32();
            if (strings < 0 || strings > 100_000) throw Damaged(name, "its settings are impossible");
            for (int i = 0; i < strings; i++) rec.Strings.Add(new(b.ReadString(), b.ReadString()));
            rec.Score = b.ReadString();
            rec.StateHash = b.ReadString();
            rec.FrameCount = b.ReadInt32();
            int frameBytes = b.ReadInt32();
            if (rec.FrameCount < 0 || frameBytes < 0 || frameBytes > MaxBodyBytes) throw Damaged(name, "its frames are impossible");
            rec.Frames = b.ReadBytes(frameBytes);
            if (rec.Frames.Length != frameBytes) throw Damaged(name, "it ends too early");
            ReplayFrameReader.Check(rec, name);
            return rec;
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or FormatException or DecoderFallbackException or IOException)
        {
            throw Damaged(name, ex.Message);
        }
    }

    internal static ReplayException Damaged(string name, string why) => new(ReplayProblem.Damaged, $"The replay {name} is damaged ({why}).");
}
