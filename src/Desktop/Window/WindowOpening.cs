using Raylib_cs;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>
/// Opens the window with 4x multisampling on a graphics card and without it on a software
/// renderer, where it costs more than the rest of the frame, unless the player said which.
/// Which of the two this machine has is remembered from the last run; on the first run the
/// window opens plain, and is opened again with multisampling if the renderer turns out to be a card.
/// </summary>
internal static class WindowOpening
{
    /// <param name="chosen">The player's choice of smooth edges (null: the renderer decides).</param>
    /// <returns>Whether the window (if it opened) is multisampled.</returns>
    public static bool Open(int width, int height, ConfigFlags flags, bool? chosen, string settingsFolder, DiagnosticLog log)
    {
        var remembered = GlRendererNote.Load(settingsFolder, log);
        bool multisample = chosen ?? (remembered != null && !GlInfo.IsSoftware(remembered));
        Raylib.SetConfigFlags(multisample ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(width, height, DesktopHost.Title);
        if (!Raylib.IsWindowReady() && multisample)
        {
            // Some drivers have no multisampled visual: try once more without anti-aliasing.
            multisample = false;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, DesktopHost.Title);
        }
        if (!Raylib.IsWindowReady()) return false;
        var actual = GlInfo.Renderer();
        log.Write($"Graphics: {actual ?? "renderer unknown"}, {(multisample ? "4x multisampling" : "no multisampling")}{(chosen != null ? " as chosen" : "")}.");
        if (actual == null || actual == remembered) return multisample;
        GlRendererNote.Save(settingsFolder, actual, log);
        if (multisample || GlInfo.IsSoftware(actual) || chosen == false) return multisample;
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, DesktopHost.Title);
        if (Raylib.IsWindowReady()) return true;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, DesktopHost.Title);
        return false;
    }
}
