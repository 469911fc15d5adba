using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>The desktop's option of the goal's action replay: on unless the stored key says 0 (a missing key: on).</summary>
public static class ActionReplayOption
{
    public static bool IsOn(SettingsStore settings) =>
        !settings.HasKey(StoredKeys.DesktopActionReplay) || StoredKeys.IsOne(settings.GetInt(StoredKeys.DesktopActionReplay));

    public static void Set(SettingsStore settings, bool on) => settings.SetInt(StoredKeys.DesktopActionReplay, StoredKeys.FromBool(on));
}
