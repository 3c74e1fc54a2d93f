using Pelvane.Engine;

namespace Pelvane.Content;

/// <summary>
/// A stage model on its way from a web address. Its <see cref="model"/> object exists from the start, so the stage
/// can place it at once; the parts appear under it when the text has arrived and been built, and the texture after
/// that. A routine can <c>yield return</c> it to wait for the parts.
/// </summary>
public sealed class StageModelDownload : CustomYieldInstruction
{
    private Action<StageModelDownload>? _done;

    internal StageModelDownload(GameObject model, string url)
    {
        this.model = model;
        this.url = url;
    }

    /// <summary>The model's root, placed by the stage; empty until the parts are built (and for good when the load failed).</summary>
    public GameObject model { get; }

    /// <summary>The address as the stage gave it, without extension.</summary>
    public string url { get; }

    /// <summary>The parts are built, or the load failed.</summary>
    public bool isDone { get; private set; }

    /// <summary>Why the model could not be loaded (download or file), or null.</summary>
    public string? error { get; private set; }

    public bool failed => error is not null;

    /// <summary>The texture set on the parts, once it arrived (from the web or from the cache).</summary>
    public Texture2D? texture { get; internal set; }

    public override bool keepWaiting => !isDone;

    /// <summary>Calls <paramref name="callback"/> when the parts are built or the load failed (at once if that happened already).</summary>
    public StageModelDownload OnDone(Action<StageModelDownload> callback)
    {
        if (isDone) callback(this);
        else _done += callback;
        return this;
    }

    internal void Finish(string? failure)
    {
        if (isDone) return;
        isDone = true;
        error = failure;
        Action<StageModelDownload>? done = _done;
        _done = null;
        try
        {
            done?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, "stage model " + url);
        }
    }
}
