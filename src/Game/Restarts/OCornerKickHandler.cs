using System.Numerics;
using Touchline.Game.Ai;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// A computer midfielder during a corner, in place of its <see cref="AI_MidfielderScript"/>. At the
/// computer's corner the first midfielder stands beside the corner point under the set-piece
/// camera and kicks at once, towards one of the other three chosen at random, who wait in front of
/// the user's goal. At the user's corner those three defend in front of the computer's goal. When
/// both corner flags are clear it brings the match camera back and hands over to the midfielder.
/// </summary>
public sealed class OCornerKickHandler : OpponentSetPieceHandler
{
    public GameObject? mCam;
    public GameObject? sCam;

    /// <summary>Where the computer's receivers stand, measured from the corner point into the pitch: (offset, z).</summary>
    public static readonly Vector2[] ReceiverOffsets = { new(11f, -2f), new(13f, 2f), new(8f, 0f) };

    public override SetPiece Kind => SetPiece.Corner;

    protected override void Update()
    {
        if (ballScript == null || FootBall == null) return;
        var manager = GameManager.SharedObject();
        if (!manager.OpponentGotCornerKick && !manager.PlayerGotCornerKick)
        {
            if (playerScript == null || !playerScript.Enabled) HandBack();
            return;
        }
        var corner = manager.foulPosition;
        if (Transform == player1 && manager.OpponentGotCornerKick) TakeTheCorner(corner);
        else if (Transform == player1) SetPieceSteps.StandFacing(Transform, animation, corner);
        else if (SupportIndex() is int r) Receive(corner, r);
        else SetPieceSteps.StandFacing(Transform, animation, corner);
    }

    // The ball is left as the kick left it: free, or already someone's.
    private void HandBack()
    {
        Enabled = false;
        ballScript!.Enabled = true;
        SetPieceSteps.ShowMatch(mCam, sCam);
        if (playerScript != null) playerScript.Enabled = true;
        throwing = false;
    }

    private void TakeTheCorner(Vector3 corner)
    {
        var spot = SetPieceSteps.TakerSpot(corner);
        if (Vector3.Distance(Transform.Position, spot) > SetPieceSteps.TakerLeash) Transform.Position = spot;
        SetPieceSteps.ShowTaker(mCam, sCam, Transform);
        if (!throwing && animation != null && !animation.IsPlaying(Clips.Idle)) animation.Play(Clips.Idle);
        Transform.LookAt(FootBall!.Transform.Position);
        if (throwing || SecondPlayerWaits()) return;
        animation?.Play(Clips.CornerKick);
        throwing = true;
        StartSequence(PassTheBall());
    }


    private void Receive(Vector3 corner, int index)
    {
        var o = ReceiverOffsets[index];
        Transform.Position = SetPieceSteps.ReceiverSpot(corner, o.X, o.Y);
        SetPieceSteps.StandFacing(Transform, animation, corner);
    }

    /// <summary>
    /// The kick to a receiver picked at random: the taker turns to it, waits for the foot to meet
    /// the ball 0.95 s into "saque_esquina" (facing the ball meanwhile), turns to the receiver
    /// again and kicks 20 degrees above that line. Runs on after this handler has handed back, and
    /// ends the corner itself.
    /// </summary>
    public IEnumerator<Wait> PassTheBall()
    {
        var target = PickReceiver(out _);
        if (target != null) SetPieceSteps.Face(Transform, target.Position);
        yield return Wait.ForSeconds(PCornerKickHandler.KickDelay);
        AudioManager.PlayKickSound();
        var ball = ballScript;
        if (ball == null) yield break;
        ball.SetFree();
        if (target != null) Transform.LookAt(target.Position);
        var e = Transform.EulerAngles;
        ball.Transform.EulerAngles = new Vector3(e.X - PCornerKickHandler.KickLift, e.Y, e.Z);
        ballBody?.AddImpulse(ball.Transform.Forward * PCornerKickHandler.KickImpulse);
        var manager = GameManager.SharedObject();
        manager.PlayerGotCornerKick = false;
        manager.OpponentGotCornerKick = false;
        manager.IsGameReady = true;
    }
}
