using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// The last resort when the match's own restarts cannot go on, which a sound match never needs:
/// a ball that has escaped the stadium (beyond every out-of-play volume, or fallen out of the
/// world) is brought back to the centre spot for a kick-off by the side that did not play it
/// last; and a stoppage that nobody owns (play stopped with the ball loose on the pitch, away from
/// the kick-off spot, no keeper holding the stoppage, no set piece pending and not the computer's
/// kick-off turn, which its striker ends by reaching its spot) is ended the same
/// way once it has lasted <see cref="StoppageGrace"/>. A ball beyond a line is always left to the
/// volume it is heading for (a goal, a miss, a corner or a throw-in). Each time it acts it writes
/// one line to the log.
/// </summary>
public sealed class RestartSafetyNet : Component
{
    public PlayerGolie? userKeeper;
    public PlayerGolieKick? userKick;
    public OpponentGolie? opponentKeeper;
    public OpponentGolieKick? opponentKick;
    public OpponentPosition? strikerKickOff;

    /// <summary>Beyond these the ball is out of the stadium: past every out-of-play volume.</summary>
    public const float EscapedX = 62f;
    public const float EscapedZ = 45f;
    public const float EscapedBelow = -1f;
    /// <summary>How long a stoppage that nobody owns may last before it is ended.</summary>
    public const float StoppageGrace = 3f;
    /// <summary>How far a loose ball may lie from the kick-off spot while play waits for a kick-off.</summary>
    public const float SpotTolerance = 0.3f;
    private const float PitchHalfLength = Pitch.HalfLength;
    private const float PitchHalfWidth = Pitch.HalfWidth;

    private BallScript? ball;
    private float unownedSince = -1f;

    /// <summary>How many times the net had to act.</summary>
    public int Acted { get; private set; }

    protected override void Start()
    {
        ball = FindWithTag(BallScript.BallTag)?.GetComponent<BallScript>();
    }

    protected override void Update()
    {
        if (ball == null || InitGame.halfComplete || InitGame.matchcomplete) return;
        var manager = GameManager.SharedObject();
        var at = ball.Transform.Position;
        if (Escaped(at))
        {
            Log.Write($"RestartSafetyNet: the ball escaped the stadium at ({at.X:F1}, {at.Y:F1}, {at.Z:F1}); kick-off from the centre spot.");
            KickOffFromTheSpot(manager);
            return;
        }
        if (!UnownedStoppage(manager, at))
        {
            unownedSince = -1f;
            return;
        }
        if (unownedSince < 0f) unownedSince = Time.Time;
        if (Time.Time - unownedSince < StoppageGrace) return;
        Log.Write($"RestartSafetyNet: play stopped with nobody to restart it, the ball loose at ({at.X:F1}, {at.Y:F1}, {at.Z:F1}); kick-off from the centre spot.");
        KickOffFromTheSpot(manager);
    }

    private static bool Escaped(Vector3 at) =>
        !float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(at.Z)
        || MathF.Abs(at.X) > EscapedX || MathF.Abs(at.Z) > EscapedZ || at.Y < EscapedBelow;

    /// <summary>Play stopped, the ball loose on the pitch away from the spot, and no restart under way that would take it.</summary>
    private bool UnownedStoppage(GameManager manager, Vector3 at)
    {
        if (manager.IsGameReady || ball!.ownerPlayer != null) return false;
        if (manager.OpponentMadeFoul || manager.PlayerMadeFoul || manager.OpponentGotCornerKick || manager.PlayerGotCornerKick) return false;
        if (MathF.Abs(at.X) > PitchHalfLength || MathF.Abs(at.Z) > PitchHalfWidth) return false;
        if (Vector3.Distance(at, ball.initialPosition) <= SpotTolerance) return false;
        return !KeeperOwnsStoppage() && !StrikerOwnsStoppage();
    }

    /// <summary>
    /// On the computer's kick-off turn play restarts when its striker reaches its spot, wherever the
    /// ball lies: the stoppage is the striker's while it is on the pitch to walk there.
    /// </summary>
    private bool StrikerOwnsStoppage() =>
        !PlayerPosition.PlayerTurn && strikerKickOff != null && strikerKickOff.IsActiveAndEnabled && strikerKickOff.playerScript != null;

    /// <summary>A keeper's refused catch waits to gather the ball, its goal kick is under way, or the computer's kick is in flight before play starts.</summary>
    private bool KeeperOwnsStoppage() =>
        (userKeeper != null && userKeeper.AwaitsGather) || (opponentKeeper != null && opponentKeeper.AwaitsGather)
        || (userKick != null && userKick.Enabled) || (opponentKick != null && (opponentKick.Enabled || opponentKick.StartPlayPending));

    private void KickOffFromTheSpot(GameManager manager)
    {
        manager.IsGameReady = false;
        manager.OpponentMadeFoul = false;
        manager.PlayerMadeFoul = false;
        manager.OpponentGotCornerKick = false;
        manager.PlayerGotCornerKick = false;
        PlayerPosition.PlayerTurn = ball!.lastOwnerTag != BallScript.PlayerTag;
        ball.PlaceOnInitialPositon();
        AudioManager.PlayPauseWhistle();
        unownedSince = -1f;
        Acted++;
    }

    /// <summary>Play live or stopped with no throw-in or corner pending, whatever an earlier scene left behind.</summary>
    public static void OpenPlay(GameManager manager, bool live)
    {
        manager.IsGameReady = live;
        manager.OpponentMadeFoul = false;
        manager.PlayerMadeFoul = false;
        manager.OpponentGotCornerKick = false;
        manager.PlayerGotCornerKick = false;
    }
}
