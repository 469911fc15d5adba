namespace Touchline.Tests;

/// <summary>
/// A fresh folder under the temporary directory, named after what it is for. Disposing removes it;
/// <see cref="Make"/> makes one that stays (a program's settings, pictures to look at after a failure).
/// </summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "touchline-tests")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"{prefix}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>A fresh folder that is left in place.</summary>
    public static string Make(string prefix) => new TempFolder(prefix).Path;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
