using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Touchline.Platform;

namespace Touchline.Desktop.Tests;

/// <summary>
/// A display for the real window: the one in DISPLAY if it answers, else an Xvfb started here
/// (and stopped when the test run ends). Sets DISPLAY for this process (natively, so the window
/// library sees it) and for the programs the tests start.
/// </summary>
public static class VirtualDisplay
{
    private static readonly object Gate = new();
    private static string? display;
    private static Process? xvfb;

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    public static string Ensure()
    {
        lock (Gate)
        {
            if (display != null) return display;
            var current = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(current) && Answers(current)) return display = current;
            for (int n = 91; n < 140; n++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
                var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
                Process p;
                try { p = Process.Start(info)!; }
                catch (System.ComponentModel.Win32Exception ex)
                {
                    throw new InvalidOperationException("No DISPLAY and Xvfb is not installed (run .ci/install-desktop-deps).", ex);
                }
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                var sw = Stopwatch.StartNew();
                while (sw.ElapsedMilliseconds < 10000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
                if (p.HasExited) continue; // taken meanwhile: try the next number
                xvfb = p;
                display = $":{n}";
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                break;
            }
            if (display == null) throw new InvalidOperationException("Could not start a virtual display.");
            Environment.SetEnvironmentVariable("DISPLAY", display);
            if (OperatingSystem.IsLinux()) setenv("DISPLAY", display, 1);
            return display;
        }
    }

    private static bool Answers(string d)
    {
        // A local display ":N" has a socket; anything else we take on trust.
        if (!d.StartsWith(':')) return true;
        var number = d.Substring(1).Split('.')[0];
        return File.Exists($"/tmp/.X11-unix/X{number}");
    }

    private static void Stop()
    {
        try { if (xvfb != null && !xvfb.HasExited) xvfb.Kill(); } catch (InvalidOperationException) { }
    }
}

/// <summary>Raw device state set by a test, read by the desktop input mapping as if it came from raylib.</summary>
public sealed class ScriptedRawDevice : IRawInputDevice
{
    public Vector2 Mouse;
    public bool MouseDown;
    public readonly HashSet<Key> Keys = new();
    public bool PadConnected;
    public Vector2 PadStick;
    public readonly HashSet<PadButton> PadButtons = new();

    public void Read(RawInput raw)
    {
        raw.Mouse = Mouse;
        raw.MouseDown = MouseDown;
        foreach (var k in Keys) raw.Keys[(int)k] = true;
        raw.PadConnected = PadConnected;
        raw.PadStick = PadStick;
        foreach (var b in PadButtons) raw.PadButtons[(int)b] = true;
    }
}

/// <summary>Runs the desktop program as its own process (its command line, log and exit code).</summary>
public static class DesktopProcess
{
    public static string ExePath
    {
        get
        {
            var dir = AppContext.BaseDirectory;
            return Path.Combine(dir, "Touchline.Desktop.dll");
        }
    }

    public static (int ExitCode, string Output) Run(IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutMs = 120_000)
    {
        var display = VirtualDisplay.Ensure();
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(ExePath);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        if (env != null) foreach (var (k, v) in env) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The desktop program did not finish in time:\n" + output);
        }
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }
}

public static class TempFolder
{
    public static string Make(string prefix)
    {
        var path = Path.Combine(Path.GetTempPath(), $"{prefix}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        return path;
    }
}

/// <summary>Tests that use raylib in this process share its global state: one at a time.</summary>
[CollectionDefinition("Raylib", DisableParallelization = true)]
public sealed class RaylibCollection { }
