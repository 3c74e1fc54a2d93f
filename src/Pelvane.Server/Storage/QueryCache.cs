using System.Collections.Concurrent;

namespace Pelvane.Server.Storage;

/// <summary>
/// Finished query responses per class, dropped as soon as the class is written. Boards are read
/// far more often than written, and all readers see the same public records, so one cached
/// answer serves every client until the next save.
/// </summary>
internal sealed class QueryCache
{
    private const int MaxEntries = 4096;
    private const int MaxBodyBytes = 256 * 1024;

    private readonly ConcurrentDictionary<string, long> _versions = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>The version to tag a result with; read it before running the query.</summary>
    public long VersionOf(string className) => _versions.TryGetValue(className, out long version) ? version : 0;

    public byte[]? TryGet(string className, string key)
    {
        if (_entries.TryGetValue(key, out Entry? entry) && entry.Version == VersionOf(className))
        {
            return entry.Body;
        }
        return null;
    }

    public void Put(string key, long version, byte[] body)
    {
        if (body.Length > MaxBodyBytes)
        {
            return;
        }
        if (_entries.Count >= MaxEntries)
        {
            _entries.Clear();
        }
        _entries[key] = new Entry(version, body);
    }

    public void Invalidate(string className) => _versions.AddOrUpdate(className, 1, static (_, v) => v + 1);

    private sealed record Entry(long Version, byte[] Body);
}
