namespace Pelvane.Engine.UI;

/// <summary>
/// The outcome of a file picker, to wait on in a routine (<c>yield return request;</c>), to await
/// (<c>await request.task</c>), or to receive in a callback. Done when the user confirms or cancels.
/// </summary>
public sealed class FilePickerResult : CustomYieldInstruction
{
    // Continuations run inline, on the main thread in the frame the dialog closed (the engine is single-threaded).
    private readonly TaskCompletionSource<FilePickerResult> _tcs = new();
    private Action<FilePickerResult>? _callback;

    internal FilePickerResult(Action<FilePickerResult>? callback) => _callback = callback;

    public bool isDone { get; private set; }

    public bool cancelled { get; private set; }

    /// <summary>The chosen paths (empty when cancelled).</summary>
    public IReadOnlyList<string> paths { get; private set; } = Array.Empty<string>();

    /// <summary>The first chosen path, or null.</summary>
    public string? path => paths.Count > 0 ? paths[0] : null;

    public override bool keepWaiting => !isDone;

    /// <summary>Completes when the dialog closes; code awaiting it goes on on the main thread at that moment.</summary>
    public Task<FilePickerResult> task => _tcs.Task;

    internal void Complete(IReadOnlyList<string>? chosen)
    {
        if (isDone) return;
        isDone = true;
        cancelled = chosen is null;
        paths = chosen ?? Array.Empty<string>();
        Action<FilePickerResult>? cb = _callback;
        _callback = null;
        try
        {
            cb?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, "file picker callback");
        }
        _tcs.TrySetResult(this);
    }
}
