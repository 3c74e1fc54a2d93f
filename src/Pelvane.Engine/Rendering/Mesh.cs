using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, vertex colours, one index list per sub-mesh
/// (one material each) and blend shapes. Front faces wind clockwise seen from the front, so a face's normal is
/// Cross(v1 - v0, v2 - v0). The renderer re-uploads a mesh whenever <see cref="version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    private readonly List<BlendShape> _blendShapes = new();

    public string name { get; set; } = "Mesh";

    /// <summary>Bumped on every change; the renderer keys its GPU copy on it.</summary>
    public int version { get; private set; }

    /// <summary>Set when vertex data changes every frame (particles, trails); the renderer streams it.</summary>
    public bool isDynamic { get; set; }

    public Bounds bounds { get; private set; }

    /// <summary>Backend's cached GPU data; opaque to the engine.</summary>
    internal object? gpuHandle;
    internal int gpuVersion = -1;

    public sealed class BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals)
    {
        public string name { get; } = name;
        public Vector3[] deltaVertices { get; } = deltaVertices;
        public Vector3[]? deltaNormals { get; } = deltaNormals;
    }

    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); Touch(); RecalculateBounds(); }
    }

    public Vector3[] normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); Touch(); }
    }

    public Vector2[] uv
    {
        get => _uv;
        set { _uv = value ?? Array.Empty<Vector2>(); Touch(); }
    }

    public Color[] colors
    {
        get => _colors;
        set { _colors = value ?? Array.Empty<Color>(); Touch(); }
    }

    /// <summary>All sub-meshes' indices, concatenated. Setting it makes a single sub-mesh.</summary>
    public int[] triangles
    {
        get => _subMeshes.Count == 1 ? _subMeshes[0] : _subMeshes.SelectMany(s => s).ToArray();
        set
        {
            _subMeshes.Clear();
            _subMeshes.Add(value ?? Array.Empty<int>());
            Touch();
        }
    }

    public int vertexCount => _vertices.Length;

    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            while (_subMeshes.Count < value) _subMeshes.Add(Array.Empty<int>());
            while (_subMeshes.Count > Math.Max(1, value)) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            Touch();
        }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] indices, int subMesh)
    {
        subMeshCount = Math.Max(subMeshCount, subMesh + 1);
        _subMeshes[subMesh] = indices ?? Array.Empty<int>();
        Touch();
    }

    public int blendShapeCount => _blendShapes.Count;

    public BlendShape GetBlendShape(int index) => _blendShapes[index];

    public void AddBlendShape(string shapeName, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (deltaVertices.Length != _vertices.Length) throw new ArgumentException("A blend shape needs one delta per vertex.");
        _blendShapes.Add(new BlendShape(shapeName, deltaVertices, deltaNormals));
        Touch();
    }

    public int GetBlendShapeIndex(string shapeName) => _blendShapes.FindIndex(b => b.name == shapeName);

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _subMeshes.Clear();
        _subMeshes.Add(Array.Empty<int>());
        _blendShapes.Clear();
        bounds = default;
        Touch();
    }

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void MarkChanged()
    {
        Touch();
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals from the faces around each vertex (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (int[] tris in _subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
                Vector3 f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += f;
                n[b] += f;
                n[c] += f;
            }
        }
        for (int i = 0; i < n.Length; i++)
        {
            float l = n[i].Length();
            n[i] = l > 1e-12f ? n[i] / l : Vector3.UnitY;
        }
        _normals = n;
        Touch();
    }

    private void Touch() => version++;
}
