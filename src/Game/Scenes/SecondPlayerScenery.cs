using System.Numerics;
using Touchline.Game.Ai;
using Touchline.Game.Content;
using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// A two-player match's own objects: the second player's controls and its ring under the player
/// it steers, in the computer's shirt colour; the user's ring takes the user's shirt colour, so
/// each mark says its side. Nothing is added to a one-player match or to the cup.
/// </summary>
public static class SecondPlayerScenery
{
    public static SecondPlayer? AddIfChosen(GameRuntime runtime)
    {
        if (!TwoPlayers.ForThisMatch) return null;
        var second = runtime.CreateObject(ObjectNames.SecondPlayer).AddComponent<SecondPlayer>();
        var ring = runtime.CreateObject(ObjectNames.SecondHighlight);
        ring.Transform.Position = new Vector3(0f, 0.01f, 0f);
        var look = ring.AddComponent<MeshRenderer>();
        look.Mesh = UserSide.HighlightRing;
        look.Material = Mark(ShirtWorn(KitMaterials.Team2Material, TeamSelectionController2.teamIndex), ObjectNames.SecondHighlight);
        second.mark = ring.Transform;
        var userRing = runtime.Find(ObjectNames.Highlight)?.GetComponent<MeshRenderer>();
        if (userRing != null) userRing.Material = Mark(ShirtWorn(KitMaterials.Team1Material, TeamSelectionController.teamIndex), ObjectNames.Highlight);
        return second;
    }

    /// <summary>The shirt colour of the kit a side wears in this match (a change kit, it may be).</summary>
    private static Color ShirtWorn(Material kit, int team) => kit.MainTexture is { } worn ? KeeperLooks.ShirtOf(worn) : Teams.Get(team).Shirt;

    private static Material Mark(Color shirt, string name) =>
        new(shirt with { A = 0.9f }, name: name) { Unlit = true, Transparent = true, DoubleSided = true, DrawOnTop = true };
}
