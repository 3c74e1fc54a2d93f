/*
 * Keeps an object's components and its place in the active hierarchy. Whether an object is active
 * depends on its own switch and on its parent, and the result is stored; SetActive and
 * OnParentChanged recompute it and push a change down through components and then children.
 * Components enter through AttachComponent, which links the owner before anything else hears of
 * them. Searches walk the component list and the transform tree directly, while lookups by name or
 * tag and messages go to SceneGraph.
 */
using System.Buffers;
using System.Numerics;

namespace Pelvane.Engine;

/// <summary>A named, tagged scene object with a transform and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Stored result of the object's own switch and its parent's stored state; only
    /// UpdateActiveInHierarchy changes it after construction.
    /// </summary>
    private bool _activeInHierarchy;
    private string _tag = "Untagged";

    /// <summary>Where the scene graph's registry keeps this object (-1 once removed).</summary>
    internal int registryIndex = -1;

    public Transform transform { get; }

    /// <summary>The scene that owns this object (its root's scene).</summary>
    public Scene scene { get; internal set; }

    public int layer { get; set; }

    public string tag
    {
        get => _tag;
        // Null and empty both become "Untagged", so the tag is never null.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public GameObject(string name = "GameObject", params Type[] components) : this(name, null, components) { }

    public GameObject(string name, Transform? parent, params Type[] components)
    {
        this.name = name;
        transform = new Transform(this);
        _components.Add(transform);
        scene = SceneGraph.SceneForNewObjects;
        SceneGraph.Register(this);
        // Only a root is set active outright. Under a parent the flag starts false and has to be
        // worked out from the parent's state.
        if (parent is not null) transform.SetParent(parent, false);
        else _activeInHierarchy = true;
        // Added last, so each component's first notice comes when the transform, scene and parent
        // are already in place.
        foreach (Type t in components) AddComponent(t);
    }

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// A destroyed object reads as inactive even while its stored flag is still true.
    /// </summary>
    public bool activeInHierarchy => _activeInHierarchy && !destroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        UpdateActiveInHierarchy();
    }

    public bool CompareTag(string t) => _tag == t;

    internal IReadOnlyList<Component> Components => _components;

    internal void OnParentChanged()
    {
        Transform? p = transform.parent;
        // A child takes its parent's scene; an object that becomes a root keeps the scene it had.
        if (p is not null) scene = p.gameObject.scene;
        UpdateActiveInHierarchy();
    }

    private void UpdateActiveInHierarchy()
    {
        Transform? p = transform.parent;
        // An object switched on under an inactive parent gets false here; when the parent is
        // activated later, the walk over the children reaches it and gives true.
        bool now = _activeSelf && (p is null || p.gameObject._activeInHierarchy);
        // The children depend on this flag alone, so when it has not changed the walk can stop
        // here. Switching off an object whose parent is already inactive sends no notices.
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // Copies (from a pool: whole trees switch at once): a notice may add or remove components or children.
        // The transform, always first, takes no notice: an object with nothing else (most of a built tree) skips the copy.
        int n = _components.Count;
        if (n > 1)
        {
            // A rented array may be longer than asked for, so the loops run to the saved count,
            // not to its length. It is cleared on return so the pool does not keep components
            // alive.
            Component[] comps = ArrayPool<Component>.Shared.Rent(n);
            _components.CopyTo(comps);
            try
            {
                for (int i = 0; i < n; i++) comps[i].OnHierarchyActiveChanged(now);
            }
            finally
            {
                ArrayPool<Component>.Shared.Return(comps, clearArray: true);
            }
        }
        // Read after the component notices, so children those notices added or removed are
        // accounted for. A parent's components hear of the change before its children do.
        IReadOnlyList<Transform> children = transform.children;
        int m = children.Count;
        if (m == 0) return;
        Transform[] kids = ArrayPool<Transform>.Shared.Rent(m);
        for (int i = 0; i < m; i++) kids[i] = children[i];
        try
        {
            for (int i = 0; i < m; i++) kids[i].gameObject.UpdateActiveInHierarchy();
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(kids, clearArray: true);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type t)
    {
        // The type needs a public parameterless constructor and must derive from Component, or
        // this throws.
        var c = (Component)(Activator.CreateInstance(t) ?? throw new ArgumentException($"Cannot create {t}"));
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Object {name} was destroyed.");
        c.Attach(this);
        _components.Add(c);
        // Behaviours are handed to the scene graph, which runs their lifecycle. Other components
        // are told the current state at once, even when it is inactive.
        if (c is Behaviour b) SceneGraph.OnBehaviourAdded(b);
        else c.OnHierarchyActiveChanged(activeInHierarchy);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface as well as a component class. The first match in the order of
        // adding wins, and destroyed components still in the list are passed over.
        foreach (Component c in _components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        T? c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active.
        if (!includeInactive && !activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        // Depth first: a match deep under the first child is found before one directly on the
        // second.
        foreach (Transform child in transform.children)
        {
            T? found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        // One list is shared by the whole walk, so results come out parent first, then each
        // child's branch in turn.
        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.activeInHierarchy) return;
            foreach (Component c in go._components)
                if (c is T t && !c.destroyed) into.Add(t);
            foreach (Transform child in go.transform.children) Collect(child.gameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself, so its own component wins over an ancestor's. Inactive
        // objects are searched too.
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            T? c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first active object with this name in any loaded scene, or null.</summary>
    public static GameObject? Find(string name) => SceneGraph.FindByName(name);

    /// <summary>How many objects exist now, in every loaded scene (for benchmarks and leak checks).</summary>
    public static int liveCount => SceneGraph.LiveObjectCount;

    public static GameObject? FindWithTag(string tag) => SceneGraph.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => SceneGraph.FindAllWithTag(tag);

    /// <summary>Makes an object with the given built-in shape (see <see cref="Primitives"/>).</summary>
    public static GameObject CreatePrimitive(PrimitiveType type) => Primitives.Create(type);

    public void SendMessage(string method) => SceneGraph.SendMessage(this, method, null);

    public void SendMessage(string method, object? arg) => SceneGraph.SendMessage(this, method, arg);

    public void BroadcastMessage(string method, object? arg = null)
    {
        SceneGraph.SendMessage(this, method, arg);
        // Children are copied after this object has handled the message, because a handler further
        // down may change the list.
        foreach (Transform c in transform.children.ToArray()) c.gameObject.BroadcastMessage(method, arg);
    }

    internal void SetPoseUnchecked(Vector3 position, Quaternion rotation) => transform.SetPositionAndRotation(position, rotation);
}
