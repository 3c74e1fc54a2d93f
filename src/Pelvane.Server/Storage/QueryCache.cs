using System.Collections.Concurrent;

namespace Pelvane.Server.Storage;

/// <summary>
/// Finished query responses per class, dropped as soon as the class is written (here or, on PostgreSQL, by
/// another instance: see <see cref="ClusterSignals"/>). Boards are read far more often than written, and all
/// readers see the same public records, so one cached answer serves every client until the next save.
/// The cache holds at most a fixed number of bytes (bodies and keys). Eviction is a clock with a small use
/// count per entry: an answer asked for again and again (a board's top 30) outlives a flood of answers
/// asked for once.
/// </summary>
internal sealed class QueryCache
{
    /// <summary>What an entry costs beside its body and key: the entry, the dictionary node, the queue slot.</summary>
    private const int EntryOverheadBytes = 160;
    private const int MaxUses = 3;
    private const int HitStripes = 16;

    private readonly ConcurrentDictionary<string, long> _versions = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Entry> _clock = new();
    private readonly object _evictLock = new();
    private readonly long _maxBytes;
    private readonly int _maxBodyBytes;
    private long _bytes;
    private long _generation;
    /// <summary>Hit counts in stripes a cache line apart, so that counting does not make every core fight over one line.</summary>
    private readonly long[] _hitStripes = new long[HitStripes * 8];
    private volatile bool _trusted = true;

    /// <param name="maxBytes">The budget; 0 switches the cache off.</param>
    public QueryCache(long maxBytes)
    {
        _maxBytes = Math.Max(0, maxBytes);
        // One answer may take at most an eighth of the budget, so a few huge pages cannot push out every board.
        _maxBodyBytes = (int)Math.Min(256 * 1024, _maxBytes / 8);
    }

    /// <summary>Bytes held now (bodies, keys and bookkeeping).</summary>
    public long Bytes => Interlocked.Read(ref _bytes);

    public int Count => _entries.Count;

    /// <summary>Answers served from the cache since the start.</summary>
    public long Hits
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < HitStripes; i++)
            {
                sum += Interlocked.Read(ref _hitStripes[i * 8]);
            }
            return sum;
        }
    }

    /// <summary>
    /// False while changes made elsewhere might go unseen (the signal link to the other instances is down):
    /// nothing is served or stored then. Setting it back to true drops everything held.
    /// </summary>
    public bool Trusted
    {
        get => _trusted;
        set
        {
            _trusted = value;
            // Either way nothing held before may be served: answers computed meanwhile carry the old generation.
            Clear();
        }
    }

    /// <summary>The version to tag a result with; read it before running the query.</summary>
    public CacheVersion VersionOf(string className) =>
        new(_versions.TryGetValue(className, out long version) ? version : 0, Interlocked.Read(ref _generation));

    public byte[]? TryGet(string className, string key)
    {
        if (!_trusted || !_entries.TryGetValue(key, out Entry? entry) || entry.Version != VersionOf(className))
        {
            return null;
        }
        if (entry.Uses < MaxUses)
        {
            entry.Uses++;
        }
        Interlocked.Increment(ref _hitStripes[(Environment.CurrentManagedThreadId & (HitStripes - 1)) * 8]);
        return entry.Body;
    }

    public void Put(string className, string key, CacheVersion version, byte[] body)
    {
        if (!_trusted || body.Length > _maxBodyBytes || version.Generation != Interlocked.Read(ref _generation))
        {
            return;
        }
        var entry = new Entry(className, key, version, body);
        Entry? replaced = null;
        _entries.AddOrUpdate(key, entry, (_, old) =>
        {
            replaced = old;
            return entry;
        });
        if (replaced is not null && !ReferenceEquals(replaced, entry))
        {
            Interlocked.Add(ref _bytes, -replaced.Cost);
        }
        Interlocked.Add(ref _bytes, entry.Cost);
        _clock.Enqueue(entry);
        if (Interlocked.Read(ref _bytes) > _maxBytes)
        {
            Evict();
        }
    }

    public void Invalidate(string className) => _versions.AddOrUpdate(className, 1, static (_, v) => v + 1);

    /// <summary>Drops every answer of every class.</summary>
    public void Clear()
    {
        Interlocked.Increment(ref _generation);
        lock (_evictLock)
        {
            while (_clock.TryDequeue(out Entry? entry))
            {
                Remove(entry);
            }
        }
    }

    private void Evict()
    {
        lock (_evictLock)
        {
            while (Interlocked.Read(ref _bytes) > _maxBytes && _clock.TryDequeue(out Entry? entry))
            {
                if (!ReferenceEquals(_entries.GetValueOrDefault(entry.Key), entry))
                {
                    // Replaced by a newer answer, whose own slot is further back; its bytes were already given back.
                    continue;
                }
                if (entry.Uses > 0 && entry.Version == VersionOf(entry.ClassName))
                {
                    entry.Uses--;
                    _clock.Enqueue(entry);
                    continue;
                }
                Remove(entry);
            }
        }
    }

    private void Remove(Entry entry)
    {
        if (((ICollection<KeyValuePair<string, Entry>>)_entries).Remove(new KeyValuePair<string, Entry>(entry.Key, entry)))
        {
            Interlocked.Add(ref _bytes, -entry.Cost);
        }
    }

    private sealed class Entry(string className, string key, CacheVersion version, byte[] body)
    {
        public string ClassName { get; } = className;

        public string Key { get; } = key;

        public CacheVersion Version { get; } = version;

        public byte[] Body { get; } = body;

        public long Cost { get; } = body.Length + 2L * key.Length + EntryOverheadBytes;

        /// <summary>Hits since the clock hand last passed, up to <see cref="MaxUses"/>; racy increments are fine.</summary>
        public int Uses { get; set; }
    }
}
