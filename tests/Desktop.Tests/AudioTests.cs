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

    public static string MonitorOfDefaultSink()
    {
        var (code, sink) = Run("pactl", "get-default-sink");
        Assert.True(code == 0 && sink.Trim().Length > 0, "no default sink: " + sink);
        return sink.Trim() + ".monitor";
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

[Collection("Raylib")]
public sealed class AudioTests
{
    [Fact]
    public void The_kick_cue_is_heard_on_the_sound_server_and_a_kick_to_the_right_is_louder_on_the_right()
    {
        SoundServer.Ensure();
        var log = new DiagnosticLog();
        using var output = RaylibAudioOutput.TryOpen(log);
        Assert.True(output != null, "no audio device although a server runs: " + string.Join("\n", log.RecentLines));

        var info = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-d", SoundServer.MonitorOfDefaultSink(), "--raw", "--format=s16le", "--rate=44100", "--channels=2", "--latency-msec=20" })
            info.ArgumentList.Add(a);
        using var recorder = Process.Start(info)!;
        var recorded = new MemoryStream();
        var reading = new Thread(() => recorder.StandardOutput.BaseStream.CopyTo(recorded));
        reading.Start();
        Thread.Sleep(400);

        output!.SetMasterVolume(1f);
        output.SetListener(Vector3.Zero, Vector3.UnitX);
        var sw = Stopwatch.StartNew();
        for (int kick = 0; kick < 3; kick++)
        {
            output.Play(new VoiceRequest(kick + 1, Sounds.KickSound, 1f, false, new Vector3(5, 0, 0)));
            var until = sw.ElapsedMilliseconds + 350;
            while (sw.ElapsedMilliseconds < until) { output.Update(); Thread.Sleep(5); }
        }
        Thread.Sleep(400);
        recorder.Kill();
        recorder.WaitForExit();
        reading.Join(2000);

        var bytes = recorded.ToArray();
        Assert.True(bytes.Length > 44100, $"only {bytes.Length} bytes recorded");
        double left = 0, right = 0;
        int peak = 0, frames = bytes.Length / 4;
        for (int i = 0; i < frames; i++)
        {
            int l = BitConverter.ToInt16(bytes, i * 4), r = BitConverter.ToInt16(bytes, i * 4 + 2);
            left += (double)l * l;
            right += (double)r * r;
            peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
        }
        double rmsLeft = Math.Sqrt(left / frames) / 32768, rmsRight = Math.Sqrt(right / frames) / 32768;
        Assert.True(peak > 3000, $"the recording is (nearly) silent: peak {peak}, rms {rmsLeft:F4}/{rmsRight:F4}");
        Assert.True(rmsRight > rmsLeft * 1.5, $"a kick on the listener's right should be louder on the right: left {rmsLeft:F4}, right {rmsRight:F4}");
        Assert.Equal(0, output.ActiveVoices); // finished one-shots are released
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
        Assert.Single(text.Split('\n'), l => l.Contains("No audio device could be opened; the game runs silently."));
        Assert.Contains("First frame drawn", text);
        Assert.DoesNotContain("Fault in", text);
    }
}
