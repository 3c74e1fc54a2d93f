namespace Pelvane.Server.Storage;

/// <summary>One unit of work for the single writer: runs inside the writer's transaction.</summary>
internal abstract class WriteJob
{
    protected WriteJob(string? touchedClass)
    {
        TouchedClass = touchedClass;
    }

    /// <summary>The object class whose cached queries this write makes stale, if any.</summary>
    public string? TouchedClass { get; }

    public abstract Task RunAsync(DbSession session);

    /// <summary>Called after the transaction holding the job committed.</summary>
    public abstract void Complete();

    public abstract void Fail(Exception error);
}
