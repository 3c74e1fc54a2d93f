namespace Pelvane.Store;

/// <summary>
/// The progress store cannot be kept in the data folder. <see cref="Exception.Message"/> says why in a few words
/// fit for the screen; <see cref="Salvaged"/> holds the rows that could still be read, for a store in memory.
/// </summary>
public sealed class StoreUnavailableException : IOException
{
    public IReadOnlyList<StoredValue> Salvaged { get; }

    public StoreUnavailableException(string reason, IReadOnlyList<StoredValue>? salvaged = null, Exception? cause = null)
        : base(reason, cause) => Salvaged = salvaged ?? [];
}
