using System.Numerics;
using Touchline.Game;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Soak;

/// <summary>What can go wrong in a soak match, as a referee would see it.</summary>
public enum SoakFailure
{
    Exception,
    NonFinite,
    OutsideStadium,
    OverSpeed,
    Jump,
    OffPitchUnhandled,
    PlayStopped,
    LiveBallUnreachable,
    NoFullTime,
    NoKickOff,
    GoalBoundTakenAway,
    SafetyNetActed,
    /// <summary>A goal counted while a keeper held the ball.</summary>
    GoalFromKeepersHand,
    /// <summary>The ball wholly inside a goal, and no goal counted in time (or before the half closed).</summary>
    BallInGoalNotCounted,
}

/// <summary>The referee's tolerances. The defaults are the match's own rules; a few are loosened for stand-ins still in the game.</summary>
public sealed class SoakRules
{
    /// <summary>
    /// Whether a ball off the pitch brought back to the centre spot counts as handled. In a match
    /// only the proper restart (a goal, a goal kick, a corner, a throw-in) will do.
    /// </summary>
    public bool AcceptCentreSpotRestart;
    /// <summary>Failures that are counted and reported but do not fail a soak run (faults known and being mended elsewhere).</summary>
    public readonly HashSet<SoakFailure> Tolerated = new();
    /// <summary>Game seconds a live ball may lie wholly beyond a line before something must have restarted play.</summary>
    public float OffPitchGrace = 3f;
    /// <summary>Game seconds of stopped play, or of a live ball that nobody has touched, that count as the match standing still.</summary>
    public float StandStill = 60f;
    /// <summary>A ball that moves further than this in one frame must land on a restart spot.</summary>
    public float JumpLimit = 5f;
    /// <summary>
    /// The most speed a ball may leave a frame with. Kicks given after the ball's own limit has run
    /// in a frame are caught by it before the ball moves, and by the rules a few can meet in one
    /// frame (a computer's release on a ball the user took during its wind-up, as the user shoots);
    /// a pile of them, as kicks saved up over a pause would make, is a fault.
    /// </summary>
    public float MostAfterAKick = 5f * BallScript.SpeedLimit;
    /// <summary>
    /// How much faster than the limit a free ball may travel in a frame: a running player's body
    /// that meets it can shove it a little further than its own speed takes it.
    /// </summary>
    public float TravelAllowance = 1.25f;
    /// <summary>Frames (at 60 a second) a match may take to reach full time.</summary>
    public int MaxFrames = 60 * 60 * 20;

    /// <summary>The rules every match of the game is held to: nothing tolerated.</summary>
    public static SoakRules ForCurrentGame() => new();
}

/// <summary>
/// How often each kind of restart began in a match, and the longest time play stood stopped
/// (waiting for a kick-off, a goal kick, a corner or a throw-in; the whistle's frozen picture
/// not counted). The side named is the one that restarts: a throw-in of the user's is one the
/// user takes, after the computer put the ball out.
/// </summary>
public sealed class SoakRestarts
{
    public int UserGoals, ComputerGoals;
    public int UserGoalKicksAfterCatch, UserGoalKicksAfterMiss, ComputerGoalKicksAfterCatch, ComputerGoalKicksAfterMiss;
    public int UserCorners, ComputerCorners, UserThrowIns, ComputerThrowIns;
    /// <summary>Times the match's safety net had to restart play itself.</summary>
    public int SafetyNetActs;
    public float LongestStoppage;

    /// <summary>The names of the counts, in the order of <see cref="Values"/>.</summary>
    public static readonly string[] Names =
    {
        "user goals", "computer goals",
        "user goal kicks after a catch", "user goal kicks after a miss", "computer goal kicks after a catch", "computer goal kicks after a miss",
        "user corners", "computer corners", "user throw-ins", "computer throw-ins", "safety net acts",
    };

    public int[] Values() =>
        new[]
        {
            UserGoals, ComputerGoals,
            UserGoalKicksAfterCatch, UserGoalKicksAfterMiss, ComputerGoalKicksAfterCatch, ComputerGoalKicksAfterMiss,
            UserCorners, ComputerCorners, UserThrowIns, ComputerThrowIns, SafetyNetActs,
        };

    /// <summary>One line of text: the counts, then the longest stoppage in seconds, space-separated.</summary>
    public string Write() =>
        string.Join(" ", Values()) + " " + LongestStoppage.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    public static (int[] Values, float LongestStoppage) Read(string text)
    {
        var p = text.Split(' ');
        var values = new int[Names.Length];
        for (int i = 0; i < values.Length; i++) values[i] = int.Parse(p[i], System.Globalization.CultureInfo.InvariantCulture);
        return (values, float.Parse(p[Names.Length], System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// Watches a match after every frame and books what a referee would object to: faults, numbers
/// that are not numbers, a ball out of the stadium, over the speed limit or jumping, a ball off
/// the pitch that nobody restarts, play standing still, a kick-off that never comes and a ball on
/// its way into a goal taken away. It only reads the match; it never changes it.
/// </summary>
public sealed class SoakReferee
{
    private const float StadiumHalfLength = Pitch.HalfLength + 15f;
    private const float StadiumHalfWidth = Pitch.HalfWidth + 15f;
    private const float StadiumHeight = 60f;
    private const float Gravity = 9.81f;
    private static readonly Vector3 UserGoalKickSpot = new(-48f, 0.15773f, 0f);
    private static readonly Vector3 OpponentGoalKickSpot = new(48f, 0.15773f, 0f);

    private readonly SoakRules rules;
    private readonly GameRuntime runtime;

    public SoakReferee(GameRuntime runtime, SoakRules rules)
    {
        this.runtime = runtime;
        this.rules = rules;
    }

    /// <summary>The first frame of each kind of failure and what was seen.</summary>
    public readonly Dictionary<SoakFailure, (int Frame, string What)> Failures = new();
    public long Frames { get; private set; }
    public int Goals { get; private set; }
    public int OffPitchHandled { get; private set; }
    public int CentreSpotRestarts { get; private set; }
    /// <summary>The restarts seen so far and the longest stoppage.</summary>
    public readonly SoakRestarts Restarts = new();
    public bool ReachedFullTime { get; private set; }
    /// <summary>A failure that ends the match (a fault, or the match standing still).</summary>
    public bool Fatal { get; private set; }

    // Per scene.
    private int sceneLoads = -1;
    private BallScript? ball;
    private Rigidbody? body;
    private GolieKick? userKick, opponentKick;
    private Golie? userKeeper, opponentKeeper;
    private RestartSafetyNet? net;
    private int netActsBefore;
    private Transform[] people = Array.Empty<Transform>();

    // Across frames.
    private bool havePrevious;
    private Vector3 previousAt, previousVelocity;
    private bool previousGoalBound, previousFree;
    private float stoppedSince = float.NaN, untouchedSince = float.NaN, offSince = float.NaN;
    private Vector3 offAt;
    private float takenAwayAt = float.NaN;
    private string takenAwayWhat = "";
    private int goalsAtTakenAway;
    // Restart edges: what was on after the previous frame.
    private bool wasUserKick, wasOpponentKick, wasUserThrow, wasComputerThrow, wasUserCorner, wasComputerCorner, keeperHeld;
    private int userGoalsSeen = -1, computerGoalsSeen = -1;
    // The ball seen wholly inside a goal: since when, where, and the goals then.
    private float inGoalSince = float.NaN;
    private Vector3 inGoalAt;
    private int goalsAtInGoal;
    private string inGoalOwner = "";
    private float notLiveSince = float.NaN;
    private Vector3 lastBallAt;
    private string lastOwner = "";
    private bool lastReady;

    private static GameManager Manager => GameManager.SharedObject();

    /// <summary>
    /// Inside a goal, behind its line and under its bar, as far back and as far to the sides as the
    /// bent net reaches: a ball that went in by a post may lie in the side netting's give, wider
    /// than the post.
    /// </summary>
    private static bool InGoalMouth(Vector3 at) =>
        MathF.Abs(at.X) > Pitch.HalfLength
        && MathF.Abs(at.X) < Pitch.HalfLength + Pitch.GoalDepth + Pitch.NetGive + 0.5f
        && MathF.Abs(at.Z) < Pitch.GoalHalfWidth + Pitch.NetGive && at.Y < Pitch.GoalHeight;
    private float Now => runtime.Time.Time;

    public void Fail(SoakFailure kind, int frame, string what, bool fatal = false)
    {
        Failures.TryAdd(kind, (frame, what));
        if (fatal) Fatal = true;
    }

    /// <summary>Whether every failure seen is one the rules tolerate.</summary>
    public bool Clean
    {
        get
        {
            foreach (var kind in Failures.Keys) if (!rules.Tolerated.Contains(kind)) return false;
            return true;
        }
    }

    public void AfterFrame(int frame)
    {
        Frames++;
        if (InitGame.matchcomplete) ReachedFullTime = true;
        if (runtime.Scenes.ActiveSceneName != GameScenes.MatchScene) { havePrevious = false; return; }
        if (runtime.Scenes.LoadCount != sceneLoads) NewHalf();
        if (ball == null || body == null) return;
        CountRestarts(frame);
        if (InitGame.halfComplete || InitGame.matchcomplete)
        {
            // The frozen picture after the whistle: nothing moves, nothing needs restarting.
            havePrevious = false;
            stoppedSince = untouchedSince = offSince = float.NaN;
            return;
        }

        var manager = Manager;
        var at = ball.Transform.Position;
        var velocity = body.Velocity;
        int goals = manager.playerTeamGoals + manager.opponentTeamGoals;
        int goalsBefore = havePrevious ? Goals : goals;
        Goals = goals;

        string who = "";
        if (!Finite(at) || !Finite(velocity) || !PeopleFinite(out who))
        {
            Fail(SoakFailure.NonFinite, frame, $"ball {at} velocity {velocity} {who}", fatal: true);
            return;
        }
        if (MathF.Abs(at.X) > StadiumHalfLength || MathF.Abs(at.Z) > StadiumHalfWidth || at.Y < -0.2f || at.Y > StadiumHeight)
            Fail(SoakFailure.OutsideStadium, frame, $"ball at {at}");
        // How fast the ball went in this frame (a restart's jump is no speed), and what it carries
        // into the next: a kick given after the ball's own limit has run may leave it over the limit
        // until the next step, but not by more than one kick.
        float moved = havePrevious ? Vector3.Distance(at, previousAt) : 0f;
        float dt = runtime.Time.DeltaTime;
        bool free = ball.ownerPlayer == null;
        // A carried ball goes where its owner takes it (a turn swings it round); only a free one flies.
        if (dt > 0f && free && previousFree && moved <= rules.JumpLimit && !OnRestartSpot(at) && moved / dt > BallScript.SpeedLimit * rules.TravelAllowance)
            Fail(SoakFailure.OverSpeed, frame, $"ball at {at} went {moved / dt:F1} m/s");
        if (velocity.Length() > rules.MostAfterAKick)
            Fail(SoakFailure.OverSpeed, frame, $"ball at {at} left the frame at {velocity.Length():F1} m/s");
        if (havePrevious && moved > rules.JumpLimit && !OnRestartSpot(at))
            Fail(SoakFailure.Jump, frame, $"ball from {previousAt} to {at}");

        CheckGoalBound(frame, at, goalsBefore, goals);
        CheckOffPitch(frame, at, manager);
        CheckStandingStill(frame, at, manager);

        previousAt = at;
        previousVelocity = velocity;
        havePrevious = true;
        previousFree = free;
        previousGoalBound = free && GoalBound(at, velocity);
    }

    /// <summary>The frame cap was reached without the full-time whistle.</summary>
    public void OutOfFrames(int frame) =>
        Fail(SoakFailure.NoFullTime, frame, $"clock at {Manager.GameTime}, ready {Manager.IsGameReady}, ball at {ball?.Transform.Position}", fatal: true);

    private void NewHalf()
    {
        sceneLoads = runtime.Scenes.LoadCount;
        ball = runtime.FindComponent<BallScript>();
        body = ball?.GetComponent<Rigidbody>();
        userKick = runtime.Find(Goalkeepers.UserKeeperName)?.GetComponent<GolieKick>();
        opponentKick = runtime.Find(Goalkeepers.OpponentKeeperName)?.GetComponent<GolieKick>();
        userKeeper = runtime.Find(Goalkeepers.UserKeeperName)?.GetComponent<Golie>();
        opponentKeeper = runtime.Find(Goalkeepers.OpponentKeeperName)?.GetComponent<Golie>();
        if (net != null) netActsBefore += net.Acted;
        net = runtime.FindComponent<RestartSafetyNet>();
        wasUserKick = wasOpponentKick = wasUserThrow = wasComputerThrow = wasUserCorner = wasComputerCorner = keeperHeld = false;
        notLiveSince = float.NaN;
        var found = new List<Transform>();
        foreach (var tag in PeopleTags)
            foreach (var obj in runtime.FindAllWithTag(tag)) found.Add(obj.Transform);
        foreach (var name in KeeperNames)
            if (runtime.Find(name) is { } keeper) found.Add(keeper.Transform);
        people = found.ToArray();
        havePrevious = false;
        previousGoalBound = false;
        stoppedSince = untouchedSince = offSince = takenAwayAt = inGoalSince = float.NaN;
    }

    /// <summary>
    /// Books each restart on the frame it begins (a flag or a keeper's goal kick switching on), the
    /// goals of each side, the safety net's acts and how long play has stood stopped.
    /// </summary>
    private void CountRestarts(int frame)
    {
        var m = Manager;
        var r = Restarts;
        if (userGoalsSeen < 0) (userGoalsSeen, computerGoalsSeen) = (m.playerTeamGoals, m.opponentTeamGoals);
        int userScored = Math.Max(0, m.playerTeamGoals - userGoalsSeen), computerScored = Math.Max(0, m.opponentTeamGoals - computerGoalsSeen);
        r.UserGoals += userScored;
        r.ComputerGoals += computerScored;
        (userGoalsSeen, computerGoalsSeen) = (m.playerTeamGoals, m.opponentTeamGoals);
        // The ball a keeper held when the frame began is no goal, whichever goal it was counted in.
        if (userScored + computerScored > 0 && keeperHeld)
            Fail(SoakFailure.GoalFromKeepersHand, frame, $"{(userScored > 0 ? "user" : "computer")} goal counted with the ball in {lastOwner} at {lastBallAt}");
        CheckInGoal(frame, m);

        // A goal kick after a catch begins while the keeper still holds the ball from the frame before.
        bool userKickOn = userKick?.Enabled ?? false, opponentKickOn = opponentKick?.Enabled ?? false;
        if (userKickOn && !wasUserKick) { if (keeperHeld) r.UserGoalKicksAfterCatch++; else r.UserGoalKicksAfterMiss++; }
        if (opponentKickOn && !wasOpponentKick) { if (keeperHeld) r.ComputerGoalKicksAfterCatch++; else r.ComputerGoalKicksAfterMiss++; }
        (wasUserKick, wasOpponentKick) = (userKickOn, opponentKickOn);
        keeperHeld = (userKeeper?.HoldsBall ?? false) || (opponentKeeper?.HoldsBall ?? false);

        // A throw-in flag names the side that put the ball out: the other side throws.
        if (m.OpponentMadeFoul && !wasUserThrow) r.UserThrowIns++;
        if (m.PlayerMadeFoul && !wasComputerThrow) r.ComputerThrowIns++;
        if (m.PlayerGotCornerKick && !wasUserCorner) r.UserCorners++;
        if (m.OpponentGotCornerKick && !wasComputerCorner) r.ComputerCorners++;
        (wasUserThrow, wasComputerThrow, wasUserCorner, wasComputerCorner) = (m.OpponentMadeFoul, m.PlayerMadeFoul, m.PlayerGotCornerKick, m.OpponentGotCornerKick);

        int acts = netActsBefore + (net?.Acted ?? 0);
        if (acts != r.SafetyNetActs)
            Fail(SoakFailure.SafetyNetActed, frame, $"ball was at {lastBallAt}, owner {lastOwner}, ready {lastReady}, and went to {ball!.Transform.Position}");
        r.SafetyNetActs = acts;
        (lastBallAt, lastOwner, lastReady) = (ball!.Transform.Position, ball.ownerPlayer?.GameObject.Name ?? "none", m.IsGameReady);

        bool stopped = !m.IsGameReady || m.OpponentMadeFoul || m.PlayerMadeFoul || m.PlayerGotCornerKick || m.OpponentGotCornerKick;
        if (!stopped || InitGame.halfComplete || InitGame.matchcomplete) { notLiveSince = float.NaN; return; }
        if (float.IsNaN(notLiveSince)) notLiveSince = Now;
        r.LongestStoppage = MathF.Max(r.LongestStoppage, Now - notLiveSince);
    }

    /// <summary>
    /// The ball wholly inside a goal: behind the line by its radius, between the posts and under the
    /// bar, as far back as the net lets it go. The goal's volume begins where the ball has wholly
    /// crossed, so a ball here is always inside it.
    /// </summary>
    private static bool WhollyInGoal(Vector3 at) =>
        MathF.Abs(at.X) > Pitch.HalfLength + Pitch.BallRadius
        && MathF.Abs(at.X) < Pitch.HalfLength + Pitch.GoalDepth + Pitch.NetGive + 0.5f
        && MathF.Abs(at.Z) < Pitch.GoalHalfWidth - Pitch.BallRadius && at.Y < Pitch.GoalHeight - Pitch.BallRadius;

    /// <summary>
    /// Once the ball has been wholly inside a goal, a goal must be counted: within the longer of the
    /// two goals' delays and a second, and in any case before the half closes.
    /// </summary>
    private void CheckInGoal(int frame, GameManager m)
    {
        int goals = m.playerTeamGoals + m.opponentTeamGoals;
        if (!float.IsNaN(inGoalSince) && goals != goalsAtInGoal) inGoalSince = float.NaN;
        bool closed = InitGame.halfComplete || InitGame.matchcomplete;
        if (float.IsNaN(inGoalSince))
        {
            if (closed || !WhollyInGoal(ball!.Transform.Position)) return;
            (inGoalSince, inGoalAt, goalsAtInGoal) = (Now, ball.Transform.Position, goals);
            inGoalOwner = ball.ownerPlayer?.GameObject.Name ?? "none";
            return;
        }
        if (closed || Now - inGoalSince > OGTController.CountDelay + 1f)
        {
            Fail(SoakFailure.BallInGoalNotCounted, frame,
                $"ball wholly in a goal at {inGoalAt} (owner {inGoalOwner}), no goal {(closed ? "before the half closed" : $"{Now - inGoalSince:F1} s later")}");
            inGoalSince = float.NaN;
        }
    }

    private static readonly string[] PeopleTags = { BallScript.PlayerTag, ComputerSide.StrikerTag, ComputerSide.MidfielderTag, ComputerSide.DefenderTag };
    private static readonly string[] KeeperNames = { Goalkeepers.UserKeeperName, Goalkeepers.OpponentKeeperName };

    private bool PeopleFinite(out string who)
    {
        foreach (var t in people)
        {
            if (t.GameObject.IsDestroyed) continue;
            if (!Finite(t.Position))
            {
                who = $"{t.GameObject.Name} at {t.Position}";
                return false;
            }
        }
        who = "";
        return true;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Where a restart puts the ball: the centre spot, a goal-kick spot, a corner, a touchline (a throw-in), or a keeper's hand.</summary>
    private bool OnRestartSpot(Vector3 at)
    {
        const float near = 0.6f;
        if (Vector3.Distance(at, ball!.initialPosition) < near) return true;
        if (Vector3.Distance(at, UserGoalKickSpot) < near || Vector3.Distance(at, OpponentGoalKickSpot) < near) return true;
        var flat = new Vector2(MathF.Abs(at.X), MathF.Abs(at.Z));
        if (Vector2.Distance(flat, new Vector2(Pitch.HalfLength, Pitch.HalfWidth)) < 2f) return true;
        if (MathF.Abs(flat.Y - Pitch.HalfWidth) < 2f) return true;
        return ball.ownerPlayer != null && ball.ownerPlayer.GameObject.CompareTag(BallScript.HandTag);
    }

    /// <summary>A free ball whose straight path crosses a goal line inside the goal's mouth within a second and a half.</summary>
    private static bool GoalBound(Vector3 at, Vector3 velocity)
    {
        float r = Pitch.BallRadius;
        for (int side = -1; side <= 1; side += 2)
        {
            float line = side * Pitch.HalfLength;
            if (velocity.X * side < 1f || MathF.Abs(at.X) > Pitch.HalfLength - r) continue;
            float t = (line - at.X) / velocity.X;
            if (t < 0f || t > 1.5f) continue;
            float z = at.Z + velocity.Z * t;
            float y = at.Y + velocity.Y * t - 0.5f * Gravity * t * t;
            if (MathF.Abs(z) < Pitch.GoalHalfWidth - r && y < Pitch.GoalHeight - r) return true;
        }
        return false;
    }

    private void CheckGoalBound(int frame, Vector3 at, int goalsBefore, int goals)
    {
        // A ball on its way in that is suddenly elsewhere, not in a keeper's hands: wait for the goal.
        if (previousGoalBound && float.IsNaN(takenAwayAt))
        {
            var expected = previousAt + previousVelocity * runtime.Time.DeltaTime;
            bool inHand = ball!.ownerPlayer != null && ball.ownerPlayer.GameObject.CompareTag(BallScript.HandTag);
            if (Vector3.Distance(at, expected) > 2f && !inHand)
            {
                takenAwayAt = Now;
                goalsAtTakenAway = goalsBefore;
                takenAwayWhat = $"ball on its way in at {previousAt} moving {previousVelocity} was put at {at}";
            }
        }
        if (float.IsNaN(takenAwayAt)) return;
        if (goals != goalsAtTakenAway) takenAwayAt = float.NaN;
        else if (Now - takenAwayAt > OGTController.CountDelay + 1f)
        {
            Fail(SoakFailure.GoalBoundTakenAway, frame, takenAwayWhat);
            takenAwayAt = float.NaN;
        }
    }

    // What the game's own volumes take for out of play.
    private static bool WhollyOff(Vector3 at) => Pitch.WhollyOff(at);

    private void CheckOffPitch(int frame, Vector3 at, GameManager manager)
    {
        bool off = WhollyOff(at);
        if (float.IsNaN(offSince))
        {
            if (off && manager.IsGameReady)
            {
                offSince = Now;
                offAt = at;
            }
            return;
        }
        // Handled: play stopped for a restart (a goal, a kick-off), a goal kick, a throw-in or a corner.
        bool setPiece = manager.PlayerMadeFoul || manager.OpponentMadeFoul || manager.PlayerGotCornerKick || manager.OpponentGotCornerKick;
        bool goalKick = (userKick?.Enabled ?? false) || (opponentKick?.Enabled ?? false);
        bool centreRestart = !manager.IsGameReady && Vector3.Distance(at, ball!.initialPosition) < 0.6f;
        bool intoGoal = InGoalMouth(offAt);
        if (setPiece || goalKick || (!manager.IsGameReady && intoGoal))
        {
            OffPitchHandled++;
            offSince = float.NaN;
            return;
        }
        if (centreRestart)
        {
            CentreSpotRestarts++;
            offSince = float.NaN;
            if (!rules.AcceptCentreSpotRestart && !intoGoal)
                Fail(SoakFailure.OffPitchUnhandled, frame, $"ball off at {offAt} brought back to the centre spot");
            else OffPitchHandled++;
            return;
        }
        if (!off)
        {
            offSince = float.NaN;
            Fail(SoakFailure.OffPitchUnhandled, frame, $"ball off at {offAt} came back into play at {at} with no restart");
            return;
        }
        if (Now - offSince > rules.OffPitchGrace)
        {
            Fail(SoakFailure.OffPitchUnhandled, frame, $"live ball off the pitch at {at} since {offAt}, {Now - offSince:F1} s, owner {ball!.ownerPlayer?.GameObject.Name ?? "none"}");
            offSince = float.NaN;
        }
    }

    private void CheckStandingStill(int frame, Vector3 at, GameManager manager)
    {
        if (!manager.IsGameReady)
        {
            untouchedSince = float.NaN;
            if (float.IsNaN(stoppedSince)) stoppedSince = Now;
            else if (Now - stoppedSince > rules.StandStill)
            {
                bool waitingForKickOff = ball!.ownerPlayer == null && Vector3.Distance(at, ball.initialPosition) < 0.6f;
                Fail(waitingForKickOff ? SoakFailure.NoKickOff : SoakFailure.PlayStopped, frame,
                    $"play stopped {Now - stoppedSince:F0} s, ball at {at}, owner {ball.ownerPlayer?.GameObject.Name ?? "none"}, turn {(Game.Team.PlayerPosition.PlayerTurn ? "user" : "computer")}", fatal: true);
            }
            return;
        }
        stoppedSince = float.NaN;
        if (ball!.ownerPlayer != null)
        {
            untouchedSince = float.NaN;
            return;
        }
        if (float.IsNaN(untouchedSince)) untouchedSince = Now;
        else if (Now - untouchedSince > rules.StandStill)
            Fail(SoakFailure.LiveBallUnreachable, frame, $"live ball untouched for {Now - untouchedSince:F0} s at {at}", fatal: true);
    }
}
