using System.Runtime.InteropServices;

namespace Touchline.Desktop;

/// <summary>
/// Which OpenGL implementation draws the window, asked of the GL library once a context is
/// current. A software rasteriser (Mesa's llvmpipe or softpipe, SwiftShader, Windows' GDI
/// fallback) pays for multisampling on the CPU, so the window goes without it there.
/// </summary>
public static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swiftshader", "software rasterizer", "gdi generic", "apple software renderer" };

    /// <summary>The current context's renderer string (GL_RENDERER), or null if it cannot be asked.</summary>
    public static string? Renderer()
    {
        var getString = GetString();
        if (getString == null) return null;
        var text = getString(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }

    /// <summary>Whether a renderer string names a software rasteriser.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// Hands what has been drawn so far to the GL implementation to carry out (glFlush). A software
    /// renderer starts its worker threads on it, so they shade while this thread goes on with the
    /// frame. Does nothing where the call cannot be found.
    /// </summary>
    public static void Flush()
    {
        Look();
        if (flushFn != null) flushFn();
    }

    private static bool looked;
    private static delegate* unmanaged<uint, byte*> getStringFn;
    private static delegate* unmanaged<void> flushFn;

    private static delegate* unmanaged<uint, byte*> GetString()
    {
        Look();
        return getStringFn;
    }

    private static void Look()
    {
        if (looked) return;
        looked = true;
        string[] libraries = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            getStringFn = (delegate* unmanaged<uint, byte*>)fn;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var flush)) flushFn = (delegate* unmanaged<void>)flush;
            break;
        }
    }
}
