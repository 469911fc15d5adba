using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Touchline.Desktop.Tests;

/// <summary>
/// A display for the real window: the one in DISPLAY if it answers, else an Xvfb started here.
/// Sets DISPLAY for this process (natively too, so the window library sees it) and so for the
/// programs it starts. Also used by the benchmark harness.
/// </summary>
public static class VirtualDisplay
{
    private static readonly object Gate = new();
    private static string? display;
    private static Process? keeper;

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    public static string Ensure()
    {
        lock (Gate)
        {
            if (display != null) return display;
            var current = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(current) && DisplayCheck.CanConnect(out _)) return display = current;
            display = StartXvfb();
            Environment.SetEnvironmentVariable("DISPLAY", display);
            if (OperatingSystem.IsLinux()) setenv("DISPLAY", display, 1);
            return display;
        }
    }

    /// <summary>
    /// Xvfb picks a free display number itself and prints it once it accepts clients (-displayfd),
    /// so runs on the same machine never race for a number. It is started by a small shell that
    /// waits on a pipe from this process and stops the server when the pipe closes, which happens
    /// however this process ends, a crash included: no server outlives the test run.
    /// </summary>
    private static string StartXvfb()
    {
        const string script = "Xvfb -displayfd 1 -screen 0 1280x720x24 -nolisten tcp 2>/dev/null & x=$!; trap 'kill $x' EXIT; cat >/dev/null";
        var info = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(script);
        if (!File.Exists("/usr/bin/Xvfb") && !File.Exists("/usr/local/bin/Xvfb"))
            throw new InvalidOperationException("No DISPLAY and Xvfb is not installed (run .ci/install-desktop-deps).");
        var p = Process.Start(info)!;
        var number = p.StandardOutput.ReadLineAsync();
        if (!number.Wait(15_000) || string.IsNullOrWhiteSpace(number.Result))
        {
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException("Xvfb did not start.");
        }
        keeper = p; // its stdin stays open as long as this process lives
        return ":" + number.Result.Trim();
    }
}
