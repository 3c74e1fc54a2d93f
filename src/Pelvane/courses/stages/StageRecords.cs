using System.Reflection;
using Pelvane.Store;

namespace Pelvane.Courses.Stages;

/// <summary>
/// Best totals are stored under the stage's own name, which a stage text chooses freely. A name that is one of the
/// game's own store keys ("money", "time", "carlev3" ...) would overwrite coins, options or car levels when the
/// stage is finished, so such names keep no record.
/// </summary>
public static class StageRecords
{
    private static readonly HashSet<string> Fixed = new(StringComparer.Ordinal);
    private static readonly List<string> PerCar = new();

    static StageRecords()
    {
        foreach (FieldInfo f in typeof(StoreKeys).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (!f.IsLiteral || f.GetRawConstantValue() is not string key) continue;
            Fixed.Add(key);
            if (f.Name.EndsWith("Base", StringComparison.Ordinal)) PerCar.Add(key);
        }
    }

    /// <summary>Whether <paramref name="name"/> is a key the game itself keeps (a fixed key, or a per-car key).</summary>
    public static bool IsReserved(string name)
    {
        if (Fixed.Contains(name)) return true;
        foreach (string b in PerCar)
        {
            if (name.Length <= b.Length || !name.StartsWith(b, StringComparison.Ordinal)) continue;
            bool digits = true;
            for (int i = b.Length; i < name.Length && digits; i++) digits = char.IsAsciiDigit(name[i]);
            if (digits) return true;
        }
        return false;
    }
}
