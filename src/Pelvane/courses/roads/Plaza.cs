using System.Numerics;
using Pelvane.Assets;
using Pelvane.Engine;

namespace Pelvane.Courses.Roads;

/// <summary>
/// A round car park at the end of a road: asphalt to turn on, ringed by a guard rail with a gap where the road
/// comes in, on a grassy pad.
/// </summary>
public static class Plaza
{
    /// <param name="entryHeading">Heading (degrees) pointing from the plaza's centre to the road it joins.</param>
    public static GameObject Build(Transform parent, string name, Vector3 centre, float radius, float entryHeading, float gapDegrees = 15f)
    {
        var root = new GameObject(name, parent);
        var ground = new MeshBuilder();
        var grass = new MeshBuilder();
        var steel = new MeshBuilder();
        var col = new MeshBuilder();
        var wall = new MeshBuilder();
        int seg = 40;
        Vector3 Dir(float deg) => new(MathF.Sin(deg * Mathf.Deg2Rad), 0f, MathF.Cos(deg * Mathf.Deg2Rad));
        for (int i = 0; i < seg; i++)
        {
            float a0 = i * 360f / seg, a1 = (i + 1) * 360f / seg;
            Vector3 d0 = Dir(a0), d1 = Dir(a1);
            // An asphalt disc without lane markings.
            Vector2 uv(Vector3 p) => new(p.X / 40f + 0.5f, p.Z / 40f);
            Vector3 c = centre, p0 = centre + d0 * radius, p1 = centre + d1 * radius;
            ground.AddTriangle(c, p0, p1, uv(Vector3.Zero), uv(d0 * radius), uv(d1 * radius));
            col.AddTriangle(c, p0, p1);
            // A grass apron outside, sloping down.
            Vector3 q0 = centre + d0 * (radius + 14f) - Vector3.UnitY * 5f, q1 = centre + d1 * (radius + 14f) - Vector3.UnitY * 5f;
            grass.VertexColor = new Color(0.38f, 0.54f, 0.25f);
            grass.AddQuad(p0, q0, q1, p1);
            col.AddQuad(p0, q0, q1, p1);
            float mid = (a0 + a1) * 0.5f;
            if (MathF.Abs(Mathf.DeltaAngle(mid, entryHeading)) < gapDegrees) continue;
            // Rail: a beam facing inward, posts, and a wall behind it.
            Vector3 r0 = centre + d0 * (radius - 0.5f), r1 = centre + d1 * (radius - 0.5f);
            Vector3 U(float y) => new(0f, y, 0f);
            steel.AddQuad(r0 + U(0.46f), r0 + U(0.78f), r1 + U(0.78f), r1 + U(0.46f));
            steel.AddBox(r0 + U(0.38f) + d0 * 0.1f, new Vector3(0.1f, 0.76f, 0.1f), Quaternion.Euler(0f, a0, 0f));
            wall.AddQuad(r0 - U(0.5f), r0 + U(1.2f), r1 + U(1.2f), r1 - U(0.5f));
            wall.AddQuad(r1 - U(0.5f), r1 + U(1.2f), r0 + U(1.2f), r0 - U(0.5f));
        }
        Add(root, "ground", ground, Materials.PlainAsphalt);
        Add(root, "apron", grass, Materials.Grass);
        Add(root, "rail", steel, Materials.Steel);
        var surface = new GameObject("surface", root.transform);
        var sc = surface.AddComponent<MeshCollider>();
        sc.sharedMesh = col.Build("plaza-col");
        sc.material = Materials.Tarmac;
        sc.triggerNotices = false;
        var walls = new GameObject("walls", root.transform) { tag = "wall" };
        var wc = walls.AddComponent<MeshCollider>();
        wc.sharedMesh = wall.Build("plaza-wall");
        wc.material = Materials.Barrier;
        return root;
    }

    private static void Add(GameObject root, string name, MeshBuilder b, Material m)
    {
        var go = new GameObject(name, root.transform);
        go.AddComponent<MeshFilter>().sharedMesh = b.Build(name);
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
    }
}
