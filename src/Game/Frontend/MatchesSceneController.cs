using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// The International Cup's bracket. Its scene comes with the cup; the menus already ask it whether
/// a cup is under way.
/// </summary>
public sealed class MatchesSceneController : Component
{
    /// <summary>A cup is under way: stored "HasPendingCup" is exactly 1 (missing or anything else: none).</summary>
    public static bool HasPendingCup(SettingsStore store) => StoredKeys.IsOne(store.GetInt(StoredKeys.HasPendingCup));
}
