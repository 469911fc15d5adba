/*
 * Tests the desktop program against a real X display, with keys sent by xdotool and with whole
 * runs in child processes. The in-process tests open a host, focus its window, tap a key and then
 * step frames until the effect shows; focus has to come before the tap, or the key goes elsewhere.
 * The process tests judge a run by its exit code, its output and the files it leaves. For the
 * closing test, WindowClose speaks to the X server directly through libX11.
 */
using System.Runtime.InteropServices;
using Touchline.Game;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Desktop.Tests;

/// <summary>Keys typed on the virtual display's keyboard (xdotool), read through raylib as a player's would be.</summary>
public static class Keyboard
{
    /// <summary>Gives the window of this process the keyboard focus (there is no window manager to do it).</summary>
    public static void FocusOwnWindow()
    {
        // xdotool prints one window id per line. Trimming before the split keeps the final newline
        // from yielding an empty last entry; the last id listed gets the focus.
        var (code, ids) = SoundServer.Run("xdotool", "search", "--pid", Environment.ProcessId.ToString());
        Assert.True(code == 0 && ids.Trim().Length > 0, "no window of this process found (is xdotool installed? run .ci/install-desktop-deps): " + ids);
        var id = ids.Trim().Split('\n')[^1].Trim();
        Assert.Equal(0, SoundServer.Run("xdotool", "windowfocus", "--sync", id).Code);
    }

    /// <summary>Presses and releases a key at once, and waits until both have long reached the window: a tap shorter than any frame.</summary>
    public static void Tap(string key)
    {
        // With no delay, key down and key up are sent back to back.
        var (code, text) = SoundServer.Run("xdotool", "key", "--delay", "0", key);
        Assert.True(code == 0, text);
        // The test thread steps the host, so no frame runs during this sleep. Press and release
        // are therefore both waiting when the next frame reads its input.
        Thread.Sleep(150);
    }
}

/// <summary>
/// The host runs on the test's own thread and only advances through Step. Sharing the Raylib
/// collection makes xUnit run these tests one after another, which the static game state needs.
/// </summary>
[Collection("Raylib")]
public sealed class RealKeyboardTests
{
    /// <summary>
    /// Order matters: the display must exist before the window opens, and the window before it can
    /// be found and focused. The caller owns the returned host and disposes it.
    /// </summary>
    private static DesktopHost OpenWithRealKeyboard(string scene, string? pictures = null)
    {
        VirtualDisplay.Ensure();
        ProcessState.Reset();
        var host = new DesktopHost(new DesktopOptions
        {
            Scene = scene, Mute = true, SettingsFolder = TempFolder.Make("touchline-keyboard"), Windowed = (960, 540), ScreenshotFolder = pictures,
        });
        Assert.True(host.Open(), "the window did not open");
        host.Runtime.RethrowComponentFaults = true;
        for (int i = 0; i < 3; i++) host.Step();
        Keyboard.FocusOwnWindow();
        return host;
    }

    /// <summary>
    /// Steps the window until the condition holds: the key xdotool sent reaches the window when the
    /// X server and the window get to it, which on a loaded machine may take many frames.
    /// </summary>
    private static void StepUntil(DesktopHost host, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // At least four frames run before the condition is first looked at, so a key that acts
        // twice within them is caught: two pictures fail a test for exactly one. After that the
        // limit is 30 seconds of clock time, not a number of frames. The condition is evaluated
        // repeatedly and must have no side effects.
        for (int i = 0; i < 4 || (!condition() && DateTime.UtcNow < deadline); i++) host.Step();
        Assert.True(condition(), what);
    }

    [Fact]
    public void F12_saves_only_the_games_picture_and_raylib_writes_none_of_its_own()
    {
        var pictures = TempFolder.Make("touchline-f12");
        var workingFolder = Directory.GetCurrentDirectory();
        // raylib's own F12 screenshot goes to the working folder. Files may already lie there, so
        // the count is compared with this one and not with zero.
        var before = Directory.GetFiles(workingFolder, "screenshot*.png").Length;
        using var host = OpenWithRealKeyboard(ShowroomScene.Name, pictures);
        int Pictures() => Directory.GetFiles(pictures, "touchline-*.png").Length;
        Keyboard.Tap("F12");
        StepUntil(host, () => Pictures() == 1, "F12 saved no picture");
        Keyboard.Tap("ctrl+F12"); // raylib would start a GIF recording on this one
        StepUntil(host, () => Pictures() == 2, "ctrl+F12 saved no picture");
        Assert.Equal(before, Directory.GetFiles(workingFolder, "screenshot*.png").Length);
        Assert.Empty(Directory.GetFiles(workingFolder, "*.gif"));
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_counts_on_the_half_time_dialog()
    {
        using var host = OpenWithRealKeyboard(GameScenes.MatchScene);
        InitGame.halfComplete = true; // the half has run out: the dialog shows and the game stands still
        // The dialog needs frames to react to the flag; it must be showing before Enter is tapped.
        for (int i = 0; i < 3; i++) host.Step();
        Assert.True(host.Runtime.Find("HalfTimeDialog")!.ActiveSelf);

        Keyboard.Tap("Return");
        StepUntil(host, () => !GameManager.SharedObject().IsFirstHalf, "the tap on Enter was dropped");
        Assert.False(InitGame.halfComplete);
        ProcessState.Reset();
    }
}

/// <summary>The program as a player starts it: its exit codes, what it says in the terminal, and closing its window.</summary>
[Collection("Raylib")]
public sealed class ProgramRunTests
{
    /// <summary>
    /// Each row holds a label for failure messages, the arguments, the expected exit code and a
    /// text the output must contain.
    /// </summary>
    public static TheoryData<string, string[], int, string> ExitCodes()
    {
        var dir = TempFolder.Make("touchline-exit");
        var aFile = Path.Combine(dir, "a-file");
        File.WriteAllText(aFile, "");
        // The picture rows fail at different stages: a path below a plain file can have no folder,
        // /proc refuses new files, and /dev/full opens but fails on writing. The folder "new" does
        // not exist beforehand, so that row also needs the program to create it.
        return new TheoryData<string, string[], int, string>
        {
            { "help", new[] { "--help" }, 0, "Usage:" },
            { "a plain run", new[] { "--frames", "3" }, 0, "" },
            { "a picture saved", new[] { "--frames", "3", "--screenshot", Path.Combine(dir, "new", "shot.png") }, 0, "Screenshot saved to" },
            { "a bad value", new[] { "--frames", "3", "--windowed", "huge" }, 2, "--windowed wants" },
            { "a picture under a file", new[] { "--frames", "3", "--screenshot", Path.Combine(aFile, "shot.png") }, DesktopHost.ExitScreenshotFailed, "Screenshot not saved" },
            { "a picture in a folder nobody may write", new[] { "--frames", "3", "--screenshot", "/proc/shot.png" }, DesktopHost.ExitScreenshotFailed, "Screenshot could not be written" },
            { "a picture on a full device", new[] { "--frames", "3", "--screenshot", "/dev/full" }, DesktopHost.ExitScreenshotFailed, "Screenshot could not be written to /dev/full" },
            { "a picture named as a folder", new[] { "--frames", "3", "--screenshot", dir }, DesktopOptions.UsageExitCode, "is a folder; give a file in it" },
            { "a picture with an empty name", new[] { "--frames", "3", "--screenshot", "" }, DesktopOptions.UsageExitCode, "--screenshot wants the name of a PNG file" },
            { "no display", new[] { "--frames", "3", "--no-display" }, DesktopHost.ExitNoWindow, "The window could not be opened" },
        };
    }

    [Theory]
    [MemberData(nameof(ExitCodes))]
    public void The_exit_code_says_whether_the_run_did_what_was_asked(string why, string[] args, int expected, string line)
    {
        var dir = TempFolder.Make("touchline-exit-run");
        var env = new Dictionary<string, string>();
        var list = new List<string>(args) { "--settings", dir, "--mute", "--scene", ShowroomScene.Name };
        // "--no-display" is a marker for this test alone. Remove takes it out before the program
        // sees it and returns true only if it was there, in which case the child's display
        // variables are overridden.
        if (list.Remove("--no-display")) { env["DISPLAY"] = ""; env["WAYLAND_DISPLAY"] = ""; }
        var (code, output) = DesktopProcess.Run(list, env);
        Assert.True(code == expected, $"{why}: exit code {code}, expected {expected}\n{output}");
        Assert.Contains(line, output);
        if (expected != 0) Assert.DoesNotContain("Screenshot saved", output);
        // Takes the argument after "--screenshot", or null if there is none. The leftover check is
        // then skipped when the path has no existing folder, as with the picture under a plain
        // file, and for /dev.
        var shot = args.SkipWhile(a => a != "--screenshot").Skip(1).FirstOrDefault();
        if (shot is { Length: > 0 } && Path.GetDirectoryName(shot) is { Length: > 0 } folder && Directory.Exists(folder) && folder != "/dev")
            Assert.Empty(Directory.GetFiles(folder, "*.new")); // nothing half-written left behind
    }

    [Fact]
    public async Task Closing_the_window_saves_the_settings_and_the_window_size_and_exits_0()
    {
        var dir = TempFolder.Make("touchline-close");
        var display = VirtualDisplay.Ensure();
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { DesktopProcess.ExePath, "--scene", ShowroomScene.Name, "--settings", dir, "--mute" }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = System.Diagnostics.Process.Start(info)!;
        // Reading starts at once, so the child cannot block on a full error pipe while the test
        // waits for it to exit.
        var output = p.StandardError.ReadToEndAsync();
        try
        {
            // --sync makes xdotool wait until the process has a window.
            var (found, ids) = SoundServer.Run("xdotool", "search", "--sync", "--pid", p.Id.ToString());
            Assert.True(found == 0, ids);
            // Close it once it has drawn (the log says so), however long the machine takes to get there.
            var log = Path.Combine(dir, "touchline.log");
            bool Drawn()
            {
                // A log that is missing, or that cannot be read at this moment, counts as not
                // drawn yet, and the poll tries again.
                try { return File.Exists(log) && File.ReadAllText(log).Contains("First frame drawn", StringComparison.Ordinal); }
                catch (IOException) { return false; }
            }
            Assert.True(SpinWait.SpinUntil(Drawn, TimeSpan.FromSeconds(60)), "the window drew no frame");
            // The search can list several windows for one process, so each is asked to close.
            foreach (var id in ids.Trim().Split('\n')) WindowClose.Ask(display, ulong.Parse(id.Trim()));
            Assert.True(p.WaitForExit(30_000), "the program did not end after its window was closed");
        }
        finally
        {
            // Only a failed step above leaves the program running; it must not outlive the test.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        var text = await output;
        Assert.True(p.ExitCode == 0, text);
        Assert.True(File.Exists(Path.Combine(dir, WindowPrefs.FileName)), "the window size was not saved");
        Assert.True(File.Exists(Path.Combine(dir, "touchline.log")));
    }
}

/// <summary>Asks a window to close the way a window manager's close button does (WM_DELETE_WINDOW).</summary>
internal static unsafe partial class WindowClose
{
    private const string X11 = "libX11.so.6";

    public static void Ask(string display, ulong window)
    {
        // This is the test's own connection to the display, separate from the program's, and is
        // closed in the finally block.
        var d = XOpenDisplay(display);
        Assert.True(d != IntPtr.Zero, "the display does not answer");
        try
        {
            // Xlib pads its XEvent union to 24 longs, so the buffer has that full size. The
            // indices below follow the layout for 64-bit longs, where an int field still takes up
            // a slot of eight bytes.
            var e = stackalloc long[24];
            new Span<long>(e, 24).Clear();
            *(int*)e = 33;                                   // ClientMessage
            // Slots 1 to 3 (serial, send_event and display) stay zero.
            e[4] = (long)window;                             // window
            e[5] = (long)XInternAtom(d, "WM_PROTOCOLS", 0);  // message_type
            *(int*)(e + 6) = 32;                             // format
            // First data item: the protocol being invoked. The next one, the timestamp, stays
            // zero, which X reads as the current time.
            e[7] = (long)XInternAtom(d, "WM_DELETE_WINDOW", 0);
            // With an empty event mask the server delivers the event to the client that created
            // the window, which is the program under test.
            _ = XSendEvent(d, window, 0, 0, e);
            // XSendEvent only queues the request; XSync flushes it and waits until the server has
            // processed it.
            _ = XSync(d, 0);
        }
        finally { _ = XCloseDisplay(d); }
    }

    /// <summary>
    /// Window and Atom are C unsigned longs, 64 bits wide on 64-bit Linux, hence ulong in these
    /// signatures.
    /// </summary>
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long mask, long* e);
    [LibraryImport(X11)] private static partial int XSync(IntPtr display, int discard);
}
