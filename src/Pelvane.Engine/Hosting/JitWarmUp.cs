using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pelvane.Engine;

/// <summary>
/// Compiles the game's code on a background thread while the first scene runs. Methods are compiled fully
/// optimised on their first call, which for code that first runs in the middle of a race (the first time a chunk
/// of road is replaced, a car is rescued, a result window opens) would cost that frame several milliseconds.
/// </summary>
public static class JitWarmUp
{
    private static int _started;

    /// <summary>Starts compiling every method of the assemblies (once per process).</summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        var thread = new Thread(() => Compile(assemblies))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "jit warm-up",
        };
        thread.Start();
    }

    private static void Compile(Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
            | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (Assembly assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (Type type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (MethodBase m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() is null) continue;
                    try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                    catch (Exception) { /* a method the runtime will not compile ahead; it compiles when called */ }
                }
            }
        }
    }
}
