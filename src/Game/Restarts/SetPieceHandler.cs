using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// What a set-piece handler of either side finds when it starts: the ball, its side's four players
/// in their order (the first takes the set piece, the other three line up or receive), the player
/// component it stands in for and the clips. The twins of each side derive from
/// <see cref="PlayerSetPieceHandler"/> and <see cref="OpponentSetPieceHandler"/>.
/// </summary>
public abstract class SetPieceHandler<TPlayer> : Component, ISetPieceHandler where TPlayer : Component
{
    public BallScript? ballScript;
    public Transform[] players = Array.Empty<Transform>();
    public TPlayer? playerScript;
    public Transform? player1;
    public Transform? player2;
    public Transform? player3;
    public Transform? player4;
    public GameObject? FootBall;
    public bool throwing;

    private protected Animation? animation;
    private protected Rigidbody? ballBody;

    public abstract SetPiece Kind { get; }

    /// <summary>The tag the side's players carry.</summary>
    private protected abstract string SquadTag { get; }

    protected override void Start()
    {
        FootBall = FindWithTag(BallScript.BallTag);
        ballScript = FootBall?.GetComponent<BallScript>();
        ballBody = FootBall?.GetComponent<Rigidbody>();
        players = SetPieceSteps.Squad(Runtime, SquadTag);
        playerScript = GetComponent<TPlayer>();
        player1 = SetPieceSteps.At(players, 0);
        player2 = SetPieceSteps.At(players, 1);
        player3 = SetPieceSteps.At(players, 2);
        player4 = SetPieceSteps.At(players, 3);
        animation = GetComponent<Animation>();
    }

    /// <summary>This player's place (0 to 2) among the three who line up or receive; none for the taker.</summary>
    private protected int? SupportIndex() =>
        Transform == player2 ? 0 : Transform == player3 ? 1 : Transform == player4 ? 2 : null;
}
