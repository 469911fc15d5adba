using System.Runtime.InteropServices;

namespace Touchline.Desktop;

/// <summary>
/// Takes the screenshot key away from raylib, whose window layer saves a picture of its own
/// ("screenshotNNN.png" in the working folder, a GIF with Ctrl) whenever it sees F12 and has no
/// switch to stop it. The key is grabbed on the game's window over a separate X connection, so
/// its presses come here and never reach raylib; the game's own F12 reads them from here.
/// Without X (or when the grab is refused) the key is left to raylib as before.
/// </summary>
internal sealed unsafe partial class ScreenshotKeyGrab : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const ulong F12Keysym = 0xFFC9;
    private const uint AnyModifier = 1u << 15;
    private const int GrabModeAsync = 1;
    private const int KeyPress = 2, KeyRelease = 3;

    private IntPtr display;
    private readonly ulong window;
    private readonly int keycode;
    private bool pressed;

    private ScreenshotKeyGrab(IntPtr display, ulong window, int keycode)
    {
        this.display = display;
        this.window = window;
        this.keycode = keycode;
    }

    /// <summary>Whether the key is down now.</summary>
    public bool Held { get; private set; }

    /// <summary>Grabs F12 on this process's window; null when there is no X window to grab it on.</summary>
    public static ScreenshotKeyGrab? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr d;
        try { d = XOpenDisplay(IntPtr.Zero); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (d == IntPtr.Zero) return null;
        ulong w = FindOwnWindow(d);
        int code = XKeysymToKeycode(d, F12Keysym);
        if (w == 0 || code == 0)
        {
            _ = XCloseDisplay(d);
            return null;
        }
        // Held down, the key repeats as presses alone, not as release-and-press pairs.
        _ = XkbSetDetectableAutoRepeat(d, 1, null);
        _ = XGrabKey(d, code, AnyModifier, w, 0, GrabModeAsync, GrabModeAsync);
        _ = XSync(d, 0);
        return new ScreenshotKeyGrab(d, w, code);
    }

    /// <summary>Reads the key's events since the last call; true if it went down in that time (a short tap counts).</summary>
    public bool Poll()
    {
        if (display == IntPtr.Zero) return false;
        var e = stackalloc long[24]; // an XEvent is 24 longs
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, e);
            int type = *(int*)e;
            if (type == KeyPress)
            {
                if (!Held) pressed = true;
                Held = true;
            }
            else if (type == KeyRelease) Held = false;
        }
        bool went = pressed;
        pressed = false;
        return went;
    }

    /// <summary>The top-level window of this process (the one carrying its process id), searched two levels deep for a window manager's frame.</summary>
    private static ulong FindOwnWindow(IntPtr d)
    {
        ulong pidAtom = XInternAtom(d, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        return Search(d, XDefaultRootWindow(d), pidAtom, (ulong)Environment.ProcessId, depth: 3);
    }

    private static ulong Search(IntPtr d, ulong parent, ulong pidAtom, ulong pid, int depth)
    {
        if (XQueryTree(d, parent, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            var list = (ulong*)children;
            for (uint i = 0; i < count; i++)
                if (PidOf(d, list[i], pidAtom) == pid) return list[i];
            if (depth <= 1) return 0;
            for (uint i = 0; i < count; i++)
            {
                ulong found = Search(d, list[i], pidAtom, pid, depth - 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero) _ = XFree(children);
        }
    }

    private static ulong PidOf(IntPtr d, ulong w, ulong pidAtom)
    {
        const ulong xaCardinal = 6;
        int status = XGetWindowProperty(d, w, pidAtom, 0, 1, 0, xaCardinal, out _, out int format, out ulong items, out _, out var data);
        if (data == IntPtr.Zero) return 0;
        ulong pid = status == 0 && format == 32 && items == 1 ? *(ulong*)data : 0; // 32-bit items come as longs
        _ = XFree(data);
        return pid;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = XUngrabKey(display, keycode, AnyModifier, window);
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial ulong XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XQueryTree(IntPtr display, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [LibraryImport(X11)] private static partial int XGetWindowProperty(IntPtr display, ulong w, ulong property, long offset, long length, int delete, ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [LibraryImport(X11)] private static partial int XFree(IntPtr data);
    [LibraryImport(X11)] private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [LibraryImport(X11)] private static partial int XGrabKey(IntPtr display, int keycode, uint modifiers, ulong grabWindow, int ownerEvents, int pointerMode, int keyboardMode);
    [LibraryImport(X11)] private static partial int XUngrabKey(IntPtr display, int keycode, uint modifiers, ulong grabWindow);
    [LibraryImport(X11)] private static partial int XkbSetDetectableAutoRepeat(IntPtr display, int detectable, int* supported);
    [LibraryImport(X11)] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport(X11)] private static partial int XPending(IntPtr display);
    [LibraryImport(X11)] private static partial int XNextEvent(IntPtr display, long* e);
}
