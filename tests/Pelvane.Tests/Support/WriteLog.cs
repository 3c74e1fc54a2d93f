using Pelvane.Store;

namespace Pelvane.Tests.Support;

/// <summary>An in-memory progress store that remembers which keys were written, so a test can tell an untouched
/// value from one rewritten with the same number.</summary>
public sealed class WriteLog : IKeyValueStore
{
    private readonly MemoryKeyValueStore _inner = new();

    public List<string> Written { get; } = new();

    /// <summary>Opens a fresh one as the game's store.</summary>
    public static WriteLog Open()
    {
        var log = new WriteLog();
        ProgressStore.Open(log);
        return log;
    }

    public IEnumerable<StoredValue> ReadAll() => _inner.ReadAll();

    public void Write(string key, StoredValue value)
    {
        Written.Add(key);
        _inner.Write(key, value);
    }

    public void Delete(string key) => _inner.Delete(key);

    public void Dispose() => _inner.Dispose();
}
