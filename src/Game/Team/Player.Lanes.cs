using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Team;

/// <summary>Running without the joystick: to the ball, or along the role's lane.</summary>
public partial class Player
{
    // Lanes: z range of new targets by side, x offsets from the ball by line, trigger distances.
    private const float LaneInner = 5f;
    private const float LaneOuter = 36f;
    private const float AttackerAhead = 10f;
    private const float MidfielderBehind = 10f;
    private const float DefenderBehind = 20f;
    private const float AttackerTrigger = 15f;
    private const float MidfielderTrigger = 15f;
    private const float DefenderTrigger = 25f;
    private const float DefenderNewTargetLimit = 40f;
    private const float DefenderResetLimit = 42f;

    /// <summary>One frame of running to the ball (or home while play is stopped).</summary>
    public void MoveTowardsTheBall()
    {
        if (IsPlaying(ClipShot) || IsPlaying(ClipPass) || IsPlaying(ClipTackled)) return;
        isMoving = false;
        var at = Transform.Position;
        Vector3 target;
        if (GameManager.SharedObject().IsGameReady)
        {
            var ballAt = theBall!.Transform.Position;
            target = new Vector3(ballAt.X, at.Y, ballAt.Z);
        }
        else target = initialPosition;
        TurnTowards(target - at);
        if (Vector3.Distance(target, at) > StopDistance)
        {
            isMoving = true;
            Step(target);
        }
        if (isMoving && !IsPlaying(ClipRun)) Play(ClipRun);
    }

    /// <summary>One frame of lane movement for a player the user does not steer.</summary>
    public void MoveForward()
    {
        isMoving = false;
        var manager = GameManager.SharedObject();
        var ballAt = theBall!.Transform.Position;
        var at = Transform.Position;
        switch (playerType)
        {
            case PlayerType.AttackerLeft:
            case PlayerType.AttackerRight:
                if (ballAt.X > at.X || Vector3.Distance(ballAt, targetPosition) > AttackerTrigger)
                {
                    if (Vector3.Distance(at, targetPosition) < ReachedTarget) NewTarget(ballAt.X + AttackerAhead, at.Y);
                }
                break;
            case PlayerType.MidFielderLeft:
            case PlayerType.MidFielderRight:
                if (ballAt.X < at.X || Vector3.Distance(ballAt, targetPosition) > MidfielderTrigger)
                {
                    if (Vector3.Distance(at, targetPosition) < ReachedTarget) NewTarget(ballAt.X - MidfielderBehind, at.Y);
                }
                break;
            default:
                bool triggered = ballAt.X < at.X || Vector3.Distance(ballAt, targetPosition) > DefenderTrigger;
                if (triggered && Vector3.Distance(at, targetPosition) < ReachedTarget
                    && Vector3.Distance(targetPosition, initialPosition) < DefenderNewTargetLimit)
                    NewTarget(ballAt.X - DefenderBehind, at.Y);
                else if (Vector3.Distance(targetPosition, initialPosition) > DefenderResetLimit)
                    targetPosition = initialPosition;
                break;
        }
        if (!manager.IsGameReady) targetPosition = initialPosition;

        if (Vector3.Distance(at, targetPosition) > ReachedTarget)
        {
            isMoving = true;
            TurnTowards(targetPosition - at);
            if (Vector3.Distance(at, targetPosition) > StopDistance) Step(targetPosition);
        }
        else TurnTowards(ballAt - at);

        if (isMoving || IsPlaying(ClipTackled))
        {
            if (!IsPlaying(ClipRun)) Play(ClipRun);
        }
        else Play(ClipIdle);
    }

    /// <summary>A new lane target: the given x, a random z in the role's side of the pitch.</summary>
    private void NewTarget(float x, float y)
    {
        var (min, max) = LaneOf(playerType);
        targetPosition = new Vector3(x, y, Random.Range(min, max));
    }

    /// <summary>The z range of new lane targets for a role.</summary>
    private static (float Min, float Max) LaneOf(PlayerType type) =>
        type is PlayerType.AttackerLeft or PlayerType.DefenderLeft or PlayerType.MidFielderLeft
            ? (LaneInner, LaneOuter)
            : (-LaneOuter, -LaneInner);

    /// <summary>Turns (yaw only) towards a direction, at most all the way in one frame.</summary>
    private void TurnTowards(Vector3 direction)
    {
        var wanted = Quaternion.Identity;
        if (direction.LengthSquared() >= 1e-10f)
        {
            float yaw = Rotations.ToEuler(Rotations.LookRotation(direction)).Y;
            wanted = Rotations.Euler(0f, yaw, 0f);
        }
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, wanted, TurnRate * Time.DeltaTime);
    }

    private void Step(Vector3 target)
    {
        var at = Transform.Position;
        var direction = target - at;
        float length = direction.Length();
        if (length < 1e-6f) return;
        Transform.Position = at + direction / length * (moveSpeed * Time.DeltaTime * StepFactor);
    }
}
