using System.Runtime.ExceptionServices;

namespace Touchline.Desktop;

/// <summary>
/// Work run on a thread of its own while the caller goes on, and waited for where its result is
/// needed; a fault in it is thrown again there, with its own stack trace.
/// </summary>
internal sealed class BackgroundWork<T>
{
    private readonly Thread thread;
    private T? result;
    private ExceptionDispatchInfo? fault;

    public BackgroundWork(string name, Func<T> work)
    {
        thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception ex) { fault = ExceptionDispatchInfo.Capture(ex); }
        })
        { Name = name, IsBackground = true };
        thread.Start();
    }

    /// <summary>Waits for the work to end; its result, or its fault thrown here.</summary>
    public T Join()
    {
        thread.Join();
        fault?.Throw();
        return result!;
    }
}
