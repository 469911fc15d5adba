using Raylib_cs;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>
/// Pictures of the window: one asked for is saved right after the next frame is drawn, as a PNG
/// (the command line's picture, or F12's in the pictures folder).
/// </summary>
internal sealed class Screenshots
{
    private readonly DiagnosticLog log;
    private readonly string? commandLinePath;
    private readonly string? picturesFolder;
    private string? pending;

    /// <param name="commandLinePath">The picture --screenshot asks for (its failure is the program's).</param>
    /// <param name="picturesFolder">Where F12 saves (null: the user's pictures folder).</param>
    public Screenshots(DiagnosticLog log, string? commandLinePath, string? picturesFolder)
    {
        this.log = log;
        this.commandLinePath = commandLinePath;
        this.picturesFolder = picturesFolder;
    }

    public string? LastPath { get; private set; }

    /// <summary>Whether the picture asked for on the command line could not be saved.</summary>
    public bool CommandLineFailed { get; private set; }

    /// <summary>Saves the next drawn frame to a file (null: a new file in the pictures folder).</summary>
    public void Request(string? path = null) => pending = path ?? DefaultPath();

    /// <summary>The command line's picture, of the frame about to be drawn.</summary>
    public void RequestCommandLine()
    {
        if (commandLinePath != null) pending = commandLinePath;
    }

    private string DefaultPath() =>
        Path.Combine(DesktopOptions.PicturesFolder(picturesFolder), $"touchline-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    /// <summary>Called by the renderer once a frame is drawn.</summary>
    public void AfterDraw()
    {
        if (pending == null) return;
        var path = pending;
        pending = null;
        if (!Save(path) && path == commandLinePath) CommandLineFailed = true;
    }

    private bool Save(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) path += ".png";
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Notice($"Screenshot not saved: cannot make the folder for {full} ({ex.Message}).");
            return false;
        }
        // Flush raylib's batch of 2D shapes first, then read the frame just drawn
        // (TakeScreenshot would drop the folder from the path).
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok)
        {
            LastPath = full;
            log.Notice($"Screenshot saved to {full}");
        }
        else log.Notice($"Screenshot could not be written to {full}.");
        return ok;
    }
}
