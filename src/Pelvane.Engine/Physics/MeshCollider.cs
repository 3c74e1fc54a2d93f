using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pelvane.Engine;

/// <summary>
/// A collider from a mesh: its triangles when static and not convex (road surfaces, walls), or the convex
/// hull of its points (loose objects, trigger zones). A mesh on a moving body is always used as a hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private bool _convex;

    public Mesh? sharedMesh { get => _mesh; set { _mesh = value; Changed(); } }

    public bool convex { get => _convex; set { _convex = value; Changed(); } }

    internal override IEnumerable<RigidBodyShape> BuildShapes(Matrix4x4 toBody, bool forDynamicBody)
    {
        if (_mesh is null || _mesh.vertexCount == 0) yield break;
        Vector3[] v = _mesh.vertices;
        if (_convex || forDynamicBody)
        {
            var pts = new JVector[v.Length];
            for (int i = 0; i < v.Length; i++) pts[i] = Vector3.Transform(v[i], toBody).J();
            PointCloudShape? hull = null;
            try
            {
                hull = new PointCloudShape(pts);
            }
            catch (InvalidOperationException)
            {
                Log.Warning($"MeshCollider on {name}: the mesh encloses no volume; no collider made.");
            }
            if (hull is not null)
            {
                hull.Shift = JVector.Zero;
                yield return hull;
            }
            yield break;
        }

        bool mirrored = toBody.GetDeterminant() < 0f;
        var tris = new List<JTriangle>();
        for (int s = 0; s < _mesh.subMeshCount; s++)
        {
            int[] idx = _mesh.GetTriangles(s);
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                if ((uint)a >= v.Length || (uint)b >= v.Length || (uint)c >= v.Length) continue;
                JVector pa = Vector3.Transform(v[a], toBody).J();
                JVector pb = Vector3.Transform(v[b], toBody).J();
                JVector pc = Vector3.Transform(v[c], toBody).J();
                // A mirrored placement turns the winding over; swap so faces keep pointing out.
                tris.Add(mirrored ? new JTriangle(pa, pc, pb) : new JTriangle(pa, pb, pc));
            }
        }
        if (tris.Count == 0) yield break;
        TriangleMesh tm;
        try
        {
            tm = new TriangleMesh(tris.ToArray(), true);
        }
        catch (Exception e)
        {
            Log.Warning($"MeshCollider on {name}: {e.Message}");
            yield break;
        }
        foreach (TriangleShape t in TriangleShape.CreateAllShapes(tm)) yield return t;
    }
}
