namespace Pelvane.Engine;

/// <summary>
/// Every live object in the order it was made (lookups by name or tag find the oldest first). Removing one leaves a
/// hole that later removals do not shift, and the holes are swept out once they are half the list: destroying a
/// scene of many thousand objects one by one costs each removal the same, instead of moving the rest down.
/// </summary>
internal sealed class ObjectRegistry
{
    private GameObject?[] _items = new GameObject?[256];
    private int _end, _holes, _version;

    /// <summary>Live objects.</summary>
    public int Count => _end - _holes;

    public void Add(GameObject go)
    {
        if (_end == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        go.registryIndex = _end;
        _items[_end++] = go;
        _version++;
    }

    public void Remove(GameObject go)
    {
        int i = go.registryIndex;
        if ((uint)i >= (uint)_end || _items[i] != go) return;
        _items[i] = null;
        go.registryIndex = -1;
        _holes++;
        _version++;
        if (_holes > 64 && _holes * 2 > _end) Compact();
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _end);
        _end = _holes = 0;
        _version++;
    }

    private void Compact()
    {
        int n = 0;
        for (int i = 0; i < _end; i++)
        {
            GameObject? go = _items[i];
            if (go is null) continue;
            go.registryIndex = n;
            _items[n++] = go;
        }
        Array.Clear(_items, n, _end - n);
        _end = n;
        _holes = 0;
    }

    public Enumerator GetEnumerator() => new(this);

    /// <summary>The live objects, oldest first; like a list's, it fails if objects are added or removed meanwhile.</summary>
    public struct Enumerator
    {
        private readonly ObjectRegistry _r;
        private readonly int _version;
        private int _i;

        internal Enumerator(ObjectRegistry r)
        {
            _r = r;
            _version = r._version;
            _i = -1;
            Current = null!;
        }

        public GameObject Current { get; private set; }

        public bool MoveNext()
        {
            if (_version != _r._version) throw new InvalidOperationException("Objects were added or removed while they were being listed.");
            while (++_i < _r._end)
            {
                GameObject? go = _r._items[_i];
                if (go is null) continue;
                Current = go;
                return true;
            }
            return false;
        }
    }

    /// <summary>A copy of the live objects that pass <paramref name="keep"/>, oldest first.</summary>
    public List<GameObject> Where(Func<GameObject, bool> keep)
    {
        var list = new List<GameObject>();
        foreach (GameObject go in this)
            if (keep(go)) list.Add(go);
        return list;
    }
}
