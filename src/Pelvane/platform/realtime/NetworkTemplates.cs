using Pelvane.Engine;

using System.Diagnostics.CodeAnalysis;

namespace Pelvane.Platform.Realtime;

/// <summary>
/// The objects a room can create by name ("car 0" .. "car 19"): each name's builder makes one whole object, which
/// gets its <see cref="NetworkView"/> identity before any of its components wakes.
/// </summary>
public static class NetworkTemplates
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);

    public static void Register(string name, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        Builders[name] = build;
    }

    public static bool Exists(string name) => name is not null && Builders.ContainsKey(name);

    public static IEnumerable<string> Names => Builders.Keys;

    internal static bool TryGet(string name, [NotNullWhen(true)] out Func<GameObject>? build) => Builders.TryGetValue(name, out build);

    /// <summary>Forgets every template (tests that register their own).</summary>
    public static void Clear() => Builders.Clear();
}
