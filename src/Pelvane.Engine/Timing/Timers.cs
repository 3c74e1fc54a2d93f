/*
 * Schedule resolves a method name to a bound delegate and queues it in Added; Run merges the queue
 * into Entries, then makes the calls that are due. Calls scheduled during a pass therefore wait
 * for the next one, even with zero delay. Cancelled entries are only flagged, and leave the list
 * when the pass ends.
 */
using System.Reflection;

namespace Pelvane.Engine;

/// <summary>Delayed and repeating calls of a named method on a component, run once per frame after Update.</summary>
internal static class Timers
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        public float Due;
        public float Repeat;
        public bool Cancelled;
    }

    private static readonly List<Entry> Entries = new();
    private static readonly List<Entry> Added = new();
    /// <summary>
    /// Failed lookups are cached too, as null, so a wrong name is searched by reflection once per
    /// type.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

    public static void Schedule(Behaviour owner, string name, float delay, float repeat)
    {
        MethodInfo? m = Find(owner.GetType(), name);
        if (m is null)
        {
            Log.Warning($"Invoke: {owner.GetType().Name} has no parameterless method named {name}.");
            return;
        }
        Action call = (Action)Delegate.CreateDelegate(typeof(Action), owner, m);
        Added.Add(new Entry { Owner = owner, Name = name, Call = call, Due = SceneGraph.FrameTime + MathF.Max(0f, delay), Repeat = repeat });
    }

    private static MethodInfo? Find(Type t, string name)
    {
        if (Methods.TryGetValue((t, name), out MethodInfo? m)) return m;
        // Walks from the most derived type up, because reflection on a derived type does not
        // return private methods of its bases.
        for (Type? c = t; c is not null && m is null; c = c.BaseType)
            m = c.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (m is not null && m.ReturnType != typeof(void)) m = null;
        Methods[(t, name)] = m;
        return m;
    }

    public static void Cancel(Behaviour owner, string? name)
    {
        // Flags rather than removes, since a call made from Run's loop may cancel and the indices
        // must not shift.
        foreach (Entry e in Entries)
            if (e.Owner == owner && (name is null || e.Name == name)) e.Cancelled = true;
        Added.RemoveAll(e => ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name));
    }

    public static bool IsScheduled(Behaviour owner, string? name)
    {
        foreach (Entry e in Entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) return true;
        foreach (Entry e in Added)
            if (ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) return true;
        return false;
    }

    public static void Run(float now)
    {
        if (Added.Count > 0)
        {
            Entries.AddRange(Added);
            Added.Clear();
        }
        // Run every call that is due; a repeating call that fell behind catches up one call per pass.
        for (int i = 0; i < Entries.Count; i++)
        {
            Entry e = Entries[i];
            if (e.Cancelled) continue;
            if (e.Owner.destroyed) { e.Cancelled = true; continue; }
            // The small tolerance absorbs float rounding: an entry due at 1.0 already runs at
            // 0.999995.
            if (now + 1e-5f < e.Due) continue;
            // An inactive owner keeps its entry with Due unchanged, so an overdue call runs on the
            // first pass after reactivation.
            if (!e.Owner.gameObject.activeInHierarchy) continue;
            // Updated before the call, so a one-shot that throws is not retried and can reschedule
            // itself. With Due 1.0 and Repeat 0.5, a pass at 2.1 calls once and leaves Due at 1.5.
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            try
            {
                e.Call();
            }
            catch (Exception ex)
            {
                ComponentFault.Report(ex, e.Owner, e.Name);
            }
        }
        Entries.RemoveAll(e => e.Cancelled);
    }

    /// <summary>
    /// Methods is kept, as its entries depend on types and not on any owner.
    /// </summary>
    public static void Clear()
    {
        Entries.Clear();
        Added.Clear();
    }
}
