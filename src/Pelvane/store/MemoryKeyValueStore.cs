namespace Pelvane.Store;

/// <summary>A store that lives only as long as the process: for tests and benchmarks.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    public IEnumerable<StoredValue> ReadAll() => _values.Values.ToList();

    public void Write(string key, StoredValue value) => _values[key] = value;

    public void Delete(string key) => _values.Remove(key);

    public void Dispose() { }
}
