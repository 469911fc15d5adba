/*
 * Turns the controlled player's touches into sprinting, passing, shooting and tackling. A finger
 * inside a button's area sets that button's pressed flag, and the flag lives in a field between
 * calls until a touch ends and triggers the action. Holding the ball decides which buttons answer:
 * pass and shoot with it, tackle without it, sprint either way. Sprint only reads the flag that
 * the touch loop leaves behind.
 */
using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Team;

/// <summary>The controlled player's touch loop: sprint, pass, shoot and tackle.</summary>
public partial class Player
{
    private void Sprint()
    {
        var run = anim?[ClipRun];
        if (sprintButtonPressed && sprintStamina > 0f)
        {
            // Stamina is tested before it is spent, so it can end just below zero: 0.01 left and a
            // 0.02 s frame gives -0.01, and the next call runs at normal speed.
            sprintStamina -= Time.DeltaTime;
            moveSpeed = SprintMoveSpeed;
            if (run != null) run.Speed = SprintClipSpeed;
        }
        else
        {
            // The clip's state keeps its speed even when it is played again, so it has to be put
            // back here.
            if (run != null) run.Speed = 1f;
            moveSpeed = NormalMoveSpeed;
        }
    }

    /// <summary>The touch loop of the controlled player. Buttons act on release, not on press.</summary>
    private void TouchButtons()
    {
        var input = Input;
        float screenHeight = Screen.Height;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            // The button areas count Y from the top, so the touch's Y is flipped: on a 1080-high
            // screen, 100 becomes 980.
            var point = new Vector2(touch.Position.X, screenHeight - touch.Position.Y);
            bool ended = touch.Phase == TouchPhase.Ended;
            bool cancelled = touch.Phase == TouchPhase.Canceled;
            bool owns = HasTheBall();

            if (!cancelled && owns)
            {
                if (SprintTouch(point, ended)) return;

                // The release is not tested against the area, so a finger that slides off the
                // button and then lifts still passes.
                if (passButtonRect.Contains(point) && !ended) passButtonPressed = true;
                else if (ended && passButtonPressed)
                {
                    passButtonPressed = false;
                    StartDetachedSequence(PassTheBall());
                    // This distance and the waiting flag are static, so they hold for every user
                    // player.
                    ballGetableDistance = PassPickUpDistance;
                    waitForPass = true;
                    Invoke(waitForPassCall!, WaitForPassSeconds);
                    return;
                }

                if (shootButtonRect.Contains(point) && !ended) shootButtonPressed = true;
                else if (ended && shootButtonPressed)
                {
                    shootButtonPressed = false;
                    progress = 1f;
                    StartDetachedSequence(KickTheBall());
                    return;
                }
            }

            if (cancelled || owns)
            {
                if (cancelled)
                {
                    // A cancelled touch is not a release; clearing the flags keeps a later ended
                    // touch from acting on them.
                    sprintButtonPressed = false;
                    passButtonPressed = false;
                    shootButtonPressed = false;
                }
                else if (progress > 0f)
                {
                    StartDetachedSequence(KickTheBall());
                }
                // Keeps cancelled touches and the ball's owner away from the tackle button.
                continue;
            }

            if (SprintTouch(point, ended)) return;
            if (tackleButtonRect.Contains(point) && !ended) tackleButtonPressed = true;
            else if (ended && tackleButtonPressed)
            {
                tackleButtonPressed = false;
                Tackle();
                return;
            }
        }
    }

    /// <summary>The sprint button's part of the loop; true when the loop stops here.</summary>
    private bool SprintTouch(Vector2 point, bool ended)
    {
        if (sprintButtonRect.Contains(point) && !ended)
        {
            sprintButtonPressed = true;
            return true;
        }
        if (ended && sprintButtonPressed)
        {
            sprintButtonPressed = false;
            return true;
        }
        return false;
    }

    /// <summary>Takes the ball from an owner within reach, at most once per cool-down.</summary>
    private void Tackle()
    {
        var owner = theBallScript!.ownerPlayer;
        // Only a completed tackle sets the time, so an attempt that fails a check costs no
        // cool-down.
        if (Time.Time - lastTackleTime <= TackleCoolDown || owner == null) return;
        if (Vector3.Distance(owner.Position, Transform.Position) >= TackleReach) return;
        if (!GameManager.SharedObject().IsGameReady) return;
        var ownerAnimation = owner.GameObject.GetComponent<Animation>();
        if (ownerAnimation == null) return; // a hand: nothing to tackle
        ownerAnimation.Play(ClipTackled);
        theBallScript.SetOwner(Transform);
        lastTackleTime = Time.Time;
    }
}
