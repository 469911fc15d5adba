using System.Numerics;

namespace Touchline.Platform;

/// <summary>Where one drawn part stands: its place and turn in the world.</summary>
public struct Pose
{
    public Vector3 Position;
    public Quaternion Rotation;
}

/// <summary>
/// What decides where an animated figure's parts stand in a frame (see <see cref="Animation.NotePose"/>):
/// its root's own place and turn, and the clip and moment its joints hold (no clip: as built).
/// </summary>
public struct FigurePose
{
    public Vector3 RootPosition;
    public Quaternion RootRotation;
    public AnimationClip? Clip;
    public float Time;
}

/// <summary>
/// Works out where chosen parts of an animated figure stand from a <see cref="FigurePose"/> noted
/// earlier: the same arithmetic, step for step, as the parts' own <see cref="Transform.Position"/>
/// and <see cref="Transform.Rotation"/> in the frame it was noted in, without sampling the clip
/// then. So whoever keeps pictures of past frames pays for a pose only when it is shown.
/// The figure's root stands at the top of the scene (no parent), every clip poses the whole
/// figure (see <see cref="Fits"/>), nothing but the clips moves the joints, and what no clip moves
/// keeps the place it had when the rig was made. The rig holds values only, no scene objects: it
/// serves after the scene it was made in has gone.
/// </summary>
public sealed class FigureRig
{
    // The parts' chains to the root, parents before children: node 0 is the root.
    private readonly int[] parentOf;
    private readonly Vector3[] restPosition;
    private readonly Quaternion[] restRotation;
    private readonly Vector3[] scaleOf;
    private readonly int[] nodeOfPart;
    // Each clip's tracks, with the node each one turns (-1: not on a chain).
    private readonly Dictionary<AnimationClip, (TrackBinding[] Tracks, int[] Nodes)> clips = new();
    // Room for one pose's locals and world turns.
    private readonly Vector3[] position;
    private readonly Quaternion[] rotation;
    private readonly Quaternion[] world;

    /// <summary>
    /// Whether the clip and moment alone decide the figure's pose: its root is at the top of the
    /// scene and each of its clips keys every joint that any of them turns, and carries an offset
    /// in every key for each joint that any of them moves (else a joint would keep what the clip
    /// before left on it).
    /// </summary>
    public static bool Fits(Animation animation)
    {
        if (animation.Transform.Parent != null) return false;
        var turned = new HashSet<string>(StringComparer.Ordinal);
        var moved = new HashSet<string>(StringComparer.Ordinal);
        foreach (var state in animation.States)
            foreach (var (joint, keys) in state.Clip.Tracks)
            {
                if (keys.Count > 0) turned.Add(joint);
                foreach (var key in keys) if (key.Position != null) moved.Add(joint);
            }
        foreach (var state in animation.States)
        {
            foreach (var joint in turned)
                if (!state.Clip.Tracks.TryGetValue(joint, out var keys) || keys.Count == 0) return false;
            foreach (var joint in moved)
                foreach (var key in state.Clip.Tracks[joint])
                    if (key.Position == null) return false;
        }
        return true;
    }

    public FigureRig(Animation animation, IReadOnlyList<Transform> parts)
    {
        var root = animation.Transform;
        if (!Fits(animation)) throw new ArgumentException($"the clips of '{root.Name}' do not alone decide its pose", nameof(animation));
        var nodes = new List<Transform> { root };
        var index = new Dictionary<Transform, int> { [root] = 0 };
        var parents = new List<int> { -1 };
        nodeOfPart = new int[parts.Count];
        var chain = new List<Transform>();
        for (int p = 0; p < parts.Count; p++)
        {
            chain.Clear();
            var t = parts[p];
            for (; t != null && !index.ContainsKey(t); t = t.Parent) chain.Add(t);
            if (t == null) throw new ArgumentException($"part '{parts[p].Name}' is not under the figure '{root.Name}'", nameof(parts));
            for (int c = chain.Count - 1; c >= 0; c--)
            {
                index[chain[c]] = nodes.Count;
                parents.Add(index[chain[c].Parent!]);
                nodes.Add(chain[c]);
            }
            nodeOfPart[p] = index[parts[p]];
        }
        parentOf = parents.ToArray();
        restPosition = new Vector3[nodes.Count];
        restRotation = new Quaternion[nodes.Count];
        scaleOf = new Vector3[nodes.Count];
        for (int n = 0; n < nodes.Count; n++)
        {
            restPosition[n] = nodes[n].LocalPosition;
            restRotation[n] = nodes[n].LocalRotation;
            scaleOf[n] = nodes[n].LocalScale;
        }
        foreach (var state in animation.States)
        {
            var tracks = new TrackBinding[state.Clip.Tracks.Count];
            var onNode = new int[tracks.Length];
            int k = 0;
            foreach (var (jointName, keys) in state.Clip.Tracks)
            {
                var joint = animation.JointNamed(jointName);
                tracks[k] = new TrackBinding { Keys = keys, Segment = -1 };
                onNode[k++] = joint != null && index.TryGetValue(joint, out int n) ? n : -1;
            }
            clips[state.Clip] = (tracks, onNode);
        }
        position = new Vector3[nodes.Count];
        rotation = new Quaternion[nodes.Count];
        world = new Quaternion[nodes.Count];
    }

    /// <summary>How many parts the rig places, in the order they were given.</summary>
    public int Parts => nodeOfPart.Length;

    /// <summary>Puts the parts' world poses, in the order they were given, into <paramref name="into"/>.</summary>
    public void Place(in FigurePose pose, Span<Pose> into)
    {
        Array.Copy(restPosition, position, position.Length);
        Array.Copy(restRotation, rotation, rotation.Length);
        position[0] = pose.RootPosition;
        rotation[0] = pose.RootRotation;
        // A clip added to the player after the rig was made is not known to it: the joints stand as built.
        if (pose.Clip != null && clips.TryGetValue(pose.Clip, out var bound))
        {
            float t = Animation.ClipMoment(pose.Clip, pose.Time);
            for (int k = 0; k < bound.Tracks.Length; k++)
            {
                int n = bound.Nodes[k];
                if (n < 0 || bound.Tracks[k].Keys.Count == 0) continue;
                // As the joint's own setter keeps it.
                rotation[n] = Rotations.Normalized(bound.Tracks[k].Evaluate(t, pose.Clip, out var offset, out bool moves));
                if (moves) position[n] = offset;
            }
        }
        // Turns compose from the root down, places from the part up, as the transforms do it.
        world[0] = rotation[0];
        for (int n = 1; n < world.Length; n++) world[n] = Rotations.Multiply(world[parentOf[n]], rotation[n]);
        for (int p = 0; p < nodeOfPart.Length; p++)
        {
            int n = nodeOfPart[p];
            var at = position[n];
            for (int up = parentOf[n]; up >= 0; up = parentOf[up]) at = Rotations.Rotate(rotation[up], at * scaleOf[up]) + position[up];
            into[p].Position = at;
            into[p].Rotation = world[n];
        }
    }
}
