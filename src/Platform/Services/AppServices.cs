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
    private readonly SettingsStore settings;

    internal AppServices(DiagnosticLog log, IUrlOpener? opener, SettingsStore settings, SuppliedSettings supplied)
    {
        this.log = log;
        this.opener = opener;
        this.settings = settings;
        Supplied = supplied;
    }

    /// <summary>The settings shipped with the game (read once, never written).</summary>
    public SuppliedSettings Supplied { get; }

    public bool QuitRequested { get; private set; }
    /// <summary>Addresses asked for, in order (tests look here).</summary>
    public readonly List<string> OpenedAddresses = new();

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Opens the web address stored in the settings under <paramref name="settingKey"/> (the store
    /// pages). The address never comes from outside input; a missing or bad one is logged and ignored.
    /// </summary>
    public void OpenUrlFromSetting(string settingKey)
    {
        var address = settings.GetString(settingKey);
        if (address.Length == 0)
        {
            log.Write($"No web address is set under '{settingKey}'; nothing opened.");
            return;
        }
        OpenUrl(address);
    }

    /// <summary>
    /// Opens the web address supplied with the game under <paramref name="key"/>. A missing one, or
    /// one that is not a plain http(s) address, opens nothing and writes one log line.
    /// </summary>
    /// <returns>False when there is no address under the key or it was refused: nothing was opened.</returns>
    public bool OpenSuppliedUrl(string key)
    {
        var address = Supplied.GetString(key);
        if (address.Length == 0)
        {
            log.Write($"No web address is supplied under '{key}'; nothing opened.");
            return false;
        }
        return OpenUrl(address);
    }

    /// <summary>
    /// Opens an http or https address (callers pass addresses from the app's settings). Anything
    /// else, an address with user credentials or with control characters, is refused with a log line.
    /// </summary>
    /// <returns>False when the address was refused.</returns>
    public bool OpenUrl(string address)
    {
        address ??= "";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            || uri.UserInfo.Length > 0
            || HasControlCharacters(address))
        {
            log.Write($"Refusing to open '{Printable(address)}': not a plain http(s) address.");
            return false;
        }
        OpenedAddresses.Add(uri.AbsoluteUri);
        if (opener == null) return true;
        try { opener.Open(uri); }
        catch (Exception ex) { log.Write($"Opening {uri.AbsoluteUri} failed: {ex.Message}"); }
        return true;
    }

    private static bool HasControlCharacters(string s)
    {
        foreach (var ch in s) if (char.IsControl(ch)) return true;
        return false;
    }

    private static string Printable(string s)
    {
        var chars = s.Length > 200 ? s[..200].ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
