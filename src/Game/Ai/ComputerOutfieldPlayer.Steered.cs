using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Ai;

/// <summary>
/// A computer outfield player steered by the second player in a two-player match, in place of the
/// per-frame step's rules: the joystick runs it, sprint speeds it up, and pass, shoot and tackle do
/// what the user's buttons do, with this role's own pass and shot.
/// </summary>
public abstract partial class ComputerOutfieldPlayer
{
    private const float SteerDeadZone = 0.1f;
    private const float SteerStepFactor = 0.65f;

    private SecondPlayer? secondPlayer;
    private enum SteeredKick { None, Pass, Shot }
    private SteeredKick steeredKick;

    private void FindSecondPlayer() => secondPlayer = FindObject(ObjectNames.SecondPlayer)?.GetComponent<SecondPlayer>();

    /// <summary>True when the second player steered this frame (the rules' steps 2 to 11 are skipped).</summary>
    private bool SteeredBySecondPlayer()
    {
        var second = secondPlayer;
        var manager = GameManager.SharedObject();
        // While play is stopped the rules walk everyone to their places.
        if (second == null || !manager.IsGameReady || !second.Steers(this))
        {
            steeredKick = SteeredKick.None;
            return false;
        }
        if (BallDistance() < ReachDistance) FootBallScript!.SetOwnerIfPossible(Transform);

        isMoving = false;
        bool kicking = IsPlaying(ClipShot) || IsPlaying(ClipPass);
        // Joystick up is away from the camera in both halves, as for the user.
        float factor = manager.IsFirstHalf ? 1f : -1f;
        var axes = second.Axes * factor;
        bool sprint = second.Sprinting();
        if ((MathF.Abs(axes.X) > SteerDeadZone || MathF.Abs(axes.Y) > SteerDeadZone) && !kicking && !IsPlaying(ClipTackle))
        {
            Transform.EulerAngles = new Vector3(0f, MathF.Atan2(-axes.Y, axes.X) * 180f / MathF.PI + 90f, 0f);
            float speed = sprint ? SecondPlayer.SprintSpeed : moveSpeed;
            Transform.Position += Transform.Forward * (Time.DeltaTime * speed * SteerStepFactor);
            isMoving = true;
        }
        if (isMoving) PlayRunUnlessBusy();
        else if (!kicking && !IsPlaying(ClipTackle)) PlayUnlessPlaying(ClipIdle);

        // A pass or a shot goes on as the rules' own do: one more run every frame of the wind-up,
        // until the first lets the ball go. Not while game time stands still, as for the rules.
        if (!HasTheBall()) steeredKick = SteeredKick.None;
        else if (second.PassPressed) steeredKick = SteeredKick.Pass;
        else if (second.ShootPressed) steeredKick = SteeredKick.Shot;
        if (Time.DeltaTime > 0f)
        {
            if (steeredKick == SteeredKick.Pass) StartDetachedSequence(MakeAPass());
            else if (steeredKick == SteeredKick.Shot) StartDetachedSequence(KickTheBall());
            else if (!HasTheBall() && !kicking && second.TacklePressed) SecondPlayerTackle(second);
        }
        // The rules' countdowns run on, so that they find them as they would when they take over again.
        timeToPass -= Time.DeltaTime;
        waitForPass -= Time.DeltaTime;
        var at = Transform.Position;
        Transform.Position = new Vector3(at.X, 0f, at.Z);
        return true;
    }

    /// <summary>Takes the ball from a player of the other side within reach, at most once per cool-down.</summary>
    private void SecondPlayerTackle(SecondPlayer second)
    {
        var owner = FootBallScript!.ownerPlayer;
        if (owner == null || TeamHasTheBall()) return;
        if (Vector3.Distance(owner.Position, Transform.Position) >= SecondPlayer.TackleReach) return;
        var ownerAnimation = owner.GameObject.GetComponent<Animation>();
        if (ownerAnimation == null) return; // a keeper's hand: nothing to tackle
        if (!second.TakeTackle()) return;
        ownerAnimation.Play(ClipTackle);
        FootBallScript.SetOwner(Transform);
    }
}
