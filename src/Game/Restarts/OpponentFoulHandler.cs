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
public sealed class OpponentFoulHandler : OpponentSetPieceHandler
{
    public Transform? foulWall1;
    public Transform? foulWall2;
    public Transform? LeftHand;

    /// <summary>A thrower further than this from the throw-in point is put back on it.</summary>
    public const float ThrowerLeash = 0.5f;

    /// <summary>The line-up at the computer's throw-in: (along the line, inwards) from the throw-in point, for player2 to player4.</summary>
    public static readonly Vector2[] LineUpWhenThrowing = { new(0f, 6f), new(6f, 4f), new(-6f, 4f) };
    /// <summary>The line-up at the user's throw-in.</summary>
    public static readonly Vector2[] LineUpWhenDefending = { new(-3f, 4f), new(5f, 4f), new(-5f, 4f) };

    public override SetPiece Kind => SetPiece.ThrowIn;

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
        else if (SupportIndex() is int i) LineUp(foul, manager.PlayerMadeFoul ? LineUpWhenThrowing[i] : LineUpWhenDefending[i]);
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
        var target = PickReceiver(out int r);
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
