using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>
/// Sends what the native libraries print into the game's log: raylib's lines (its start-up
/// chatter to the file, and after the first frame only its warnings and errors; those to the
/// terminal too, unless the game says the same in its own words) and the sound library's probing of absent ALSA devices (to the file only).
/// </summary>
internal static unsafe partial class NativeLogs
{
    private static DiagnosticLog? target;
    private static bool alsaHooked;

    /// <summary>
    /// raylib warnings the game follows with a clearer line of its own (no audio device, a picture
    /// or font it could not write or read): the file keeps them, the terminal gets the game's line.
    /// </summary>
    private static readonly string[] ExplainedByTheGame = { "AUDIO:", "FILEIO:", "IMAGE:", "FONT:" };

    /// <summary>Routes raylib's log to <paramref name="log"/> from now on; call before the window opens.</summary>
    public static void Capture(DiagnosticLog log)
    {
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnRaylibLine);
    }

    /// <summary>
    /// Once the first picture is up, only raylib's warnings and errors: its everyday lines (each
    /// texture and mesh sent to the GPU or let go) would make and write a line in the middle of play.
    /// </summary>
    public static void AfterStartUp() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>Keeps ALSA's own error printing (it writes straight to stderr while the sound device is probed) in the log file.</summary>
    public static void CaptureAlsa()
    {
        if (alsaHooked || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&OnAlsaLine);
        alsaHooked = true; // the library stays loaded: the handler lives in it
    }

    /// <summary>Whether a raylib line at this level goes to the terminal as well as the file.</summary>
    internal static bool Tells(TraceLogLevel level, string line)
    {
        if (level < TraceLogLevel.Warning) return false;
        if (level >= TraceLogLevel.Error) return true;
        foreach (var prefix in ExplainedByTheGame)
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return false;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylibLine(int level, sbyte* format, sbyte* args)
    {
        var log = target;
        if (log == null || format == null) return;
        string line = Format(format, args);
        var l = (TraceLogLevel)level;
        if (Tells(l, line)) log.Notice("raylib: " + line);
        else log.Write("raylib: " + line);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsaLine(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        // The arguments of the message itself are not reachable from here; its pattern and the place say enough.
        target?.Write($"ALSA: {Text(function)} ({Text(file)}:{line}) {Text(format)}");
    }

    private static string Text(sbyte* s) => s == null ? "" : Marshal.PtrToStringUTF8((IntPtr)s) ?? "";

    private static string Format(sbyte* format, sbyte* args)
    {
        if (!OperatingSystem.IsLinux()) return Text(format);
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        int n = VsnPrintF(buffer, size, format, args);
        if (n < 0) return Text(format);
        return Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, size - 1));
    }

    // va_list arrives as a pointer on x86-64 Linux, which is what vsnprintf takes.
    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintF(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
