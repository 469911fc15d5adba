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
        bool ok = Connect(out var connection, out why);
        Release(connection);
        return ok;
    }

    /// <summary>
    /// Like <see cref="CanConnect"/>, but keeps the test connection open: release it once the window
    /// is open. An X server resets when its last client leaves and refuses connections while it
    /// does, so closing the only connection just before the window layer opens its own could fail it.
    /// </summary>
    public static bool Connect(out IntPtr connection, out string why)
    {
        connection = IntPtr.Zero;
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
        return true;
    }

    public static void Release(IntPtr connection)
    {
        if (connection != IntPtr.Zero) _ = XCloseDisplay(connection); // always returns 0
    }
}
