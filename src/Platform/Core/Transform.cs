/*
 * Keeps a tree of scene poses: a node stores its position, rotation and scale relative to its
 * parent, and world values are worked out on demand by recursing up the parent chain, with nothing
 * cached. World setters turn their value back into a local one through the parent's inverse and
 * end in the LocalPosition and LocalRotation setters, which bump Version. Those two accessors call
 * PayPose first, because an animation player may still owe this joint a pose. SetParent keeps the
 * parent link and the child lists in step and refuses cycles, which the recursion relies on.
 */
using System.Numerics;

namespace Touchline.Platform;

public enum Space { Self, World }

/// <summary>Position, rotation and scale of a scene object relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }

    /// <summary>Bumped on every change of this transform's own pose; physics uses it to notice teleports.</summary>
    public int Version
    {
        // Paying first lets an owed pose show up in the number returned. Moving a parent leaves
        // its children's versions alone, and SetPositionAndRotation bumps twice, so compare for
        // inequality, not for a step of one.
        get { PayPose(); return version; }
        private set => version = value;
    }
    private int version;

    /// <summary>The animation player whose clips move this joint; its pose of an undrawn frame is put on when the joint is read or moved.</summary>
    internal Animation? PoseOwner;

    private void PayPose()
    {
        // If the player writes through the setters here, each one calls back into this method; the
        // recursion ends only once PoseOwed reads false.
        if (PoseOwner is { PoseOwed: true } owner) owner.PayPose();
    }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// The live list, not a copy: re-parenting a child while enumerating it makes the enumeration
    /// throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    public Transform Root => parent == null ? this : parent.Root;

    /// <summary>
    /// The owed pose goes on before the new value is stored; put on afterwards, it would overwrite
    /// that value.
    /// </summary>
    public Vector3 LocalPosition { get { PayPose(); return localPosition; } set { PayPose(); localPosition = value; Version++; } }
    /// <summary>
    /// Rotate and the conjugate used as inverse hold only for unit quaternions, so the value is
    /// normalized here; one of near-zero length becomes identity.
    /// </summary>
    public Quaternion LocalRotation { get { PayPose(); return localRotation; } set { PayPose(); localRotation = Rotations.Normalized(value); Version++; } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Version++; } }

    public Vector3 LocalEulerAngles
    {
        // Angles come back wrapped, so a pitch set to -10 reads as 350.
        get => Rotations.ToEuler(LocalRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : parent.TransformPoint(LocalPosition);
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // The local rotation applies first, then the parent's; the setter cancels the parent's by
        // multiplying its inverse on the left.
        get => parent == null ? localRotation : Rotations.Multiply(parent.Rotation, LocalRotation);
        set => LocalRotation = parent == null ? value : Rotations.Multiply(Rotations.Inverse(parent.Rotation), value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>
    /// A per-axis product that ignores rotation, so it is only approximate for a child turned under
    /// an unevenly scaled parent.
    /// </summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Rotations.Rotate(Rotation, Rotations.Forward);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right => Rotations.Rotate(Rotation, Rotations.Right);
    public Vector3 Up => Rotations.Rotate(Rotation, Rotations.Up);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        // Self turns the delta by the world rotation but does not scale it, so its length is in
        // world units.
        Position += relativeTo == Space.Self ? Rotations.Rotate(Rotation, delta) : delta;
    }

    /// <summary>Rotates by Euler angles (degrees), about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = Rotations.Euler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = Rotations.Multiply(LocalRotation, delta);
        else Rotation = Rotations.Multiply(delta, Rotation);
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var delta = Rotations.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) LocalRotation = Rotations.Multiply(LocalRotation, delta);
        else Rotation = Rotations.Multiply(delta, Rotation);
    }

    /// <summary>Turns the object about a world axis through a world point, moving it on the circle.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        // About the origin and the up axis, 90 degrees takes (0,0,1) to (1,0,0).
        Position = point + Rotations.Rotate(q, Position - point);
        Rotation = Rotations.Multiply(q, Rotation);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Rotations.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        // Without this return, a target at the object's own position would reset its rotation to
        // identity.
        if (direction.LengthSquared() < 1e-10f) return;
        Rotation = Rotations.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public Vector3 TransformPoint(Vector3 local)
    {
        PayPose();
        // Scale, then rotate, then move: with scale 2, no rotation and position x = 1, local x = 3
        // gives 7. InverseTransformPoint undoes the steps in reverse: (7 - 1) / 2 = 3.
        var p = Rotations.Rotate(localRotation, local * localScale) + localPosition;
        return parent == null ? p : parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent == null ? world : parent.InverseTransformPoint(world);
        PayPose();
        p = Rotations.Rotate(Rotations.Inverse(localRotation), p - localPosition);
        return DivideSafe(p, localScale);
    }

    public Vector3 TransformDirection(Vector3 localDirection) => Rotations.Rotate(Rotation, localDirection);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Rotations.Rotate(Rotations.Inverse(Rotation), worldDirection);

    /// <summary>Re-parents; by default the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // The walk starts at the new parent itself, so parenting a transform to itself throws too,
        // before anything has changed.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");
        // Must be read while the old parent is still linked. Scale is not compensated, so world
        // size may change.
        var worldPos = Position;
        var worldRot = Rotation;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        GameObject.OnParentChanged();
    }

    /// <summary>Finds a direct child by exact name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // The first child with the name wins and there is no backtracking: if only the second
            // of two children "a" holds "b", "a/b" gives null.
            Transform? next = null;
            foreach (var child in current.children)
                if (child.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree by exact name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name) return child;
            var found = child.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p.parent) if (p == other) return true;
        return false;
    }

    /// <summary>
    /// The parent field stays set, so world values still resolve through the old parent.
    /// </summary>
    internal void DetachFromParentForDestroy() => parent?.children.Remove(this);

    /// <summary>
    /// An axis scaled to zero gives 0 instead of infinity or NaN.
    /// </summary>
    private static Vector3 DivideSafe(Vector3 v, Vector3 s) => new(
        s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
}
