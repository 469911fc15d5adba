using System.Numerics;

namespace Touchline.Desktop;

/// <summary>The look a figure of a crowd is drawn in this frame, or none when it cannot show.</summary>
[Flags]
internal enum FigureLook : byte
{
    Near = 0,
    Far = 1,
    Unseen = 2,
    /// <summary>All it reaches lies in view: its copies need not be looked at one by one.</summary>
    WhollyInView = 4,
}

/// <summary>
/// Which look every figure of a crowd takes in a frame: far past the distance at which it covers
/// fewer than its pixels of the screen, unseen when all it reaches lies out of view. Worked out once
/// for the renderers that share the figures' anchors (a colour's bodies and arms, each in its near
/// and its far pass), so thousands of figures cost one loop a frame, not four.
/// </summary>
internal sealed class FigureLooks
{
    private FigureLook[] looks = new FigureLook[256];
    private Vector3[]? anchorsOf;
    private Matrix4x4 worldOf;
    private float farSquaredOf, reachOf;
    private long frameOf = -1;

    /// <summary>How many figures <see cref="For"/> gave looks for.</summary>
    public int Count { get; private set; }

    /// <param name="farSquared">The squared distance from the eye past which a figure is far.</param>
    /// <param name="reach">How far its copies reach from the anchor, in the world (0: not known).</param>
    public FigureLook[] For(Vector3[] anchors, in Matrix4x4 world, float farSquared, float reach, in ViewVolume view, Vector3 eye, long frame)
    {
        if (ReferenceEquals(anchors, anchorsOf) && frame == frameOf && farSquared == farSquaredOf && reach == reachOf && world == worldOf)
            return looks;
        if (looks.Length < anchors.Length) looks = new FigureLook[Math.Max(anchors.Length, looks.Length * 2)];
        for (int i = 0; i < anchors.Length; i++)
        {
            var at = Vector3.Transform(anchors[i], world);
            if (reach > 0 && !view.Sees(at, reach)) { looks[i] = FigureLook.Unseen; continue; }
            var look = Vector3.DistanceSquared(at, eye) > farSquared ? FigureLook.Far : FigureLook.Near;
            looks[i] = reach > 0 && view.Holds(at, reach) ? look | FigureLook.WhollyInView : look;
        }
        Count = anchors.Length;
        anchorsOf = anchors;
        worldOf = world;
        farSquaredOf = farSquared;
        reachOf = reach;
        frameOf = frame;
        return looks;
    }
}
