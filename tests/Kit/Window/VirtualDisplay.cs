using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Touchline.Desktop.Tests;

/// <summary>
/// A display for the real window: an Xvfb started here, or without Xvfb the one in DISPLAY.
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

    public static string Ensure() => Ensure(1280, 720);

    /// <summary>As <see cref="Ensure()"/>, a started Xvfb's screen of the given size (the first call decides it).</summary>
    public static string Ensure(int width, int height)
    {
        lock (Gate)
        {
            if (display != null) return display;
            PinGlLibraries();
            // A private Xvfb whenever there is one: the same 1280x720 screen everywhere, no test
            // windows on a desktop, and nothing shared with other runs on the machine (a display
            // from "xvfb-run -a" can be another run's when two pick a number at once, and vanish
            // when that run ends). Without Xvfb, the display in DISPLAY if it answers.
            if (!XvfbInstalled())
            {
                var current = Environment.GetEnvironmentVariable("DISPLAY");
                if (!string.IsNullOrEmpty(current) && DisplayCheck.CanConnect(out _)) return display = current;
                throw new InvalidOperationException("No display answers and Xvfb is not installed (run .ci/install-desktop-deps).");
            }
            display = StartXvfb(width, height);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            // Native code (the window library) reads the process environment, not .NET's copy of it.
            if (OperatingSystem.IsLinux() && setenv("DISPLAY", display, 1) != 0)
                throw new InvalidOperationException($"Could not set DISPLAY={display} for native code (setenv failed).");
            return display;
        }
    }

    private static bool XvfbInstalled()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "Xvfb"))) return true;
        return false;
    }

    /// <summary>
    /// The tests open and close many windows in one process. Closing the last window unloads the
    /// GL libraries, and now and then the next window's set-up called into the unloaded code and
    /// crashed the test process. Holding a reference to them from here keeps them loaded. (The
    /// game opens one window per process and does not need this.)
    /// </summary>
    private static void PinGlLibraries()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (var name in new[] { "libGLdispatch.so.0", "libglapi.so.0", "libGLX.so.0", "libGLX_mesa.so.0", "libGL.so.1", "libEGL.so.1" })
            NativeLibrary.TryLoad(name, out _);
        foreach (var dir in new[] { "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri" })
            if (Directory.Exists(dir))
                foreach (var driver in new[] { "swrast_dri.so", "kms_swrast_dri.so" })
                    if (File.Exists(Path.Combine(dir, driver))) NativeLibrary.TryLoad(Path.Combine(dir, driver), out _);
    }

    /// <summary>
    /// Xvfb picks a free display number itself and prints it once it accepts clients (-displayfd),
    /// so runs on the same machine never race for a number. -noreset: an X server resets when its
    /// last client leaves and refuses connections meanwhile, which failed the window opened just
    /// after the previous test's window closed. It is started by a small shell that
    /// waits on a pipe from this process and stops the server when the pipe closes, which happens
    /// however this process ends, a crash included: no server outlives the test run.
    /// </summary>
    private static string StartXvfb(int width, int height)
    {
        string script = $"Xvfb -displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp -noreset 2>/dev/null & x=$!; trap 'kill $x' EXIT; cat >/dev/null";
        var info = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(script);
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
