using System.Reflection;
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
}
