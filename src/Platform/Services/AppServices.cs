using System.Diagnostics;

namespace Touchline.Platform;

/// <summary>Opens a web address in the desktop's own browser.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

/// <summary>Opens addresses with xdg-open (or open on macOS), with the address as one argument and no shell.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        var tool = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
        var info = new ProcessStartInfo(tool) { UseShellExecute = false };
        info.ArgumentList.Add(address.AbsoluteUri);
        using var _ = Process.Start(info);
    }
}

/// <summary>Quitting and opening web addresses.</summary>
public sealed class AppServices
{
    private readonly DiagnosticLog log;
    private readonly IUrlOpener? opener;

    internal AppServices(DiagnosticLog log, IUrlOpener? opener)
    {
        this.log = log;
        this.opener = opener;
    }

    public bool QuitRequested { get; private set; }
    /// <summary>Addresses asked for, in order (tests look here).</summary>
    public readonly List<string> OpenedAddresses = new();

    public void Quit() => QuitRequested = true;

    /// <summary>Opens an http or https address; anything else is refused with a log line.</summary>
    public void OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            log.Write($"Refusing to open '{address}': not an http(s) address.");
            return;
        }
        OpenedAddresses.Add(uri.AbsoluteUri);
        if (opener == null) return;
        try { opener.Open(uri); }
        catch (Exception ex) { log.Write($"Opening {uri.AbsoluteUri} failed: {ex.Message}"); }
    }
}
