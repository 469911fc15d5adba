using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// "KeeperPractice", a developers' scene for watching the keepers: the match stage, the match
/// camera, both keepers with their goal kicks and miss triggers, and a <see cref="KeeperPracticeShooter"/>
/// that keeps shooting at one goal and then the other, so that dives, catches, goal kicks and
/// misses come round by themselves. No outfield players, no clock.
/// </summary>
public static class KeeperPracticeScene
{
    public const string Name = "KeeperPractice";

    public static void Build(GameRuntime runtime)
    {
        var manager = GameManager.SharedObject();
        Restarts.RestartSafetyNet.OpenPlay(manager, live: true);

        // Keepers first: in each frame a keeper moves before the ball is carried to its hand.
        Goalkeepers.AddForMatch(runtime);
        // No goal detection: the shots here are for the keepers, not the score.
        var ball = MatchSceneBuilder.BuildStage(runtime, starter: null, goalDetection: false);
        var rig = runtime.CreateObject("MatchCameraRig");
        MatchSceneBuilder.BuildCamera(runtime, rig, ball);
        runtime.CreateObject("KeeperPracticeShooter").AddComponent<KeeperPracticeShooter>();
    }
}

/// <summary>
/// Shoots the ball at the keepers in turn. Whenever play is live, both keepers are in open play
/// and the ball has lain free and nearly still for a moment, it puts the ball at a shooting spot in
/// front of the next goal and drives it at a random point of the goal mouth (now and then wide of
/// it or over it), as a shot: free and kicked.
/// </summary>
public sealed class KeeperPracticeShooter : Component
{
    /// <summary>How far out from the goal line the shots are struck.</summary>
    public const float Range = 18f;
    public const float ShotSpeed = 16f;
    /// <summary>The ball counts as lying still below this speed...</summary>
    public const float StillSpeed = 0.6f;
    /// <summary>...for this long before the next shot.</summary>
    public const float Pause = 1.5f;

    private BallScript? ball;
    private Rigidbody? body;
    private PlayerGolie? userKeeper;
    private OpponentGolie? opponentKeeper;
    private float stillSince = -1f;
    /// <summary>+1: the next shot goes at the computer's goal (x = 55), -1: at the user's.</summary>
    private float nextGoal = 1f;

    /// <summary>Shots struck so far.</summary>
    public int Shots { get; private set; }

    protected override void Start()
    {
        ball = FindWithTag(BallScript.BallTag)?.GetComponent<BallScript>();
        body = ball?.GetComponent<Rigidbody>();
        userKeeper = Runtime.FindComponent<PlayerGolie>();
        opponentKeeper = Runtime.FindComponent<OpponentGolie>();
    }

    protected override void Update()
    {
        if (ball == null || body == null) return;
        bool settled = GameManager.SharedObject().IsGameReady && ball.ownerPlayer == null
            && userKeeper is { Enabled: true } && opponentKeeper is { Enabled: true }
            && body.Speed < StillSpeed;
        if (!settled) { stillSince = -1f; return; }
        if (stillSince < 0f) { stillSince = Time.Time; return; }
        if (Time.Time - stillSince < Pause) return;
        Shoot();
        stillSince = -1f;
    }

    private void Shoot()
    {
        float goalX = nextGoal * MatchSceneBuilder.PitchHalfLength;
        var from = new Vector3(goalX - nextGoal * Range, MatchSceneBuilder.BallRadius, Random.Range(-6f, 6f));
        // Mostly on target, sometimes just wide or over.
        var target = new Vector3(goalX, Random.Range(0.2f, 3f), Random.Range(-5f, 5f));
        ball!.Transform.Position = from;
        body!.Velocity = Vector3.Normalize(target - from) * ShotSpeed;
        body.AngularVelocity = Vector3.Zero;
        ball.isKicked = true;
        AudioManager.PlayKickSound();
        nextGoal = -nextGoal;
        Shots++;
    }
}
