using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>The user's keeper, guarding the goal at negative x and facing positive x.</summary>
public sealed class PlayerGolie : Golie
{
    /// <summary>The front save is made only on a ball in this lane (|z| below it).</summary>
    public const float FrontSaveLane = 4f;

    private PlayerGolieKick? kick;

    protected override float GoalSide => -1f;
    // Facing +x, the keeper's left axis is +z.
    protected override float LeftSide => 1f;
    protected override Component GoalKick => kick ??= GetComponent<PlayerGolieKick>()!;

    // The desktop's easier levels let this keeper react to a shot sooner (the harder one later).
    protected override float ReachForShots => ShotReach * Difficulty.Current.UserKeeperReachFactor;

    protected override bool InRushLane(float ballZ) => ballZ > -GoalLane && ballZ < GoalLane;

    protected override void FrontSave(float distance, float ballZ)
    {
        if (ballZ <= -FrontSaveLane || ballZ >= FrontSaveLane || distance >= RushStop) return;
        PlayClip(Clips.FrontSave);
        Catch();
    }
}
