using System.Numerics;
using Touchline.Game.Ai;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Team;

/// <summary>
/// The computer's side of a kick-off: gives the striker its home spot for the side that kicks off
/// and, on the computer's turn, restarts play as soon as the striker stands at its kick-off spot.
/// </summary>
public sealed class OpponentPosition : Component
{
    public Transform? InitialPositonTransform;
    public Transform? SecondaryPositonTransform;
    public Vector3 InitialPosition;
    public Vector3 SecondaryPosition;
    public AI_Striker? playerScript;

    private const float KickOffReach = 1f;

    private bool reportedMissingStriker;

    protected override void Start()
    {
        playerScript = InitialPositonTransform?.GameObject.GetComponent<AI_Striker>();
        if (InitialPositonTransform != null) InitialPosition = InitialPositonTransform.Position;
        if (SecondaryPositonTransform != null) SecondaryPosition = SecondaryPositonTransform.Position;
        if (InitialPositonTransform == null || SecondaryPositonTransform == null)
            Log.Write($"OpponentPosition on '{Name}' lacks a spot marker; the missing spot is the origin.");
    }

    protected override void FixedUpdate()
    {
        if (playerScript != null)
        {
            playerScript.InitialPosition = PlayerPosition.PlayerTurn ? InitialPosition : SecondaryPosition;
        }
        else if (!reportedMissingStriker)
        {
            Log.Write($"OpponentPosition on '{Name}' has no AI_Striker to place; its home spot is not written.");
            reportedMissingStriker = true;
        }
        if (!PlayerPosition.PlayerTurn && Vector3.Distance(Transform.Position, SecondaryPosition) < KickOffReach)
            GameManager.SharedObject().IsGameReady = true;
    }
}
