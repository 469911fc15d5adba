using System.Runtime.CompilerServices;
using Touchline.Platform;

namespace Touchline.Game.Ads;

/// <summary>The mediation back-end's values, each in its stated form.</summary>
public sealed record MediationSettings(string SdkKey, string BannerAdUnitId, string InterstitialAdUnitId, string RewardedAdUnitId);

/// <summary>The network back-end's values, each in its stated form.</summary>
public sealed record NetworkSettings(string GameId, bool TestMode, string BannerId, string InterstitialId, string RewardId);

/// <summary>
/// The ad values supplied with the game (the settings file beside the program), read once per run
/// and each checked against its form. A missing or bad value writes one log line and turns its
/// back-end off (or, for the address, the download); the SDK key itself never reaches the log.
/// </summary>
public sealed class AdConfig
{
    // Keys in the supplied settings file.
    public const string MediationSdkKey = "MediationSdkKey";
    public const string MediationBannerAdUnit = "MediationBannerAdUnit";
    public const string MediationInterstitialAdUnit = "MediationInterstitialAdUnit";
    public const string MediationRewardedAdUnit = "MediationRewardedAdUnit";
    public const string NetworkGameId = "NetworkGameId";
    public const string NetworkTestMode = "NetworkTestMode";
    public const string NetworkBannerId = "NetworkBannerId";
    public const string NetworkInterstitialId = "NetworkInterstitialId";
    public const string NetworkRewardId = "NetworkRewardId";
    /// <summary>The ad-settings server: https (plain http only to this machine), the document's path is added.</summary>
    public const string AdSettingsServer = "AdSettingsServer";

    private static readonly ConditionalWeakTable<GameRuntime, AdConfig> PerRuntime = new();

    private AdConfig(MediationSettings? mediation, NetworkSettings? network, string dataUrl)
    {
        Mediation = mediation;
        Network = network;
        DataUrl = dataUrl;
    }

    /// <summary>Null when the mediation back-end stays off.</summary>
    public MediationSettings? Mediation { get; }
    /// <summary>Null when the network back-end stays off.</summary>
    public NetworkSettings? Network { get; }
    /// <summary>The ad-settings document's full address; empty when none is configured or it is bad.</summary>
    public string DataUrl { get; }

    /// <summary>The values of one run, read and checked (and logged) once.</summary>
    public static AdConfig For(GameRuntime runtime) =>
        PerRuntime.GetValue(runtime, static r => Read(r.App.Supplied.GetString, r.Log));

    /// <summary>Reads and checks every ad value; <paramref name="get"/> gives "" for a missing one.</summary>
    public static AdConfig Read(Func<string, string> get, DiagnosticLog log)
    {
        var mediation = Group(get, log, "mediation ads stay off", MediationKeys) ? ReadMediation(get, log) : null;
        var network = Group(get, log, "network ads stay off", NetworkKeys) ? ReadNetwork(get, log) : null;
        string dataUrl = "";
        if (Group(get, log, "the ad switch is not downloaded", AdSettingsServer))
        {
            bool ok = true;
            var server = Check(get, log, AdSettingsServer, v => DocumentAddress(v) != null, "an https address with no query (plain http only to this machine)", "the ad switch is not downloaded", ref ok);
            if (ok) dataUrl = DocumentAddress(server)!;
        }
        return new AdConfig(mediation, network, dataUrl);
    }

    private static readonly string[] MediationKeys = { MediationSdkKey, MediationInterstitialAdUnit, MediationRewardedAdUnit, MediationBannerAdUnit };
    private static readonly string[] NetworkKeys = { NetworkGameId, NetworkTestMode, NetworkBannerId, NetworkInterstitialId, NetworkRewardId };

    private const string HexUnit = "16 lower-case hexadecimal digits";
    private const string PlacementForm = "1 to 64 letters, digits, '_', '-' or '.'";

    /// <summary>False, after one line, when none of a group's values is given at all (that part is simply not configured).</summary>
    private static bool Group(Func<string, string> get, DiagnosticLog log, string consequence, params string[] keys)
    {
        foreach (var key in keys) if ((get(key) ?? "").Length > 0) return true;
        log.Write($"No ad settings under {string.Join(", ", keys)}; {consequence}.");
        return false;
    }

    private static MediationSettings? ReadMediation(Func<string, string> get, DiagnosticLog log)
    {
        const string off = "mediation ads stay off";
        bool ok = true;
        string sdkKey = Check(get, log, MediationSdkKey, IsSdkKey, "86 letters, digits or underscores", off, ref ok, secret: true);
        string interstitial = Check(get, log, MediationInterstitialAdUnit, IsAdUnit, HexUnit, off, ref ok);
        string rewarded = Check(get, log, MediationRewardedAdUnit, IsAdUnit, HexUnit, off, ref ok);
        string banner = Check(get, log, MediationBannerAdUnit, v => v.Length == 0 || IsAdUnit(v), "empty or " + HexUnit, off, ref ok);
        return ok ? new MediationSettings(sdkKey, banner, interstitial, rewarded) : null;
    }

    private static NetworkSettings? ReadNetwork(Func<string, string> get, DiagnosticLog log)
    {
        const string off = "network ads stay off";
        bool ok = true;
        string gameId = Check(get, log, NetworkGameId, IsGameId, "7 decimal digits", off, ref ok);
        string testText = Check(get, log, NetworkTestMode, v => v is "" or "true" or "false", "true, false or empty", off, ref ok);
        string bannerId = Check(get, log, NetworkBannerId, IsPlacementId, PlacementForm, off, ref ok);
        string interstitialId = Check(get, log, NetworkInterstitialId, IsPlacementId, PlacementForm, off, ref ok);
        string rewardId = Check(get, log, NetworkRewardId, IsPlacementId, PlacementForm, off, ref ok);
        return ok ? new NetworkSettings(gameId, testText == "true", bannerId, interstitialId, rewardId) : null;
    }

    private static string Check(Func<string, string> get, DiagnosticLog log, string key, Func<string, bool> form, string formText, string consequence, ref bool ok, bool secret = false)
    {
        var value = get(key) ?? "";
        if (form(value)) return value;
        ok = false;
        if (value.Length == 0) log.Write($"Ad setting '{key}' is missing (expected {formText}); {consequence}.");
        else if (secret) log.Write($"Ad setting '{key}' is not {formText} ({value.Length} characters; the value is not logged); {consequence}.");
        else log.Write($"Ad setting '{key}' is not {formText}: '{Printable(value)}'; {consequence}.");
        return "";
    }

    internal static bool IsSdkKey(string v)
    {
        if (v.Length != 86) return false;
        foreach (var c in v) if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    internal static bool IsAdUnit(string v)
    {
        if (v.Length != 16) return false;
        foreach (var c in v) if (!(char.IsAsciiDigit(c) || (c >= 'a' && c <= 'f'))) return false;
        return true;
    }

    internal static bool IsGameId(string v)
    {
        if (v.Length != 7) return false;
        foreach (var c in v) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    internal static bool IsPlacementId(string v)
    {
        if (v.Length is < 1 or > 64) return false;
        foreach (var c in v) if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }

    /// <summary>The document's address on a server given as https (or http to this machine), or null when the server's address is not acceptable.</summary>
    internal static string? DocumentAddress(string server)
    {
        if (!Uri.TryCreate(server, UriKind.Absolute, out var uri)) return null;
        if (!HttpService.IsAllowed(uri) || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0) return null;
        foreach (var c in server) if (char.IsControl(c) || char.IsWhiteSpace(c)) return null;
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + AdSettingGetter.DocumentPath;
    }

    private static string Printable(string s)
    {
        var chars = (s.Length > 100 ? s[..100] : s).ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
