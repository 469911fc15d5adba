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
        // "shot" means shot.png; a name that is there already (a device such as /dev/stdout) is kept.
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && !File.Exists(path)) path += ".png";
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
        var png = EncodePng(image);
        Raylib.UnloadImage(image);
        if (png == null)
        {
            log.Notice($"Screenshot could not be written to {full} (the picture could not be encoded).");
            return false;
        }
        try
        {
            WritePicture(full, png);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Notice($"Screenshot could not be written to {full} ({ex.Message}).");
            return false;
        }
        LastPath = full;
        log.Notice($"Screenshot saved to {full}");
        return true;
    }

    /// <summary>
    /// The picture in place whole, or nothing: a new file beside it renamed over it, so a full disk
    /// leaves no partial picture (raylib's own export says it succeeded after a failed write). A
    /// path that names something other than a file (a device, a pipe) is written into as it is.
    /// </summary>
    private static void WritePicture(string path, byte[] png)
    {
        if (Directory.Exists(path)) throw new IOException("it is a folder");
        if (File.Exists(path) && !SmallFile.IsRegular(path))
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.None, bufferSize: 0);
            stream.Write(png);
            stream.Flush();
            return;
        }
        SmallFile.ReplaceWith(path, png, ".new");
        if (new FileInfo(path).Length != png.Length)
        {
            File.Delete(path);
            throw new IOException("the file on disk is not the whole picture");
        }
    }

    private static unsafe byte[]? EncodePng(Image image)
    {
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        int size = 0;
        byte* data = Raylib.ExportImageToMemory(image, type, &size);
        if (data == null) return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
