/*
 * Turns a recording into the bytes of a replay file and back, and works out where such files live.
 * Write checks the limits, has ToBytes build the file in memory and puts it on disk; Read loads
 * the bytes and hands them to FromBytes. FromBytes goes from the outside in: magic, hash, format
 * and build, then the deflated body, so a failure at each stage gets its own ReplayProblem.
 * ToBytes and FromBytes must keep the same fields in the same order, since nothing in the file
 * names a field. The helpers below FromBytes throw plain stream exceptions, which it turns into
 * damage under the replay's name.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Touchline.Platform;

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

    public static string Folder(string settingsFolder) => Path.Combine(settingsFolder, FolderName);

    /// <summary>A name alone (no folder, no extension) means a file in the replays folder.</summary>
    public static string Resolve(string nameOrPath, string settingsFolder)
    {
        // An existing file wins over the replays folder: with a file called "last" in the current
        // directory, "last" means that one and not replays/last.tlreplay.
        if (File.Exists(nameOrPath)) return Path.GetFullPath(nameOrPath);
        if (!nameOrPath.Contains('/', StringComparison.Ordinal) && !nameOrPath.Contains('\\', StringComparison.Ordinal))
        {
            // The extension is added only when missing, so "last" and "last.tlreplay" find the
            // same file. The comparison is case-sensitive: "last.TLREPLAY" gets a second
            // extension.
            var inFolder = Path.Combine(Folder(settingsFolder), nameOrPath.EndsWith(Extension, StringComparison.Ordinal) ? nameOrPath : nameOrPath + Extension);
            if (File.Exists(inFolder)) return inFolder;
        }
        // Nothing was found, but a path is still returned, so that Read reports the missing file
        // with its full path.
        return Path.GetFullPath(nameOrPath);
    }

    /// <summary>A file name made of the letters, digits, '-' and '_' of a name (empty: none usable).</summary>
    public static string SafeName(string name)
    {
        // Characters that are neither kept nor a space are dropped, not replaced: "Cup final:
        // 2-1!" becomes "Cup-final-2-1". The limit of 60 counts characters kept, before the trim,
        // and "???" gives an empty string the caller has to handle.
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
        // Format, version and build stay outside the deflated part, so a file from another build
        // is recognised without unpacking it.
        w.Write((ushort)ReplayRecording.Format);
        w.Write(r.Version);
        w.Write(r.Build);
        using (var body = new MemoryStream())
        {
            // The deflater must be disposed before body.Length is read, because it writes its last
            // block only then; leaveOpen keeps the body usable afterwards.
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
            // GetBuffer returns the whole backing array, which can be longer than the data, so the
            // length has to go with it.
            w.Write(body.GetBuffer(), 0, (int)body.Length);
        }
        w.Flush();
        // The hash covers everything from the magic to the end of the body, so it is taken after
        // the flush and before its own 32 bytes are appended.
        var hash = SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length));
        file.Write(hash);
        return file.ToArray();
    }

    /// <summary>Writes the file whole or not at all (a new file beside it, then a rename; a failed write leaves neither); a recording past the format's limits is an <see cref="IOException"/>.</summary>
    public static void Write(string path, ReplayRecording r)
    {
        // A file past the format's limits would be refused when played: it is not written.
        if (r.FrameCount > ReplayRecording.MaxFrames || r.Frames.Length > ReplayRecording.MaxFrameBytes)
            throw new IOException($"the run has {r.FrameCount} frames, more than the {ReplayRecording.MaxFrames} a replay may hold");
        var bytes = ToBytes(r);
        // The deflated size is known only once the bytes exist, so this test follows ToBytes,
        // while the cheap frame limits come before it. Read applies the same MaxFileBytes.
        if (bytes.Length > ReplayRecording.MaxFileBytes)
            throw new IOException($"it would be {SmallFile.Describe(bytes.Length)}, more than the {SmallFile.Describe(ReplayRecording.MaxFileBytes)} a replay may be");
        // The full path is taken first because a bare file name has no directory part of its own.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        SmallFile.ReplaceWith(path, bytes, ".new");
    }

    public static ReplayRecording Read(string path)
    {
        byte[] bytes;
        try
        {
            // A directory passes this test and is left to the read below, so the message does not
            // deny that the path exists. The ReplayException is neither of the kinds caught below
            // and leaves unchanged.
            if (!File.Exists(path) && !Directory.Exists(path)) throw new ReplayException(ReplayProblem.Missing, $"There is no replay file {path}.");
            bytes = SmallFile.Read(path, ReplayRecording.MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            throw new ReplayException(ReplayProblem.Foreign, $"{path} is not a Touchline replay (it is far too large for one).");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException(ReplayProblem.Missing, $"The replay file {path} could not be read ({ex.Message}).");
        }
        return FromBytes(bytes, path);
    }

    public static ReplayRecording FromBytes(byte[] bytes, string name)
    {
        // This comes before the hash, so that some other kind of file is called foreign and not
        // damaged.
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayException(ReplayProblem.Foreign, $"{name} is not a Touchline replay.");
        const int hashBytes = 32;
        // The smallest length is 8 + 2 + 32 = 42 bytes. Testing it first keeps the slices after it
        // from starting below zero.
        if (bytes.Length < Magic.Length + 2 + hashBytes
            || !SHA256.HashData(bytes.AsSpan(0, bytes.Length - hashBytes)).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - hashBytes)))
            throw new ReplayException(ReplayProblem.Damaged, $"The replay {name} is damaged (its check sum does not match its contents).");
        try
        {
            // The window leaves out the magic and the hash: of a 1000-byte file it shows 960
            // bytes, starting at byte 8. Its Length and Position count within that window.
            using var file = new MemoryStream(bytes, Magic.Length, bytes.Length - Magic.Length - hashBytes);
            using var r = new BinaryReader(file, Strict, leaveOpen: true);
            int format = r.ReadUInt16();
            var version = Text(r, ReplayRecording.MaxVersionBytes, "its version");
            var build = Text(r, ReplayRecording.MaxVersionBytes, "its build");
            var rec = new ReplayRecording { Version = version, Build = build };
            // The body is not touched until format and build both match, as its layout and the
            // meaning of its frames hold only for the same build.
            if (format != ReplayRecording.Format || rec.Build != GameBuild.Id)
                throw new ReplayException(ReplayProblem.OtherBuild,
                    $"The replay {name} was recorded by Touchline {rec.Version} (build {rec.Build}, replay format {format}); this is {GameBuild.Version} (build {GameBuild.Id}, format {ReplayRecording.Format}), which could play it differently, so it is not played.");
            int bodyLength = r.ReadInt32();
            // The body must fill the rest of the window exactly; both a shorter and a longer claim
            // are refused.
            if (bodyLength < 0 || bodyLength != file.Length - file.Position) throw Damaged(name, "its length is wrong");
            using var deflate = new DeflateStream(file, CompressionMode.Decompress);
            using var unpacked = new CountedStream(deflate, ReplayRecording.MaxUnpackedBytes);
            using var b = new BinaryReader(unpacked, Strict);
            rec.Seed = b.ReadInt32();
            rec.FirstScene = Text(b, ReplayRecording.MaxSceneNameBytes, "its first scene");
            rec.Width = b.ReadInt32();
            rec.Height = b.ReadInt32();
            if (rec.Width < 1 || rec.Height < 1 || rec.Width > 16384 || rec.Height > 16384) throw Damaged(name, "its screen size is impossible");
            ReadSettings(b, unpacked, rec);
            rec.Score = Text(b, ReplayRecording.MaxScoreBytes, "its score");
            rec.StateHash = Text(b, ReplayRecording.MaxHashBytes, "its state hash");
            rec.FrameCount = b.ReadInt32();
            int frameBytes = b.ReadInt32();
            if (rec.FrameCount < 0 || rec.FrameCount > ReplayRecording.MaxFrames)
                throw Damaged(name, $"it claims {rec.FrameCount} frames; a recording holds at most {ReplayRecording.MaxFrames}");
            // Each frame takes at least its flag byte, so 100 frames in 99 bytes cannot be right.
            if (frameBytes < rec.FrameCount || frameBytes > ReplayRecording.MaxFrameBytes) throw Damaged(name, "its frames are impossible");
            // This reads from the stream beneath the BinaryReader, which works because the reader
            // takes only the bytes it is asked for and holds none back.
            rec.Frames = ReadFrames(unpacked, frameBytes);
            // Check decodes from rec, so the size, frame count and frames must be set by now.
            ReplayFrameReader.Check(rec, name);
            return rec;
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or FormatException or DecoderFallbackException or IOException)
        {
            // A ReplayException thrown above is not in the filter, so OtherBuild stays OtherBuild
            // and is not turned into damage.
            throw Damaged(name, ex.Message);
        }
    }

    /// <summary>Texts that are not UTF-8 are damage, not something to guess at.</summary>
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The stored settings at the start: keys and values within the store's own limits, and no more bytes than its file may hold.</summary>
    private static void ReadSettings(BinaryReader b, CountedStream unpacked, ReplayRecording rec)
    {
        // Counting starts here so that the seed, scene and screen size before the settings do not
        // use up their allowance.
        long start = unpacked.Count;
        void CheckSize()
        {
            if (unpacked.Count - start > ReplayRecording.MaxSettingsBytes)
                throw new InvalidDataException($"its settings are more than the {SmallFile.Describe(ReplayRecording.MaxSettingsBytes)} a settings file may hold");
        }
        int ints = b.ReadInt32();
        // This only bounds the loop roughly. CheckSize after each entry holds the real limit, so
        // at most one entry past it is read.
        if (ints < 0 || ints > ReplayRecording.MaxSettingsBytes / 6) throw new InvalidDataException("its settings are impossible");
        for (int i = 0; i < ints; i++)
        {
            rec.Ints.Add(new(Key(b), b.ReadInt32()));
            CheckSize();
        }
        int strings = b.ReadInt32();
        if (strings < 0 || strings > ReplayRecording.MaxSettingsBytes / 6) throw new InvalidDataException("its settings are impossible");
        for (int i = 0; i < strings; i++)
        {
            var key = Key(b);
            // One UTF-16 character needs at most three bytes in UTF-8, so the byte cap refuses no
            // value of permitted length. Plain ASCII could still be three times too long, hence
            // the character count on the next line. Key works the same way.
            var value = Text(b, 3 * SettingsStore.MaxValueLength, "a settings value");
            if (value.Length > SettingsStore.MaxValueLength) throw new InvalidDataException($"a settings value has more than the {SettingsStore.MaxValueLength} characters a value may have");
            rec.Strings.Add(new(key, value));
            CheckSize();
        }
    }

    private static string Key(BinaryReader b)
    {
        var key = Text(b, 3 * SettingsStore.MaxKeyLength, "a settings key");
        if (key.Length > SettingsStore.MaxKeyLength) throw new InvalidDataException($"a settings key has more than the {SettingsStore.MaxKeyLength} characters a key may have");
        return key;
    }

    /// <summary>A text of at most <paramref name="maxBytes"/> bytes, refused by its length before a byte of it is read.</summary>
    private static string Text(BinaryReader b, int maxBytes, string what)
    {
        // This is the length prefix BinaryWriter puts before a string. A malformed one throws
        // FormatException, which FromBytes reports as damage.
        int length = b.Read7BitEncodedInt();
        if (length < 0 || length > maxBytes) throw new InvalidDataException($"{what} claims {length} bytes, more than the {maxBytes} it may have");
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // length has to be compared.
        var bytes = b.ReadBytes(length);
        if (bytes.Length != length) throw new EndOfStreamException("it ends too early");
        // Bytes that are not UTF-8 throw here. The control character test below is chosen by the
        // cap and not by the field, so raising a text's cap above MaxScoreBytes also switches that
        // test off.
        var text = Strict.GetString(bytes);
        // What the game prints of a replay is one line of plain text.
        if (maxBytes <= ReplayRecording.MaxScoreBytes)
            foreach (char c in text)
                if (char.IsControl(c)) throw new InvalidDataException($"{what} holds a control character");
        return text;
    }

    /// <summary>The frames as far as they really are there: the buffer grows with the bytes read, not with the length claimed.</summary>
    private static byte[] ReadFrames(Stream unpacked, int frameBytes)
    {
        var frames = new byte[Math.Min(frameBytes, 64 * 1024)];
        int filled = 0;
        while (filled < frameBytes)
        {
            // The size doubles but stops at the claimed length: 200,000 bytes go through buffers
            // of 65,536, 131,072 and 200,000. The array therefore ends exactly full and needs no
            // trimming.
            if (filled == frames.Length) Array.Resize(ref frames, (int)Math.Min((long)frames.Length * 2, frameBytes));
            int n = unpacked.Read(frames, filled, frames.Length - filled);
            // The resize above leaves room for at least one byte, so zero can only mean the end of
            // the stream.
            if (n == 0) throw new EndOfStreamException("it ends too early");
            filled += n;
        }
        return frames;
    }

    internal static ReplayException Damaged(string name, string why) => new(ReplayProblem.Damaged, $"The replay {name} is damaged ({why}).");
}
