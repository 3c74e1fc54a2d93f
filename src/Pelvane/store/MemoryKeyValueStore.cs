namespace Pelvane.Store;

/// <summary>
/// A store that lives only as long as the process: for tests and benchmarks, and for a session whose data folder
/// cannot hold a store (starting with whatever could still be read there).
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    public MemoryKeyValueStore(IEnumerable<StoredValue>? initial = null)
    {
        foreach (StoredValue v in initial ?? []) _values[v.Key] = v;
    }

    public IEnumerable<StoredValue> ReadAll() => _values.Values.ToList();

    public void Write(string key, StoredValue value) => _values[key] = value;

    public void Delete(string key) => _values.Remove(key);

    public void Dispose() { }
}
