using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>Why a replay file cannot be played.</summary>
public enum ReplayProblem { Missing, Foreign, Damaged, OtherBuild }

public sealed class ReplayException : Exception
{
    public ReplayException(ReplayProblem problem, string message) : base(message) { Problem = problem; }
    public ReplayProblem Problem { get; }
    /// <summary>
    /// A recording from another build gets its own exit code, while Missing, Foreign and Damaged
    /// share one.
    /// </summary>
    public int ExitCode => Problem == ReplayProblem.OtherBuild ? DesktopOptions.OtherBuildExitCode : DesktopOptions.BadReplayExitCode;
}

/// <summary>
/// A recorded run of the game: where it started (the seed, the first scene, the screen, the stored
/// settings) and every frame's time, screen size and input as the runtime read it. The game is
/// deterministic, so playing the frames again from the same start gives the same match.
/// </summary>
public sealed class ReplayRecording
{
    /// <summary>
    /// Stored in the file as 16 bits. FromBytes refuses any other number and does not try to
    /// convert.
    /// </summary>
    public const int Format = 1;
    // The build's id is worked out (a hash, with the physics library loaded) only when a recording
    // is written or compared, not when the recorder starts with the game.
    private string? version, build;
    /// <summary>
    /// A value set from a file stays as it is; when none was set, the first read fills in the
    /// running build's. Snapshot leaves both this and Build unset, so ToBytes stamps a new
    /// recording with the current build.
    /// </summary>
    public string Version { get => version ??= GameBuild.Version; set => version = value; }
    public string Build { get => build ??= GameBuild.Id; set => build = value; }
    public int Seed;
    public string FirstScene = "";
    /// <summary>
    /// The screen at the start, before any frame record changes it. FromBytes accepts 1 to 16384
    /// for each side.
    /// </summary>
    public int Width, Height;
    public readonly List<KeyValuePair<string, int>> Ints = new();
    public readonly List<KeyValuePair<string, string>> Strings = new();
    /// <summary>The score and the state hash at the end of the recording (empty when not known).</summary>
    public string Score = "", StateHash = "";
    /// <summary>
    /// Must equal the number of records in Frames. The records carry no count or end mark of their
    /// own, so the reader stops by this number alone, and Check refuses a recording with bytes
    /// missing or left over.
    /// </summary>
    public int FrameCount;
    /// <summary>The frames, encoded by <see cref="ReplayFrameWriter"/>.</summary>
    public byte[] Frames = Array.Empty<byte>();
}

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
    /// <summary>
    /// Tested against the file's length before it is read, so a huge file picked by mistake is
    /// never loaded into memory.
    /// </summary>
    private const int MaxFileBytes = 64 * 1024 * 1024;
    private const int MaxBodyBytes = 256 * 1024 * 1024;

    public static string Folder(string settingsFolder) => Path.Combine(settingsFolder, FolderName);

    /// <summary>A name alone (no folder, no extension) means a file in the replays folder.</summary>
    public static string Resolve(string nameOrPath, string settingsFolder)
    {
        // An existing path wins over the replays folder. For "last", a file of that name in the
        // working folder is taken first, then last.tlreplay in the replays folder. If neither
        // exists the full path is returned anyway, and Read reports it as missing.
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
            // The limit of 60 counts characters kept, not characters read, and applies before the
            // dashes are trimmed.
            if (sb.Length >= 60) break;
            // Other characters, accented letters included, are dropped without a substitute, and a
            // space becomes '-'. So " Cup: final! " builds "-Cup-final-", which the trim below
            // turns into "Cup-final".
            if (char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_') sb.Append(c);
            else if (c == ' ') sb.Append('-');
        }
        return sb.ToString().Trim('-');
    }

    /// <summary>
    /// The order and width of each write here are matched by the reads in FromBytes, so the two
    /// must change together. Version and build stay outside the compressed part, where they can be
    /// read and compared before the body is unpacked.
    /// </summary>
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
            // The inner block has to close before body.Length is read, because the deflate stream
            // writes its last data when disposed. leaveOpen keeps the memory stream usable after
            // that.
            using (var deflate = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true))
            using (var b = new BinaryWriter(deflate, Encoding.UTF8))
            {
                b.Write(r.Seed);
                b.Write(r.FirstScene);
                b.Write(r.Width);
                b.Write(r.Height);
                // Each list is preceded by its count, which is how the reader knows where the
                // integers end and the strings begin.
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
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // the hash takes only the first file.Length bytes. The hash covers the magic and header
        // too, and is itself appended afterwards.
        var hash = SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length));
        file.Write(hash);
        return file.ToArray();
    }

    /// <summary>Writes the file whole or not at all (a new file beside it, then a rename).</summary>
    public static void Write(string path, ReplayRecording r)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The temporary file lies in the same folder, so the move is a rename and not a copy
        // across disks. If writing fails, an older replay at the path is untouched. Errors go to
        // the caller as they are, unlike in Read.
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
            // ReplayException is not an IOException, so the two thrown here pass the filter below
            // with their own reason. A failure of the read itself, such as a locked file, is
            // reported as Missing.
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

    /// <summary>
    /// The checks run from the outside in, and that order decides which problem is named: wrong
    /// first bytes mean Foreign, a wrong hash means Damaged, and only then can a different format
    /// or build mean OtherBuild. The name is used in messages only.
    /// </summary>
    public static ReplayRecording FromBytes(byte[] bytes, string name)
    {
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayException(ReplayProblem.Foreign, $"{name} is not a Touchline replay.");
        const int hashBytes = 32;
        // The shortest length let through is 8 + 2 + 32 = 42 bytes. Testing it first keeps the
        // slices below from getting a negative length.
        if (bytes.Length < Magic.Length + 2 + hashBytes
            || !SHA256.HashData(bytes.AsSpan(0, bytes.Length - hashBytes)).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - hashBytes)))
            throw new ReplayException(ReplayProblem.Damaged, $"The replay {name} is damaged (its check sum does not match its contents).");
        try
        {
            // The stream is a window that leaves out the magic and the hash, so its end is the end
            // of the compressed body.
            using var file = new MemoryStream(bytes, Magic.Length, bytes.Length - Magic.Length - hashBytes);
            using var r = new BinaryReader(file, Encoding.UTF8);
            int format = r.ReadUInt16();
            var rec = new ReplayRecording { Version = r.ReadString(), Build = r.ReadString() };
            // Must come before anything in the body is read, since another format may lay the body
            // out differently. A build mismatch alone is enough to refuse, even with the same
            // format number.
            if (format != ReplayRecording.Format || rec.Build != GameBuild.Id)
                throw new ReplayException(ReplayProblem.OtherBuild,
                    $"The replay {name} was recorded by Touchline {rec.Version} (build {rec.Build}, replay format {format}); this is {GameBuild.Version} (build {GameBuild.Id}, format {ReplayRecording.Format}), which could play it differently, so it is not played.");
            int bodyLength = r.ReadInt32();
            // The body has to fill the window exactly; a shorter or longer length is refused
            // before unpacking starts.
            if (bodyLength < 0 || bodyLength != file.Length - file.Position) throw Damaged(name, "its length is wrong");
            using var deflate = new DeflateStream(file, CompressionMode.Decompress);
            using var b = new BinaryReader(deflate, Encoding.UTF8);
            rec.Seed = b.ReadInt32();
            rec.FirstScene = b.ReadString();
            rec.Width = b.ReadInt32();
            rec.Height = b.ReadInt32();
            if (rec.Width < 1 || rec.Height < 1 || rec.Width > 16384 || rec.Height > 16384) throw Damaged(name, "its screen size is impossible");
            int ints = b.ReadInt32();
            // The counts are bounded before the loops, so a nonsense number fails at once and does
            // not drive a long run of reads.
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
            // ReadBytes returns fewer bytes at the end of the stream and does not throw, so a
            // short result has to be caught here.
            if (rec.Frames.Length != frameBytes) throw Damaged(name, "it ends too early");
            // Decodes all the frames now, so that a bad record shows up as a load error and not in
            // the middle of a match.
            ReplayFrameReader.Check(rec, name);
            return rec;
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or FormatException or DecoderFallbackException or IOException)
        {
            throw Damaged(name, ex.Message);
        }
    }

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends at
    /// the call site.
    /// </summary>
    internal static ReplayException Damaged(string name, string why) => new(ReplayProblem.Damaged, $"The replay {name} is damaged ({why}).");
}

/// <summary>
/// One frame's record: a byte of flags saying what changed since the frame before, then only
/// those values. Most frames of a match are a flag byte and the frame time.
/// </summary>
internal static class FrameFlags
{
    /// <summary>
    /// All eight bits are in use. Mouse and NoMouse are separate because a missing position has no
    /// coordinates to write. Time, Screen, Axes, Mouse and Held mark changes, and their values
    /// carry over when the bit is clear; Touches and Down belong to one frame and count as empty
    /// without their bit.
    /// </summary>
    public const byte Time = 1, Screen = 2, Axes = 4, Mouse = 8, Touches = 16, Held = 32, Down = 64, NoMouse = 128;
    public const int MaxTouches = 32;

    static FrameFlags()
    {
        // A shift of a 64-bit value uses only the low six bits of its count, so key 64 would land
        // on the bit of key 0. This runs before the first call of Mask.
        if ((int)Key.Count > 64) throw new InvalidOperationException("a frame's keys are kept as 64 bits");
    }

    /// <summary>
    /// Packs the keys one bit each, by index: keys 3 and 5 give 8 + 32 = 40. Index 0 is skipped
    /// here and in Fill, so its bit stays 0.
    /// </summary>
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

    /// <summary>
    /// Reserves the next n bytes and moves Length past them. The span must be filled before the
    /// next call, since growing replaces the array. With 65,530 of 65,536 bytes used, an 8-byte
    /// write needs 65,538 and doubles the array to 131,072.
    /// </summary>
    private Span<byte> Take(int n)
    {
        if (Length + n > bytes.Length) Array.Resize(ref bytes, Math.Max(bytes.Length * 2, Length + n));
        var span = bytes.AsSpan(Length, n);
        Length += n;
        return span;
    }

    /// <summary>
    /// The argument's type picks the overload and so the number of bytes stored. The casts in
    /// ReplayFrameWriter.Add are therefore part of the format: dropping one would write four bytes
    /// where the reader takes one or two.
    /// </summary>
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
        // Tested before Position moves, so a failed read consumes nothing.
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

/// <summary>Encodes frames into a growing buffer (allocation-free once the buffer has grown).</summary>
public sealed class ReplayFrameWriter
{
    private readonly ByteSink w = new();
    /// <summary>
    /// The starting values make the first frame store its time and size, because NaN and -1 match
    /// no real ones. Axes, mouse and held keys start at zero, null and none, as in
    /// ReplayFrameReader, so leaving them out of the first record is right when they have not
    /// changed.
    /// </summary>
    private float lastTime = float.NaN;
    private int lastWidth = -1, lastHeight = -1;
    private Vector2 lastAxes;
    private Vector2? lastMouse;
    private ulong lastHeld;

    public int FrameCount { get; private set; }
    public long Length => w.Length;

    /// <summary>
    /// Appends one record: the flag byte, then the flagged values in the order
    /// ReplayFrameReader.Next reads them. A frame where nothing changed takes 1 byte. One with a
    /// new time and a key just pressed has flags 1 + 32 + 64 = 97 and takes 1 + 4 + 8 + 8 = 21
    /// bytes.
    /// </summary>
    public void Add(float frameTime, int width, int height, InputFrame frame)
    {
        ulong held = FrameFlags.Mask(frame.KeysHeld), down = FrameFlags.Mask(frame.KeysDown);
        byte flags = 0;
        // Compared by bits so the replay gets the very same float; an ordinary comparison would
        // treat 0 and -0 as equal.
        if (BitConverter.SingleToInt32Bits(frameTime) != BitConverter.SingleToInt32Bits(lastTime)) flags |= FrameFlags.Time;
        if (width != lastWidth || height != lastHeight) flags |= FrameFlags.Screen;
        if (frame.JoystickAxes != lastAxes) flags |= FrameFlags.Axes;
        // Both sides may be null, and two nulls are equal, so a mouse that stays away costs
        // nothing. Only the change to null sets NoMouse, which has no data after it.
        if (frame.MousePosition != lastMouse) flags |= frame.MousePosition == null ? FrameFlags.NoMouse : FrameFlags.Mouse;
        // Touches past the first 32 are not recorded. The reader refuses a larger count, so both
        // use the same limit.
        int touches = Math.Min(frame.Touches.Count, FrameFlags.MaxTouches);
        if (touches > 0) flags |= FrameFlags.Touches;
        if (held != lastHeld) flags |= FrameFlags.Held;
        if (down != 0) flags |= FrameFlags.Down;
        w.Write(flags);
        if ((flags & FrameFlags.Time) != 0) w.Write(frameTime);
        if ((flags & FrameFlags.Screen) != 0) { w.Write((short)width); w.Write((short)height); }
        if ((flags & FrameFlags.Axes) != 0) { w.Write(frame.JoystickAxes.X); w.Write(frame.JoystickAxes.Y); }
        if ((flags & FrameFlags.Mouse) != 0) { w.Write(frame.MousePosition!.Value.X); w.Write(frame.MousePosition.Value.Y); }
        if (touches > 0)
        {
            w.Write((byte)touches);
            for (int i = 0; i < touches; i++)
            {
                var t = frame.Touches[i];
                w.Write(t.FingerId);
                w.Write(t.Position.X);
                w.Write(t.Position.Y);
                w.Write((byte)t.Phase);
            }
        }
        if ((flags & FrameFlags.Held) != 0) w.Write(held);
        if ((flags & FrameFlags.Down) != 0) w.Write(down);
        // These must be what the reader will hold after this record, as the next frame is encoded
        // against them.
        lastTime = frameTime;
        lastWidth = width;
        lastHeight = height;
        lastAxes = frame.JoystickAxes;
        lastMouse = frame.MousePosition;
        lastHeld = held;
        FrameCount++;
    }

    public byte[] ToArray() => w.ToArray();
}

/// <summary>Decodes the frames of a recording one at a time.</summary>
public sealed class ReplayFrameReader
{
    private readonly ByteSource r;
    private Vector2? mouse;
    private ulong held;
    private ulong down;
    private readonly List<Touch> touches = new();

    /// <summary>
    /// Starts from the recording's opening state and only reads from it, so several readers can go
    /// through one recording, as Check and ReplayPlayback do.
    /// </summary>
    public ReplayFrameReader(ReplayRecording recording)
    {
        r = new ByteSource(recording.Frames);
        Width = recording.Width;
        Height = recording.Height;
        Remaining = recording.FrameCount;
    }

    public int Remaining { get; private set; }
    public float FrameTime { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public Vector2 Axes { get; private set; }

    /// <summary>Reads the next frame's record; false when there is none.</summary>
    public bool Next()
    {
        // At the end nothing is changed, so the properties still show the last frame.
        if (Remaining == 0) return false;
        byte flags = r.ReadByte();
        if ((flags & FrameFlags.Time) != 0)
        {
            FrameTime = r.ReadSingle();
            // Written as a negated range so that NaN, which fails both comparisons, is refused
            // along with times below 0 or above 10.
            if (!(FrameTime >= 0f && FrameTime <= 10f)) throw new InvalidDataException("a frame time is impossible");
        }
        if ((flags & FrameFlags.Screen) != 0)
        {
            Width = r.ReadInt16();
            Height = r.ReadInt16();
            if (Width < 1 || Height < 1) throw new InvalidDataException("a screen size is impossible");
        }
        if ((flags & FrameFlags.Axes) != 0) Axes = new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle()));
        if ((flags & FrameFlags.Mouse) != 0) mouse = new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle()));
        if ((flags & FrameFlags.NoMouse) != 0) mouse = null;
        // Touches and pressed keys are reset for each frame, while a held key stays held until a
        // record changes it.
        touches.Clear();
        if ((flags & FrameFlags.Touches) != 0)
        {
            int n = r.ReadByte();
            if (n > FrameFlags.MaxTouches) throw new InvalidDataException("too many touches in a frame");
            for (int i = 0; i < n; i++)
            {
                int finger = r.ReadInt32();
                var at = new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle()));
                byte phase = r.ReadByte();
                if (phase > (byte)TouchPhase.Canceled) throw new InvalidDataException("a touch phase is unknown");
                touches.Add(new Touch(finger, at, (TouchPhase)phase));
            }
        }
        if ((flags & FrameFlags.Held) != 0) held = r.ReadUInt64();
        down = (flags & FrameFlags.Down) != 0 ? r.ReadUInt64() : 0;
        Remaining--;
        return true;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : throw new InvalidDataException("a number is not finite");

    public void Fill(InputFrame frame)
    {
        // Touches are added to the list while the other values are overwritten, so the frame must
        // come in with no touches. Filling does not advance the reader; only Next does.
        frame.Touches.AddRange(touches);
        for (int k = 1; k < (int)Key.Count; k++)
        {
            frame.KeysHeld[k] = (held & (1UL << k)) != 0;
            frame.KeysDown[k] = (down & (1UL << k)) != 0;
        }
        frame.JoystickAxes = Axes;
        frame.MousePosition = mouse;
    }

    /// <summary>Reads every frame once, so a damaged recording is refused before it is played.</summary>
    internal static void Check(ReplayRecording recording, string name)
    {
        var reader = new ReplayFrameReader(recording);
        try
        {
            while (reader.Next()) { }
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException)
        {
            throw ReplayFiles.Damaged(name, "its frames: " + ex.Message);
        }
        // Leftover bytes mean that the frame count and the data disagree, even though each record
        // read so far was valid.
        if (reader.r.Position != reader.r.Length) throw ReplayFiles.Damaged(name, "there is more after its last frame");
    }
}

/// <summary>
/// Records what the runtime reads each frame from the source it wraps. The host tells it the
/// frame's time before the frame; the first frame's settings and seed are in the start.
/// </summary>
public sealed class ReplayRecorder : IInputSource
{
    private readonly IInputSource inner;
    private readonly ReplayRecording start;
    private readonly ReplayFrameWriter frames = new();

    /// <summary>
    /// Copies the seed, screen size and settings as they are now, so it has to be made before the
    /// run changes them.
    /// </summary>
    public ReplayRecorder(IInputSource inner, GameRuntime runtime, int seed, string firstScene)
    {
        this.inner = inner;
        start = new ReplayRecording { Seed = seed, FirstScene = firstScene, Width = runtime.Screen.Width, Height = runtime.Screen.Height };
        foreach (var kv in runtime.Settings.AllInts) start.Ints.Add(kv);
        foreach (var kv in runtime.Settings.AllStrings) start.Strings.Add(kv);
        // Ordinal sorting gives the file an order that depends neither on how the settings are
        // enumerated nor on the user's language.
        start.Ints.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        start.Strings.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
    }

    /// <summary>The time of the frame about to run.</summary>
    public float FrameTime { get; set; }
    public int FrameCount => frames.FrameCount;

    public void Poll(InputFrame frame, ScreenInfo screen)
    {
        // The inner source has to fill the frame first, since Add stores what it finds there. Each
        // call adds one record, using the FrameTime set beforehand.
        inner.Poll(frame, screen);
        frames.Add(FrameTime, screen.Width, screen.Height, frame);
    }

    /// <summary>The recording so far, with the state it ended in.</summary>
    public ReplayRecording Snapshot(GameRuntime runtime)
    {
        var r = new ReplayRecording { Seed = start.Seed, FirstScene = start.FirstScene, Width = start.Width, Height = start.Height };
        r.Ints.AddRange(start.Ints);
        r.Strings.AddRange(start.Strings);
        r.Score = MatchState.Score();
        r.StateHash = MatchState.Hash(runtime);
        r.FrameCount = frames.FrameCount;
        r.Frames = frames.ToArray();
        return r;
    }
}

/// <summary>Feeds a runtime the frames of a recording.</summary>
public sealed class ReplayPlayback : IInputSource
{
    private readonly ReplayFrameReader reader;

    public ReplayPlayback(ReplayRecording recording)
    {
        Recording = recording;
        reader = new ReplayFrameReader(recording);
    }

    public ReplayRecording Recording { get; }
    public int Remaining => reader.Remaining;

    /// <summary>A runtime set up as the recorded one was at its start (its first scene not yet open).</summary>
    public static GameRuntime CreateRuntime(ReplayRecording recording, RuntimeOptions baseOptions, IInputSource input)
    {
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Scenes = baseOptions.Scenes,
            InMemorySettings = true,
            RandomSeed = recording.Seed,
            InputSource = input,
            AudioOutput = baseOptions.AudioOutput,
            UrlOpener = baseOptions.UrlOpener,
            Log = baseOptions.Log,
            ScreenWidth = recording.Width,
            ScreenHeight = recording.Height,
        });
        // The recorded settings go in before the caller opens the first scene, so that a scene
        // reading them while it loads sees the recorded values.
        foreach (var (k, v) in recording.Ints) runtime.Settings.SetInt(k, v);
        foreach (var (k, v) in recording.Strings) runtime.Settings.SetString(k, v);
        return runtime;
    }

    /// <summary>Moves to the next recorded frame and sets the screen to its size; false at the end. Run the frame with <see cref="FrameTime"/>.</summary>
    public bool Next(GameRuntime runtime)
    {
        if (!reader.Next()) return false;
        runtime.Screen.Resize(reader.Width, reader.Height);
        return true;
    }

    public float FrameTime => reader.FrameTime;

    /// <summary>
    /// Hands out the frame decoded by the last Next and ignores the screen, which Next has already
    /// resized.
    /// </summary>
    public void Poll(InputFrame frame, ScreenInfo screen) => reader.Fill(frame);
}

/// <summary>The match's score as text and a hash of the whole scene's state.</summary>
public static class MatchState
{
    public static string Score()
    {
        // Asked first, so SharedObject is only called when a match exists.
        if (!GameManager.IsCreated) return "no match";
        var m = GameManager.SharedObject();
        return $"{m.playerTeamName} {m.playerTeamGoals} - {m.opponentTeamGoals} {m.opponentTeamName}";
    }

    /// <summary>FNV-1a over every active object's name, place and turn, the scene's name and the match state.</summary>
    public static string Hash(GameRuntime runtime)
    {
        ulong h = 14695981039346656037UL;
        void Add(ulong v)
        {
            // Feeds the value in as eight bytes, lowest first. The XOR comes before the
            // multiplication, as FNV-1a requires, and the product wraps at 64 bits.
            for (int i = 0; i < 8; i++) { h ^= (v >> (8 * i)) & 0xFF; h *= 1099511628211UL; }
        }
        // The closing 0xFFFF marks where a text ends, so "ab" then "c" hashes differently from "a"
        // then "bc".
        void AddText(string s) { foreach (char c in s) Add(c); Add(0xFFFF); }
        // Uses the exact bits, so the smallest drift in a position or rotation changes the hash.
        // The order of runtime.Objects counts as well.
        void AddFloat(float f) => Add((uint)BitConverter.SingleToInt32Bits(f));
        AddText(runtime.Scenes.ActiveSceneName ?? "");
        foreach (var o in runtime.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            AddText(o.Name);
            var p = o.Transform.Position;
            var q = o.Transform.Rotation;
            AddFloat(p.X); AddFloat(p.Y); AddFloat(p.Z);
            AddFloat(q.X); AddFloat(q.Y); AddFloat(q.Z); AddFloat(q.W);
        }
        if (GameManager.IsCreated)
        {
            var m = GameManager.SharedObject();
            Add((ulong)m.playerTeamGoals);
            Add((ulong)m.opponentTeamGoals);
            Add((ulong)m.GameTime);
        }
        // Always 16 lower-case digits with leading zeros, so hashes can be compared as plain text.
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Plays a replay file without a window and prints how it ended.</summary>
public static class ReplayPlayer
{
    public static int RunHeadless(DesktopOptions options, TextWriter output, TextWriter errors)
    {
        var settingsFolder = SettingsStore.ResolveFolder(options.SettingsFolder);
        ReplayRecording recording;
        try
        {
            recording = ReplayFiles.Read(ReplayFiles.Resolve(options.Replay!, settingsFolder));
        }
        catch (ReplayException ex)
        {
            errors.WriteLine("Touchline: " + ex.Message);
            return ex.ExitCode;
        }
        var log = new DiagnosticLog();
        var scenes = Touchline.Game.Scenes.GameScenes.CreateRegistry();
        if (!scenes.Contains(recording.FirstScene))
        {
            errors.WriteLine($"Touchline: the replay starts in a scene this build does not have ('{recording.FirstScene}').");
            return DesktopOptions.BadReplayExitCode;
        }
        ReplayPlayback playback = new(recording);
        var runtime = ReplayPlayback.CreateRuntime(recording, new RuntimeOptions { Scenes = scenes, Log = log }, playback);
        runtime.Scenes.LoadImmediately(recording.FirstScene);
        int frames = 0;
        while (playback.Next(runtime) && (options.Frames == 0 || frames < options.Frames))
        {
            runtime.RunFrame(playback.FrameTime);
            frames++;
        }
        bool same = Report(output, runtime, recording, frames);
        runtime.Shutdown();
        return same ? DesktopOptions.OkExitCode : DesktopOptions.ReplayDiffersExitCode;
    }

    /// <summary>Prints how the playback ended; false when it played to the end and did not end as recorded.</summary>
    public static bool Report(TextWriter output, GameRuntime runtime, ReplayRecording recording, int frames)
    {
        var hash = MatchState.Hash(runtime);
        output.WriteLine($"Frames: {frames}");
        output.WriteLine($"Final score: {MatchState.Score()}");
        output.WriteLine($"State hash: {hash}");
        if (recording.StateHash.Length == 0 || frames != recording.FrameCount) return true;
        bool same = hash == recording.StateHash;
        output.WriteLine(same ? "Same as when it was recorded." : $"DIFFERENT from the recording (recorded {recording.Score}, hash {recording.StateHash}).");
        return same;
    }
}
