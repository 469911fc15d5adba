using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>The user's keeper's goal kick from (-48, 0.15773, 0): play is live again at the kick.</summary>
public sealed class PlayerGolieKick : GolieKick
{
    private PlayerGolie? keeper;

    protected override float GoalSide => -1f;
    protected override float FinishTime => 0.7f;
    protected override Component Keeper => keeper ??= GetComponent<PlayerGolie>()!;

    protected override void ResumePlay() => GameManager.SharedObject().IsGameReady = true;

    /// <summary>
    /// Gives the user's keeper a goal kick: its keeper component off, its goal kick on. For whoever
    /// awards one (the miss trigger behind the user's goal, the goal line's corner trigger).
    /// </summary>
    public static void Award(GameObject golie)
    {
        var keeper = golie.GetComponent<PlayerGolie>();
        if (keeper != null) keeper.Enabled = false;
        var kick = golie.GetComponent<PlayerGolieKick>();
        if (kick != null) kick.Enabled = true;
    }
}
