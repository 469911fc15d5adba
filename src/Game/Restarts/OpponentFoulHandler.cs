using System.Numerics;
using Touchline.Game.Ai;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// A computer midfielder during a throw-in, in place of its <see cref="AI_MidfielderScript"/>. At
/// the computer's throw-in the first midfielder stands on the throw-in point with the ball in its
/// hands and throws at once to one of the other three, picked at random, who line up in front of
/// it. At the user's throw-in the three mark the user's line-up. When both throw-in flags are
/// clear it hands back.
/// </summary>
public sealed class OpponentFoulHandler : Component, ISetPieceHandler
{
    public Transform? foulWall1;
    public Transform? foulWall2;
    public BallScript? ballScript;
    public Transform[] players = Array.Empty<Transform>();
    public Transform? LeftHand;
    public AI_MidfielderScript? playerScript;
    public Transform? player1;
    public Transform? player2;
    public Transform? player3;
    public Transform? player4;
    public GameObject? FootBall;
    public bool throwing;

    /// <summary>A thrower further than this from the throw-in point is put back on it.</summary>
    public const float ThrowerLeash = 0.5f;

    /// <summary>The line-up at the computer's throw-in: (along the line, inwards) from the throw-in point, for player2 to player4.</summary>
    public static readonly Vector2[] LineUpWhenThrowing = { new(0f, 6f), new(6f, 4f), new(-6f, 4f) };
    /// <summary>The line-up at the user's throw-in.</summary>
    public static readonly Vector2[] LineUpWhenDefending = { new(-3f, 4f), new(5f, 4f), new(-5f, 4f) };

    private Animation? animation;
    private Rigidbody? ballBody;
    // In a two-player match the throw is the second player's pass button (the rules throw after a wait).
    private SecondPlayer? secondPlayer;
    private float secondPlayerWaitingSince = -1f;

    public SetPiece Kind => SetPiece.ThrowIn;

    /// <summary>The team-mate the last throw went to (for the tests).</summary>
    internal Transform? LastTarget { get; private set; }

    protected override void Start()
    {
        FootBall = FindWithTag(BallScript.BallTag);
        ballScript = FootBall?.GetComponent<BallScript>();
        ballBody = FootBall?.GetComponent<Rigidbody>();
        players = SetPieceSteps.Squad(Runtime, ComputerOutfieldPlayer.MidfielderTag);
        playerScript = GetComponent<AI_MidfielderScript>();
        player1 = SetPieceSteps.At(players, 0);
        player2 = SetPieceSteps.At(players, 1);
        player3 = SetPieceSteps.At(players, 2);
        player4 = SetPieceSteps.At(players, 3);
        animation = GetComponent<Animation>();
        secondPlayer = FindObject(ObjectNames.SecondPlayer)?.GetComponent<SecondPlayer>();
    }

    protected override void Update()
    {
        if (ballScript == null || FootBall == null) return;
        var manager = GameManager.SharedObject();
        if (!manager.OpponentMadeFoul && !manager.PlayerMadeFoul)
        {
            if (playerScript == null || !playerScript.Enabled) HandBack();
            return;
        }
        var foul = manager.foulPosition;
        if (Transform == player1 && manager.PlayerMadeFoul) TakeTheThrow(foul);
        else if (Transform == player1) SetPieceSteps.StandFacing(Transform, animation, foul);
        else if (LineUpIndex() is int i) LineUp(foul, manager.PlayerMadeFoul ? LineUpWhenThrowing[i] : LineUpWhenDefending[i]);
        else SetPieceSteps.StandFacing(Transform, animation, foul);
    }

    private int? LineUpIndex() =>
        Transform == player2 ? 0 : Transform == player3 ? 1 : Transform == player4 ? 2 : null;

    private void HandBack()
    {
        Enabled = false;
        if (playerScript != null) playerScript.Enabled = true;
        ballScript!.Enabled = true;
        foulWall1?.GameObject.SetActive(true);
        foulWall2?.GameObject.SetActive(true);
        throwing = false;
    }

    private void TakeTheThrow(Vector3 foul)
    {
        // Straight into the hand: the ball's last owner stays whoever put it out.
        if (ballScript!.ownerPlayer == null && LeftHand != null) ballScript.ownerPlayer = LeftHand;
        SetPieceSteps.PlayIfNotPlaying(animation, Clips.ThrowIn);
        if (!throwing)
        {
            var clip = animation?[Clips.ThrowIn];
            if (clip != null) clip.NormalizedTime = 0f;
            if (ballBody != null) ballBody.AngularVelocity = Vector3.Zero;
        }
        if (Vector3.Distance(Transform.Position, foul) > ThrowerLeash) Transform.Position = foul;
        // Started once: a throw already under way would end at once anyway.
        if (!throwing && !SecondPlayerWaits()) StartSequence(PassTheBall());
    }

    /// <summary>Whether the throw waits for the second player's pass button.</summary>
    private bool SecondPlayerWaits() => secondPlayer != null && secondPlayer.RestartWaits(ref secondPlayerWaitingSince);

    private void LineUp(Vector3 foul, Vector2 spot)
    {
        Transform.Position = SetPieceSteps.LineUpSpot(foul, spot.X, spot.Y);
        SetPieceSteps.StandFacing(Transform, animation, foul);
    }

    /// <summary>
    /// The throw to a team-mate picked at random: the thrower turns to it, the clip runs from its
    /// hold, and 0.56 s later the ball leaves the hands at 15 m/s and the throw-in is over. Runs on
    /// after this handler has handed back.
    /// </summary>
    public IEnumerator<Wait> PassTheBall()
    {
        if (throwing) yield break;
        int r = Random.Range(0, 3);
        var target = r == 2 ? player4 : r == 1 ? player3 : player2;
        LastTarget = target;
        // At the spot the team-mate is given in the line-up: on the throw-in's first frame it may
        // not have been put there yet, and the thrower is not turned again.
        if (target != null) SetPieceSteps.Face(Transform, SetPieceSteps.LineUpSpot(GameManager.SharedObject().foulPosition, LineUpWhenThrowing[r].X, LineUpWhenThrowing[r].Y));
        throwing = true;
        yield return Wait.ForSeconds(PlayerFoulHandler.ReleaseDelay);
        var ball = ballScript;
        if (ball == null) yield break;
        ball.SetFree();
        if (ballBody != null) ballBody.Velocity = Transform.Forward * PlayerFoulHandler.ThrowSpeed;
        var manager = GameManager.SharedObject();
        manager.PlayerMadeFoul = false;
        manager.OpponentMadeFoul = false;
    }

    protected override void LateUpdate() => SetPieceSteps.KeepInHand(ballScript, LeftHand);
}
