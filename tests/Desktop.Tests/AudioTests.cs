using System.Diagnostics;
using System.Numerics;
using Touchline.Game.Content;
using Touchline.Platform;

namespace Touchline.Desktop.Tests;

/// <summary>A PulseAudio server with a null sink: the one running, or one started here.</summary>
public static class SoundServer
{
    private static readonly object Gate = new();
    private static bool ready;

    public static void Ensure()
    {
        lock (Gate)
        {
            if (ready) return;
            if (Run("pactl", "info").Code != 0)
            {
                var (code, text) = Run("pulseaudio", "-D", "--exit-idle-time=-1");
                Assert.True(code == 0, "pulseaudio could not be started (run .ci/install-desktop-deps): " + text);
                var sw = Stopwatch.StartNew();
                while (Run("pactl", "info").Code != 0)
                {
                    Assert.True(sw.ElapsedMilliseconds < 10000, "the sound server did not come up");
                    Thread.Sleep(100);
                }
            }
            ready = true;
        }
    }

    /// <summary>
    /// The server's number for this process's own playback stream, once it has one (null until
    /// then). Recording that stream alone keeps other programs on the server (other test runs
    /// among them) out of what a test hears; the shared sink's monitor carries their sound too.
    /// </summary>
    public static int? OwnPlaybackStream()
    {
        var (code, text) = Run("pactl", "list", "sink-inputs");
        if (code != 0) return null;
        int? current = null;
        string own = $"application.process.id = \"{Environment.ProcessId}\"";
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("Sink Input #", StringComparison.Ordinal) && int.TryParse(line["Sink Input #".Length..], out int n)) current = n;
            else if (current != null && line == own) return current;
        }
        return null;
    }

    public static (int Code, string Output) Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return (-1, ex.Message);
        }
    }
}

/// <summary>parec on a sink's monitor, or on one playback stream alone: 16-bit stereo at 44.1 kHz, collected in memory as it comes.</summary>
public sealed class MonitorRecorder : IDisposable
{
    public const int BytesPerSecond = 44100 * 4;

    private readonly Process process;
    private readonly Thread reading;
    private readonly MemoryStream data = new();
    private readonly System.Text.StringBuilder errors = new();

    private MonitorRecorder(Process process)
    {
        this.process = process;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        reading = new Thread(Read) { IsBackground = true };
        reading.Start();
    }

    /// <summary>Records what one playback stream plays, before it is mixed with any other.</summary>
    public static MonitorRecorder OfStream(int sinkInput) => Start("--monitor-stream=" + sinkInput);

    private static MonitorRecorder Start(params string[] source)
    {
        var info = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in source) info.ArgumentList.Add(a);
        foreach (var a in new[] { "--raw", "--format=s16le", "--rate=44100", "--channels=2", "--latency-msec=20" })
            info.ArgumentList.Add(a);
        return new MonitorRecorder(Process.Start(info)!);
    }

    public int Length { get { lock (data) return (int)data.Length; } }
    public string Errors { get { lock (errors) return errors.ToString(); } }

    /// <summary>The loudest sample between two byte offsets (to the end when <paramref name="to"/> is left out).</summary>
    public int Peak(int from, int to = int.MaxValue)
    {
        lock (data)
        {
            var bytes = data.GetBuffer();
            int peak = 0, end = (int)Math.Min(to, data.Length);
            for (int i = from & ~1; i + 1 < end; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
            return peak;
        }
    }

    public bool WaitFor(Func<bool> condition, int timeoutMs)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.ElapsedMilliseconds > timeoutMs || process.HasExited) return condition();
            Thread.Sleep(10);
        }
        return true;
    }

    public byte[] Snapshot() { lock (data) return data.ToArray(); }

    public byte[] Stop()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        reading.Join(2000);
        lock (data) return data.ToArray();
    }

    private void Read()
    {
        var buffer = new byte[16384];
        var stream = process.StandardOutput.BaseStream;
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            lock (data) data.Write(buffer, 0, n);
    }

    public void Dispose()
    {
        Stop();
        process.Dispose();
    }
}

[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class AudioTests
{
    /// <summary>The sound output on the sound server (started here if none runs).</summary>
    private static RaylibAudioOutput OpenOutput()
    {
        SoundServer.Ensure();
        var log = new DiagnosticLog();
        var output = RaylibAudioOutput.TryOpen(log);
        Assert.True(output != null, "no audio device although a server runs: " + string.Join("\n", log.RecentLines));
        return output!;
    }

    [Fact]
    public void The_kick_cue_is_heard_on_the_sound_server_and_a_kick_to_the_right_is_louder_on_the_right()
    {
        using var output = OpenOutput();
        // The game's own stream alone: other programs on the same server (other test runs among
        // them) play into the same sink, and its monitor would carry their sound too.
        int? stream = null;
        var sw0 = Stopwatch.StartNew();
        while ((stream = SoundServer.OwnPlaybackStream()) == null && sw0.ElapsedMilliseconds < 30_000) Thread.Sleep(50);
        Assert.True(stream != null, "the sound server shows no playback stream of this process");
        using var recorder = MonitorRecorder.OfStream(stream.Value);
        // The server hands a monitor its sound in blocks as long as the sink's latency (over a
        // second when nothing asks for less), so wait for audio to flow before playing, and
        // afterwards until the kicks have come through, rather than for a fixed time. The
        // deadlines are generous: on a loaded machine the server and the recorder are slow.
        Assert.True(recorder.WaitFor(() => { output!.Update(); return recorder.Length > 0; }, 30_000), "the stream's monitor gave nothing: " + recorder.Errors);

        output!.SetMasterVolume(1f);
        output.SetListener(Vector3.Zero, Vector3.UnitX);
        int from = recorder.Length;
        var sw = Stopwatch.StartNew();
        for (int kick = 0; kick < 3; kick++)
        {
            output.Play(new VoiceRequest(kick + 1, Sounds.KickSound, 1f, false, new Vector3(5, 0, 0)));
            var until = sw.ElapsedMilliseconds + 350;
            while (sw.ElapsedMilliseconds < until) { output.Update(); Thread.Sleep(5); }
        }
        // The three kicks, and the tail of the last one, are 1.4 s of sound after the first one starts.
        int wanted = from + (int)(1.4 * MonitorRecorder.BytesPerSecond);
        recorder.WaitFor(() => { output.Update(); return recorder.Length >= wanted && recorder.Peak(from) > 3000; }, 30_000);
        var bytes = recorder.Snapshot();

        Assert.True(bytes.Length > from + 44100, $"only {bytes.Length - from} bytes recorded after the first kick; parec said: {recorder.Errors}");
        double left = 0, right = 0;
        int peak = 0, frames = (bytes.Length - from) / 4;
        for (int i = 0; i < frames; i++)
        {
            int at = from + i * 4;
            int l = BitConverter.ToInt16(bytes, at), r = BitConverter.ToInt16(bytes, at + 2);
            left += (double)l * l;
            right += (double)r * r;
            peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
        }
        double rmsLeft = Math.Sqrt(left / frames) / 32768, rmsRight = Math.Sqrt(right / frames) / 32768;
        Assert.True(peak > 3000, $"the recording is (nearly) silent: peak {peak}, rms {rmsLeft:F4}/{rmsRight:F4}");
        Assert.True(rmsRight > rmsLeft * 1.5, $"a kick on the listener's right should be louder on the right: left {rmsLeft:F4}, right {rmsRight:F4}");
        Assert.Equal(0, output.ActiveVoices); // finished one-shots are released

        // A loop keeps sounding, the master volume silences it and brings it back, and Stop ends it.
        output.Play(new VoiceRequest(10, Sounds.Music, 1f, true, null));
        Assert.True(Peak(recorder, output, () => output.SetMasterVolume(0f)) < 300, "the master volume at 0 did not silence the loop");
        Assert.True(Peak(recorder, output, () => output.SetMasterVolume(1f)) > 2000, "the loop is not heard with the master volume back at 1");
        Assert.Equal(1, output.ActiveVoices);
        output.Stop(10);
        Assert.Equal(0, output.ActiveVoices);
    }

    [Fact]
    public void A_clip_made_ready_and_the_first_voices_of_a_busy_moment_play_without_allocating()
    {
        using var output = OpenOutput();
        // A second of sound, like the goal's roar: its WAV bytes go to native memory, not the heap.
        var roar = new AudioClip("Roar", new float[44100]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        output.Prepare(roar);
        long preparing = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.InRange(preparing, 0, 1024);

        // The first voices of the run, one-shots and a loop, take what the output made ready.
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 8; i++) output.Play(new VoiceRequest(i + 1, roar, 1f, false, new Vector3(5, 0, 0)));
        output.Play(new VoiceRequest(20, roar, 1f, true, null));
        output.Update();
        long playing = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(9, output.ActiveVoices);
        for (int i = 0; i < 8; i++) output.Stop(i + 1);
        output.Stop(20);
        Assert.Equal(0, output.ActiveVoices);
        Assert.Equal(0, playing);
    }

    /// <summary>
    /// The loudest sample in one second of sound that surely comes after <paramref name="change"/>:
    /// byte n of the recording is at most n / rate seconds after the marker, and the sink hands it
    /// over at most its latency late, so [marker + 1.6 s, marker + 2.6 s] is after the change.
    /// </summary>
    private static int Peak(MonitorRecorder recorder, RaylibAudioOutput output, Action change)
    {
        int marker = recorder.Length;
        change();
        int from = marker + (int)(1.6 * MonitorRecorder.BytesPerSecond) / 4 * 4, to = from + MonitorRecorder.BytesPerSecond;
        Assert.True(recorder.WaitFor(() => { output.Update(); return recorder.Length >= to; }, 30_000), $"the recording stopped at {recorder.Length} of {to} bytes: {recorder.Errors}");
        return recorder.Peak(from, to);
    }

    [Fact]
    public void Without_a_sound_server_the_window_runs_silently_after_one_log_line()
    {
        var dir = TempFolder.Make("touchline-silent");
        var (code, text) = DesktopProcess.Run(new[] { "--scene", "Showroom", "--frames", "20", "--settings", dir, "--windowed", "640x360" },
            new Dictionary<string, string>
            {
                ["PULSE_SERVER"] = "unix:/nonexistent/touchline-test/native",
                ["ALSA_CONFIG_PATH"] = "/nonexistent/alsa.conf",
                ["PULSE_CONFIG"] = "/nonexistent/pulse.conf",
            });
        Assert.True(code == 0, text);
        // The terminal has the one line that matters; the sound library's probing and raylib's
        // start-up lines are in the log file, with the game's own everyday lines.
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(new[] { "No audio device could be opened; the game runs silently." }, lines);
        var log = File.ReadAllText(Path.Combine(dir, "touchline.log"));
        foreach (var kept in new[] { "First frame drawn", "raylib: Initializing raylib", "ALSA: ", "raylib: AUDIO: Failed to initialize" })
            Assert.True(log.Contains(kept, StringComparison.Ordinal), $"the log file lacks '{kept}'");
        Assert.Contains("No audio device could be opened", log);
    }
}
