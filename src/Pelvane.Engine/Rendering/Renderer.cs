namespace Pelvane.Engine;

/// <summary>Draws geometry with materials, one per sub-mesh. Hidden when disabled or when its object is inactive.</summary>
public abstract class Renderer : Behaviour
{
    // The default material is made when first read: most renderers are given a shared one at once, and a stage
    // laying thousands of them would otherwise make (and drop) a material with its property tables for each.
    private Material[]? _materials;

    public Material material
    {
        get => _materials is { Length: > 0 } m ? m[0] : (_materials = new[] { new Material() })[0];
        set
        {
            if (_materials is null || _materials.Length == 0) _materials = new[] { value };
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
        get => _materials ??= new[] { new Material() };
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
