/*
 * Decides which method of a component a remote call runs. NetworkView.ReceiveCall asks Match about
 * each component; Match takes the type's table from a shared cache, which Read fills by reflection
 * on first request, then compares argument kinds. Methods that KindsOf cannot describe never enter
 * the table, so no call reaches them.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Pelvane.Realtime;

namespace Pelvane.Platform.Realtime;

/// <summary>The <see cref="RoomCallAttribute"/> methods of a component type, by name, read once per type.</summary>
internal static class RoomCallTargets
{
    internal sealed record Target(MethodInfo Method, RoomValueKind[] Kinds);

    private static readonly ConcurrentDictionary<Type, Dictionary<string, Target[]>> ByType = new();

    public static IReadOnlyDictionary<string, Target[]> Of(Type type) => ByType.GetOrAdd(type, Read);

    /// <summary>The marked method of <paramref name="type"/> that takes exactly these arguments, or null.</summary>
    public static MethodInfo? Match(Type type, string name, RoomValue[] args)
    {
        if (!Of(type).TryGetValue(name, out Target[]? targets)) return null;
        // Targets stand most derived class first, so a method that hides a base one of the same
        // signature wins.
        foreach (Target t in targets)
        {
            if (t.Kinds.Length != args.Length) continue;
            bool fits = true;
            // Kinds must be equal, with no widening: (Int, Int) fails against (Int, Float) at i =
            // 1.
            for (int i = 0; i < args.Length && fits; i++) fits = t.Kinds[i] == args[i].Kind;
            if (fits) return t.Method;
        }
        return null;
    }

    private static Dictionary<string, Target[]> Read(Type type)
    {
        var found = new Dictionary<string, List<Target>>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Walks up class by class because GetMethods on the derived type alone would leave out
        // private methods of its bases.
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                // The attribute lookup includes inherited ones, so an unmarked override of a
                // marked method counts too.
                if (m.GetCustomAttribute<RoomCallAttribute>() is null || m.IsGenericMethodDefinition) continue;
                RoomValueKind[]? kinds = KindsOf(m);
                if (kinds is null) continue;
                MethodInfo top = m.GetBaseDefinition();
                var list = found.TryGetValue(m.Name, out var l) ? l : found[m.Name] = new List<Target>();
                // An override and its base are one target.
                if (list.Any(x => x.Method.GetBaseDefinition() == top)) continue;
                list.Add(new Target(m, kinds));
            }
        }
        return found.ToDictionary(p => p.Key, p => p.Value.ToArray(), StringComparer.Ordinal);
    }

    /// <summary>
    /// Null when any parameter is of another type, ref and out included; a method without
    /// parameters gives an empty array and takes calls without arguments.
    /// </summary>
    private static RoomValueKind[]? KindsOf(MethodInfo m)
    {
        ParameterInfo[] ps = m.GetParameters();
        var kinds = new RoomValueKind[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            Type p = ps[i].ParameterType;
            if (p == typeof(bool)) kinds[i] = RoomValueKind.Bool;
            else if (p == typeof(int)) kinds[i] = RoomValueKind.Int;
            else if (p == typeof(float)) kinds[i] = RoomValueKind.Float;
            else if (p == typeof(string)) kinds[i] = RoomValueKind.String;
            else return null;
        }
        return kinds;
    }
}
