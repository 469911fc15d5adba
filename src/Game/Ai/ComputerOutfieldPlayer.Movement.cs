/*
 * Moves a computer player who supports, chases or carries the ball. Update clears isMoving and
 * then picks the step, having checked that the ball and its script exist, which these methods rely
 * on. Each step sets targetPosition, turns the player and runs it along its own facing, so a turn
 * has to come before the run. isMoving then selects the clip, and lastTime and AttackTime carry
 * the turn interval and the chase phase from frame to frame.
 */
using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Ai;

/// <summary>The computer player's movement steps: support, chase, carry, and the turning and running they share.</summary>
public abstract partial class ComputerOutfieldPlayer
{
    // ---- movement steps ----------------------------------------------------------------------

    /// <summary>Support position, offset from the ball by the claimed slot.</summary>
    private void MoveForward()
    {
        var rules = Rules;
        var ball = BallPosition;
        targetPosition = ball;
        if (rules.SupportWindow.Contains(ball.X))
        {
            // With xOffset 5 and the ball at x 10, the target is x 15, or x 5 while the own side
            // has the ball and the role falls back; a slot of -5 mirrors this.
            float x = rules.SupportFallsBackWhenTeamHasBall && TeamHasTheBall() ? ball.X - xOffset : ball.X + xOffset;
            float z = ball.Z + zOffset;
            // An offset that leaves the pitch is dropped, not clamped: ball z 30 plus 15 gives 45,
            // beyond 37, so z stays 30.
            if (!(z > -TouchlineBound && z < TouchlineBound)) z = ball.Z;
            targetPosition = new Vector3(x, 0f, z);
        }
        else
        {
            targetPosition = Home;
        }
        if (!GameManager.SharedObject().IsGameReady) targetPosition = Home;
        // Own height keeps the distance test below level.
        targetPosition.Y = Transform.Position.Y;

        if (Vector3.Distance(targetPosition, Transform.Position) > SupportArrivedDistance && !OwnTackleStopsRunning())
        {
            isMoving = true;
            TurnTowardTarget();
            Run(rules.SupportSpeedFactor);
        }
        else
        {
            isMoving = false;
            FaceTheBall();
        }
        EndOfMoveClips();
    }

    /// <summary>The chaser without the ball: a waiting phase at a stand-off point, then a pressing phase.</summary>
    private void MoveTowardsTheBall()
    {
        var rules = Rules;
        // Set before the early return, and skipped without an animation player or that clip.
        if (rules.BackpedalPlaysFast && animation?[ClipBackpedal] is { } backpedal) backpedal.Speed = 2f;
        // Leaving here keeps isMoving false and the phase clock still, so the player stands
        // through its kick.
        if (IsPlaying(ClipShot) || IsPlaying(ClipPass)) return;
        isMoving = true;
        var ball = BallPosition;
        targetPosition = ball;
        if (rules.ChaseWindow.Contains(ball.X))
        {
            // The clock runs only while the ball is in the chase window; outside it the phase is
            // frozen and later resumes. A midfielder waits 3 s, presses 4 s, then waits again.
            AttackTime += Time.DeltaTime;
            if (!Attack)
            {
                if (AttackTime > rules.WaitingPhase)
                {
                    Attack = true;
                    AttackTime = 0f;
                    targetPosition = ball;
                }
                else
                {
                    targetPosition = WaitingTarget(ball, rules);
                }
            }
            else if (AttackTime > rules.PressingPhase)
            {
                Attack = false;
                AttackTime = 0f;
                targetPosition = WaitingTarget(ball, rules);
            }
            else
            {
                targetPosition = ball;
            }
        }
        else
        {
            targetPosition = Home;
        }
        if (!GameManager.SharedObject().IsGameReady) targetPosition = Home;
        targetPosition.Y = Transform.Position.Y;
        TurnTowardTarget();

        if (Vector3.Distance(targetPosition, Transform.Position) > ChaseArrivedDistance && !OwnTackleStopsRunning())
        {
            Run(ChaseSpeedFactor);
        }
        else
        {
            isMoving = false;
            FaceTheBall();
        }
        if (rules.StrikerClips)
        {
            // A standing striker whose tackle clip is playing takes the else branch, where nothing
            // is started, so the clip can finish.
            if (!isMoving && !IsPlaying(ClipTackle)) Play(ClipIdle);
            else PlayRunUnlessBusy();
        }
        else
        {
            Play(isMoving ? ClipRun : ClipIdle);
        }
    }

    /// <summary>Waiting phase: go for a loose ball, stand off from a held one on the side of the own goal.</summary>
    private Vector3 WaitingTarget(Vector3 ball, RoleRules rules) =>
        FootBallScript!.ownerPlayer == null ? ball : new Vector3(ball.X + rules.StandOff, 0f, ball.Z);

    /// <summary>The chaser with the ball runs for <see cref="goal"/> (home while play is stopped).</summary>
    private void MoveForGoal()
    {
        if (IsPlaying(ClipShot) || IsPlaying(ClipPass)) return;
        isMoving = true;
        if (!IsPlaying(ClipRun)) Play(ClipRun);
        var own = Transform.Position;
        if (GameManager.SharedObject().IsGameReady)
        {
            var g = GoalPoint;
            targetPosition = new Vector3(g.X, own.Y, g.Z);
        }
        else
        {
            targetPosition = Home;
        }
        // Unlike the other steps, the carrier turns every frame, without the 0.3 s interval.
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, LevelFacing(targetPosition), Time.DeltaTime * TurnRate);
        if (Vector3.Distance(targetPosition, Transform.Position) > CarryArrivedDistance && !OwnTackleStopsRunning())
            Run(ChaseSpeedFactor);
    }

    // ---- shared mechanics --------------------------------------------------------------------

    private bool OwnTackleStopsRunning() => Rules.OwnTackleStopsRunning && IsPlaying(ClipTackle);

    private void EndOfMoveClips()
    {
        if (!Rules.StrikerClips)
        {
            Play(isMoving ? ClipRun : ClipIdle);
            return;
        }
        if (isMoving || IsPlaying(ClipShot) || IsPlaying(ClipTackle)) PlayRunUnlessBusy();
        else Play(ClipIdle);
    }

    /// <summary>
    /// A pass clip does not count as busy here.
    /// </summary>
    private void PlayRunUnlessBusy()
    {
        if (!IsPlaying(ClipRun) && !IsPlaying(ClipShot) && !IsPlaying(ClipTackle)) Play(ClipRun);
    }

    /// <summary>Turns toward the target about the vertical axis, at most once per 0.3 s; between turns the player runs straight on.</summary>
    private void TurnTowardTarget()
    {
        // lastTime is shared by support and chase, so switching between them does not allow an
        // earlier turn.
        if (Time.Time - lastTime <= TurnInterval) return;
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, LevelFacing(targetPosition), Time.DeltaTime * TurnRate);
        lastTime = Time.Time;
    }

    private void FaceTheBall() =>
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, LevelFacing(BallPosition), Time.DeltaTime * TurnRate);

    /// <summary>The rotation that looks at a point at the player's own height; the current one when standing on it.</summary>
    private Quaternion LevelFacing(Vector3 point)
    {
        var direction = point - Transform.Position;
        direction.Y = 0f;
        // Closer than about 0.00001 m there is no direction to look in, so the facing is kept.
        return direction.LengthSquared() < 1e-10f ? Transform.Rotation : Rotations.LookRotation(direction);
    }

    /// <summary>
    /// With moveSpeed 5 and factor 0.65 this is 3.25 m/s before the difficulty factor; a zero time
    /// step moves nobody.
    /// </summary>
    private void Run(float speedFactor) =>
        Transform.Position += Transform.Forward * (Time.DeltaTime * moveSpeed * speedFactor * Difficulty.Current.ComputerRunFactor);

    /// <summary>
    /// Without an animation player no clip counts as playing, so movement goes on.
    /// </summary>
    protected bool IsPlaying(string clip) => animation != null && animation.IsPlaying(clip);
    protected void Play(string clip) => animation?.Play(clip);
    private void PlayUnlessPlaying(string clip) { if (!IsPlaying(clip)) Play(clip); }
}
