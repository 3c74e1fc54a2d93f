using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// A builder of a fresh object tree. Instantiating runs the builder, places the result, and wakes its
/// components once their fields are wired. Two instances never share mutable state.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    public string name { get; }

    public GameObject Instantiate() => Instantiate(null, null, null);

    public GameObject Instantiate(Transform parent) => Instantiate(null, null, parent);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiate((Vector3?)position, rotation, parent);

    private GameObject Instantiate(Vector3? position, Quaternion? rotation, Transform? parent)
    {
        using (SceneGraph.BeginBatch())
        {
            GameObject go = _build();
            if (parent is not null) go.transform.SetParent(parent, false);
            if (position.HasValue) go.transform.position = position.Value;
            if (rotation.HasValue) go.transform.rotation = rotation.Value;
            return go;
        }
    }

    public override string ToString() => name;
}
