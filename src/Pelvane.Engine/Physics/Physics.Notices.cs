namespace Pelvane.Engine;

public static partial class Physics
{
    /// <summary>
    /// Hands one trigger or collision notice to every awake behaviour of an active object (colliders take none).
    /// One that throws is logged and the others still get theirs; once <paramref name="stopWhenGone"/> is destroyed
    /// (a trigger notice that removed the other collider) the rest are skipped.
    /// </summary>
    private static void HandOut<T>(GameObject go, T info, ContactNotice kind, Collider? stopWhenGone, string what,
        Action<Behaviour, T, ContactNotice> notice)
    {
        if (!go.activeInHierarchy) return;
        foreach (Component comp in go.Components.ToArray())
        {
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
}
