using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>
/// The coin and diamond balances as they may be shown and added to. The game only ever adds to
/// them, so one below 0 was not written by it: it is damaged, named in one log line, the settings
/// file kept aside as it was, and the balance starts again from 0. Adding stops at the largest
/// number the store holds instead of wrapping round to a negative one.
/// </summary>
public static class Balances
{
    public static int Read(SettingsStore store, string key, DiagnosticLog log)
    {
        int balance = store.GetInt(key);
        if (balance >= 0) return balance;
        var kept = store.KeepCopyAside();
        store.SetInt(key, 0);
        store.Save();
        log.Notice($"The stored balance \"{key}\" is {balance}, below 0; {(kept != null ? "kept the settings file as " + kept + " and " : "")}started it again from 0.");
        return 0;
    }

    public static void Add(SettingsStore store, string key, int amount, DiagnosticLog log)
    {
        int balance = Read(store, key, log);
        store.SetInt(key, balance > int.MaxValue - amount ? int.MaxValue : balance + amount);
    }
}
