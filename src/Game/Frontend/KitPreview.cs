using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// A selection scene's figure in the side's current kit: its own material follows the kit the
/// selection hands to the match state (the match's kits come only through the kick-off scene).
/// It turns slowly to show the shirt's front and back.
/// </summary>
public sealed class KitPreview : Component
{
    public Material? material;
    public bool opponent;
    public float turnSpeed = 40f;

    protected override void LateUpdate()
    {
        var manager = GameManager.SharedObject();
        var kit = opponent ? manager.opponentTeamHDTexture : manager.playerTeamHDTexture;
        if (material != null && kit != null && material.MainTexture != kit) material.MainTexture = kit;
        Transform.Rotate(new System.Numerics.Vector3(0f, turnSpeed * Time.UnscaledDeltaTime, 0f));
    }
}
