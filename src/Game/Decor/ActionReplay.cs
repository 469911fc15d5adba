using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Decor;

/// <summary>
/// The drawn parts a replay keeps, in slot order, and how each is kept: a part of an animated
/// figure as what decides the figure's pose (worked out by its <see cref="FigureRig"/> only when
/// shown), any other part (the ball) as it stood. Holds values only, so clips outlive their scene.
/// </summary>
public sealed class ReplayParts
{
    private readonly FigureRig[] rigs;
    private readonly int[][] slotsOf;
    private readonly bool[] onFigure;
    private readonly Pose[] placed;

    /// <summary>The parts of <paramref name="slots"/> slots; each figure with the slots of its parts, in the rig's order.</summary>
    public ReplayParts(int slots, IReadOnlyList<(FigureRig Rig, int[] Slots)> figures)
    {
        Slots = slots;
        rigs = new FigureRig[figures.Count];
        slotsOf = new int[figures.Count][];
        onFigure = new bool[slots];
        int most = 0;
        for (int f = 0; f < figures.Count; f++)
        {
            rigs[f] = figures[f].Rig;
            slotsOf[f] = figures[f].Slots;
            foreach (int slot in slotsOf[f]) onFigure[slot] = true;
            most = Math.Max(most, rigs[f].Parts);
        }
        placed = new Pose[most];
    }

    public int Slots { get; }
    public int Figures => rigs.Length;

    /// <summary>Whether a slot is a figure's part, placed when shown, rather than kept as it stood.</summary>
    public bool OnFigure(int slot) => onFigure[slot];

    /// <summary>Places every figure's parts of one sample: its figures' poses from <paramref name="figureAt"/>, its slots' from <paramref name="slotAt"/>.</summary>
    internal void Place(FigurePose[] figures, int figureAt, Pose[] poses, int slotAt)
    {
        for (int f = 0; f < rigs.Length; f++)
        {
            var rig = rigs[f];
            var into = placed.AsSpan(0, rig.Parts);
            rig.Place(in figures[figureAt + f], into);
            var slots = slotsOf[f];
            for (int p = 0; p < slots.Length; p++) poses[slotAt + slots[p]] = into[p];
        }
    }
}

/// <summary>
/// A stretch of play as pictures: samples of the poses of a fixed set of drawn parts (the figures'
/// and the ball's), each with its game time and whether each part was shown. Used as a ring (the
/// last seconds, oldest overwritten) and as a copy of one goal's seconds; made once, never grown.
/// A sample keeps the ball as it stood and each figure as what decides its pose; the figures'
/// parts are placed the first time the sample is shown.
/// </summary>
public sealed class PoseClip
{
    public PoseClip(ReplayParts parts, int capacity)
    {
        Parts = parts;
        Slots = parts.Slots;
        Figures = parts.Figures;
        Capacity = capacity;
        Poses = new Pose[Slots * capacity];
        Shown = new bool[Slots * capacity];
        Times = new float[capacity];
        FigurePoses = new FigurePose[Figures * capacity];
        placed = new bool[capacity];
    }

    /// <summary>How the parts are kept and placed (the parts of the scene the samples were taken in).</summary>
    public ReplayParts Parts { get; private set; }
    public int Slots { get; }
    public int Figures { get; }
    public int Capacity { get; }
    /// <summary>Every sample's parts, <see cref="Slots"/> a sample: the figures' parts once placed (see <see cref="Place"/>).</summary>
    public Pose[] Poses { get; }
    public bool[] Shown { get; }
    public float[] Times { get; }
    /// <summary>Every sample's figures, <see cref="Figures"/> a sample: what decides their poses.</summary>
    public FigurePose[] FigurePoses { get; }
    private readonly bool[] placed;
    /// <summary>Samples held, oldest first from <see cref="First"/>.</summary>
    public int Count { get; private set; }
    private int first;
    /// <summary>Who scored, for a goal's copy: true the user's side.</summary>
    public bool UserScored { get; set; }

    /// <summary>The buffer index of the i-th held sample (0 the oldest).</summary>
    public int Index(int i) => (first + i) % Capacity;
    public float TimeAt(int i) => Times[Index(i)];
    public float StartTime => Count > 0 ? TimeAt(0) : 0f;
    public float EndTime => Count > 0 ? TimeAt(Count - 1) : 0f;

    public void Clear()
    {
        Count = 0;
        first = 0;
    }

    /// <summary>Room for a new newest sample (the oldest goes when full); returns its buffer index.</summary>
    public int Append(float time)
    {
        int at;
        if (Count < Capacity) at = Index(Count++);
        else
        {
            at = first;
            first = (first + 1) % Capacity;
        }
        Times[at] = time;
        placed[at] = false;
        return at;
    }

    /// <summary>Places the figures' parts of the sample at buffer index <paramref name="at"/>, once.</summary>
    public void Place(int at)
    {
        if (placed[at]) return;
        Parts.Place(FigurePoses, at * Figures, Poses, at * Slots);
        placed[at] = true;
    }

    /// <summary>Becomes a copy of another clip of the same shape (oldest first from index 0).</summary>
    public void CopyFrom(PoseClip other)
    {
        if (other.Slots != Slots || other.Figures != Figures || other.Capacity != Capacity) throw new ArgumentException("clips of different shapes");
        Clear();
        Parts = other.Parts;
        for (int i = 0; i < other.Count; i++)
        {
            int from = other.Index(i), to = Append(other.Times[from]);
            Array.Copy(other.Poses, from * Slots, Poses, to * Slots, Slots);
            Array.Copy(other.Shown, from * Slots, Shown, to * Slots, Slots);
            Array.Copy(other.FigurePoses, from * Figures, FigurePoses, to * Figures, Figures);
            placed[to] = other.placed[from];
        }
        UserScored = other.UserScored;
    }

    /// <summary>
    /// Fills <paramref name="poses"/> and <paramref name="shown"/> with every part's pose at a game
    /// time inside the clip, between the two samples around it.
    /// </summary>
    public void PosesAt(float time, Pose[] poses, bool[] shown)
    {
        if (Count == 0) return;
        int lo = 0;
        while (lo + 1 < Count && TimeAt(lo + 1) <= time) lo++;
        int hi = Math.Min(lo + 1, Count - 1);
        float t0 = TimeAt(lo), t1 = TimeAt(hi);
        float f = t1 > t0 ? Math.Clamp((time - t0) / (t1 - t0), 0f, 1f) : 0f;
        Place(Index(lo));
        Place(Index(hi));
        int a = Index(lo) * Slots, b = Index(hi) * Slots;
        for (int s = 0; s < Slots; s++)
        {
            var p = Poses[a + s];
            var q = Poses[b + s];
            poses[s].Position = Vector3.Lerp(p.Position, q.Position, f);
            poses[s].Rotation = Quaternion.Slerp(p.Rotation, q.Rotation, f);
            shown[s] = f < 0.5f ? Shown[a + s] : Shown[b + s];
        }
    }

    /// <summary>
    /// The game time at which the ball (slot <paramref name="ballSlot"/>) went over a goal line
    /// last in the clip: between the last sample before the line and the first beyond it. The
    /// clip's end when it never did.
    /// </summary>
    public float CrossingTime(int ballSlot) => TryCrossingTime(ballSlot, out float time) ? time : EndTime;

    /// <summary>Whether the ball went over a goal line in the clip, and when it last did.</summary>
    public bool TryCrossingTime(int ballSlot, out float time)
    {
        time = EndTime;
        if (ballSlot < 0 || ballSlot >= Slots) return false;
        for (int i = Count - 1; i > 0; i--)
        {
            float x0 = MathF.Abs(Poses[Index(i - 1) * Slots + ballSlot].Position.X);
            float x1 = MathF.Abs(Poses[Index(i) * Slots + ballSlot].Position.X);
            if (x0 < Pitch.HalfLength && x1 >= Pitch.HalfLength)
            {
                float f = x1 > x0 ? (Pitch.HalfLength - x0) / (x1 - x0) : 0f;
                time = TimeAt(i - 1) + f * (TimeAt(i) - TimeAt(i - 1));
                return true;
            }
        }
        return TryCrossingAfterEnd(ballSlot, out time);
    }

    /// <summary>
    /// A goal counted the moment the ball goes in (the computer's) can cross the line within the
    /// goal's own frame, after the last sample: when the clip ends with the ball at a goal's mouth
    /// and running at it, the crossing is where its last speed takes it, just after the end.
    /// </summary>
    private bool TryCrossingAfterEnd(int ballSlot, out float time)
    {
        time = EndTime;
        if (Count < 2) return false;
        var last = Poses[Index(Count - 1) * Slots + ballSlot].Position;
        var before = Poses[Index(Count - 2) * Slots + ballSlot].Position;
        bool atMouth = MathF.Abs(last.X) > Pitch.HalfLength - NearLine && MathF.Abs(last.Z) < Pitch.GoalHalfWidth + 1f && last.Y < Pitch.GoalHeight + 0.5f;
        float towards = (MathF.Abs(last.X) - MathF.Abs(before.X)) / MathF.Max(1e-4f, EndTime - TimeAt(Count - 2));
        if (!atMouth || towards <= 0f) return false;
        time = EndTime + MathF.Min(0.1f, (Pitch.HalfLength - MathF.Abs(last.X)) / towards);
        return true;
    }

    /// <summary>How near its goal line the ball is sampled every frame.</summary>
    public const float NearLine = 3f;

    /// <summary>Which goal the ball went into: +1 the goal at x = +55, -1 the other.</summary>
    public float GoalSide(int ballSlot)
    {
        if (Count == 0) return 1f;
        return Poses[Index(Count - 1) * Slots + ballSlot].Position.X >= 0 ? 1f : -1f;
    }
}

/// <summary>
/// The goals of the match under way as pose clips, one per goal in the order scored: what the
/// action replay shows after each goal and "Watch goals" shows after full time. The buffers are
/// made once for the process; a new match (its first half) starts the list again.
/// </summary>
public static class GoalClips
{
    /// <summary>The most goals of one match kept; past it the oldest goes.</summary>
    public const int Kept = 12;

    private static PoseClip[] clips = Array.Empty<PoseClip>();
    private static int count, oldest;

    static GoalClips() => ProcessState.Register(Clear);

    public static int Count => count;

    /// <summary>The i-th goal kept (0 the first).</summary>
    public static PoseClip At(int i) => clips[(oldest + i) % Kept];

    public static PoseClip? Latest => count > 0 ? At(count - 1) : null;

    public static void Clear()
    {
        count = 0;
        oldest = 0;
    }

    /// <summary>Makes the buffers for clips of these parts, before play (a new shape starts the list again).</summary>
    public static void Prepare(ReplayParts parts, int capacity)
    {
        if (clips.Length == Kept && clips[0].Slots == parts.Slots && clips[0].Figures == parts.Figures && clips[0].Capacity == capacity) return;
        clips = new PoseClip[Kept];
        for (int i = 0; i < Kept; i++) clips[i] = new PoseClip(parts, capacity);
        Clear();
    }

    /// <summary>Keeps a copy of the ring as the newest goal; allocates nothing.</summary>
    public static void Add(PoseClip ring, bool userScored)
    {
        if (clips.Length == 0) return;
        PoseClip into;
        if (count < Kept) into = clips[(oldest + count++) % Kept];
        else
        {
            into = clips[oldest];
            oldest = (oldest + 1) % Kept;
        }
        into.CopyFrom(ring);
        into.UserScored = userScored;
    }
}

/// <summary>What the program offers when it shows the action replay's pictures (a headless run does not keep them).</summary>
public interface IActionReplayScreen
{
    bool ShowsActionReplays { get; }
}

/// <summary>
/// Keeps the last seconds of the match as pictures: a few dozen times a second, late in the frame
/// once everything has moved, what decides the poses of every drawn part of the figures (each
/// figure's place and the clip and moment it shows) and the ball's pose go into a fixed ring; when
/// a goal is counted the ring is kept as that goal's clip. The figures' parts are placed only when
/// a clip is shown, so a frame that nobody draws does not sample their clips for it. It only reads the
/// scene, so play is the same with it on or off; the desktop shows the clip while play stands
/// still for the goal (see <see cref="ActionReplayShow"/>). The desktop's option turns it off.
/// </summary>
public sealed class ActionReplay : Component
{
    /// <summary>How much play the ring holds.</summary>
    public const float RingSeconds = 6f;
    /// <summary>Samples a second of game time.</summary>
    public const float SampleRate = 30f;
    /// <summary>The samples of the ring: its seconds at the rate, and room for the frames sampled near a goal line.</summary>
    public const int Capacity = (int)(RingSeconds * SampleRate) + 90;
    private const float SampleSlack = 0.004f;

    private readonly List<MeshRenderer> slots = new();
    private readonly Dictionary<MeshRenderer, int> slotOf = new();
    // The figures (their animation players) and the slots kept as they stand (the ball's).
    private readonly List<Animation> figures = new();
    private readonly List<(FigureRig, int[])> rigs = new();
    private readonly List<int> plainSlots = new();
    private readonly HashSet<MeshRenderer> hidden = new();
    private readonly List<GameObject> found = new();
    private PoseClip? ring;
    private float nextSample;
    private int userGoalsSeen, computerGoalsSeen;

    /// <summary>The drawn parts, in slot order (the same order in every match scene).</summary>
    public IReadOnlyList<MeshRenderer> Slots => slots;
    /// <summary>The ball's drawn part, or -1.</summary>
    public int BallSlot { get; private set; } = -1;
    public PoseClip? Ring => ring;
    /// <summary>Counts up with each goal kept, so a watcher can tell a new one.</summary>
    public int GoalsKept { get; private set; }

    /// <summary>Whether the stored desktop option has the action replay on (a missing key: on).</summary>
    public static bool IsOn(SettingsStore settings) => ActionReplayOption.IsOn(settings);

    /// <summary>
    /// Whether the pictures are kept in this run: when its frames are drawn (a window) or the
    /// program shows them later (a replay watched); a headless run only plays.
    /// </summary>
    public bool KeepsPictures => Runtime.DrawsFrames || Runtime.Host.Get<IActionReplayScreen>() is { ShowsActionReplays: true };

    /// <summary>The slot of a drawn part, or -1 when it is not one of the replay's.</summary>
    public int SlotOf(MeshRenderer renderer) => slotOf.TryGetValue(renderer, out int s) ? s : -1;

    /// <summary>Whether a drawn part is left out of the replay's picture (the celebration's figures, the controlled player's ring).</summary>
    public bool IsHidden(MeshRenderer renderer) => hidden.Contains(renderer);

    protected override void Start()
    {
        var ball = FindWithTag(Tags.Ball);
        if (ball != null)
        {
            AddPlaced(ball.Transform);
            BallSlot = slots.Count > 0 ? 0 : -1;
        }
        foreach (var tag in new[] { Tags.Player, Tags.Striker, Tags.Midfielder, Tags.Defender }) AddTagged(tag);
        foreach (var name in new[] { ObjectNames.UserKeeper, ObjectNames.OpponentKeeper })
            if (FindObject(name) is GameObject keeper) AddPlaced(keeper.Transform);
        var celebration = Restarts.GoalCeleberationManager.manager;
        if (celebration != null)
            foreach (var figure in celebration.players) Hide(figure.Transform);
        if (FindObject(ObjectNames.Highlight) is GameObject highlight) Hide(highlight.Transform);
        var parts = new ReplayParts(slots.Count, rigs);
        ring = new PoseClip(parts, Capacity);
        GoalClips.Prepare(parts, Capacity);
        var manager = GameManager.SharedObject();
        if (manager.IsFirstHalf) GoalClips.Clear();
        userGoalsSeen = manager.playerTeamGoals;
        computerGoalsSeen = manager.opponentTeamGoals;
    }

    private void AddTagged(string tag)
    {
        found.Clear();
        Runtime.FindAllWithTag(tag, found);
        foreach (var o in found) AddPlaced(o.Transform);
    }

    /// <summary>An object's drawn parts: an animated figure's kept as its pose, anything else as it stands.</summary>
    private void AddPlaced(Transform root)
    {
        int before = slots.Count;
        var parts = new List<Transform>();
        Add(root, parts);
        if (root.GameObject.GetComponent<Animation>() is Animation figure && FigureRig.Fits(figure) && parts.Count > 0)
        {
            var slotsOfParts = new int[parts.Count];
            for (int i = 0; i < parts.Count; i++) slotsOfParts[i] = before + i;
            figures.Add(figure);
            rigs.Add((new FigureRig(figure, parts), slotsOfParts));
        }
        else
            for (int s = before; s < slots.Count; s++) plainSlots.Add(s);
    }

    private void Add(Transform t, List<Transform> parts)
    {
        if (t.GameObject.GetComponent<MeshRenderer>() is MeshRenderer r && !slotOf.ContainsKey(r))
        {
            slotOf[r] = slots.Count;
            slots.Add(r);
            parts.Add(t);
        }
        for (int i = 0; i < t.ChildCount; i++) Add(t.GetChild(i), parts);
    }

    private void Hide(Transform t)
    {
        if (t.GameObject.GetComponent<MeshRenderer>() is MeshRenderer r) hidden.Add(r);
        for (int i = 0; i < t.ChildCount; i++) Hide(t.GetChild(i));
    }

    // Late, once the figures' clips and the ball's step have put everything where it is drawn.
    protected override void LateUpdate()
    {
        if (ring == null) return;
        var manager = GameManager.SharedObject();
        bool userGoal = manager.playerTeamGoals > userGoalsSeen, computerGoal = manager.opponentTeamGoals > computerGoalsSeen;
        userGoalsSeen = manager.playerTeamGoals;
        computerGoalsSeen = manager.opponentTeamGoals;
        if (!IsOn(Settings) || !KeepsPictures)
        {
            ring.Clear();
            return;
        }
        // The goal is kept before this frame's sample: the goal's frame has already put the ball
        // back on the spot. A goal the ring did not see go in (a score set by hand) has nothing to show.
        if ((userGoal || computerGoal) && ring.Count > 1 && ring.TryCrossingTime(BallSlot, out _))
        {
            GoalClips.Add(ring, userGoal);
            GoalsKept++;
        }
        // Near a goal line every frame, so the clip holds the ball as near its crossing as can be.
        bool nearLine = BallSlot >= 0 && MathF.Abs(slots[BallSlot].Transform.Position.X) > Pitch.HalfLength - PoseClip.NearLine;
        if (Time.Time < nextSample && ring.Count > 0 && !nearLine) return;
        // A little early rather than a frame late: at 60 frames a second every second frame is a sample.
        nextSample = Time.Time + 1f / SampleRate - SampleSlack;
        Capture(ring);
    }

    private void Capture(PoseClip into)
    {
        int sample = into.Append(Time.Time);
        int at = sample * into.Slots;
        for (int i = 0; i < plainSlots.Count; i++)
        {
            var t = slots[plainSlots[i]].Transform;
            into.Poses[at + plainSlots[i]].Position = t.Position;
            into.Poses[at + plainSlots[i]].Rotation = t.Rotation;
        }
        int figureAt = sample * into.Figures;
        for (int f = 0; f < figures.Count; f++) into.FigurePoses[figureAt + f] = figures[f].NotePose();
        for (int i = 0; i < slots.Count; i++) into.Shown[at + i] = slots[i].IsActiveAndEnabled;
    }
}
