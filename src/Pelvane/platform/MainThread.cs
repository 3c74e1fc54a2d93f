using System.Collections.Concurrent;
using Pelvane.Engine;

namespace Pelvane.Platform;

/// <summary>
/// Hands work finished on other threads (web requests, backend calls) back to the game's main thread. The queue
/// is pumped once per frame right after input, so a routine waiting on a request resumes in the same frame and
/// callbacks may touch scene objects. Work posted before the engine was reset (a new test, a new host) is dropped.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<(int Generation, Action Work)> Queue = new();
    private static readonly SemaphoreSlim Posted = new(0);
    private static int _generation;
    private static int _pending;

    static MainThread()
    {
        EngineLoop.AfterInput += Pump;
        EngineLoop.Resetting += () =>
        {
            Interlocked.Increment(ref _generation);
            Volatile.Write(ref _pending, 0);
        };
    }

    /// <summary>Background work started through <see cref="Run{T}"/> whose result has not been delivered yet.</summary>
    public static int PendingWork => Volatile.Read(ref _pending);

    /// <summary>The engine's current lifetime; capture it when starting background work and post with it.</summary>
    public static int Generation => Volatile.Read(ref _generation);

    /// <summary>Runs <paramref name="work"/> on the main thread at the next pump. Safe from any thread.</summary>
    public static void Post(Action work) => Post(Generation, work);

    /// <summary>As <see cref="Post(Action)"/>, but dropped if the engine was reset since <paramref name="generation"/>.</summary>
    public static void Post(int generation, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Queue.Enqueue((generation, work));
        Posted.Release();
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a worker thread and hands its result to <paramref name="deliver"/> on the main
    /// thread. The work must report failures in its result rather than throw.
    /// </summary>
    public static void Run<T>(Func<Task<T>> work, Action<T> deliver)
    {
        int generation = Generation;
        Interlocked.Increment(ref _pending);
        _ = Task.Run(async () =>
        {
            T result = await work().ConfigureAwait(false);
            Post(generation, () =>
            {
                Interlocked.Decrement(ref _pending);
                deliver(result);
            });
        });
    }

    /// <summary>Runs everything posted so far. Called by the frame loop; call it yourself only on the main thread.</summary>
    public static void Pump()
    {
        int now = Generation;
        int count = Queue.Count;
        // Only what was queued when the pump began: work posted by a callback waits for the next frame.
        for (int i = 0; i < count && Queue.TryDequeue(out (int Generation, Action Work) item); i++)
        {
            if (item.Generation != now) continue;
            try
            {
                item.Work();
            }
            catch (Exception e)
            {
                Log.Exception(e, "main-thread callback");
            }
        }
    }

    /// <summary>Blocks until something is posted or the timeout passes (tests and tools stepping frames by hand).</summary>
    internal static bool WaitForPost(TimeSpan timeout) => Posted.Wait(timeout);
}
