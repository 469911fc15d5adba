using System.Numerics;

namespace Touchline.Platform;

public enum WrapMode { Once, Loop, ClampForever }

/// <summary>One joint's rotation (and optional offset) at a moment of a clip.</summary>
public readonly record struct JointKey(float Time, Quaternion Rotation, Vector3? Position = null);

/// <summary>A named clip: length, wrap mode and keyframes per joint name.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, WrapMode wrap)
    {
        Name = name;
        Length = MathF.Max(1e-3f, length);
        Wrap = wrap;
    }

    public string Name { get; }
    public float Length { get; }
    public WrapMode Wrap { get; }
    public Dictionary<string, List<JointKey>> Tracks { get; } = new(StringComparer.Ordinal);

    public AnimationClip Key(string joint, float time, Quaternion rotation, Vector3? position = null)
    {
        if (!Tracks.TryGetValue(joint, out var list)) Tracks[joint] = list = new List<JointKey>();
        list.Add(new JointKey(time, rotation, position));
        list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}

/// <summary>The playing state of one clip on an animation player.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip) { Clip = clip; }

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.Length;
    public float Speed { get; set; } = 1f;
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }
    public bool Enabled { get; internal set; }
    public WrapMode Wrap => Clip.Wrap;
    /// <summary>The clip's tracks bound to the player's joints, with the key each was last sampled at.</summary>
    internal TrackBinding[]? Bound;

    /// <summary>Progress as a fraction of the length (goes past 1 for looping clips).</summary>
    public float NormalizedTime
    {
        get => Time / Clip.Length;
        set => Time = value * Clip.Length;
    }
}

/// <summary>
/// An animation player of named clips. Playing a clip stops every other clip; playing one already
/// playing keeps its time. A clip played once stops playing when it ends. Queued clips follow in the
/// order they were queued, each when the one before it completes. Each frame it samples the joints
/// (child transforms found by name); in a frame nobody draws it only notes the clip and the moment,
/// and the joints take that pose when something reads or moves one of them (play reading a hand)
/// or the next drawn frame comes: the pose read is the same to the bit, and a headless run pays
/// only for the bones it reads.
/// </summary>
public sealed class Animation : Component
{
    private readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform?> joints = new(StringComparer.Ordinal);
    // Clips waiting their turn, first to play at the front. It keeps its storage, so queueing
    // allocates nothing once it has held as many clips as a figure ever queues.
    private readonly Queue<AnimationState> queued = new(4);
    // The clip started last: starting one stops every other, so no other clip can be playing.
    private AnimationState? playing;
    // The pose the joints owe: the clip and the moment of the last frame's sampling, not yet applied.
    private AnimationState? owed;
    private float owedTime;
    // The clip and moment the joints hold, or owe: set by every sampling and every pose owed.
    private AnimationClip? heldClip;
    private float heldTime;

    /// <summary>Whether the joints still owe the last sampled pose (a frame nobody drew).</summary>
    internal bool PoseOwed => owed != null;

    public IEnumerable<AnimationState> States => states.Values;

    /// <summary>
    /// What decides where the figure's parts stand now, without sampling a clip for it: the root's
    /// own place and turn and the clip and moment the joints hold (or owe, in a frame nobody drew).
    /// A <see cref="FigureRig"/> works the parts' poses out of it later, when they are wanted.
    /// </summary>
    public FigurePose NotePose() => new()
    {
        RootPosition = Transform.LocalPosition,
        RootRotation = Transform.LocalRotation,
        Clip = heldClip,
        Time = heldTime,
    };

    public void AddClip(AnimationClip clip)
    {
        var state = new AnimationState(clip);
        // A clip put in the place of the playing one leaves nothing playing.
        if (playing != null && playing.Name == clip.Name) playing = null;
        states[clip.Name] = state;
        if (jointsBound) state.Bound = Bind(clip);
    }

    /// <summary>
    /// Finds the joints of every clip now, with the figure's joints all in place: the first time a
    /// clip plays (a celebration after the first goal) then allocates nothing. Clips added later are
    /// bound as they are added.
    /// </summary>
    public void BindClips()
    {
        jointsBound = true;
        foreach (var s in states.Values)
            if (s.Bound == null || s.Bound.Length != s.Clip.Tracks.Count) s.Bound = Bind(s.Clip);
    }

    private bool jointsBound;

    public AnimationState? this[string name] => states.TryGetValue(name, out var s) ? s : null;

    // Only the clip started last can be playing, so no lookup is needed.
    public bool IsPlaying(string name) => playing != null && playing.Enabled && string.Equals(playing.Name, name, StringComparison.Ordinal);

    public bool IsAnyPlaying => playing != null && playing.Enabled;

    /// <summary>Starts a clip and stops every other one; false when there is no such clip. The queue is forgotten.</summary>
    public bool Play(string name)
    {
        if (!states.TryGetValue(name, out var state)) return false;
        queued.Clear();
        Start(state);
        return true;
    }

    private void Start(AnimationState state)
    {
        if (playing != null && playing != state) playing.Enabled = false;
        playing = state;
        if (!state.Enabled) { state.Enabled = true; state.Time = 0f; }
    }

    /// <summary>
    /// Plays a clip after the clip playing now and every clip queued before it have completed; at
    /// once when nothing plays and nothing waits.
    /// </summary>
    public void PlayQueued(string name)
    {
        if (!states.TryGetValue(name, out var state)) return;
        if (!IsAnyPlaying && queued.Count == 0) Start(state);
        else queued.Enqueue(state);
    }

    /// <summary>Stops every clip and rewinds it; the queued clips are forgotten.</summary>
    public void Stop()
    {
        foreach (var s in states.Values) { s.Enabled = false; s.Time = 0f; }
        queued.Clear();
    }

    /// <summary>Stops one clip and rewinds it.</summary>
    public void Stop(string name)
    {
        if (states.TryGetValue(name, out var s)) { s.Enabled = false; s.Time = 0f; }
    }

    internal override void Animate()
    {
        float dt = Time.DeltaTime;
        var s = playing;
        if (s == null || !s.Enabled)
        {
            if (queued.Count > 0) Start(queued.Dequeue());
            return;
        }
        s.Time += dt * s.Speed;
        // A clip played once ends at its last moment (or its first, played backwards) and holds that pose.
        if (s.Wrap == WrapMode.Once && (s.Time >= s.Length || s.Time < 0f))
        {
            s.Time = s.Time < 0f ? 0f : s.Length;
            s.Enabled = false;
            if (queued.Count > 0) Start(queued.Dequeue());
        }
        if (!Runtime.FrameIsDrawn)
        {
            // Another clip's pose may still be owed for the joints this one does not move.
            if (owed != null && owed != s) PayPose();
            // Bound now, so that its joints know whom to ask for the pose.
            if (s.Bound == null || s.Bound.Length != s.Clip.Tracks.Count) BindAll(s);
            owed = s;
            owedTime = s.Time;
            heldClip = s.Clip;
            heldTime = s.Time;
            return;
        }
        if (owed != null && owed != s) PayPose();
        owed = null;
        Sample(s, s.Time);
    }

    /// <summary>Puts the owed pose on the joints (called before one of them is read or moved).</summary>
    internal void PayPose()
    {
        var state = owed;
        if (state == null) return;
        owed = null;
        Sample(state, owedTime);
    }

    private void Sample(AnimationState state, float time)
    {
        heldClip = state.Clip;
        heldTime = time;
        float t = ClipMoment(state.Clip, time);
        var tracks = state.Bound;
        if (tracks == null || tracks.Length != state.Clip.Tracks.Count) tracks = BindAll(state);
        for (int k = 0; k < tracks.Length; k++)
        {
            ref var track = ref tracks[k];
            var joint = track.Joint;
            if (joint == null || track.Keys.Count == 0) continue;
            joint.LocalRotation = track.Evaluate(t, state.Clip, out var position, out bool moves);
            if (moves) joint.LocalPosition = position;
        }
    }

    /// <summary>The moment of a clip that a time into it shows: wrapped for a looping clip, else held at its ends.</summary>
    internal static float ClipMoment(AnimationClip clip, float time)
    {
        float t = clip.Wrap == WrapMode.Loop ? time % clip.Length : Math.Clamp(time, 0f, clip.Length);
        if (t < 0) t += clip.Length;
        return t;
    }

    /// <summary>The joint a track of this name moves (found once by name among the children), or null.</summary>
    internal Transform? JointNamed(string jointName)
    {
        if (!joints.TryGetValue(jointName, out var joint))
        {
            joints[jointName] = joint = Transform.FindDeep(jointName);
            if (joint != null) joint.PoseOwner = this;
        }
        return joint;
    }

    /// <summary>Binds every clip not bound yet at the first sampling, so later clip changes allocate nothing.</summary>
    private TrackBinding[] BindAll(AnimationState state)
    {
        foreach (var s in states.Values)
            if (s.Bound == null || s.Bound.Length != s.Clip.Tracks.Count) s.Bound = Bind(s.Clip);
        return state.Bound!;
    }

    /// <summary>Finds each track's joint once (by name, among the children), in the clip's track order.</summary>
    private TrackBinding[] Bind(AnimationClip clip)
    {
        var bound = new TrackBinding[clip.Tracks.Count];
        int n = 0;
        foreach (var (jointName, keys) in clip.Tracks)
            bound[n++] = new TrackBinding { Joint = JointNamed(jointName), Keys = keys, Segment = -1 };
        return bound;
    }
}

/// <summary>One track of a clip bound to the joint it moves.</summary>
internal struct TrackBinding
{
    public Transform? Joint;
    public List<JointKey> Keys;
    public int LastKey;

    // The angle between the two keys of the segment sampled last, worked out once per segment
    // rather than once per frame: the rest is Quaternion.Slerp's own arithmetic, step for step,
    // so each pose comes out the same to the bit.
    public int Segment;
    public int SegmentKeys;
    private bool linear;
    private float sign, omega, inverseSin;

    /// <summary>
    /// The joint's turn at moment <paramref name="t"/> of the clip (already wrapped or held), and
    /// its offset when the keys move it too.
    /// </summary>
    public Quaternion Evaluate(float t, AnimationClip clip, out Vector3 position, out bool moves)
    {
        var keys = Keys;
        // Time mostly moves forward: search on from the key found last time, else from the start.
        int i = LastKey < keys.Count && keys[LastKey].Time <= t ? LastKey : 0;
        while (i + 1 < keys.Count && keys[i + 1].Time <= t) i++;
        LastKey = i;
        var a = keys[i];
        var b = i + 1 < keys.Count ? keys[i + 1] : (clip.Wrap == WrapMode.Loop ? keys[0] with { Time = clip.Length } : a);
        float span = b.Time - a.Time;
        float f = span > 1e-6f ? Math.Clamp((t - a.Time) / span, 0f, 1f) : 0f;
        if (Segment != i || SegmentKeys != keys.Count) EnterSegment(i, keys.Count, a.Rotation, b.Rotation);
        // HasValue, not a type test: a type test on the nullable offset may box it in code compiled ahead of time.
        moves = a.Position.HasValue;
        position = !moves ? default : b.Position.HasValue ? Vector3.Lerp(a.Position.GetValueOrDefault(), b.Position.GetValueOrDefault(), f) : a.Position.GetValueOrDefault();
        return Slerp(a.Rotation, b.Rotation, f);
    }

    public void EnterSegment(int key, int keyCount, Quaternion from, Quaternion to)
    {
        Segment = key;
        SegmentKeys = keyCount;
        float cos = Quaternion.Dot(from, to);
        sign = 1f;
        if (cos < 0f)
        {
            cos = 0f - cos;
            sign = -1f;
        }
        linear = cos > 0.999999f;
        if (linear) return;
        omega = MathF.Acos(cos);
        inverseSin = 1f / MathF.Sin(omega);
    }

    /// <summary>Quaternion.Slerp(from, to, amount) for the segment entered last.</summary>
    public readonly Quaternion Slerp(Quaternion from, Quaternion to, float amount)
    {
        float s1, s2;
        if (linear)
        {
            s1 = 1f - amount;
            s2 = amount * sign;
        }
        else
        {
            s1 = MathF.Sin((1f - amount) * omega) * inverseSin;
            s2 = MathF.Sin(amount * omega) * inverseSin * sign;
        }
        return from * s1 + to * s2;
    }
}
