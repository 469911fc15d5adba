using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// A user outfield player during a throw-in, in place of its <see cref="Player"/>. At the user's
/// throw-in the first of the user's players stands on the throw-in point with the ball held above
/// its head, turns with the joystick and throws when the pass button is released (or by itself
/// after 5 s); three team-mates line up in front of it. At the computer's throw-in they line up
/// in front of the computer's thrower. When both throw-in flags are clear it hands back.
/// </summary>
public sealed class PlayerFoulHandler : PlayerSetPieceHandler
{
    public Transform? foulWall1;
    public Transform? foulWall2;
    public Transform? LeftHand;
    public float foulTime;

    /// <summary>The thrower throws by itself once it has held the ball this long.</summary>
    public const float AutomaticThrowTime = 5f;
    /// <summary>From the start of the throw to the ball leaving the hands ("saque_banda" lets go then).</summary>
    public const float ReleaseDelay = 0.56f;
    public const float ThrowSpeed = 15f;

    /// <summary>The line-up at the user's throw-in: (along the line, inwards) from the throw-in point, for player2 to player4.</summary>
    public static readonly Vector2[] LineUpWhenThrowing = { new(0f, 10f), new(8f, 8f), new(-8f, 8f) };
    /// <summary>The line-up at the computer's throw-in.</summary>
    public static readonly Vector2[] LineUpWhenDefending = { new(-3f, 8f), new(5f, 8f), new(-5f, 8f) };

    public override SetPiece Kind => SetPiece.ThrowIn;

    private protected override bool UserTakesIt(GameManager manager) => manager.OpponentMadeFoul;

    protected override void Update()
    {
        FollowTheScreen();
        if (ballScript == null || FootBall == null) return;
        var manager = GameManager.SharedObject();
        if (Player.noControls)
        {
            SetPieceSteps.PlayIfNotPlaying(animation, Clips.Idle);
            return;
        }
        if (!manager.OpponentMadeFoul && !manager.PlayerMadeFoul)
        {
            if (playerScript == null || !playerScript.Enabled) HandBack();
            return;
        }
        var foul = manager.foulPosition;
        if (Transform == player1 && manager.OpponentMadeFoul) TakeTheThrow(foul);
        else if (Transform == player1) SetPieceSteps.StandFacing(Transform, animation, foul);
        else if (SupportIndex() is int i) LineUp(foul, manager.OpponentMadeFoul ? LineUpWhenThrowing[i] : LineUpWhenDefending[i]);
        else SetPieceSteps.StandFacing(Transform, animation, foul);
    }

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
        if (ballScript!.ownerPlayer == null && LeftHand != null)
        {
            // Straight into the hand: the ball's last owner stays whoever put it out.
            ballScript.ownerPlayer = LeftHand;
            Transform.Position = foul;
            Transform.LookAt(Vector3.Zero);
            foulTime = 0f;
        }
        SetPieceSteps.PlayIfNotPlaying(animation, Clips.ThrowIn);
        if (!throwing) HoldAtTheStart();
        if (foulTime > AutomaticThrowTime && !throwing)
        {
            Transform.Rotation = Rotations.LookRotation(Transform.Forward);
            StartSequence(PassTheBall());
        }
        foulTime += Time.DeltaTime;
        Aim(foul);
        Touches();
    }

    private void HoldAtTheStart()
    {
        var clip = animation?[Clips.ThrowIn];
        if (clip != null) clip.NormalizedTime = 0f;
        if (ballBody != null) ballBody.AngularVelocity = Vector3.Zero;
    }

    private void Aim(Vector3 foul)
    {
        float h = joystick?.Horizontal ?? 0f;
        float turn = ThrowInAim.ForLine(foul.Z).Turn(h, Transform.EulerAngles.Y, Time.DeltaTime);
        if (turn != 0f) Transform.Rotate(Rotations.Up, turn, Space.World);
    }

    private protected override void PassButtonReleased()
    {
        if (!throwing) StartSequence(PassTheBall());
    }

    private void LineUp(Vector3 foul, Vector2 spot)
    {
        Transform.Position = SetPieceSteps.LineUpSpot(foul, spot.X, spot.Y);
        SetPieceSteps.StandFacing(Transform, animation, foul);
    }

    /// <summary>
    /// The throw along the thrower's facing: the clip runs from its hold, and 0.56 s later the
    /// ball leaves the hands at 15 m/s and the throw-in is over. Runs on after this handler has
    /// handed back.
    /// </summary>
    public IEnumerator<Wait> PassTheBall()
    {
        if (throwing) yield break;
        throwing = true;
        yield return Wait.ForSeconds(ReleaseDelay);
        var ball = ballScript;
        if (ball == null) yield break;
        ball.SetFree();
        if (ballBody != null) ballBody.Velocity = Transform.Forward * ThrowSpeed;
        var manager = GameManager.SharedObject();
        manager.PlayerMadeFoul = false;
        manager.OpponentMadeFoul = false;
    }

    /// <summary>The clips pose the hand after the ball was carried to it: put the ball back in the posed hand.</summary>
    protected override void LateUpdate() => SetPieceSteps.KeepInHand(ballScript, LeftHand);

}
