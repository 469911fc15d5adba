using Touchline.Game.Ai;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// The computer's set-piece handlers (<see cref="OCornerKickHandler"/>, <see cref="OpponentFoulHandler"/>),
/// on its midfielders: the taker plays the ball at once to one of the other three, picked at random.
/// </summary>
public abstract class OpponentSetPieceHandler : SetPieceHandler<AI_MidfielderScript>
{
    // In a two-player match the kick or throw is the second player's pass button (the rules play it after a wait).
    private SecondPlayer? secondPlayer;
    private float secondPlayerWaitingSince = -1f;

    private protected override string SquadTag => ComputerOutfieldPlayer.MidfielderTag;

    protected override void Start()
    {
        base.Start();
        secondPlayer = FindObject(ObjectNames.SecondPlayer)?.GetComponent<SecondPlayer>();
    }

    /// <summary>Whether the kick or throw waits for the second player's pass button.</summary>
    private protected bool SecondPlayerWaits() => secondPlayer != null && secondPlayer.RestartWaits(ref secondPlayerWaitingSince);

    /// <summary>The team-mate the last kick or throw went to (for the tests).</summary>
    internal Transform? LastTarget { get; private set; }

    /// <summary>One of player2 to player4 at random; its place among them in <paramref name="index"/>.</summary>
    private protected Transform? PickReceiver(out int index)
    {
        index = Random.Range(0, 3);
        var target = index == 2 ? player4 : index == 1 ? player3 : player2;
        LastTarget = target;
        return target;
    }
}
