namespace Pelvane.Store;

/// <summary>Where the progress store keeps its values: a file on disk, or memory in tests.</summary>
public interface IKeyValueStore : IDisposable
{
    /// <summary>Every stored entry, read once when the store opens.</summary>
    IEnumerable<StoredValue> ReadAll();

    void Write(string key, StoredValue value);

    void Delete(string key);
}
