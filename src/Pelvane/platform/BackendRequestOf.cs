namespace Pelvane.Platform;

/// <summary>A backend call that brings back a result (the objects a query found, the user that logged in...).</summary>
public sealed class BackendRequest<T> : BackendRequest
{
    internal BackendRequest()
    {
    }

    /// <summary>The result once done without error; default otherwise.</summary>
    public T? Result { get; private set; }

    /// <summary>Calls <paramref name="callback"/> on the main thread when the call completes (at once if it has).</summary>
    public BackendRequest<T> OnComplete(Action<BackendRequest<T>> callback)
    {
        AddCallback(() => callback(this));
        return this;
    }

    internal void Complete(T result)
    {
        Result = result;
        Finish(null);
    }
}
