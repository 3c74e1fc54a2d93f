using Pelvane.Engine;

namespace Pelvane.Store;

/// <summary>
/// Everything the game remembers between runs: typed integer, float and text values under case-sensitive text
/// keys, read and written by name at the moment of use. An absent key reads as the fallback the reader passes
/// (0, 0.0 or "" when none); a key read with another type than it was written with also reads as the fallback.
/// Reads come from memory; every write goes straight to the backing file.
/// </summary>
public static class ProgressStore
{
    private static IKeyValueStore _backend = new MemoryKeyValueStore();
    private static readonly Dictionary<string, StoredValue> Cache = new(StringComparer.Ordinal);

    /// <summary>Uses <paramref name="backend"/> from now on, loading what it holds.</summary>
    public static void Open(IKeyValueStore backend)
    {
        _backend.Dispose();
        _backend = backend;
        Cache.Clear();
        foreach (StoredValue v in backend.ReadAll()) Cache[v.Key] = v;
    }

    /// <summary>A fresh empty in-memory store (tests).</summary>
    public static void OpenInMemory() => Open(new MemoryKeyValueStore());

    public static void Close()
    {
        _backend.Dispose();
        _backend = new MemoryKeyValueStore();
        Cache.Clear();
    }

    public static int GetInt(string key, int fallback = 0)
        => Cache.TryGetValue(key, out StoredValue v) && v.Kind == ValueKind.Int ? (int)v.Int : fallback;

    public static float GetFloat(string key, float fallback = 0f)
        => Cache.TryGetValue(key, out StoredValue v) && v.Kind == ValueKind.Float ? (float)v.Float : fallback;

    public static string GetString(string key, string fallback = "")
        => Cache.TryGetValue(key, out StoredValue v) && v.Kind == ValueKind.Text ? v.Text : fallback;

    public static void SetInt(string key, int value) => Put(StoredValue.OfInt(key, value));

    public static void SetFloat(string key, float value) => Put(StoredValue.OfFloat(key, value));

    public static void SetString(string key, string value) => Put(StoredValue.OfText(key, value ?? ""));

    /// <summary>
    /// <paramref name="value"/> under <paramref name="key"/> for this run of the game only: reads give it until the
    /// key is written or the store closed, and the file keeps what it held, so the next start reads that again. A
    /// write of the key in the meantime (the player's own choice) is stored as always.
    /// </summary>
    public static void SetIntForThisRun(string key, int value)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        Cache[key] = StoredValue.OfInt(key, value);
    }

    public static bool HasKey(string key) => Cache.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (!Cache.Remove(key)) return;
        try
        {
            _backend.Delete(key);
        }
        catch (Exception e)
        {
            Log.Error($"progress store: could not delete {key}: {e.Message}");
        }
    }

    /// <summary>Every key currently stored (cloud save and diagnostics).</summary>
    public static IReadOnlyCollection<string> Keys => Cache.Keys;

    private static void Put(StoredValue v)
    {
        if (v.Key is null) throw new ArgumentNullException(nameof(v));
        Cache[v.Key] = v;
        try
        {
            _backend.Write(v.Key, v);
        }
        catch (Exception e)
        {
            // The value stays in memory for this run; the write is reported, not hidden.
            Log.Error($"progress store: could not write {v.Key}: {e.Message}");
        }
    }
}
