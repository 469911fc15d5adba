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
public sealed class OGTController : Component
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
        var body = other.AttachedRigidbody;
        if (body != null)
        {
            if (body == lastEntered && Time.FixedTimeExact == lastEnteredAt) return;
            lastEntered = body;
            lastEnteredAt = Time.FixedTimeExact;
        }
        Invoke(resetCall ??= Reset, CountDelay);
        AudioManager.PlayOnGoalRoar();
    }

    public void Reset()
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
