using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Touchline.Game.Scenes;
using Touchline.Platform;
using Touchline.Replays;

namespace Touchline.Desktop.Tests;

/// <summary>
/// Replays are traded between players and anyone can compute their hash: files made to hurt, built
/// here from a real recording with the hash made again, are refused before anything large is made
/// of them, or played with nothing done that the file asks of the window.
/// </summary>
[Collection(nameof(ReplayTests))]
public sealed class HostileReplayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly Lazy<ReplayRecording> Real = new(() => ReplayTests.RecordRandomMatch(seed: 91, frames: 400).Recording);

    /// <summary>The parts of the file a case changes; each writes what it stands for, the rest comes from the real recording.</summary>
    private sealed record Body
    {
        public string? Version { get; init; }
        public Action<BinaryWriter>? Scene { get; init; }
        public Action<BinaryWriter, ReplayRecording>? Settings { get; init; }
        public Action<BinaryWriter>? Score { get; init; }
        public int? FrameCount { get; init; }
        public int? FrameBytes { get; init; }
        public byte[]? Frames { get; init; }
    }

    /// <summary>The file as the game writes it, with the changes and a correct hash.</summary>
    private static byte[] FileOf(ReplayRecording rec, Body body)
    {
        using var file = new MemoryStream();
        file.Write("TLREPLAY"u8);
        var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true);
        w.Write((ushort)ReplayRecording.Format);
        w.Write(body.Version ?? rec.Version);
        w.Write(rec.Build);
        using (var packed = new MemoryStream())
        {
            using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            using (var b = new BinaryWriter(deflate, Encoding.UTF8))
            {
                b.Write(rec.Seed);
                if (body.Scene != null) body.Scene(b); else b.Write(rec.FirstScene);
                b.Write(rec.Width);
                b.Write(rec.Height);
                if (body.Settings != null) body.Settings(b, rec);
                else WriteSettings(b, rec);
                if (body.Score != null) body.Score(b); else b.Write(rec.Score);
                b.Write(rec.StateHash);
                var frames = body.Frames ?? rec.Frames;
                b.Write(body.FrameCount ?? rec.FrameCount);
                b.Write(body.FrameBytes ?? frames.Length);
                b.Write(frames);
            }
            w.Write((int)packed.Length);
            w.Write(packed.GetBuffer(), 0, (int)packed.Length);
        }
        w.Flush();
        file.Write(SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length)));
        return file.ToArray();
    }

    private static void WriteSettings(BinaryWriter b, ReplayRecording rec, int extraStrings = 0, Func<int, (string, string)>? extra = null)
    {
        b.Write(rec.Ints.Count);
        foreach (var (k, v) in rec.Ints) { b.Write(k); b.Write(v); }
        b.Write(rec.Strings.Count + extraStrings);
        foreach (var (k, v) in rec.Strings) { b.Write(k); b.Write(v); }
        for (int i = 0; i < extraStrings; i++)
        {
            var (k, v) = extra!(i);
            b.Write(k);
            b.Write(v);
        }
    }

    private static void WriteLongText(BinaryWriter b, int length)
    {
        b.Write7BitEncodedInt(length);
        var chunk = new byte[1 << 20];
        Array.Fill(chunk, (byte)'9');
        for (int left = length; left > 0; left -= chunk.Length) b.Write(chunk, 0, Math.Min(left, chunk.Length));
    }

    /// <summary>The real recording's frames with every window key (help, overlay, radar, full screen, screenshot) down in every frame.</summary>
    private static byte[] WindowKeysEveryFrame(ReplayRecording rec)
    {
        var reader = new ReplayFrameReader(rec);
        var writer = new ReplayFrameWriter();
        var frame = new InputFrame();
        while (reader.Next())
        {
            frame.Clear();
            reader.Fill(frame);
            foreach (var key in new[] { Key.F1, Key.F3, Key.F4, Key.F11, Key.F12, Key.LeftAlt })
            {
                frame.KeysHeld[(int)key] = true;
                frame.KeysDown[(int)key] = true;
            }
            writer.Add(reader.FrameTime, reader.Width, reader.Height, frame);
        }
        return writer.ToArray();
    }

    /// <summary>The real recording with every window key down in every frame.</summary>
    internal static byte[] WindowKeysFile() => FileOf(Real.Value, new Body { Frames = WindowKeysEveryFrame(Real.Value) });

    /// <summary>Each case: the file, and the words of its one line (null: it is played).</summary>
    public static TheoryData<string> Names() => new(Cases.Keys);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> BuiltFiles = new();

    private static byte[] Built(string name) => BuiltFiles.GetOrAdd(name, n => FileOf(Real.Value, Cases[n].Make(Real.Value)));

    private static readonly Dictionary<string, (Func<ReplayRecording, Body> Make, string? Refused)> Cases = new()
    {
        // Really there, deflated to under a megabyte: read as it stood, it made gigabytes.
        ["a score text of 900 MB"] = (_ => new Body { Score = b => WriteLongText(b, 900_000_000) }, "its score claims 900000000 bytes"),
        ["a first scene of a megabyte"] = (_ => new Body { Scene = b => b.Write(new string('a', 1 << 20)) }, "its first scene claims"),
        ["a version with escape sequences"] = (_ => new Body { Version = "1.0\u001b[2J\u001b]0;owned\u0007" }, "its version holds a control character"),
        ["a settings key past the store's limit"] = (_ => new Body { Settings = (b, rec) => WriteSettings(b, rec, 1, _ => (new string('k', SettingsStore.MaxKeyLength + 1), "x")) }, "a settings key has more than"),
        ["a settings value past the store's limit"] = (_ => new Body { Settings = (b, rec) => WriteSettings(b, rec, 1, _ => ("team", new string('v', SettingsStore.MaxValueLength + 1))) }, "a settings value has more than"),
        ["settings past the settings file's size"] = (_ => new Body { Settings = (b, rec) => WriteSettings(b, rec, 80, i => ("slot" + i, new string('v', 60_000))) }, "its settings are more than the 4 MB"),
        ["268 million empty frames"] = (_ => new Body { FrameCount = 1 << 28, FrameBytes = 1 << 28, Frames = new byte[4096] }, "it claims 268435456 frames"),
        ["frames that would unpack to two gigabytes"] = (rec => new Body { FrameBytes = int.MaxValue }, "its frames are impossible"),
        ["window keys in every frame"] = (rec => new Body { Frames = WindowKeysEveryFrame(rec) }, null),
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_hostile_replay_is_refused_with_one_line_and_exit_3_or_played_with_nothing_written(string name)
    {
        var refused = Cases[name].Refused;
        var dir = TempFolder.Make("touchline-hostile");
        var file = Path.Combine(dir, "traded.tlreplay");
        File.WriteAllBytes(file, Built(name));
        var workingFolder = Directory.GetCurrentDirectory();
        var picturesBefore = Directory.GetFiles(workingFolder, "*.png").Length;

        var clock = Stopwatch.StartNew();
        var (code, output) = DesktopProcess.Run(new[] { "--replay", file, "--headless", "--settings", dir }, withDisplay: false);
        if (refused != null)
        {
            Assert.True(code == 3, $"{name}: exit {code}\n{output}");
            var line = Assert.Single(output.Trim().Split('\n'));
            Assert.Contains("is damaged", line);
            Assert.Contains(refused, line);
        }
        else
        {
            // Played to its end (its keys are not what was recorded, so neither is its end: the exit code of a replay that differs).
            Assert.True(code == DesktopOptions.ReplayDiffersExitCode, $"{name}: exit {code}\n{output}");
            Assert.Contains($"Frames: {Real.Value.FrameCount}", output);
            Assert.Contains("DIFFERENT from the recording", output);
        }
        Assert.DoesNotContain("Exception", output);
        Assert.DoesNotContain('\u001b', output);
        // Nothing written: the folder holds the file alone, and no picture appeared where the program ran.
        Assert.Equal(new[] { file }, Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories));
        Assert.Equal(picturesBefore, Directory.GetFiles(workingFolder, "*.png").Length);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), $"{name} took {clock.Elapsed}");
    }

    [Fact]
    public void A_run_longer_than_a_replay_may_hold_is_not_written_as_a_file_that_would_be_refused()
    {
        var dir = TempFolder.Make("touchline-long-run");
        var path = Path.Combine(dir, "last.tlreplay");
        var frames = new ReplayFrameWriter();
        var empty = new InputFrame();
        for (int i = 0; i <= ReplayRecording.MaxFrames; i++) frames.Add(1f / 240f, 1280, 720, empty);
        var rec = new ReplayRecording { FirstScene = GameScenes.StartUp, Width = 1280, Height = 720, FrameCount = frames.FrameCount, Frames = frames.ToArray() };
        var ex = Assert.Throws<IOException>(() => ReplayFiles.Write(path, rec));
        Assert.Contains("a replay may hold", ex.Message);
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void Refusing_the_largest_claims_allocates_a_few_megabytes_not_gigabytes()
    {
        foreach (var (name, (_, refused)) in Cases)
        {
            if (refused == null) continue;
            var bytes = Built(name);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var ex = Assert.Throws<ReplayException>(() => ReplayFiles.FromBytes(bytes, "traded.tlreplay"));
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(3, ex.ExitCode);
            output.WriteLine($"{name}: a file of {SmallFile.Describe(bytes.Length)}, {SmallFile.Describe(allocated)} allocated while refusing it");
            // Everything made while refusing is an upper bound of the peak: the settings' case reads
            // its 4 MB (as text, twice that), every other case stops at what it claims.
            long bound = name.StartsWith("settings past", StringComparison.Ordinal) ? 6L * ReplayRecording.MaxSettingsBytes : 8L << 20;
            Assert.True(allocated < bound + bytes.Length, $"{name}: {SmallFile.Describe(allocated)} allocated while refusing a file of {SmallFile.Describe(bytes.Length)}");
        }
    }
}

/// <summary>A replay in the window: its window keys are the watcher's, never the file's.</summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class ReplayWindowKeyTests
{
    [Fact]
    public void A_replay_in_the_window_acts_on_the_watchers_window_keys_and_never_on_those_in_the_file()
    {
        VirtualDisplay.Ensure();
        var dir = TempFolder.Make("touchline-replay-keys");
        var pictures = Directory.CreateDirectory(Path.Combine(dir, "pictures")).FullName;
        var file = Path.Combine(dir, "keys.tlreplay");
        File.WriteAllBytes(file, HostileReplayTests.WindowKeysFile());
        var device = new ScriptedRawDevice();
        using var host = new DesktopHost(new DesktopOptions { Replay = file, Mute = true, SettingsFolder = dir, ScreenshotFolder = pictures }, device);
        Assert.True(host.Open(), string.Join("\n", host.Log.RecentLines));
        host.FixedFrameTime = 1f / 60f; // one recorded frame a step, however fast the machine draws
        for (int i = 0; i < 40; i++) Assert.True(host.Step());
        // F12, F11, F1 and F3 are down in every recorded frame: no picture, no full screen, no panel.
        Assert.Empty(Directory.GetFiles(pictures));
        Assert.Null(host.LastScreenshotPath);
        Assert.False(Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode));
        Assert.False(host.ShowHelp || host.ShowFrameStats);

        // The watcher's own keys work.
        device.Keys.Add(Key.F3);
        host.Step();
        device.Keys.Remove(Key.F3);
        host.Step();
        Assert.True(host.ShowFrameStats);
        device.Keys.Add(Key.F12);
        host.Step();
        device.Keys.Remove(Key.F12);
        host.Step();
        host.Step();
        Assert.Single(Directory.GetFiles(pictures));

        // To the end of the recording, where the viewer waits for the watcher.
        for (int i = 0; i < 100_000 && !host.Viewer!.AtEnd; i++) Assert.True(host.Step());
        for (int i = 0; i < 5; i++) host.Step();
        Assert.Single(Directory.GetFiles(pictures));
    }
}

/// <summary>
/// Something other than a small regular file where the game reads one: each gives one line and
/// the default, and none hangs the program (a pipe used to be waited on for ever) or reads gigabytes.
/// </summary>
public sealed class SpecialFileTests
{
    public enum Kind { PipeWithoutWriter, PipeWithWriter, LinkToDevZero, HugeFile }

    /// <summary>Each file the game reads: opened in a folder holding the special file under its name; the line it gives and a check that the default is used.</summary>
    private static readonly Dictionary<string, (string Name, Func<string, string> Read)> Files = new()
    {
        ["settings"] = (SettingsStore.FileName, folder =>
        {
            var log = new DiagnosticLog();
            var store = SettingsStore.Open(folder, log);
            Assert.Empty(store.AllInts);
            Assert.Empty(store.AllStrings);
            return Assert.Single(log.RecentLines);
        }),
        ["window size"] = (WindowPrefs.FileName, folder =>
        {
            var log = new DiagnosticLog();
            var prefs = WindowPrefs.Load(folder, log);
            Assert.Equal((WindowPrefs.DefaultWidth, WindowPrefs.DefaultHeight, false), (prefs.Width, prefs.Height, prefs.FullScreen));
            return Assert.Single(log.RecentLines);
        }),
        ["graphics renderer note"] = (GlRendererNote.FileName, folder =>
        {
            var log = new DiagnosticLog();
            Assert.Null(GlRendererNote.Load(folder, log));
            return Assert.Single(log.RecentLines);
        }),
        ["supplied settings"] = (SuppliedSettings.FileName, folder =>
        {
            var log = new DiagnosticLog();
            var supplied = SuppliedSettings.Load(Path.Combine(folder, SuppliedSettings.FileName), log);
            Assert.Equal("", supplied.GetString("MoreGamesUrl"));
            return Assert.Single(log.RecentLines);
        }),
        ["log"] = ("touchline.log", folder =>
        {
            var log = new DiagnosticLog(Path.Combine(folder, "touchline.log"), toStandardError: false);
            log.Write("a line after it");
            Assert.Equal("a line after it", log.RecentLines[^1]); // kept in memory
            return log.RecentLines[0];
        }),
        ["replay"] = ("traded.tlreplay", folder =>
        {
            var ex = Assert.Throws<ReplayException>(() => ReplayFiles.Read(Path.Combine(folder, "traded.tlreplay")));
            Assert.Equal(3, ex.ExitCode);
            return ex.Message;
        }),
    };

    public static TheoryData<string, Kind> Cases()
    {
        var data = new TheoryData<string, Kind>();
        foreach (var file in Files.Keys)
            foreach (var kind in Enum.GetValues<Kind>())
                data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_special_file_in_place_of_one_the_game_reads_gives_its_line_and_the_default(string file, Kind kind)
    {
        var (name, read) = Files[file];
        var folder = TempFolder.Make("touchline-special");
        var path = Path.Combine(folder, name);
        Task? writer = null;
        switch (kind)
        {
            case Kind.PipeWithoutWriter:
            case Kind.PipeWithWriter:
                using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                Assert.True(File.Exists(path), "mkfifo made no pipe");
                // A writer waits for a reader, and would write for as long as one reads.
                if (kind == Kind.PipeWithWriter)
                    writer = Task.Run(() =>
                    {
                        try
                        {
                            using var w = new FileStream(path, FileMode.Open, FileAccess.Write);
                            var chunk = new byte[64 * 1024];
                            for (int i = 0; i < 1024; i++) w.Write(chunk);
                        }
                        catch (IOException) { }
                    });
                break;
            case Kind.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Kind.HugeFile:
                using (var f = new FileStream(path, FileMode.Create)) f.SetLength(5L << 30); // sparse: nothing is written
                break;
        }
        try
        {
            // A generous deadline: a read that waits on the pipe would never end.
            var line = await Task.Run(() => read(folder)).WaitAsync(TimeSpan.FromSeconds(60));
            var expected = kind switch
            {
                Kind.PipeWithoutWriter or Kind.PipeWithWriter => "a named pipe, not a regular file",
                Kind.LinkToDevZero => "a character device, not a regular file",
                _ => file switch
                {
                    "log" => "The log had grown to 5 GB",
                    "replay" => "far too large",
                    _ => "it is 5 GB, more than the",
                },
            };
            Assert.True(line.Contains(expected, StringComparison.Ordinal), $"{file} with {kind}: {line}");
        }
        finally
        {
            // Let a waiting writer go: open the pipe for reading ourselves, without waiting on it.
            if (writer != null && !writer.IsCompleted && File.Exists(path))
            {
                var release = Task.Run(() =>
                {
                    using var r = new FileStream(path, FileMode.Open, FileAccess.Read);
                    r.CopyTo(Stream.Null);
                });
                await Task.WhenAny(release, Task.Delay(TimeSpan.FromSeconds(30)));
                await Task.WhenAny(writer, Task.Delay(TimeSpan.FromSeconds(30)));
            }
        }
    }
}

/// <summary>What the program prints quotes what it was given: never a control character of it.</summary>
public sealed class TerminalTextTests
{
    [Fact]
    public void An_option_with_escape_sequences_is_printed_without_them()
    {
        var (code, output) = DesktopProcess.Run(new[] { "--scene", "\u001b[2J\u001b]0;owned\u0007Nope" }, withDisplay: false);
        Assert.Equal(2, code);
        Assert.Contains("there is no scene '?[2J?]0;owned?Nope'", output);
        Assert.DoesNotContain(output, c => char.IsControl(c) && c is not '\n' and not '\r');
    }
}
