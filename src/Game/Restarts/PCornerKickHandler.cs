using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// A user outfield player during a corner, in place of its <see cref="Player"/>. At the user's
/// corner the first of the user's players takes it: it stands beside the corner point under the
/// set-piece camera, walks round the ball with the joystick and kicks when the pass button is
/// released; three team-mates wait in front of the computer's goal. At the computer's corner the
/// same three stand between the computer's receivers and the user's goal. When both corner flags
/// are clear it frees the ball, brings the match camera back and hands over to the player again.
/// </summary>
public sealed class PCornerKickHandler : PlayerSetPieceHandler
{
    public GameObject? mCam;
    public GameObject? sCam;

    public const float KickDelay = 0.95f;
    public const float KickImpulse = 2200f;
    public const float KickLift = 20f;
    /// <summary>How fast the joystick walks the taker sideways round the ball.</summary>
    public const float WalkSpeed = 1f;

    /// <summary>Where the user's receivers stand, measured from the corner point into the pitch: (offset, z).</summary>
    public static readonly Vector2[] ReceiverOffsets = { new(8f, -2f), new(10f, 2f), new(5f, 0f) };

    public override SetPiece Kind => SetPiece.Corner;

    private protected override bool UserTakesIt(GameManager manager) => manager.PlayerGotCornerKick;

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
        if (!manager.OpponentGotCornerKick && !manager.PlayerGotCornerKick)
        {
            HandBack();
            return;
        }
        var corner = manager.foulPosition;
        if (Transform == player1 && manager.PlayerGotCornerKick) TakeTheCorner(corner);
        else if (Transform == player1) SetPieceSteps.StandFacing(Transform, animation, corner);
        else if (SupportIndex() is int r) Receive(corner, r);
        else SetPieceSteps.StandFacing(Transform, animation, corner);
    }

    private void HandBack()
    {
        Enabled = false;
        ballScript!.Enabled = true;
        ballScript.SetFree();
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
        WalkRoundTheBall();
        Touches();
    }

    private void WalkRoundTheBall()
    {
        float h = joystick?.Horizontal ?? 0f;
        float step = WalkSpeed * Time.DeltaTime;
        if (h < 0f) Transform.Position -= Transform.Right * step;
        else if (h > 0f) Transform.Position += Transform.Right * step;
    }

    private protected override void PassButtonReleased()
    {
        if (throwing) return;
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
    /// The kick: the foot meets the ball 0.95 s into "saque_esquina", wherever the taker faces
    /// then (the user may still walk it round the ball), 20 degrees above that facing. Runs on
    /// after this handler has handed back, and ends the corner itself.
    /// </summary>
    public IEnumerator<Wait> PassTheBall()
    {
        yield return Wait.ForSeconds(KickDelay);
        AudioManager.PlayKickSound();
        var ball = ballScript;
        if (ball == null) yield break;
        ball.SetFree();
        var e = Transform.EulerAngles;
        ball.Transform.EulerAngles = new Vector3(e.X - KickLift, e.Y, e.Z);
        ballBody?.AddImpulse(ball.Transform.Forward * KickImpulse);
        var manager = GameManager.SharedObject();
        manager.PlayerGotCornerKick = false;
        manager.OpponentGotCornerKick = false;
        manager.IsGameReady = true;
        // The kick is over. Struck back over the line, the ball may give the same side another
        // corner before this handler sees the flags clear: that corner is the taker's to take again.
        throwing = false;
    }

}
