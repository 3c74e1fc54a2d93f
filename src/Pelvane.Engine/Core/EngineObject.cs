using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null, so references to things
/// that went away with their scene read as "nothing there" instead of throwing.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";
    internal bool destroyed;

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of the current frame (or after <paramref name="delay"/> seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        SceneGraph.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once, running the destroyed notices now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        SceneGraph.DestroyNow(obj);
    }

    /// <summary>Keeps a root object alive when another scene replaces the current one.</summary>
    public static void DontDestroyOnLoad(GameObject go) => SceneGraph.KeepAcrossLoads(go.transform.root.gameObject);

    public static GameObject Instantiate(Template template) => template.Instantiate();

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);

    public static GameObject Instantiate(Template template, Transform parent) => template.Instantiate(parent);

    public static T? FindObjectOfType<T>() where T : Component => SceneGraph.FindObjectOfType<T>();

    public static List<T> FindObjectsOfType<T>() where T : Component => SceneGraph.FindObjectsOfType<T>();

    protected internal virtual void OnDestroyInternal() { }
}
