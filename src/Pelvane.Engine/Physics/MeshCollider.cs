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
    // Triangle meshes in the collider's own (scaled, possibly mirrored) frame, shared by every object that uses
    // the same mesh the same way: a road piece cloned a hundred times builds its collision mesh once.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, Dictionary<(int, int, int, int), TriangleMesh?>> Shared = new();

    private Mesh? _mesh;
    private bool _convex;

    public Mesh? sharedMesh { get => _mesh; set { _mesh = value; Changed(); } }

    public bool convex { get => _convex; set { _convex = value; Changed(); } }

    /// <summary>
    /// Static and large (<see cref="Physics.JoinTriangleThreshold"/> triangles or more), laid while the game runs:
    /// build the collision mesh on a worker thread and join its triangles over several frames instead of stalling
    /// one. For content whose arrival the game waits for anyway (a player's stage model); see <see cref="joining"/>.
    /// </summary>
    public bool joinOverFrames { get; set; }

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

        TriangleMesh? tm = BuildTriangleMesh(_mesh, toBody);
        if (tm is null) yield break;
        foreach (TriangleShape t in TriangleShape.CreateAllShapes(tm)) yield return t;
    }

    /// <summary>
    /// For a static mesh collider placed by a rotation and a per-axis scale (no shear): the body's pose, and
    /// shapes from the shared triangle mesh for that scale. False when the placement shears.
    /// </summary>
    internal bool TryPlacedShapes(Matrix4x4 world, out Vector3 position, out Quaternion rotation, out List<RigidBodyShape> shapes)
    {
        shapes = new List<RigidBodyShape>();
        if (!TryPlacement(world, out position, out rotation, out Vector3 shared)) return false;
        if (!TryCachedMesh(shared, out TriangleMesh? tm))
        {
            tm = BuildTriangleMesh(_mesh!.vertices, Triangles(_mesh, copy: false), Matrix4x4.CreateScale(shared), out string? problem);
            if (problem is not null) Log.Warning($"MeshCollider on {name}: {problem}");
            CacheMesh(shared, _mesh.version, tm);
        }
        if (tm is null) return true;
        foreach (TriangleShape t in TriangleShape.CreateAllShapes(tm)) shapes.Add(t);
        return true;
    }

    /// <summary>
    /// The body's pose for a static mesh collider placed by a rotation and a per-axis scale (no shear), and the
    /// scale its triangle mesh is built for. False when the placement shears or there is no mesh to place.
    /// </summary>
    internal bool TryPlacement(Matrix4x4 world, out Vector3 position, out Quaternion rotation, out Vector3 shared)
    {
        position = default;
        rotation = Quaternion.Identity;
        shared = default;
        if (_mesh is null || _convex || _mesh.vertexCount == 0) return false;
        Vector3 r0 = new(world.M11, world.M12, world.M13), r1 = new(world.M21, world.M22, world.M23), r2 = new(world.M31, world.M32, world.M33);
        Vector3 scale = new(r0.Length(), r1.Length(), r2.Length());
        if (scale.X < 1e-6f || scale.Y < 1e-6f || scale.Z < 1e-6f) return false;
        Vector3 x = r0 / scale.X, y = r1 / scale.Y, z = r2 / scale.Z;
        if (MathF.Abs(Vector3.Dot(x, y)) > 1e-3f || MathF.Abs(Vector3.Dot(y, z)) > 1e-3f || MathF.Abs(Vector3.Dot(x, z)) > 1e-3f) return false;
        if (world.GetDeterminant() < 0f)
        {
            // A mirror: carry it in the mesh along local X, keep the body's turn proper.
            x = -x;
            scale.X = -scale.X;
        }
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        position = new Vector3(world.M41, world.M42, world.M43);
        // Placements whose scales differ only by rounding noise (a turned copy reads 0.99999994 or 1.0000001) share
        // one mesh, built for the rounded scale itself: built for whichever placement came first, a piece's
        // triangles would depend on what was laid before it, in this race or an earlier one.
        shared = new Vector3(RoundScale(scale.X), RoundScale(scale.Y), RoundScale(scale.Z));
        return true;
    }

    /// <summary>The triangle mesh already built for this collider's mesh at <paramref name="shared"/> scale, if any.</summary>
    internal bool TryCachedMesh(Vector3 shared, out TriangleMesh? tm)
    {
        tm = null;
        return _mesh is not null && Shared.GetOrCreateValue(_mesh).TryGetValue(Key(shared, _mesh.version), out tm);
    }

    /// <summary>Keeps a triangle mesh built for the mesh as it was at <paramref name="version"/>, for every collider using it.</summary>
    internal void CacheMesh(Vector3 shared, int version, TriangleMesh? tm)
    {
        if (_mesh is not null) Shared.GetOrCreateValue(_mesh)[Key(shared, version)] = tm;
    }

    private static (int, int, int, int) Key(Vector3 shared, int version) =>
        (BitConverter.SingleToInt32Bits(shared.X), BitConverter.SingleToInt32Bits(shared.Y), BitConverter.SingleToInt32Bits(shared.Z), version);

    /// <summary>Triangles of the collider's mesh, over all its sub-meshes.</summary>
    internal int triangleCount
    {
        get
        {
            if (_mesh is null) return 0;
            int n = 0;
            for (int s = 0; s < _mesh.subMeshCount; s++) n += _mesh.GetTriangles(s).Length / 3;
            return n;
        }
    }

    /// <summary>The index lists of a mesh's sub-meshes; copies when they are to be read on another thread.</summary>
    internal static int[][] Triangles(Mesh mesh, bool copy)
    {
        var lists = new int[mesh.subMeshCount][];
        for (int s = 0; s < lists.Length; s++) lists[s] = copy ? (int[])mesh.GetTriangles(s).Clone() : mesh.GetTriangles(s);
        return lists;
    }

    /// <summary>
    /// True while a large mesh that joins over frames (<see cref="joinOverFrames"/>) is not wholly in the physics
    /// world yet: waiting to be bound, or its triangles still being built or joined. Small meshes bind as any collider.
    /// </summary>
    public bool joining => Physics.IsJoining(this);

    /// <summary>The physics shapes this collider has in the world now: its triangles (as many as have joined), or one hull.</summary>
    public int shapeCount => shapes.Count;

    /// <summary>Rounds a scale to 16 bits after the binary point of its mantissa (about 1 part in 65 000), at any size.</summary>
    private static float RoundScale(float s) => BitConverter.Int32BitsToSingle((BitConverter.SingleToInt32Bits(s) + 0x40) & ~0x7F);

    private TriangleMesh? BuildTriangleMesh(Mesh mesh, Matrix4x4 toBody)
    {
        TriangleMesh? tm = BuildTriangleMesh(mesh.vertices, Triangles(mesh, copy: false), toBody, out string? problem);
        if (problem is not null) Log.Warning($"MeshCollider on {name}: {problem}");
        return tm;
    }

    /// <summary>
    /// A triangle mesh from vertices and index lists taken into the body's frame by <paramref name="toBody"/>; null
    /// when there are no triangles, or when it cannot be built (<paramref name="problem"/> says why). Touches nothing
    /// shared, so it may run on a worker thread with copies of a mesh's arrays.
    /// </summary>
    internal static TriangleMesh? BuildTriangleMesh(Vector3[] v, int[][] subMeshes, Matrix4x4 toBody, out string? problem)
    {
        problem = null;
        bool mirrored = toBody.GetDeterminant() < 0f;
        var tris = new List<JTriangle>();
        foreach (int[] idx in subMeshes)
        {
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
        if (tris.Count == 0) return null;
        try
        {
            return new TriangleMesh(tris.ToArray(), true);
        }
        catch (Exception e)
        {
            problem = e.Message;
            return null;
        }
    }
}
