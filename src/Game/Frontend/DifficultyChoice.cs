using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// The difficulty shown and changed before a match (on the kick-off scene): its caption names the
/// level in force, and a click steps to the next one, stored at once like the options' row.
/// </summary>
public sealed class DifficultyChoice : Component
{
    public UiText? caption;

    /// <summary>"DIFFICULTY: EASY": the stored level, as the options and the kick-off scene show it.</summary>
    public static string Caption(SettingsStore settings) => "DIFFICULTY: " + Difficulty.Levels[Difficulty.StoredIndex(settings)].Name.ToUpperInvariant();

    protected override void Start()
    {
        Difficulty.ApplyStored(Settings);
        Refresh();
    }

    protected override void OnClick()
    {
        Difficulty.Step(Settings);
        Settings.Save();
        Refresh();
    }

    private void Refresh()
    {
        if (caption != null) caption.Text = Caption(Settings);
    }
}
