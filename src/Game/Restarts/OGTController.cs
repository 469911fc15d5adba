using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// The trigger inside the computer's goal: the user scores here. Every entry raises the roar at
/// once and counts the goal 1.5 s later (unless one was counted within the last second); then
/// play stops, the ball goes back to the centre spot, the computer gets the kick-off and play
/// opens again 5 s after the goal at the latest.
/// </summary>
public sealed class OGTController : Component, IGoalDue
{
    public GameObject? Golie;
    public BallScript? ballScript;
    public float lastTriggerTime = 0f;

    public const float CountDelay = 1.5f;
    public const float DoubleCountGuard = 1f;
    public const float RestartDelay = 5f;

    // Made once, so that scheduling the calls allocates nothing.
    private Action? resetCall;
    private Action? startPlayCall;

    protected override void Awake()
    {
        // Made now: made at the first goal, they would allocate in the middle of play.
        resetCall = Reset;
        startPlayCall = StartPlay;
    }

    protected override void Start()
    {
        ballScript = FindWithTag(BallScript.BallTag)?.GetComponent<BallScript>();
    }

    // The last body that entered and when: a body with several colliders (the ball and the feel
    // the nets react to) enters once, not once per collider.
    private Rigidbody? lastEntered;
    private double lastEnteredAt = double.NaN;

    protected override void OnTriggerEnter(Collider other)
    {
        // The keeper's held ball is not over its line, whatever its hand's pose.
        if (ballScript != null && ballScript.InHand) return;
        var body = other.AttachedRigidbody;
        if (body != null)
        {
            if (body == lastEntered && Time.FixedTimeExact == lastEnteredAt) return;
            lastEntered = body;
            lastEnteredAt = Time.FixedTimeExact;
        }
        countsDue++;
        Invoke(resetCall ??= Reset, CountDelay);
        AudioManager.PlayOnGoalRoar();
    }

    // Entries whose delayed count has not run yet.
    private int countsDue;

    /// <summary>A ball has gone in and its count is still to come: the ball is this goal's, not its keeper's.</summary>
    public bool CountDue => countsDue > 0;

    /// <summary>The whistle is about to end the half: the count due is made now, not lost with the half.</summary>
    public void CountNow()
    {
        if (countsDue == 0) return;
        if (resetCall != null) CancelInvoke(resetCall);
        countsDue = 0;
        Count();
    }

    public void Reset()
    {
        if (countsDue > 0) countsDue--;
        Count();
    }

    private void Count()
    {
        if (Time.Time - lastTriggerTime <= DoubleCountGuard) return;
        GoalCeleberationManager.PlayCeleberation(0);
        if (ballScript != null) ballScript.isKicked = false;
        lastTriggerTime = Time.Time;
        var manager = GameManager.SharedObject();
        manager.playerTeamGoals++;
        manager.IsGameReady = false;
        PlayerPosition.PlayerTurn = false;
        ballScript?.PlaceOnInitialPositon();
        Invoke(startPlayCall ??= StartPlay, RestartDelay);
    }

    public void StartPlay() => GameManager.SharedObject().IsGameReady = true;
}
