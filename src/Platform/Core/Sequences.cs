namespace Touchline.Platform;

/// <summary>A running timed sequence; keep it to stop the sequence early.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; private set; }
    internal IEnumerator<Wait> Routine { get; private set; }
    internal Wait Current;
    internal double ResumeAt;
    internal long ReadyFrame;
    public bool IsFinished { get; internal set; }
    /// <summary>Started without a handle: nobody outside the runner holds it, so it is reused once ended.</summary>
    internal bool Detached;

    internal Sequence Reuse(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
        Current = default;
        ResumeAt = 0;
        ReadyFrame = 0;
        IsFinished = false;
        return this;
    }
}

/// <summary>
/// Timed sequences: iterators that wait game seconds or a frame. The first step runs at once when the
/// sequence is started; it goes on while its component is disabled and ends when its object is
/// deactivated or destroyed.
/// </summary>
public sealed class SequenceRunner
{
    private readonly GameRuntime runtime;
    private readonly List<Sequence> running = new();
    private readonly List<Sequence> added = new();

    internal SequenceRunner(GameRuntime runtime)
    {
        this.runtime = runtime;
        // Room for the sequences a scene runs at once (a kicker's wind-up starts one a frame), so
        // the first busy moments of play do not grow the lists.
        running.Capacity = 64;
        added.Capacity = 32;
        for (int i = 0; i < SpareAtStart; i++) spare.Push(new Sequence(NoOwner.Instance, EmptyRoutine.Instance) { Detached = true });
    }

    private const int SpareAtStart = 32;

    public int Count => running.Count + added.Count;

    // Records of ended handle-less sequences, for the next handle-less start.
    private readonly Stack<Sequence> spare = new(SpareAtStart);

    internal Sequence? Start(Component owner, IEnumerator<Wait> routine)
    {
        if (!MayStart(owner)) return null;
        // The first step runs before there is a handle to stop it with. A sequence that ends there
        // (some start every frame and mostly end at once) gets its component's one finished handle,
        // so only sequences that go on cost an object.
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch (Exception ex)
        {
            runtime.ReportFault(owner, ex);
            return EndedAtOnce(owner);
        }
        if (!more) return EndedAtOnce(owner);
        var sequence = new Sequence(owner, routine);
        Settle(sequence);
        added.Add(sequence);
        return sequence;
    }

    /// <summary>
    /// Starts a sequence nobody will stop by handle (it still ends with its object). Its record is
    /// reused once it has ended, and its routine is disposed however it ends, so a routine object can
    /// go back to a pool of its owner's from its Dispose.
    /// </summary>
    internal void StartDetached(Component owner, IEnumerator<Wait> routine)
    {
        if (!MayStart(owner)) return;
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch (Exception ex)
        {
            runtime.ReportFault(owner, ex);
            more = false;
        }
        if (!more)
        {
            DisposeRoutine(owner, routine);
            return;
        }
        var sequence = spare.Count > 0 ? spare.Pop().Reuse(owner, routine) : new Sequence(owner, routine) { Detached = true };
        Settle(sequence);
        added.Add(sequence);
    }

    private static bool MayStart(Component owner)
    {
        var go = owner.GameObject;
        return !(owner.IsDestroyed || owner.DestroyRequested || go.DestroyRequested || !go.ActiveInHierarchy);
    }

    private static Sequence EndedAtOnce(Component owner) =>
        owner.EndedAtOnce ??= new Sequence(owner, EmptyRoutine.Instance) { IsFinished = true };

    /// <summary>The owner of a spare record, so it holds on to no component of a scene.</summary>
    private sealed class NoOwner : Component
    {
        public static readonly NoOwner Instance = new();
    }

    private sealed class EmptyRoutine : IEnumerator<Wait>
    {
        public static readonly EmptyRoutine Instance = new();
        public Wait Current => default;
        object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() => false;
        public void Reset() { }
        public void Dispose() { }
    }

    internal void Stop(Sequence sequence) => sequence.IsFinished = true;

    internal void StopAll(Component owner)
    {
        foreach (var s in running) if (ReferenceEquals(s.Owner, owner)) s.IsFinished = true;
        foreach (var s in added) if (ReferenceEquals(s.Owner, owner)) s.IsFinished = true;
    }

    internal void StopAllOn(GameObject obj)
    {
        foreach (var s in running) if (ReferenceEquals(s.Owner.GameObject, obj)) s.IsFinished = true;
        foreach (var s in added) if (ReferenceEquals(s.Owner.GameObject, obj)) s.IsFinished = true;
    }

    /// <summary>Resumes every sequence whose wait is over. Sequences started during this pass wait for the next one.</summary>
    internal void ResumeDue()
    {
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            if (s.IsFinished || !IsReady(s)) continue;
            Advance(s);
        }
        RemoveFinished();
    }

    /// <summary>Drops ended sequences in place; a sequence stopped mid-wait is disposed so its finally blocks run.</summary>
    private void RemoveFinished()
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (!s.IsFinished) { running[kept++] = s; continue; }
            DisposeRoutine(s.Owner, s.Routine);
            if (s.Detached) spare.Push(s.Reuse(NoOwner.Instance, EmptyRoutine.Instance));
        }
        if (kept < running.Count) running.RemoveRange(kept, running.Count - kept);
    }

    private void DisposeRoutine(Component owner, IEnumerator<Wait> routine)
    {
        try { routine.Dispose(); }
        catch (Exception ex) { runtime.Log.Write($"Ending a timed sequence on {owner.GetType().Name} failed: {ex.Message}"); }
    }

    private bool IsReady(Sequence s)
    {
        // Every wait lasts at least until the next frame, so a step never runs twice in one frame.
        if (runtime.Time.FrameCount <= s.ReadyFrame) return false;
        var w = s.Current;
        if (w.Operation != null) return w.Operation.IsDone;
        if (w.IsTimed) return runtime.Time.TimeExact >= s.ResumeAt - GameTime.Tolerance;
        return true;
    }

    /// <summary>Runs one step; false when the sequence has ended.</summary>
    private bool Advance(Sequence s)
    {
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            // The sequence ends; the fault is reported like any other component fault.
            s.IsFinished = true;
            runtime.ReportFault(s.Owner, ex);
            return false;
        }
        if (!more || s.IsFinished)
        {
            s.IsFinished = true;
            return false;
        }
        Settle(s);
        return true;
    }

    /// <summary>Takes the wait the step just yielded.</summary>
    private void Settle(Sequence s)
    {
        s.Current = s.Routine.Current;
        s.ReadyFrame = runtime.Time.FrameCount;
        if (s.Current.IsTimed) s.ResumeAt = runtime.Time.TimeExact + s.Current.Seconds;
    }
}
