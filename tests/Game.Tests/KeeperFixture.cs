using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Platform;
using Touchline.Game.Practice;

namespace Touchline.Game.Tests;

/// <summary>
/// "KeeperPractice" headless at 60 frames per second with its shooter switched off, the sound
/// manager alive (so the kick cue is heard) and the ball's ownership gates already passed: both
/// keepers stand at their rest posts and the ball lies on the centre spot, free since the start.
/// Helpers put the ball where a case needs it, as a shot or as a loose ball.
/// </summary>
internal sealed class KeeperRun : IDisposable
{
    private readonly MatchRun run;

    public KeeperRun()
    {
        run = new MatchRun();
        Host.Open(GameScenes.StartUp);
        Host.RunFrame();
        AudioManager.LiveForTests!.CancelInvoke();
        Host.Open(KeeperPracticeScene.Name);
        Runtime.FindComponent<KeeperPracticeShooter>()!.Enabled = false;
        User = Runtime.FindComponent<PlayerGolie>()!;
        Opponent = Runtime.FindComponent<OpponentGolie>()!;
        UserKick = User.GetComponent<PlayerGolieKick>()!;
        OpponentKick = Opponent.GetComponent<OpponentGolieKick>()!;
        // Past the ball's take gate (2 s since its last change of owner, at the start).
        Host.RunSeconds(2.2f);
    }

    public HeadlessHost Host => run.Host;
    public GameRuntime Runtime => run.Runtime;
    public GameManager Manager => run.Manager;
    public BallScript Ball => run.Ball;
    public Rigidbody BallBody => run.BallBody;
    public Vector3 BallAt => Ball.Transform.Position;
    public PlayerGolie User { get; }
    public OpponentGolie Opponent { get; }
    public PlayerGolieKick UserKick { get; }
    public OpponentGolieKick OpponentKick { get; }
    public int KickCues => run.PlayedCount(CueClips.Kick);
    public float Now => Runtime.Time.Time;

    public Golie Keeper(bool user) => user ? User : Opponent;
    public Animation AnimationOf(Component keeper) => keeper.GetComponent<Animation>()!;
    public bool Plays(Component keeper, string clip) => AnimationOf(keeper).IsPlaying(clip);

    /// <summary>The one clip the keeper plays, or null.</summary>
    public string? Playing(Component keeper)
    {
        foreach (var s in AnimationOf(keeper).States) if (s.Enabled) return s.Name;
        return null;
    }

    public void Frame() => Host.RunFrame();
    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunSeconds(s);
    public bool Until(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)MathF.Ceiling(seconds * 60f));

    /// <summary>The ball free at a place, moving at a velocity, with no owner; a shot if <paramref name="kicked"/>.</summary>
    public void PlaceBall(Vector3 at, Vector3 velocity = default, bool kicked = false)
    {
        Ball.ownerPlayer = null;
        Ball.Transform.Position = at;
        BallBody.Velocity = velocity;
        BallBody.AngularVelocity = Vector3.Zero;
        Ball.isKicked = kicked;
    }

    /// <summary>A shot from a place straight at a target point, at a speed.</summary>
    public void Shoot(Vector3 from, Vector3 target, float speed = 15f) =>
        PlaceBall(from, Vector3.Normalize(target - from) * speed, kicked: true);

    /// <summary>A stand-in owner with a tag (a user player, a computer player), facing +x.</summary>
    public Transform Owner(string tag, Vector3 at) => run.Owner(tag, at);

    public void Dispose() => run.Dispose();
}
