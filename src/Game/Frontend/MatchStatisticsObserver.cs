using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// Counts the match's numbers by watching it: the ball's owner and its kicked flag, the shared
/// match state's restart flags and goals, the keepers' holds and goal kicks. It reads and never
/// writes anything play depends on. It looks late in each frame, after the frame's sequences
/// (where the kicks are struck) have run, so a shot is seen before a keeper can take it.
/// </summary>
/// <remarks>
/// A shot is the ball struck as a shot (its kicked flag raised), credited to the side of the last
/// owner. It is on target when it ends in a goal for that side or in a catch by the other side's
/// keeper (a save); any other end (another owner, a restart) leaves it off target. A pass is
/// completed when the ball goes, in live play, from one player of a side (its keeper too) to
/// another of the same side.
/// </remarks>
public sealed class MatchStatisticsObserver : Component
{
    private BallScript? ball;
    private Golie? userKeeper, computerKeeper;
    private GolieKick? userKick, computerKick;

    private Transform? lastOwner;
    private int lastOwnerSide; // 1 the user's, -1 the computer's, 0 nobody yet
    private bool wasKicked;
    private int shotSide; // the side of the shot under way, 0 when none
    private int seenUserGoals, seenComputerGoals;
    private bool wasUserCorner, wasComputerCorner, wasUserThrow, wasComputerThrow, wasUserGoalKick, wasComputerGoalKick;

    protected override void Start()
    {
        var manager = GameManager.SharedObject();
        // The first half's scene is a new match; the second half's carries the numbers on.
        if (manager.IsFirstHalf) MatchStatistics.Reset();
        ball = FindWithTag(BallScript.BallTag)?.GetComponent<BallScript>();
        userKeeper = Runtime.FindComponent<PlayerGolie>();
        computerKeeper = Runtime.FindComponent<OpponentGolie>();
        userKick = Runtime.FindComponent<PlayerGolieKick>();
        computerKick = Runtime.FindComponent<OpponentGolieKick>();
        seenUserGoals = manager.playerTeamGoals;
        seenComputerGoals = manager.opponentTeamGoals;
        wasUserCorner = manager.PlayerGotCornerKick;
        wasComputerCorner = manager.OpponentGotCornerKick;
        wasUserThrow = manager.OpponentMadeFoul;
        wasComputerThrow = manager.PlayerMadeFoul;
        wasUserGoalKick = userKick is { Enabled: true };
        wasComputerGoalKick = computerKick is { Enabled: true };
        wasKicked = ball != null && ball.isKicked;
    }

    protected override void LateUpdate()
    {
        if (ball == null) return;
        var manager = GameManager.SharedObject();
        bool changed = Goals(manager);
        changed |= Shots();
        changed |= Ownership(manager);
        changed |= Restarts(manager);
        if (changed) MatchStatistics.Changed();
    }

    private bool Goals(GameManager manager)
    {
        bool changed = false;
        int minute = MatchStatistics.Minute(manager.GameTime, manager.IsFirstHalf);
        while (seenUserGoals < manager.playerTeamGoals)
        {
            seenUserGoals++;
            MatchStatistics.User.AddGoal(minute);
            EndShot(scoredBy: 1);
            changed = true;
        }
        while (seenComputerGoals < manager.opponentTeamGoals)
        {
            seenComputerGoals++;
            MatchStatistics.Computer.AddGoal(minute);
            EndShot(scoredBy: -1);
            changed = true;
        }
        // A new count below the seen one (a scene that started the score again) is taken as it is.
        if (seenUserGoals > manager.playerTeamGoals) seenUserGoals = manager.playerTeamGoals;
        if (seenComputerGoals > manager.opponentTeamGoals) seenComputerGoals = manager.opponentTeamGoals;
        // After a goal the ball goes back to the centre spot: no pass runs on from before it.
        if (changed) lastOwner = null;
        return changed;
    }

    /// <summary>A shot under way ends; on target when <paramref name="scoredBy"/> is its side.</summary>
    private void EndShot(int scoredBy)
    {
        if (shotSide == 0) return;
        if (scoredBy == shotSide) MatchStatistics.Of(shotSide > 0).shotsOnTarget++;
        shotSide = 0;
    }

    private bool Shots()
    {
        bool changed = false;
        bool kicked = ball!.isKicked;
        if (shotSide != 0)
        {
            // The other side's keeper took it (or stopped play to take it): a save.
            var keeper = shotSide > 0 ? computerKeeper : userKeeper;
            if (keeper != null && (keeper.HoldsBall || keeper.HoldsStoppage))
            {
                MatchStatistics.Of(shotSide > 0).shotsOnTarget++;
                MatchStatistics.Of(shotSide < 0).saves++;
                shotSide = 0;
                changed = true;
            }
            else if (!kicked || ball.ownerPlayer != null) shotSide = 0;
        }
        if (kicked && !wasKicked)
        {
            int side = SideOfTag(ball.lastOwnerTag);
            if (side != 0)
            {
                MatchStatistics.Of(side > 0).shots++;
                shotSide = side;
                changed = true;
            }
        }
        wasKicked = kicked;
        return changed;
    }

    private bool Ownership(GameManager manager)
    {
        var owner = ball!.ownerPlayer;
        bool changed = false;
        if (owner != null && owner != lastOwner)
        {
            int side = SideOf(owner);
            if (manager.IsGameReady && lastOwner != null && side != 0 && side == lastOwnerSide)
            {
                MatchStatistics.Of(side > 0).passesCompleted++;
                changed = true;
            }
            lastOwner = owner;
            lastOwnerSide = side;
        }
        // Possession: live play belongs to the side that last had the ball.
        if (manager.IsGameReady && lastOwnerSide != 0)
        {
            float dt = Time.DeltaTime;
            if (dt > 0f) MatchStatistics.Of(lastOwnerSide > 0).possessionSeconds += dt;
        }
        return changed;
    }

    private bool Restarts(GameManager manager)
    {
        bool changed = false;
        changed |= Rise(manager.PlayerGotCornerKick, ref wasUserCorner, ref MatchStatistics.User.corners);
        changed |= Rise(manager.OpponentGotCornerKick, ref wasComputerCorner, ref MatchStatistics.Computer.corners);
        // The side that put the ball over the touchline "made the foul"; the other side throws in.
        changed |= Rise(manager.OpponentMadeFoul, ref wasUserThrow, ref MatchStatistics.User.throwIns);
        changed |= Rise(manager.PlayerMadeFoul, ref wasComputerThrow, ref MatchStatistics.Computer.throwIns);
        changed |= Rise(userKick is { Enabled: true }, ref wasUserGoalKick, ref MatchStatistics.User.goalKicks);
        changed |= Rise(computerKick is { Enabled: true }, ref wasComputerGoalKick, ref MatchStatistics.Computer.goalKicks);
        // A restart ends a shot that went off target (a goal or a save has ended it already).
        if (changed) shotSide = 0;
        return changed;
    }

    private static bool Rise(bool now, ref bool was, ref int count)
    {
        bool rose = now && !was;
        was = now;
        if (rose) count++;
        return rose;
    }

    private static int SideOfTag(string tag) =>
        tag == BallScript.PlayerTag ? 1 : Tags.IsComputerSide(tag) ? -1 : 0;

    private int SideOf(Transform owner)
    {
        int side = SideOfTag(owner.GameObject.Tag);
        if (side != 0) return side;
        if (userKeeper != null && owner == userKeeper.LeftHand) return 1;
        if (computerKeeper != null && owner == computerKeeper.LeftHand) return -1;
        return 0;
    }
}
