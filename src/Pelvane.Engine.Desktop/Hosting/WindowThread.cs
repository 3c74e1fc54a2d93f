using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// One long-lived thread that runs the window's work: a GL context is current on one thread only, so a window
/// kept open between runs must always be driven from the thread that opened it. The caller waits for the work,
/// and an exception thrown there is thrown again to the caller with its original stack.
/// </summary>
internal sealed class WindowThread
{
    private readonly BlockingCollection<Action> _work = new();

    public WindowThread()
    {
        var thread = new Thread(() =>
        {
            foreach (Action a in _work.GetConsumingEnumerable()) a();
        })
        {
            IsBackground = true,
            Name = "window",
        };
        thread.Start();
    }

    public T Invoke<T>(Func<T> work)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }
}
