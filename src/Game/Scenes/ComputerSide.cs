using System.Numerics;
using Touchline.Game.Ai;
using Touchline.Game.Team;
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
    public const string PlayerName = "OpponentPlayer";

    public static readonly Color Shirt = new(0.8f, 0.12f, 0.12f);
    public static readonly Color Shorts = new(0.95f, 0.95f, 0.95f);

    public static readonly Vector3 StrikerStart = new(9.5f, 0f, 0f);
    /// <summary>Where the striker takes the computer's kick-off: on the centre spot, so it meets the ball there.</summary>
    public static readonly Vector3 KickOffSpotPosition = new(0f, 0f, 0f);
    public static readonly Vector3[] MidfielderStarts =
    {
        new(14f, 0f, 10f), new(14f, 0f, -10f), new(24f, 0f, 18f), new(24f, 0f, -18f),
    };
    public static readonly Vector3 DefenderStart = new(40f, 0f, 0f);
    // Shots aim at the middle of the user's goal a metre up: from the shooting lines (12 m and more
    // out) that is a low drive that the lift of each role raises toward the bar.
    public static readonly Vector3 AttackTargetPosition = new(-55f, 1f, 0f);
    // The defender carries toward, and clears at, a point on the ground in the computer's attacking
    // half: raised 40 degrees, the clearance drops around the halfway line instead of out of play.
    public static readonly Vector3 ClearanceTargetPosition = new(-15f, 0f, 0f);

    public static ComputerSquad Add(GameRuntime runtime)
    {
        var attack = Marker(runtime, "ComputerAttackTarget", AttackTargetPosition);
        var clearance = Marker(runtime, "ComputerClearanceTarget", ClearanceTargetPosition);
        var spot = Marker(runtime, "ComputerKickOffSpot", KickOffSpotPosition);

        var striker = AddPlayer<AI_Striker>(runtime, "AIStriker", StrikerStart, attack);
        var kickOff = striker.GameObject.AddComponent<OpponentPosition>();
        kickOff.InitialPositonTransform = striker.Transform;
        kickOff.SecondaryPositonTransform = spot;

        var midfielders = new AI_MidfielderScript[MidfielderStarts.Length];
        for (int i = 0; i < midfielders.Length; i++)
            midfielders[i] = AddPlayer<AI_MidfielderScript>(runtime, "AIMidfiielder", MidfielderStarts[i], attack);

        var defender = AddPlayer<AI_DefenderScript>(runtime, "AIDefender", DefenderStart, clearance);
        return new ComputerSquad(striker, kickOff, midfielders, defender, attack, clearance, spot);
    }

    /// <summary>One computer outfield player facing the user's goal (-x), with the stand-in figure and clips.</summary>
    public static T AddPlayer<T>(GameRuntime runtime, string tag, Vector3 at, Transform? goal) where T : ComputerOutfieldPlayer, new()
    {
        var obj = runtime.CreateObject(PlayerName);
        obj.Tag = tag;
        obj.Transform.Position = at;
        obj.Transform.Rotation = Rotations.Euler(0f, 270f, 0f);
        StandInClips.AddFigure(runtime, obj, Shirt, Shorts);
        StandInClips.AddAnimation(obj);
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
