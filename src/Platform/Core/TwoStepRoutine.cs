namespace Touchline.Platform;

/// <summary>
/// A timed routine of two steps with a wait between them, for routines started many times a second
/// (a kicker's wind-up starts one a frame). It comes from a <see cref="RoutinePool{T}"/>, and goes
/// back to it when it ends or is stopped: started with
/// <see cref="Component.StartDetachedSequence"/>, which disposes a routine however it ends, a start
/// allocates nothing once the pool holds as many as run at once.
/// </summary>
public abstract class TwoStepRoutine : IEnumerator<Wait>
{
    private const int Fresh = 0, Waiting = 1, Over = 2, Pooled = 3;

    private int stage = Pooled;
    private bool releases;
    private Wait current;
    internal IRoutinePool? Pool;

    public Wait Current => current;
    object System.Collections.IEnumerator.Current => current;

    /// <summary>
    /// The first step, run as the routine starts: false to end there; otherwise the wait before
    /// the second step, and whether the second step then acts (<see cref="Release"/>) or only ends.
    /// </summary>
    protected abstract bool Begin(out Wait wait, out bool thenRelease);

    /// <summary>The second step, once the wait is over.</summary>
    protected abstract void Release();

    /// <summary>Lets go of what one run held, as the routine goes back to its pool.</summary>
    protected virtual void Forget() { }

    internal void Restart()
    {
        stage = Fresh;
        releases = false;
        current = default;
    }

    public bool MoveNext()
    {
        int at = stage;
        stage = Over;
        switch (at)
        {
            case Fresh:
                if (!Begin(out current, out releases)) return false;
                stage = Waiting;
                return true;
            case Waiting:
                if (releases) Release();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose()
    {
        if (stage == Pooled) return;
        stage = Pooled;
        Forget();
        Pool?.Return(this);
        GC.SuppressFinalize(this);
    }
}

internal interface IRoutinePool
{
    void Return(TwoStepRoutine routine);
}

/// <summary>Spare routines of one kind, made up front so the first busy moments allocate nothing either.</summary>
public sealed class RoutinePool<T> : IRoutinePool where T : TwoStepRoutine
{
    private readonly Stack<T> spare;
    private readonly Func<T> make;

    public RoutinePool(int stock, Func<T> make)
    {
        this.make = make;
        spare = new Stack<T>(stock);
        for (int i = 0; i < stock; i++) spare.Push(Made());
    }

    /// <summary>How many routines wait in the pool now.</summary>
    public int Spare => spare.Count;

    /// <summary>A routine ready to start: a spare one, or a new one when all are running.</summary>
    public T Take()
    {
        var routine = spare.Count > 0 ? spare.Pop() : Made();
        routine.Restart();
        return routine;
    }

    private T Made()
    {
        var routine = make();
        routine.Pool = this;
        return routine;
    }

    void IRoutinePool.Return(TwoStepRoutine routine) => spare.Push((T)routine);
}
