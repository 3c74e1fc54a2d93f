using Pelvane.Engine;

namespace Pelvane.Platform;

/// <summary>
/// A backend call in flight. It completes on the main thread: a routine can <c>yield return</c> it and read
/// <see cref="Error"/> on resuming, or register a callback with <see cref="OnComplete"/>.
/// </summary>
public class BackendRequest : CustomYieldInstruction
{
    private List<Action>? _callbacks;

    internal BackendRequest()
    {
    }

    public bool IsDone { get; private set; }

    /// <summary>Null on success.</summary>
    public BackendError? Error { get; private set; }

    public bool IsFaulted => Error is not null;

    public override bool keepWaiting => !IsDone;

    /// <summary>Calls <paramref name="callback"/> on the main thread when the call completes (at once if it has).</summary>
    public BackendRequest OnComplete(Action<BackendRequest> callback)
    {
        AddCallback(() => callback(this));
        return this;
    }

    private protected void AddCallback(Action callback)
    {
        if (IsDone)
        {
            Run(callback);
            return;
        }
        (_callbacks ??= new()).Add(callback);
    }

    private protected void Finish(BackendError? error)
    {
        Error = error;
        IsDone = true;
        List<Action>? callbacks = _callbacks;
        _callbacks = null;
        if (callbacks is null) return;
        foreach (Action callback in callbacks) Run(callback);
    }

    internal void Complete() => Finish(null);

    internal void CompleteWithError(BackendError error) => Finish(error);

    private static void Run(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, "backend callback");
        }
    }
}
