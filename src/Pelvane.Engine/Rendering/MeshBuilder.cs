/*
 * Gathers geometry in growing lists and copies it into a Mesh when Build is called. Boxes are made
 * of quads, and quads and triangles go through AddVertex and AddIndices, which append to the
 * shared lists. Set VertexColor before adding vertices and SubMesh before adding faces, since both
 * are read at the moment of the call. Append merges another builder under a transform, keeping its
 * sub-mesh numbers and colours.
 */
using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// Collects vertices and faces and makes a <see cref="Mesh"/>. Faces are given clockwise as seen from their
/// front (the game's winding), e.g. a quad's corners as bottom-left, top-left, top-right, bottom-right.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The four vertex lists run in parallel: entry i of each describes vertex i, so they must grow
    /// together.
    /// </summary>
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    /// <summary>
    /// One index list per sub-mesh, three indices to a face, all pointing into the same vertex
    /// lists.
    /// </summary>
    private readonly List<List<int>> _sub = new() { new List<int>() };

    public int VertexCount => _v.Count;

    /// <summary>Sub-mesh that new faces go into (one material each).</summary>
    public int SubMesh { get; set; }

    /// <summary>Colour given to new vertices.</summary>
    public Color VertexColor { get; set; } = Color.white;

    /// <summary>
    /// Returns the new vertex's index, to be passed to AddIndices.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _v.Add(position);
        _n.Add(normal);
        _uv.Add(uv);
        _c.Add(VertexColor);
        return _v.Count - 1;
    }

    public void AddIndices(int a, int b, int c)
    {
        while (_sub.Count <= SubMesh) _sub.Add(new List<int>());
        // The list for SubMesh exists by now, along with empty ones for any skipped numbers; a
        // negative SubMesh throws here.
        List<int> list = _sub[SubMesh];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>A flat-shaded triangle.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        // The corners get their own vertices with one common normal, which keeps the face flat;
        // sharing vertices with neighbours would need a shared normal.
        Vector3 n = FaceNormal(a, b, c);
        int i = AddVertex(a, n, ua), j = AddVertex(b, n, ub), k = AddVertex(c, n, uc);
        AddIndices(i, j, k);
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c) => AddTriangle(a, b, c, Vector2.Zero, new Vector2(0f, 1f), Vector2.One);

    /// <summary>A flat-shaded quad from four corners clockwise seen from the front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        Vector3 n = FaceNormal(a, b, c);
        // If a, b and c span no area, for example when a equals b, the other half of the quad
        // supplies the normal.
        if (n == Vector3.Zero) n = FaceNormal(a, c, d);
        int i = AddVertex(a, n, ua), j = AddVertex(b, n, ub), k = AddVertex(c, n, uc), l = AddVertex(d, n, ud);
        AddIndices(i, j, k);
        AddIndices(i, k, l);
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        => AddQuad(a, b, c, d, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f));

    /// <summary>An axis-aligned box (outward faces) around <paramref name="center"/>, rotated by <paramref name="rotation"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        Vector3 h = size * 0.5f;
        // Turns corner signs into a position: scaled by the half size, rotated about the centre,
        // then moved there. P(-1, 1, -1) is the left, top, back corner before rotation.
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        // Each face: corners clockwise seen from outside.
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), UV(0, 0), UV(0, size.Y), UV(size.X, size.Y), UV(size.X, 0)); // back (-Z)
        // Texture coordinates are measured in box units, so a face 4 wide and 2 high runs from
        // 0..4 and 0..2, and the texture density stays the same whatever the size.
        AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), UV(0, 0), UV(0, size.Y), UV(size.X, size.Y), UV(size.X, 0));     // front (+Z)
        AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), UV(0, 0), UV(0, size.Y), UV(size.Z, size.Y), UV(size.Z, 0)); // left (-X)
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), UV(0, 0), UV(0, size.Y), UV(size.Z, size.Y), UV(size.Z, 0));     // right (+X)
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), UV(0, 0), UV(0, size.Z), UV(size.X, size.Z), UV(size.X, 0));     // top (+Y)
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), UV(0, 0), UV(0, size.Z), UV(size.X, size.Z), UV(size.X, 0)); // bottom (-Y)
    }

    public void AddBox(Vector3 center, Vector3 size) => AddBox(center, size, Quaternion.Identity);

    /// <summary>Appends another builder's geometry, transformed by <paramref name="m"/>.</summary>
    public void Append(MeshBuilder other, Matrix4x4 m)
    {
        // Copied indices are shifted by the vertices already here: with 24 present, the other
        // builder's index 5 becomes 29.
        int baseIndex = _v.Count;
        // A negative determinant means the transform mirrors, which reverses the winding; swapping
        // the last two indices of each face below turns its front outward again.
        bool flip = m.GetDeterminant() < 0f;
        for (int i = 0; i < other._v.Count; i++)
        {
            _v.Add(Vector3.Transform(other._v[i], m));
            Vector3 n = Vector3.TransformNormal(other._n[i], m);
            // Scaling changes a normal's length, so restore it to 1; one that collapses to almost
            // nothing becomes straight up instead of dividing by zero.
            _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(other._uv[i]);
            _c.Add(other._c[i]);
        }
        for (int s = 0; s < other._sub.Count; s++)
        {
            while (_sub.Count <= s) _sub.Add(new List<int>());
            // Faces go to the same sub-mesh number they had in the other builder; this builder's
            // SubMesh is not consulted.
            List<int> src = other._sub[s];
            for (int i = 0; i + 2 < src.Count; i += 3)
            {
                if (flip) { _sub[s].Add(baseIndex + src[i]); _sub[s].Add(baseIndex + src[i + 2]); _sub[s].Add(baseIndex + src[i + 1]); }
                else { _sub[s].Add(baseIndex + src[i]); _sub[s].Add(baseIndex + src[i + 1]); _sub[s].Add(baseIndex + src[i + 2]); }
            }
        }
    }

    /// <summary>
    /// The lists are copied to arrays, so the builder can go on growing without altering a mesh it
    /// already made. Assigning the vertices also computes the mesh's bounds.
    /// </summary>
    public Mesh Build(string name = "Mesh")
    {
        var m = new Mesh { name = name };
        m.vertices = _v.ToArray();
        m.normals = _n.ToArray();
        m.uv = _uv.ToArray();
        m.colors = _c.ToArray();
        int subs = Math.Max(1, _sub.Count);
        m.subMeshCount = subs;
        for (int s = 0; s < _sub.Count; s++) m.SetTriangles(_sub[s].ToArray(), s);
        return m;
    }

    /// <summary>
    /// Unit normal for corners clockwise from the front: (0,0,0), (0,1,0), (1,1,0) give (0,0,-1),
    /// facing -Z. Corners on one line, or nearly so, give zero, which AddQuad tests for.
    /// </summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float l = n.Length();
        return l > 1e-12f ? n / l : Vector3.Zero;
    }

    private static Vector2 UV(float u, float v) => new(u, v);
}
