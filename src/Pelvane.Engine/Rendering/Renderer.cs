namespace Pelvane.Engine;

/// <summary>Draws geometry with materials, one per sub-mesh. Hidden when disabled or when its object is inactive.</summary>
public abstract class Renderer : Behaviour
{
    private Material[] _materials = { new() };

    public Material material
    {
        get => _materials.Length > 0 ? _materials[0] : (_materials = new[] { new Material() })[0];
        set
        {
            if (_materials.Length == 0) _materials = new[] { value };
            else _materials[0] = value;
        }
    }

    public Material sharedMaterial
    {
        get => material;
        set => material = value;
    }

    public Material[] materials
    {
        get => _materials;
        set => _materials = value ?? Array.Empty<Material>();
    }

    public Material[] sharedMaterials
    {
        get => materials;
        set => materials = value;
    }

    /// <summary>Backend's per-renderer data (blended skin, batching state); opaque to the engine.</summary>
    internal object? backendData;

    /// <summary>Casts a shadow from the sun.</summary>
    public bool castShadows { get; set; } = true;

    /// <summary>Only cameras whose culling mask includes this layer bit draw it.</summary>
    public int renderLayer => gameObject.layer;

    /// <summary>The mesh this renderer draws, or null.</summary>
    public abstract Mesh? DrawnMesh { get; }

    public Bounds bounds
    {
        get
        {
            Mesh? m = DrawnMesh;
            return m is null ? new Bounds(transform.position, System.Numerics.Vector3.Zero) : m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    protected override void OnEnable() => RenderRegistry.Renderers.Add(this);

    protected override void OnDisable() => RenderRegistry.Renderers.Remove(this);
}
