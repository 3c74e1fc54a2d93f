/*
 * Builds simple meshes in code and wraps them in ready-made objects. Each mesh method fills a new
 * MeshBuilder and builds a named mesh from it, so neither builder nor mesh is kept between calls.
 * Create picks the mesh method by PrimitiveType, hands the result to the object's MeshFilter and
 * adds a collider, which for the two flat shapes takes that same mesh.
 */
using System.Numerics;

namespace Pelvane.Engine;

/// <summary>Built-in shapes: unit cube, sphere (radius 0.5), capsule and cylinder (height 2), a 10 m plane, a 1 m quad.</summary>
public static class Primitives
{
    public static Mesh CubeMesh()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        return b.Build("Cube");
    }

    /// <summary>
    /// The surface is a grid of rings from top to bottom: all vertices go in first, then index
    /// triples join them. Both counts are divisors and must be positive.
    /// </summary>
    public static Mesh SphereMesh(int segments = 24, int rings = 16, float radius = 0.5f)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings, theta = v * MathF.PI;
            // Runs one past the last segment because the seam's two columns share positions but
            // need u = 0 and u = 1. The defaults make 17 rows of 25 vertices.
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments, phi = u * MathF.PI * 2f;
                // theta is measured from +Y and phi from +Z towards +X. The result has length 1,
                // so it serves as the normal and, scaled by radius, as the position.
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                b.AddVertex(n * radius, n, new Vector2(u, 1f - v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Relies on the builder numbering vertices from 0 in the order added. c lies one
                // ring below a: with row = 25, r = 1 and s = 2 give a = 27 and c = 52.
                int a = r * row + s, c = (r + 1) * row + s;
                // Seen from outside, going round with phi turns clockwise in this frame.
                b.AddIndices(a, a + 1, c + 1);
                b.AddIndices(a, c + 1, c);
            }
        return Finish(b, "Sphere");
    }

    public static Mesh CylinderMesh(int segments = 24, float radius = 0.5f, float height = 2f)
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            // With 24 segments each step is 15 degrees, so s = 6 starts at 90 degrees and p0 is
            // about (0.5, 0, 0) at the default radius.
            float a0 = s * MathF.PI * 2f / segments, a1 = (s + 1) * MathF.PI * 2f / segments;
            Vector3 p0 = new(MathF.Sin(a0) * radius, 0f, MathF.Cos(a0) * radius), p1 = new(MathF.Sin(a1) * radius, 0f, MathF.Cos(a1) * radius);
            // Taken before the height is added, so the normals stay horizontal; radius must not be
            // zero. Neighbouring segments repeat the normal at their common edge, which lets the
            // side shade as a smooth curve.
            Vector3 n0 = Vector3.Normalize(p0), n1 = Vector3.Normalize(p1);
            int i0 = b.AddVertex(p0 + new Vector3(0, -h, 0), n0, new Vector2((float)s / segments, 0f));
            int i1 = b.AddVertex(p0 + new Vector3(0, h, 0), n0, new Vector2((float)s / segments, 1f));
            int i2 = b.AddVertex(p1 + new Vector3(0, h, 0), n1, new Vector2((float)(s + 1) / segments, 1f));
            int i3 = b.AddVertex(p1 + new Vector3(0, -h, 0), n1, new Vector2((float)(s + 1) / segments, 0f));
            b.AddIndices(i0, i3, i2);
            b.AddIndices(i0, i2, i1);
            b.AddTriangle(new Vector3(0, h, 0), p1 + new Vector3(0, h, 0), p0 + new Vector3(0, h, 0));
            b.AddTriangle(new Vector3(0, -h, 0), p0 + new Vector3(0, -h, 0), p1 + new Vector3(0, -h, 0));
        }
        return Finish(b, "Cylinder");
    }

    public static Mesh PlaneMesh(float size = 10f)
    {
        var b = new MeshBuilder();
        // size is the full edge length: 10 puts the corners at -5 and 5 around the origin.
        float h = size * 0.5f;
        b.AddQuad(new Vector3(-h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h));
        return b.Build("Plane");
    }

    /// <summary>A 1 m square in the XY plane facing -Z (towards a default camera behind it).</summary>
    public static Mesh QuadMesh()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0));
        return b.Build("Quad");
    }

    private static Mesh Finish(MeshBuilder b, string name) => b.Build(name);

    /// <summary>A new object with the shape's mesh, a renderer and a matching collider.</summary>
    public static GameObject Create(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        var filter = go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        // A value outside the enum matches no case, so the object comes back without an assigned
        // mesh or a collider.
        switch (type)
        {
            case PrimitiveType.Cube:
                filter.sharedMesh = CubeMesh();
                go.AddComponent<BoxCollider>();
                break;
            case PrimitiveType.Sphere:
                filter.sharedMesh = SphereMesh();
                go.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Capsule:
                filter.sharedMesh = CylinderMesh();
                go.AddComponent<CapsuleCollider>();
                break;
            case PrimitiveType.Cylinder:
                filter.sharedMesh = CylinderMesh();
                go.AddComponent<CapsuleCollider>();
                break;
            case PrimitiveType.Plane:
                filter.sharedMesh = PlaneMesh();
                go.AddComponent<MeshCollider>().sharedMesh = filter.sharedMesh;
                break;
            case PrimitiveType.Quad:
                filter.sharedMesh = QuadMesh();
                go.AddComponent<MeshCollider>().sharedMesh = filter.sharedMesh;
                break;
        }
        return go;
    }
}
