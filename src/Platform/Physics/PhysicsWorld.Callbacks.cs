using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Touchline.Platform.PhysicsMath;

namespace Touchline.Platform;

/// <summary>Which pairs touch or overlap after a step, and the callbacks that tells the components.</summary>
public sealed partial class PhysicsWorld
{
    // ---- collisions ------------------------------------------------------------------------

    /// <summary>
    /// A pair is in contact from the step its shapes first touch until the solver drops the pair;
    /// predicted contacts (shapes not yet touching) do not count.
    /// </summary>
    private void FindContacts()
    {
        contactCurrent.Clear();
        contactEnters.Clear();
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            var b = dynamicBodies[i];
            foreach (var arbiter in b.Body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (!collidersByShape.TryGetValue(data.Key.Key1, out var c1) ||
                    !collidersByShape.TryGetValue(data.Key.Key2, out var c2)) continue;
                var pair = new ColliderPair(c1, c2);
                if (contactCurrent.Contains(pair)) continue;
                if (!contactPrevious.Contains(pair))
                {
                    if ((data.UsageMask & 0xFF) == 0 || !(Pressed(ref data) || Touching(c1, c2))) continue;
                    contactEnters.Add(pair);
                }
                contactCurrent.Add(pair);
            }
        }
        for (int i = 0; i < guardHits.Count; i++)
        {
            var pair = new ColliderPair(guardHits[i].Moving, guardHits[i].Solid);
            if (contactCurrent.Add(pair) && !contactPrevious.Contains(pair)) contactEnters.Add(pair);
        }
        (contactPrevious, contactCurrent) = (contactCurrent, contactPrevious);
        if (contactEnters.Count > 1) contactEnters.Sort();
        for (int i = 0; i < contactEnters.Count; i++) QueueCollision(contactEnters[i]);
    }

    /// <summary>Whether the solver pushed the shapes apart this step (an impact, even one it resolved before they met).</summary>
    private static bool Pressed(ref ContactData data)
    {
        // Folds the mask's upper four bits onto the lower four, so a contact flagged in either
        // half counts: 0x20 becomes 0x20 | 0x02, and & 0xF leaves 0x02.
        uint used = (data.UsageMask | (data.UsageMask >> 4)) & 0xF;
        return ((used & ContactData.MaskContact0) != 0 && data.Contact0.Impulse > 0f)
            || ((used & ContactData.MaskContact1) != 0 && data.Contact1.Impulse > 0f)
            || ((used & ContactData.MaskContact2) != 0 && data.Contact2.Impulse > 0f)
            || ((used & ContactData.MaskContact3) != 0 && data.Contact3.Impulse > 0f);
    }

    /// <summary>
    /// Measures the gap between the query shapes at their poses after the step; a gap of exactly
    /// TouchMargin still counts. Both poses are refreshed first, since the query reads the cached
    /// ones.
    /// </summary>
    private static bool Touching(ColliderState a, ColliderState b)
    {
        a.RefreshPose();
        b.RefreshPose();
        var ra = J(a.Rotation);
        var rb = J(b.Rotation);
        var pa = J(a.Position);
        var pb = J(b.Position);
        if (!NarrowPhase.Distance(in a.QueryShape, in b.QueryShape, in ra, in rb, in pa, in pb, out _, out _, out _, out float distance))
            return true; // overlapping
        return distance <= TouchMargin;
    }

    private void QueueCollision(ColliderPair pair)
    {
        // Contact points from the solver's manifold, else from the tunnelling guard.
        var points = scratchPoints;
        points.Clear();
        CollectManifold(pair, points);
        if (points.Count == 0)
        {
            for (int i = 0; i < guardHits.Count; i++)
            {
                var g = guardHits[i];
                if (new ColliderPair(g.Moving, g.Solid).Equals(pair))
                {
                    // Normal from the solid towards the moving side.
                    points.Add((g.Point, ReferenceEquals(pair.A, g.Moving) ? g.Normal : -g.Normal));
                    break;
                }
            }
        }
        if (points.Count == 0)
        {
            pair.A.RefreshPose();
            pair.B.RefreshPose();
            var mid = (pair.A.Position + pair.B.Position) * 0.5f;
            var n = pair.A.Position - pair.B.Position;
            points.Add((mid, n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY));
        }
        // "points" carry the normal pointing from B towards A.
        var va = VelocityBefore(pair.A);
        var vb = VelocityBefore(pair.B);
        var forA = NextCollision(pair.B.Collider, vb - va);
        var forB = NextCollision(pair.A.Collider, va - vb);
        for (int i = 0; i < points.Count; i++)
        {
            forA.AddContact(new ContactPoint(points[i].Point, points[i].Normal, pair.A.Collider, pair.B.Collider));
            forB.AddContact(new ContactPoint(points[i].Point, -points[i].Normal, pair.B.Collider, pair.A.Collider));
        }
        callbacks.Add(PendingCallback.Hit(pair.A.Collider.GameObject, forA));
        callbacks.Add(PendingCallback.Hit(pair.B.Collider.GameObject, forB));
    }

    /// <summary>A collision for this step's callbacks: from the world's pool while reuse is on, else a new one.</summary>
    private Collision NextCollision(Collider other, Vector3 relativeVelocity)
    {
        // collisionsHandedOut is the index of the next free pool entry. With two pooled and both
        // handed out, a third request creates one, adds it and moves the index to 3. The pool
        // therefore grows to the largest number needed in one step and is then reused.
        Collision c;
        if (!ReuseCollisions) c = new Collision();
        else if (collisionsHandedOut < collisionPool.Count) c = collisionPool[collisionsHandedOut++];
        else
        {
            c = new Collision();
            collisionPool.Add(c);
            collisionsHandedOut++;
        }
        c.Reset(other, relativeVelocity);
        return c;
    }

    /// <summary>
    /// Stops at the first arbiter that belongs to the pair, even if none of its contacts is in use;
    /// the list then stays empty and the caller falls back to its other sources.
    /// </summary>
    private void CollectManifold(ColliderPair pair, List<(Vector3, Vector3)> points)
    {
        // Every queued pair has a simulated side, from the solver loop or as the guard's moving
        // shape, so when A is not on such a body B must be.
        var body = pair.A.OnDynamicBody ? pair.A.Body! : pair.B.Body!;
        foreach (var arbiter in body.Body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if (!collidersByShape.TryGetValue(data.Key.Key1, out var c1) ||
                !collidersByShape.TryGetValue(data.Key.Key2, out var c2)) continue;
            if (!new ColliderPair(c1, c2).Equals(pair)) continue;
            // The manifold's normal points from the first body towards the second.
            bool aIsSecond = ReferenceEquals(c2, pair.A);
            uint mask = (data.UsageMask | (data.UsageMask >> 4)) & 0xF;
            var p1 = arbiter.Body1.Position;
            var p2 = arbiter.Body2.Position;
            AddContact(points, mask & ContactData.MaskContact0, ref data.Contact0, p1, p2, aIsSecond);
            AddContact(points, mask & ContactData.MaskContact1, ref data.Contact1, p1, p2, aIsSecond);
            AddContact(points, mask & ContactData.MaskContact2, ref data.Contact2, p1, p2, aIsSecond);
            AddContact(points, mask & ContactData.MaskContact3, ref data.Contact3, p1, p2, aIsSecond);
            return;
        }
    }

    /// <summary>
    /// Appends one manifold contact, or nothing when its mask bit is clear. The relative positions
    /// are offsets from the body positions, and the midpoint of the two resulting surface points is
    /// taken. The normal already runs from B to A when A is the second body; otherwise it is
    /// negated.
    /// </summary>
    private static void AddContact(List<(Vector3, Vector3)> points, uint used, ref ContactData.Contact c,
        JVector body1, JVector body2, bool aIsSecond)
    {
        if (used == 0) return;
        var onFirst = V(body1 + c.RelativePosition1);
        var onSecond = V(body2 + c.RelativePosition2);
        var n = V(c.Normal);
        points.Add(((onFirst + onSecond) * 0.5f, aIsSecond ? n : -n));
    }

    /// <summary>
    /// Simulated bodies report the velocity stored just before the solver ran, because the current
    /// one already includes the bounce. Static bodies have no component and count as still.
    /// </summary>
    private static Vector3 VelocityBefore(ColliderState c) =>
        c.Body == null || c.Body.Component == null ? Vector3.Zero
        : c.Body.IsDynamic ? c.Body.StartVelocity : c.Body.Velocity;

    // ---- triggers --------------------------------------------------------------------------

    /// <summary>
    /// Every collider overlapping a trigger, where one side has a simulated (non-kinematic) body.
    /// A moving shape that crossed a trigger within the step counts as overlapping on that step.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        triggerCurrent.Clear();
        triggerCurrentList.Clear();
        if (movingVersion != stillVersion) ListMovingColliders();
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            var b = dynamicBodies[i];
            bool asleep = !b.Body.IsActive;
            for (int k = 0; k < b.Colliders.Count; k++)
            {
                var mine = b.Colliders[k];
                mine.RefreshPose();
                // One box round the shape's whole path this step: whatever lies outside it is neither
                // overlapped nor crossed, and is left after a comparison of boxes.
                var reach = asleep ? mine.Bounds : Reach(mine);
                // Colliders that stand still are met from the list of those near; the few on rigid
                // bodies are all looked at. Both lists go by id, so pairs come in the order of ids.
                var walk = new NearAndMoving(NearStill(mine, reach), mine.IsTrigger ? movingColliders : movingTriggers);
                while (walk.Next(out var other, out bool still))
                {
                    if (still)
                    {
                        // Read when the still colliders were looked over at the start of the step.
                        if (!(mine.IsTrigger || other.IsTrigger) || !Overlaps(reach, other.Bounds)) continue;
                    }
                    else
                    {
                        if (other.Body == b) continue;
                        // A pair of two simulated bodies is met from the one listed first.
                        if (other.OnDynamicBody && other.Body!.OrderId < b.OrderId) continue;
                        other.RefreshPose();
                        if (!Overlaps(reach, other.Bounds)) continue;
                    }
                    bool overlap = Overlap(mine, other) || (!asleep && Crossed(mine, other));
                    if (!overlap) continue;
                    var pair = new ColliderPair(mine, other);
                    if (!triggerCurrent.Add(pair)) continue;
                    triggerCurrentList.Add(pair);
                }
            }
        }

        // Left since the last step (pairs whose collider went away were dropped already).
        for (int i = 0; i < triggerPreviousList.Count; i++)
        {
            var p = triggerPreviousList[i];
            if (triggerCurrent.Contains(p)) continue;
            callbacks.Add(PendingCallback.Trigger(TriggerKind.Exit, p.A.Collider.GameObject, p.B.Collider));
            callbacks.Add(PendingCallback.Trigger(TriggerKind.Exit, p.B.Collider.GameObject, p.A.Collider));
        }
        for (int i = 0; i < triggerCurrentList.Count; i++)
        {
            var p = triggerCurrentList[i];
            var kind = triggerPrevious.Contains(p) ? TriggerKind.Stay : TriggerKind.Enter;
            callbacks.Add(PendingCallback.Trigger(kind, p.A.Collider.GameObject, p.B.Collider));
            callbacks.Add(PendingCallback.Trigger(kind, p.B.Collider.GameObject, p.A.Collider));
        }
        (triggerPrevious, triggerCurrent) = (triggerCurrent, triggerPrevious);
        triggerPreviousList.Clear();
        triggerPreviousList.AddRange(triggerCurrentList);
    }

    /// <summary>
    /// The still colliders (static solids and triggers without a rigid body) that may meet the
    /// box: kept from step to step while the boxes asked about stay inside the one the list was
    /// made for and no still collider moved, came or went; else made again for a box grown round
    /// this one. The trigger search and the tunnelling guard of a shape share its list.
    /// </summary>
    private List<ColliderState> NearStill(ColliderState mine, in JBoundingBox box)
    {
        var near = mine.Near ??= new List<ColliderState>(colliders.Count);
        if (mine.NearVersion == stillVersion && Inside(box, mine.NearBox)) return near;
        mine.NearVersion = stillVersion;
        var grow = new JVector(NearMargin);
        mine.NearBox = new JBoundingBox(box.Min - grow, box.Max + grow);
        near.Clear();
        // Room for every candidate: the list does not grow in play as the box comes among more of them.
        near.EnsureCapacity(colliders.Count);
        for (int j = 0; j < colliders.Count; j++)
        {
            var other = colliders[j];
            if (!other.OnRigidbody && Overlaps(mine.NearBox, other.Bounds)) near.Add(other);
        }
        return near;
    }

    /// <summary>A shape's near still colliders and the moving ones together, in the order of ids.</summary>
    private struct NearAndMoving
    {
        private readonly List<ColliderState> near;
        private readonly List<ColliderState> moving;
        private int n;
        private int m;

        public NearAndMoving(List<ColliderState> near, List<ColliderState> moving)
        {
            this.near = near;
            this.moving = moving;
            n = 0;
            m = 0;
        }

        public bool Next(out ColliderState other, out bool still)
        {
            if (n >= near.Count && m >= moving.Count)
            {
                other = null!;
                still = false;
                return false;
            }
            still = m >= moving.Count || (n < near.Count && near[n].Id < moving[m].Id);
            other = still ? near[n++] : moving[m++];
            return true;
        }
    }

    /// <summary>How far past a shape's reach its list of near still colliders looks.</summary>
    private const float NearMargin = 2f;

    private static bool Inside(in JBoundingBox inner, in JBoundingBox outer) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z &&
        inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    /// <summary>The colliders on rigid bodies, by id, and their triggers and solids: they move, so the searches look at each every step.</summary>
    private void ListMovingColliders()
    {
        movingVersion = stillVersion;
        movingColliders.Clear();
        movingTriggers.Clear();
        movingSolids.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var cs = colliders[i];
            if (!cs.OnRigidbody) continue;
            movingColliders.Add(cs);
            (cs.IsTrigger ? movingTriggers : movingSolids).Add(cs);
        }
    }

    /// <summary>The shape's bounds where it is, grown to take in where it started the step.</summary>
    private static JBoundingBox Reach(ColliderState moving)
    {
        // Half extents are taken from the bounds at the final pose. With half 0.5 and a path from
        // x = 0 to 3, the swept box spans -0.5 to 3.5. Joining it with the real bounds covers a
        // box not centred on the position.
        var half = 0.5f * (V(moving.Bounds.Max) - V(moving.Bounds.Min));
        var swept = SweptBox(moving.StartPosition, moving.Position, half);
        return new JBoundingBox(JVector.Min(swept.Min, moving.Bounds.Min), JVector.Max(swept.Max, moving.Bounds.Max));
    }

    /// <summary>
    /// Reads cached poses and bounds, so the caller must refresh both colliders first. The box
    /// comparison spares the exact test for distant pairs.
    /// </summary>
    private static bool Overlap(ColliderState a, ColliderState b)
    {
        if (!Overlaps(a.Bounds, b.Bounds)) return false;
        var ra = J(a.Rotation);
        var rb = J(b.Rotation);
        var pa = J(a.Position);
        var pb = J(b.Position);
        return NarrowPhase.Overlap(in a.QueryShape, in b.QueryShape, in ra, in rb, in pa, in pb);
    }

    /// <summary>Whether the moving shape's straight path over the step met the other shape.</summary>
    private static bool Crossed(ColliderState moving, ColliderState other)
    {
        // StartPosition was recorded before the solver ran. The sweep is a straight line that
        // keeps the final rotation and holds the other shape still at its present pose, so turning
        // during the step is not followed.
        var start = moving.StartPosition;
        var disp = moving.Position - start;
        // Paths shorter than 1e-5 are left to the plain overlap test.
        if (disp.LengthSquared() < 1e-10f) return false;
        var half = 0.5f * (V(moving.Bounds.Max) - V(moving.Bounds.Min));
        if (!Overlaps(SweptBox(start, moving.Position, half), other.Bounds)) return false;
        var ro = J(other.Rotation);
        var rm = J(moving.Rotation);
        var po = J(other.Position);
        var ps = J(start);
        var zero = JVector.Zero;
        var sweep = J(disp);
        // lambda is the fraction of the path at first touch: 0.5 on a path of 3 means 1.5 from the
        // start. Above 1 the shapes would meet only beyond this step's end.
        return NarrowPhase.Sweep(in other.QueryShape, in moving.QueryShape, in ro, in rm, in po, in ps,
                   in zero, in sweep, out _, out _, out _, out float lambda)
               && lambda >= 0f && lambda <= 1f;
    }

    // ---- callbacks -------------------------------------------------------------------------

    private void RaiseCallbacks()
    {
        // Callbacks may enable, disable or move things: those changes reach the next step.
        for (int i = 0; i < callbacks.Count; i++)
        {
            var cb = callbacks[i];
            switch (cb.Kind)
            {
                case TriggerKind.Enter:
                    runtime.Dispatch(cb.Target, cb.Other!, Entered);
                    break;
                case TriggerKind.Stay:
                    runtime.Dispatch(cb.Target, cb.Other!, Stayed);
                    break;
                case TriggerKind.Exit:
                    runtime.Dispatch(cb.Target, cb.Other!, Left);
                    break;
                case TriggerKind.Collision:
                    runtime.Dispatch(cb.Target, cb.Collision!, Collided);
                    break;
            }
        }
        callbacks.Clear();
        collisionsHandedOut = 0;
    }

    // Made with the class: a lambda's delegate is made the first time it runs, which for a trigger
    // left for the first time would be in the middle of a match.
    private static readonly Action<Component, Collider> Entered = static (c, a) => c.OnTriggerEnter(a);
    private static readonly Action<Component, Collider> Stayed = static (c, a) => c.OnTriggerStay(a);
    private static readonly Action<Component, Collider> Left = static (c, a) => c.OnTriggerExit(a);
    private static readonly Action<Component, Collision> Collided = static (c, a) => c.OnCollisionEnter(a);

    private enum TriggerKind { Enter, Stay, Exit, Collision }

    /// <summary>
    /// The private constructor leaves two factories as the way to fill an entry: Trigger sets
    /// Other, Hit sets Collision, and Kind tells RaiseCallbacks which one to read.
    /// </summary>
    private readonly struct PendingCallback
    {
        private PendingCallback(TriggerKind kind, GameObject target, Collider? other, Collision? collision)
        {
            Kind = kind;
            Target = target;
            Other = other;
            Collision = collision;
        }

        public readonly TriggerKind Kind;
        public readonly GameObject Target;
        public readonly Collider? Other;
        public readonly Collision? Collision;

        public static PendingCallback Trigger(TriggerKind kind, GameObject target, Collider other) => new(kind, target, other, null);
        public static PendingCallback Hit(GameObject target, Collision collision) => new(TriggerKind.Collision, target, null, collision);
    }

    /// <summary>
    /// Recorded by GuardTunnelling, at most one per body and step, with Normal pointing from the
    /// solid towards the moving shape. Step clears the list before poses are pulled, so hits last
    /// through that step's contact search.
    /// </summary>
    private readonly record struct GuardHit(ColliderState Moving, ColliderState Solid, Vector3 Point, Vector3 Normal);
}
