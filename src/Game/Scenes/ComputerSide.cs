using System.Numerics;
using Touchline.Game.Ai;
using Touchline.Game.Content;
using Touchline.Game.Restarts;
using Touchline.Game.Team;
using Touchline.Game.Match;
using Touchline.Game.Scenes.Kit;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>The computer's squad as one scene made it: who stands where and what they aim at.</summary>
public sealed record ComputerSquad(
    AI_Striker Striker,
    OpponentPosition KickOff,
    AI_MidfielderScript[] Midfielders,
    AI_DefenderScript Defender,
    Transform AttackTarget,
    Transform ClearanceTarget,
    Transform KickOffSpot);

/// <summary>
/// Builds the computer's outfield squad: one striker (the kick-off taker, driven by an
/// <see cref="OpponentPosition"/>), four midfielders and one defender, all under one object name
/// so that they count as one side. The computer defends the goal at x = +55 and attacks x = -55.
/// </summary>
public static class ComputerSide
{
    /// <summary>The object name every computer outfield player shares.</summary>
    public const string PlayerName = ObjectNames.ComputerPlayer;

    public const string StrikerTag = Tags.Striker;
    public const string MidfielderTag = Tags.Midfielder;
    public const string DefenderTag = Tags.Defender;

    /// <summary>Where the striker starts, outside the centre circle on its own half.</summary>
    public static readonly Vector3 StrikerStart = new(9.5f, 0f, 0f);
    /// <summary>Where the striker takes the computer's kick-off: just behind the centre spot, so it meets the ball there.</summary>
    public static readonly Vector3 KickOffSpotPosition = new(0.6f, 0f, 0f);
    public static readonly Vector3[] MidfielderStarts =
    {
        new(14f, 0f, 10f), new(14f, 0f, -10f), new(24f, 0f, 18f), new(24f, 0f, -18f),
    };
    public static readonly Vector3 DefenderStart = new(40f, 0f, 0f);
    // Strikers and midfielders carry toward, and shoot at, the middle of the user's goal a metre
    // up. From the striker's line (12 m out and more) that aim plus its 5 degrees of lift is a
    // drive under the bar; the midfielder's 20 degrees from 23 m out drop onto the goal.
    public static readonly Vector3 AttackTargetPosition = new(-Pitch.HalfLength, 1f, 0f);
    // The defender carries toward, and clears at, a point on the ground in the middle of the
    // pitch: raised 40 degrees at the speed limit the clearance comes down around the halfway line
    // instead of out of play.
    public static readonly Vector3 ClearanceTargetPosition = new(-15f, 0f, 0f);

    public static ComputerSquad Add(GameRuntime runtime, Texture2D kitTexture) => Add(runtime, Figure.KitMaterial(kitTexture, "Computer kit"));

    /// <summary>The computer's squad drawn with a given kit material.</summary>
    public static ComputerSquad Add(GameRuntime runtime, Material kit)
    {
        var attack = Marker(runtime, "ComputerAttackTarget", AttackTargetPosition);
        var clearance = Marker(runtime, "ComputerClearanceTarget", ClearanceTargetPosition);
        var spot = Marker(runtime, "ComputerKickOffSpot", KickOffSpotPosition);

        var striker = AddPlayer<AI_Striker>(runtime, StrikerTag, StrikerStart, attack, kit);
        var kickOff = striker.GameObject.AddComponent<OpponentPosition>();
        kickOff.InitialPositonTransform = striker.Transform;
        kickOff.SecondaryPositonTransform = spot;

        var midfielders = new AI_MidfielderScript[MidfielderStarts.Length];
        for (int i = 0; i < midfielders.Length; i++)
        {
            // The midfielders take the computer's throw-ins and corners: a hand to throw with, and
            // the handlers the hand-over switches on (wired by a scene with restarts, RestartScenery).
            var midfielder = AddPlayer<AI_MidfielderScript>(runtime, MidfielderTag, MidfielderStarts[i], attack, kit, withHand: true);
            midfielder.GameObject.AddComponent<OpponentFoulHandler>().Enabled = false;
            midfielder.GameObject.AddComponent<OCornerKickHandler>().Enabled = false;
            midfielders[i] = midfielder;
        }

        var defender = AddPlayer<AI_DefenderScript>(runtime, DefenderTag, DefenderStart, clearance, kit);
        return new ComputerSquad(striker, kickOff, midfielders, defender, attack, clearance, spot);
    }

    /// <summary>One computer outfield player facing the user's goal (-x): the jointed figure in the kit, with every clip.</summary>
    public static T AddPlayer<T>(GameRuntime runtime, string tag, Vector3 at, Transform? goal, Material kit, bool withHand = false) where T : ComputerOutfieldPlayer, new()
    {
        var obj = Figure.Build(runtime, PlayerName, kit, withHand: withHand);
        obj.Tag = tag;
        Place.At(obj, at, 270f);
        var role = obj.AddComponent<T>();
        role.goal = goal;
        return role;
    }

    private static Transform Marker(GameRuntime runtime, string name, Vector3 at)
    {
        var marker = runtime.CreateObject(name);
        marker.Transform.Position = at;
        return marker.Transform;
    }
}
