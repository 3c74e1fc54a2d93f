using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Pelvane.Engine;

// Jitter2 keeps the broad phase's shape pairs in an open-addressed table of at least 16 384 slots and walks every
// slot at the start of each step. A race has a few hundred pairs, so most of that walk (about 20 µs, a third of a
// car's step) reads empty slots. Before each step the table is fitted to about four slots a pair with the
// library's own rehash; it grows back by itself when pairs are added. The order pairs are met in changes with the
// table's size, which the solver does not depend on (contacts are solved by island and shape id).
public static partial class Physics
{
    /// <summary>Fewest slots the pair table is fitted to.</summary>
    private const int FewestPairSlots = 512;

    private static readonly FieldInfo? PairSetField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly MethodInfo? PairSetResize =
        PairSetField?.FieldType.GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);

    private static bool _pairTableUnfittable;

    private static readonly FieldInfo? PairSlotsField = PairSetField?.FieldType.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);

    private static readonly MethodInfo? PairSetRemoveAt =
        PairSetField?.FieldType.GetMethod("Remove", BindingFlags.Public | BindingFlags.Instance, [typeof(int)]);

    private static object? _pairSet;
    private static Func<int, bool>? _removePairAt;
    private static bool _pairTableUnprunable;

    /// <summary>Shrinks the pair table when it has far more slots than its pairs need.</summary>
    private static void FitPairTable()
    {
        (int slots, int pairs) = _world.DynamicTree.HashSetInfo;
        int fitted = FewestPairSlots;
        while (fitted < 4 * pairs) fitted *= 2;
        if (slots <= 2 * fitted) return;
        if (_pairTableUnfittable) return;
        try
        {
            if (PairSetField?.GetValue(_world.DynamicTree) is not { } set || PairSetResize is null)
                throw new MissingMemberException("DynamicTree", "potentialPairs");
            PairSetResize.Invoke(set, [fitted]);
        }
        catch (Exception e) when (e is MemberAccessException or TargetInvocationException or ArgumentException)
        {
            // Another Jitter2 version: the steps only walk the larger table.
            Log.Warning($"physics: the broad phase's pair table cannot be fitted ({e.GetType().Name})");
            _pairTableUnfittable = true;
        }
    }

    /// <summary>
    /// Takes out the pairs whose fattened boxes no longer meet. Jitter2 looks for such pairs in a 128th of the table a
    /// step, so a car keeps every road triangle it passed in the last two or three seconds, several hundred pairs that
    /// each step's narrow phase walks again. A pair whose fattened boxes are apart cannot touch before one of its shapes
    /// leaves its box, and a shape that does so is put back into the tree and meets its neighbours afresh.
    /// </summary>
    private static void PruneApartPairs()
    {
        if (_pairTableUnprunable) return;
        try
        {
            if (_removePairAt is null || _pairSet != PairSetField?.GetValue(_world.DynamicTree))
            {
                _pairSet = PairSetField?.GetValue(_world.DynamicTree);
                if (_pairSet is null || PairSetRemoveAt is null || PairSlotsField is null)
                    throw new MissingMemberException("PairHashSet", "Remove");
                _removePairAt = PairSetRemoveAt.CreateDelegate<Func<int, bool>>(_pairSet);
            }
            if (PairSlotsField!.GetValue(_pairSet) is not Array slotArray || Marshal.SizeOf(slotArray.GetType().GetElementType()!) != sizeof(long))
                throw new MissingMemberException("PairHashSet", "Slots");
            ReadOnlySpan<DynamicTree.Node> nodes = _world.DynamicTree.Nodes;
            Span<long> slots = MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(slotArray)), slotArray.Length);
            for (int i = 0; i < slots.Length; i++)
            {
                long pair = slots[i];
                if (pair == 0) continue;
                int a = (int)pair, b = (int)(pair >> 32);
                if (!TreeBox.Disjoint(nodes[a].ExpandedBox, nodes[b].ExpandedBox)) continue;
                // The table closes the gap by moving a later pair into this slot: look at it again.
                if (!_removePairAt(i)) continue;
                // A table that shrank after the removal has new slots: the next step goes on.
                if (PairSlotsField.GetValue(_pairSet) != slotArray) break;
                i--;
            }
        }
        catch (Exception e) when (e is MemberAccessException or TargetInvocationException or ArgumentException or InvalidCastException)
        {
            Log.Warning($"physics: the broad phase's pair table cannot be pruned ({e.GetType().Name})");
            _pairTableUnprunable = true;
        }
    }
}
