using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Touchline.Platform;

namespace Touchline.Desktop.Tests;

/// <summary>Raw device state set by a test, read by the desktop input mapping as if it came from raylib.</summary>
public sealed class ScriptedRawDevice : IRawInputDevice
{
    public Vector2 Mouse;
    public bool MouseDown;
    public readonly HashSet<Key> Keys = new();
    public bool PadConnected;
    public Vector2 PadStick;
    public readonly HashSet<PadButton> PadButtons = new();
    public bool Pad2Connected;
    public Vector2 Pad2Stick;
    public readonly HashSet<PadButton> Pad2Buttons = new();

    public void Read(RawInput raw)
    {
        raw.Pad2Connected = Pad2Connected;
        raw.Pad2Stick = Pad2Stick;
        foreach (var b in Pad2Buttons) raw.Pad2Buttons[(int)b] = true;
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

    /// <param name="withDisplay">False runs it with no display at all (for what needs no window).</param>
    /// <param name="exePath">Another copy of the program (null: the one built beside the tests).</param>
    public static (int ExitCode, string Output) Run(IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutMs = 120_000, bool withDisplay = true, string? exePath = null)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(exePath ?? ExePath);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (withDisplay) info.Environment["DISPLAY"] = VirtualDisplay.Ensure();
        else info.Environment.Remove("DISPLAY");
        // A folder of its own for what the program keeps (settings, log, replays) when the test
        // names none, never the player's: a run without --settings would otherwise use theirs.
        var own = TempFolder.Make("touchline-process");
        info.Environment[SettingsStore.FolderVariable] = own;
        info.Environment["XDG_STATE_HOME"] = own;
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


/// <summary>
/// Tests that use raylib in this process share its global state: one at a time. Each class in it
/// also carries the trait Category=Window (it opens the window or the sound device), so
/// <c>dotnet test --filter Category!=Window</c> runs the fast tests alone.
/// </summary>
[CollectionDefinition("Raylib", DisableParallelization = true)]
public sealed class RaylibCollection { }

/// <summary>A game scene in the real window with the game's process-wide state fresh, and its pictures.</summary>
public static class GameWindow
{
    /// <summary>Where a UI element (shown or not) lies on the screen.</summary>
    public static Rect RectOf(DesktopHost host, string name) =>
        host.Runtime.Find(name, includeInactive: true)!.GetComponent<UiElement>()!.ScreenRect;

    /// <summary>The mouse moves onto the named element, presses and releases there.</summary>
    public static void Click(DesktopHost host, ScriptedRawDevice device, string name) => Click(host, device, RectOf(host, name));

    /// <summary>The mouse moves into the middle of a rectangle, presses and releases there.</summary>
    public static void Click(DesktopHost host, ScriptedRawDevice device, Rect r)
    {
        device.Mouse = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        host.Step();
        device.MouseDown = true;
        host.Step();
        device.MouseDown = false;
        host.Step();
        host.Step();
    }

    /// <summary>Keys held together for one frame.</summary>
    public static void Tap(DesktopHost host, ScriptedRawDevice device, params Key[] keys)
    {
        foreach (var k in keys) device.Keys.Add(k);
        host.Step();
        foreach (var k in keys) device.Keys.Remove(k);
        host.Step();
        host.Step();
    }

    /// <summary>Steps the window until the condition holds or the steps run out; whether it holds.</summary>
    public static bool StepUntil(DesktopHost host, Func<bool> condition, int maxSteps)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (condition()) return true;
            host.Step();
        }
        return condition();
    }

    /// <summary>Steps the window until the condition holds; the test fails, saying what it waited for, if it never does.</summary>
    public static void StepUntil(DesktopHost host, Func<bool> condition, string what, int maxSteps = 2000) =>
        Assert.True(StepUntil(host, condition, maxSteps), what);

    /// <summary>How many pixels of a rectangle of the picture match.</summary>
    public static int Count(PngPixels image, Rect r, Func<Vector3, bool> match) => image.Count(r, match);

    /// <param name="supplied">The settings shipped with the game; by default none, so no house ad covers what a test looks at (the shipped build has them on).</param>
    /// <param name="size">The window's size (default 1280x720).</param>
    public static DesktopHost Open(string scene, ScriptedRawDevice? device = null, SuppliedSettings? supplied = null, (int Width, int Height)? size = null)
    {
        VirtualDisplay.Ensure();
        Touchline.Game.ProcessState.Reset();
        var host = new DesktopHost(new DesktopOptions
        {
            Scene = scene, Mute = true, SettingsFolder = TempFolder.Make("touchline-window"), Windowed = size ?? (1280, 720),
            Supplied = supplied ?? SuppliedSettings.Empty(),
        }, device ?? new ScriptedRawDevice());
        Assert.True(host.Open(), "the window did not open");
        host.Runtime.RethrowComponentFaults = true;
        // One game frame of 1/60 s a step, however fast or slow the machine draws: a test counts
        // steps, and a loaded machine must not change what they do.
        host.FixedFrameTime = 1f / 60f;
        return host;
    }

    /// <summary>The window's next frame saved (in a fresh temporary folder unless one is given) and read back.</summary>
    public static PngPixels Shot(DesktopHost host, string name, string? folder = null)
    {
        var path = Path.Combine(folder ?? TempFolder.Make("touchline-shot"), name.EndsWith(".png", StringComparison.Ordinal) ? name : name + ".png");
        host.RequestScreenshot(path);
        host.Step();
        Assert.Equal(path, host.LastScreenshotPath);
        return PngPixels.Load(path);
    }
}
