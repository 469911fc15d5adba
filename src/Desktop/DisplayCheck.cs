using System.Runtime.InteropServices;

namespace Touchline.Desktop;

/// <summary>Whether the window layer will find a display, asked of Xlib directly on Linux.</summary>
internal static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    public static bool CanConnect(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // A Wayland session may still give raylib a window through XWayland or natively.
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
            why = "no display (DISPLAY is not set; run under xvfb-run for a virtual one)";
            return false;
        }
        IntPtr connection;
        try { connection = XOpenDisplay(IntPtr.Zero); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return true; // no Xlib to ask: let the window layer try on its own
        }
        if (connection == IntPtr.Zero)
        {
            why = $"the display {display} does not answer";
            return false;
        }
        XCloseDisplay(connection);
        return true;
    }
}
