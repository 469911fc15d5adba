using Touchline.Game.Content;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// After the kick-off scene has dressed both sides in their chosen kits: when the two kits are
/// alike, the computer's side changes into its change kit (for this scene and the match after).
/// </summary>
public sealed class ChangeKitDresser : Component
{
    public bool dressed;

    protected override void Start() =>
        dressed = ChangeKits.DressIfClash(TeamSelectionController.teamIndex, TeamSelectionController2.teamIndex);
}
