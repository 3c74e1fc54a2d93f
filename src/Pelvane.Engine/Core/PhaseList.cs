/*
 * Add marks the behaviour with this list's bit and parks it in _pending. Run merges those into the
 * sorted _items, calls each one that is live and started, and at the end drops those no longer
 * live if MarkForSweep was called.
 */
namespace Pelvane.Engine;

/// <summary>
/// The behaviours that receive one kind of call (fixed step, frame, late frame), kept in execution order.
/// Additions during a pass wait for the next pass; removals are swept after it.
/// </summary>
internal sealed class PhaseList(int bit, string callback)
{
    private readonly List<Behaviour> _items = new();
    private readonly List<Behaviour> _pending = new();
    private bool _sweep;

    public int Count => _items.Count;

    public void Add(Behaviour b)
    {
        // The bit covers both lists, so adding twice has no effect.
        if ((b.phaseMask & bit) != 0) return;
        b.phaseMask |= bit;
        _pending.Add(b);
    }

    public void MarkForSweep() => _sweep = true;

    public void Run(Action<Behaviour> call)
    {
        Merge();
        for (int i = 0; i < _items.Count; i++)
        {
            Behaviour b = _items[i];
            // Checked at the moment of the call, so a behaviour switched off earlier in the pass
            // is skipped.
            if (!b.live || !b.started) continue;
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                ComponentFault.Report(e, b, callback);
            }
        }
        if (_sweep)
        {
            _items.RemoveAll(b =>
            {
                // One that is live again by now keeps its place and its bit.
                if (b.live) return false;
                b.phaseMask &= ~bit;
                return true;
            });
            _sweep = false;
        }
    }

    private void Merge()
    {
        if (_pending.Count == 0) return;
        foreach (Behaviour b in _pending)
        {
            // With orders 0 and 1000 listed, a newer behaviour of order 0 steps past 1000 and
            // lands between them.
            int i = _items.Count;
            while (i > 0 && Compare(_items[i - 1], b) > 0) i--;
            _items.Insert(i, b);
        }
        _pending.Clear();
    }

    internal static int Compare(Behaviour a, Behaviour b)
    {
        // Compares references because == treats two destroyed behaviours as equal.
        if (ReferenceEquals(a, b)) return 0;
        int c = SceneGraph.OrderOf(a).CompareTo(SceneGraph.OrderOf(b));
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    }

    public void Clear()
    {
        foreach (Behaviour b in _items) b.phaseMask &= ~bit;
        foreach (Behaviour b in _pending) b.phaseMask &= ~bit;
        _items.Clear();
        _pending.Clear();
    }
}
