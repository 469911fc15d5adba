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
    private IStoppageHolder[] stoppageHolders = Array.Empty<IStoppageHolder>();
    // In a two-player match the kick-off is the second player's pass button (the rules take it after a wait).
    private SecondPlayer? secondPlayer;
    private float secondPlayerWaitingSince = -1f;

    protected override void Start()
    {
        playerScript = InitialPositonTransform?.GameObject.GetComponent<AI_Striker>();
        var holders = new List<IStoppageHolder>();
        Runtime.FindComponents(holders);
        stoppageHolders = holders.ToArray();
        secondPlayer = FindObject(ObjectNames.SecondPlayer)?.GetComponent<SecondPlayer>();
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
        if (!PlayerPosition.PlayerTurn && Vector3.Distance(Transform.Position, SecondaryPosition) < KickOffReach && !StoppageHeld()
            && !SecondPlayerTakesIt())
            GameManager.SharedObject().IsGameReady = true;
    }

    /// <summary>The second player's kick-off: its pass button while the striker stands at the spot (read each frame, so no press is lost between steps).</summary>
    protected override void Update()
    {
        if (secondPlayer == null) return;
        var manager = GameManager.SharedObject();
        bool waiting = !PlayerPosition.PlayerTurn && !manager.IsGameReady && Vector3.Distance(Transform.Position, SecondaryPosition) < KickOffReach;
        if (!waiting) secondPlayerWaitingSince = -1f;
        else if (secondPlayer.PassPressed && !StoppageHeld() && !PauseController.isPaused) manager.IsGameReady = true;
    }

    /// <summary>Whether the kick-off waits for the second player (it has not kept still for a few seconds).</summary>
    private bool SecondPlayerTakesIt() =>
        secondPlayer != null && !GameManager.SharedObject().IsGameReady && secondPlayer.HoldsRestart(ref secondPlayerWaitingSince);

    /// <summary>
    /// A keeper that stopped play with a catch restarts it itself, with its goal kick. Opened from
    /// here meanwhile, play would be stopped again by that keeper's next catch, and the ball let go
    /// each time play stops could never be taken into its hand: the match would stand still.
    /// </summary>
    private bool StoppageHeld()
    {
        for (int i = 0; i < stoppageHolders.Length; i++)
            if (stoppageHolders[i].HoldsStoppage) return true;
        return false;
    }
}
