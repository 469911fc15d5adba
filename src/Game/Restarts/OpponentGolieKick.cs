using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// The computer's keeper's goal kick from (48, 0.15773, 0): it hands back a little earlier in the
/// clip, and play goes live 1 s after the kick.
/// </summary>
public sealed class OpponentGolieKick : GolieKick
{
    public const float StartPlayDelay = 1f;

    private OpponentGolie? keeper;
    // Made once: a method group would make a new delegate at every kick.
    private Action? startPlay;

    // Made now: made at the first goal kick, it would allocate in the middle of play.
    protected override void Awake()
    {
        base.Awake();
        startPlay = StartPlay;
    }

    protected override float GoalSide => 1f;
    protected override float FinishTime => 0.6f;
    protected override Component Keeper => keeper ??= GetComponent<OpponentGolie>()!;

    /// <summary>
    /// Between the kick and the delayed start of play: the ball is in flight with play still
    /// stopped, and belongs to this goal kick until play is on (nobody may take it back for a kick-off).
    /// </summary>
    public bool StartPlayPending { get; private set; }

    // Runs as a delayed call, also after this component has handed back and been disabled.
    protected override void ResumePlay()
    {
        StartPlayPending = true;
        Invoke(startPlay ??= StartPlay, StartPlayDelay);
    }

    public void StartPlay()
    {
        StartPlayPending = false;
        GameManager.SharedObject().IsGameReady = true;
    }

    /// <summary>
    /// Gives the computer's keeper a goal kick: its keeper component off, its goal kick on. For
    /// whoever awards one (the miss trigger behind the computer's goal, the goal line's corner trigger).
    /// </summary>
    public static void Award(GameObject golie)
    {
        var keeper = golie.GetComponent<OpponentGolie>();
        if (keeper != null) keeper.Enabled = false;
        var kick = golie.GetComponent<OpponentGolieKick>();
        if (kick != null) kick.Enabled = true;
    }
}
