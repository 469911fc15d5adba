using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// The computer's keeper, guarding the goal at positive x and facing negative x. It sits out the
/// user's corners and every throw-in, rushes at a loose ball anywhere across its zone and makes its
/// front save from further away.
/// </summary>
public sealed class OpponentGolie : Golie
{
    /// <summary>A front save that has just started catches the ball within this distance.</summary>
    public const float FrontSaveStartReach = 4.5f;

    private OpponentGolieKick? kick;
    private OGTController? goal;

    protected override float GoalSide => 1f;
    // Facing -x its left axis is -z. Its dives and sidesteps are chosen by the side of the keeper
    // the ball is on, so that they go towards the ball (with the user's keeper's world-z test
    // unchanged they would go away from it, and its guard in the defensive third would never settle).
    protected override float LeftSide => -1f;
    protected override Component GoalKick => kick ??= GetComponent<OpponentGolieKick>()!;

    protected override void Start()
    {
        base.Start();
        goal = Runtime.FindComponent<OGTController>();
    }

    // The user's goal is counted 1.5 s after the ball went in; until then it is still the goal's.
    protected override bool GoalDue => goal != null && goal.CountDue;

    protected override bool SitsOut(GameManager manager) =>
        manager.PlayerGotCornerKick || manager.PlayerMadeFoul || manager.OpponentMadeFoul;

    protected override bool InRushLane(float ballZ) => true;

    // The desktop's easier levels let a shot come closer before this keeper reacts (the harder one, not as close).
    protected override float ReachForShots => ShotReach * Difficulty.Current.ComputerKeeperReachFactor;

    protected override void FrontSave(float distance, float ballZ)
    {
        if (!KeeperAnimation.IsPlaying(Clips.FrontSave))
        {
            KeeperAnimation.Play(Clips.FrontSave);
            if (distance < FrontSaveStartReach) Catch();
        }
        else if (distance < CatchReach)
        {
            Catch();
        }
    }
}
