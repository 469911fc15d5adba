using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// The trigger inside the user's goal: the computer scores here. The goal counts on entry unless
/// one was counted within the last 5 s; play stops, the ball goes back to the centre spot and the
/// user's starter gets the kick-off (play opens again only when the user kicks off).
/// </summary>
public sealed class PGTController : Component
{
    public float lastTriggerTime = 0f;
    public GameObject? Golie;
    public BallScript? ballScript;
    public GameObject? starterPlayer;

    public const float DoubleCountGuard = 5f;

    protected override void Start()
    {
        ballScript = FindWithTag(BallScript.BallTag)?.GetComponent<BallScript>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The keeper's held ball is not over its line, whatever its hand's pose.
        if (ballScript != null && ballScript.InHand) return;
        if (Time.Time - lastTriggerTime <= DoubleCountGuard) return;
        GoalCeleberationManager.PlayCeleberation(1);
        if (ballScript != null) ballScript.isKicked = false;
        lastTriggerTime = Time.Time;
        var manager = GameManager.SharedObject();
        manager.opponentTeamGoals++;
        manager.IsGameReady = false;
        PlayerPosition.PlayerTurn = true;
        ballScript?.PlaceOnInitialPositon();
        var kickOff = starterPlayer?.GetComponent<PlayerPosition>();
        if (kickOff != null) kickOff.Enabled = true;
        AudioManager.PlayOnGoalRoar();
    }
}
