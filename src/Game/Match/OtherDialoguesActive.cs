using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>Blocks pausing unless both match dialogs are present in the scene.</summary>
public sealed class OtherDialoguesActive : Component
{
    public GameObject? matchCompleted;
    public GameObject? halfCompleted;
    public bool isOtherDialogueActive = false;

    protected override void Update()
    {
        isOtherDialogueActive = Missing(matchCompleted) || Missing(halfCompleted);
    }

    private static bool Missing(GameObject? dialog) => dialog == null || dialog.IsDestroyed;
}
