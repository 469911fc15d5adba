namespace Touchline.Platform;

/// <summary>
/// Delayed calls counted in game time. A call runs even if its component was disabled meanwhile and
/// is dropped when the component's object is destroyed. The same method scheduled again for the same
/// due time is kept as one entry with a count, so a paused game that schedules once per frame while
/// game time stands still grows nothing.
/// </summary>
public sealed class Scheduler
{
    private struct Entry
    {
        public Component Owner;
        public Action Method;
        public double Due;
        public int Count;
        public long Order;
    }

    private readonly GameRuntime runtime;
    // Room for the calls a match has pending at once, so its first busy moments grow nothing.
    private readonly List<Entry> entries = new(32);
    private readonly List<Entry> due = new(32);
    private long order;
    // Position in `due` while RunDue is making calls; past the end otherwise.
    private int runIndex = int.MaxValue - 1;

    internal Scheduler(GameRuntime runtime) { this.runtime = runtime; }

    /// <summary>Number of distinct pending entries (a repeated call counts once).</summary>
    public int PendingEntries => entries.Count;

    internal void Schedule(Component owner, Action method, float seconds)
    {
        if (owner.IsDestroyed || owner.DestroyRequested || owner.GameObject.DestroyRequested) return;
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        double dueAt = runtime.Time.TimeExact + seconds;
        // Only a component with calls pending can repeat one; most have none, and skip the search.
        if (owner.PendingCalls > 0)
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.Due == dueAt && ReferenceEquals(e.Owner, owner) && e.Method.Equals(method))
                {
                    e.Count++;
                    entries[i] = e;
                    return;
                }
            }
        }
        owner.PendingCalls++;
        entries.Add(new Entry { Owner = owner, Method = method, Due = dueAt, Count = 1, Order = order++ });
    }

    internal void Cancel(Component owner, Action? method)
    {
        if (owner.PendingCalls > 0) RemoveWhere(entries, true, 0, owner, null, method);
        // Calls already taken for this frame's run but not yet made are cancelled too.
        if (runIndex + 1 < due.Count) RemoveWhere(due, false, runIndex + 1, owner, null, method);
    }

    internal void DropFor(GameObject obj)
    {
        RemoveWhere(entries, true, 0, null, obj, null);
        if (runIndex + 1 < due.Count) RemoveWhere(due, false, runIndex + 1, null, obj, null);
    }

    private static bool Matches(in Entry e, Component owner, Action? method) =>
        ReferenceEquals(e.Owner, owner) && (method == null || e.Method.Equals(method));

    /// <summary>Removes, from <paramref name="start"/> on, the entries of an owner (and method) or of an object, in one pass.
    /// <paramref name="pending"/>: the list is the pending one, whose entries each owner counts.</summary>
    private static void RemoveWhere(List<Entry> list, bool pending, int start, Component? owner, GameObject? obj, Action? method)
    {
        int kept = start;
        for (int i = start; i < list.Count; i++)
        {
            var e = list[i];
            bool remove = owner != null ? Matches(e, owner, method) : ReferenceEquals(e.Owner.GameObject, obj);
            if (remove)
            {
                if (pending) e.Owner.PendingCalls--;
                continue;
            }
            list[kept++] = e;
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
    }

    internal bool IsScheduled(Component owner, Action method)
    {
        if (owner.PendingCalls > 0)
            foreach (var e in entries)
                if (Matches(e, owner, method)) return true;
        for (int i = runIndex + 1; i < due.Count; i++)
            if (Matches(due[i], owner, method)) return true;
        return false;
    }

    /// <summary>Runs every call whose due time has come, earliest first.</summary>
    internal void RunDue()
    {
        if (entries.Count == 0) return;
        double now = runtime.Time.TimeExact + GameTime.Tolerance;
        // One pass: due entries move to `due`, the rest close up in order.
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Due <= now)
            {
                e.Owner.PendingCalls--;
                due.Add(e);
            }
            else entries[kept++] = e;
        }
        if (kept < entries.Count) entries.RemoveRange(kept, entries.Count - kept);
        if (due.Count == 0) return;
        if (due.Count > 1) due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        try
        {
            // Index loop: a call may cancel or drop calls further down the list.
            for (runIndex = 0; runIndex < due.Count; runIndex++)
            {
                var e = due[runIndex];
                for (int n = 0; n < e.Count; n++)
                {
                    var go = e.Owner.GameObject;
                    if (e.Owner.IsDestroyed || e.Owner.DestroyRequested || go.IsDestroyed || go.DestroyRequested) break;
                    runtime.RunGuarded(e.Owner, e.Method);
                }
            }
        }
        finally
        {
            due.Clear();
            runIndex = int.MaxValue - 1;
        }
    }
}
