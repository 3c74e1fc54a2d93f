using System.Buffers;
using System.Reflection;

namespace Pelvane.Engine;

public static partial class Physics
{
    /// <summary>
    /// Hands one trigger or collision notice to every awake behaviour of an active object (colliders take none).
    /// One that throws is logged and the others still get theirs; once <paramref name="stopWhenGone"/> is destroyed
    /// (a trigger notice that removed the other collider) the rest are skipped. An object none of whose behaviours
    /// handle <paramref name="method"/> is passed over: a car on the road gets a stay notice from every zone and
    /// surface it touches every step, and few of its behaviours care.
    /// </summary>
    private static void HandOut<T>(GameObject go, T info, ContactNotice kind, Collider? stopWhenGone, string what,
        NoticeMethod method, Action<Behaviour, T, ContactNotice> notice)
    {
        if (!go.activeInHierarchy || !AnyHandles(go, method)) return;
        // A notice may add or remove components: it goes to those there when it came, from a pooled copy.
        IReadOnlyList<Component> components = go.Components;
        int count = components.Count;
        Component[] those = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (int i = 0; i < count; i++) those[i] = components[i];
            for (int i = 0; i < count; i++)
            {
                Component comp = those[i];
                if (comp is not Behaviour b || comp is Collider || b.destroyed || !b.awoken) continue;
                try
                {
                    notice(b, info, kind);
                }
                catch (Exception e)
                {
                    ComponentFault.Report(e, b, $"{what} {kind}");
                }
                if (stopWhenGone is not null && stopWhenGone.destroyed) return;
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(those, clearArray: true);
        }
    }

    /// <summary>The notice methods a behaviour may override.</summary>
    [Flags]
    private enum NoticeMethod
    {
        None = 0,
        TriggerEnter = 1,
        TriggerStay = 2,
        TriggerExit = 4,
        CollisionEnter = 8,
        CollisionStay = 16,
        CollisionExit = 32,
    }

    private static NoticeMethod TriggerMethod(ContactNotice kind) => kind switch
    {
        ContactNotice.Enter => NoticeMethod.TriggerEnter,
        ContactNotice.Stay => NoticeMethod.TriggerStay,
        _ => NoticeMethod.TriggerExit,
    };

    private static NoticeMethod CollisionMethod(ContactNotice kind) => kind switch
    {
        ContactNotice.Enter => NoticeMethod.CollisionEnter,
        ContactNotice.Stay => NoticeMethod.CollisionStay,
        _ => NoticeMethod.CollisionExit,
    };

    private static readonly Dictionary<Type, NoticeMethod> Handled = new();

    /// <summary>Whether a behaviour on the object overrides one of <paramref name="methods"/>.</summary>
    private static bool AnyHandles(GameObject go, NoticeMethod methods)
    {
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component comp = components[i];
            if (comp is Behaviour && comp is not Collider && (HandledBy(comp.GetType()) & methods) != 0) return true;
        }
        return false;
    }

    private static NoticeMethod HandledBy(Type type)
    {
        if (Handled.TryGetValue(type, out NoticeMethod known)) return known;
        NoticeMethod found = NoticeMethod.None;
        foreach (NoticeMethod m in Enum.GetValues<NoticeMethod>())
        {
            if (m == NoticeMethod.None) continue;
            Type argument = m >= NoticeMethod.CollisionEnter ? typeof(Collision) : typeof(Collider);
            MethodInfo? declared = type.GetMethod("On" + m, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [argument]);
            if (declared is not null && declared.DeclaringType != typeof(Behaviour)) found |= m;
        }
        Handled[type] = found;
        return found;
    }
}
