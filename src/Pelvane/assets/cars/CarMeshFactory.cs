using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Assets.Cars;

/// <summary>
/// Makes the meshes of a low-poly car from its <see cref="CarShape"/>: the lofted body (paint, glass, dark trim,
/// tail lamps), a wheel, the head-lamp glow and the brake-lamp glow. Faceted on purpose: flat faces catch the sun.
/// </summary>
public static class CarMeshFactory
{
    public const int PaintSub = 0, GlassSub = 1, TrimSub = 2, TailSub = 3;

    private static Vector3[] Section(in CarShape.Station s)
    {
        float skirt = 0.07f;
        return new[]
        {
            new Vector3(-s.HalfWidth * 0.94f, s.Sill - skirt, s.Z),
            new Vector3(-s.HalfWidth, s.Sill, s.Z),
            new Vector3(-s.HalfWidth, s.Shoulder, s.Z),
            new Vector3(-s.RoofHalfWidth, s.Roof, s.Z),
            new Vector3(s.RoofHalfWidth, s.Roof, s.Z),
            new Vector3(s.HalfWidth, s.Shoulder, s.Z),
            new Vector3(s.HalfWidth, s.Sill, s.Z),
            new Vector3(s.HalfWidth * 0.94f, s.Sill - skirt, s.Z),
        };
    }

    private static bool Cabin(in CarShape.Station s) => s.Roof > s.Shoulder + 0.05f;

    /// <summary>The body with four sub-meshes: paint, glass, trim, tail lamps.</summary>
    public static Mesh Body(CarShape shape)
    {
        var b = new MeshBuilder();
        CarShape.Station[] st = shape.Stations;
        for (int i = 0; i + 1 < st.Length; i++)
        {
            Vector3[] A = Section(st[i]), B = Section(st[i + 1]);
            bool cabinA = Cabin(st[i]), cabinB = Cabin(st[i + 1]);
            for (int e = 0; e < 8; e++)
            {
                int f = (e + 1) % 8;
                int sub = e switch
                {
                    0 or 6 or 7 => TrimSub,                                   // skirts and underbody
                    2 or 4 => cabinA && cabinB ? GlassSub : PaintSub,        // side windows
                    3 => MathF.Abs(st[i].Roof - st[i + 1].Roof) > 0.04f ? GlassSub : PaintSub, // sloped: windscreen, rear window
                    _ => PaintSub,
                };
                // Roof edge between two low stations is the bonnet or boot lid: paint.
                b.SubMesh = sub;
                b.AddQuad(B[e], B[f], A[f], A[e]);
            }
        }
        // End caps: rear faces back, front faces forward.
        Cap(b, Section(st[0]), true);
        Cap(b, Section(st[^1]), false);

        CarShape.Station rear = st[0], front = st[^1];
        float hw = rear.HalfWidth;

        // Tail lamps on the rear face, a dark panel between them.
        b.SubMesh = TailSub;
        float ty = Math.Clamp(rear.Shoulder - 0.12f, rear.Sill + 0.1f, rear.Shoulder);
        b.AddBox(new Vector3(-hw + 0.22f, ty, rear.Z - 0.01f), new Vector3(0.34f, 0.1f, 0.03f));
        b.AddBox(new Vector3(hw - 0.22f, ty, rear.Z - 0.01f), new Vector3(0.34f, 0.1f, 0.03f));
        b.SubMesh = TrimSub;
        b.AddBox(new Vector3(0f, ty, rear.Z - 0.005f), new Vector3(hw * 2f - 0.8f, 0.08f, 0.02f));
        // Bumpers and a grille.
        b.AddBox(new Vector3(0f, rear.Sill + 0.06f, rear.Z - 0.04f), new Vector3(hw * 1.9f, 0.14f, 0.1f));
        b.AddBox(new Vector3(0f, front.Sill + 0.06f, front.Z + 0.04f), new Vector3(front.HalfWidth * 1.9f, 0.14f, 0.1f));
        b.AddBox(new Vector3(0f, (front.Sill + front.Shoulder) * 0.5f + 0.02f, front.Z + 0.01f), new Vector3(front.HalfWidth * 0.9f, 0.09f, 0.03f));
        // Head lamp housings (the glow sits on top of them when the lamps are on).
        b.SubMesh = GlassSub;
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (front.HalfWidth - shape.LampInset - 0.1f);
            b.AddBox(new Vector3(x, shape.LampHeight, front.Z - 0.02f), new Vector3(0.3f, 0.1f, 0.08f));
        }
        // Door mirrors beside the windscreen.
        CarShape.Station pillar = st.FirstOrDefault(s => Cabin(s));
        if (Cabin(pillar))
        {
            b.SubMesh = PaintSub;
            int ip = Array.IndexOf(st, pillar);
            CarShape.Station ws = ip + 1 < st.Length ? st[ip + 1] : pillar;
            float mz = (pillar.Z + ws.Z) * 0.5f;
            foreach (float side in new[] { -1f, 1f })
                b.AddBox(new Vector3(side * (pillar.HalfWidth + 0.07f), pillar.Shoulder + 0.06f, mz + 0.25f), new Vector3(0.12f, 0.08f, 0.12f));
        }
        if (shape.Spoiler)
        {
            b.SubMesh = PaintSub;
            float sz = rear.Z + 0.18f, top = rear.Shoulder + 0.22f;
            b.AddBox(new Vector3(0f, top, sz), new Vector3(hw * 1.85f, 0.04f, 0.26f), Quaternion.Euler(-6f, 0f, 0f));
            b.SubMesh = TrimSub;
            b.AddBox(new Vector3(-hw * 0.6f, top - 0.1f, sz + 0.04f), new Vector3(0.05f, 0.2f, 0.1f));
            b.AddBox(new Vector3(hw * 0.6f, top - 0.1f, sz + 0.04f), new Vector3(0.05f, 0.2f, 0.1f));
        }
        return b.Build(shape.Name + "-body");
    }

    private static void Cap(MeshBuilder b, Vector3[] ring, bool rear)
    {
        b.SubMesh = PaintSub;
        Vector3 c = Vector3.Zero;
        foreach (Vector3 p in ring) c += p;
        c /= ring.Length;
        for (int i = 0; i < ring.Length; i++)
        {
            Vector3 p = ring[i], q = ring[(i + 1) % ring.Length];
            if (rear) b.AddTriangle(c, p, q);
            else b.AddTriangle(c, q, p);
        }
    }

    /// <summary>A wheel around the X axis: tyre (sub-mesh 0) and rim (sub-mesh 1), outer face towards +X.</summary>
    public static Mesh Wheel(float radius, float width, int segments = 16)
    {
        var b = new MeshBuilder();
        float hw = width * 0.5f, rim = radius * 0.66f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.PI * 2f / segments, a1 = (s + 1) * MathF.PI * 2f / segments;
            Vector3 d0 = new(0f, MathF.Sin(a0), MathF.Cos(a0)), d1 = new(0f, MathF.Sin(a1), MathF.Cos(a1));
            // Tread, a slightly rounded shoulder, and the sidewalls.
            b.SubMesh = 0;
            Vector3 o0 = d0 * radius, o1 = d1 * radius, s0 = d0 * (radius * 0.94f), s1 = d1 * (radius * 0.94f);
            Vector3 X(float x) => new(x, 0f, 0f);
            b.AddQuad(o0 + X(-hw * 0.8f), o1 + X(-hw * 0.8f), o1 + X(hw * 0.8f), o0 + X(hw * 0.8f));
            b.AddQuad(o0 + X(hw * 0.8f), o1 + X(hw * 0.8f), s1 + X(hw), s0 + X(hw));
            b.AddQuad(s0 + X(-hw), s1 + X(-hw), o1 + X(-hw * 0.8f), o0 + X(-hw * 0.8f));
            b.AddQuad(s0 + X(hw), s1 + X(hw), d1 * rim + X(hw), d0 * rim + X(hw));
            b.AddQuad(d0 * rim + X(-hw), d1 * rim + X(-hw), s1 + X(-hw), s0 + X(-hw));
            // Rim face, slightly recessed, with spokes every other segment pair.
            b.SubMesh = 1;
            Vector3 face = X(hw - 0.03f);
            bool spoke = s % 4 < 2;
            float inner = spoke ? radius * 0.12f : radius * 0.5f;
            b.AddQuad(d0 * inner + face, d1 * inner + face, d1 * rim + face, d0 * rim + face);
            if (!spoke)
            {
                b.SubMesh = 0;
                b.AddQuad(d0 * radius * 0.12f + face - X(0.04f), d1 * radius * 0.12f + face - X(0.04f), d1 * inner + face - X(0.04f), d0 * inner + face - X(0.04f));
            }
            b.SubMesh = 1;
            b.AddQuad(d0 * rim + face, d1 * rim + face, d1 * rim + X(hw), d0 * rim + X(hw));
            b.AddTriangle(face + X(0.015f), d1 * radius * 0.12f + face, d0 * radius * 0.12f + face);
            b.SubMesh = 0;
            Vector3 back = X(-hw + 0.02f);
            b.AddTriangle(back, d0 * rim + back, d1 * rim + back);
        }
        return b.Build("wheel");
    }

    /// <summary>The glow over one head lamp housing at the origin, facing +Z.</summary>
    public static Mesh LampGlow()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, 0.01f), new Vector3(0.31f, 0.11f, 0.08f));
        return b.Build("lamp-glow");
    }

    /// <summary>The brake-lamp glow over both tail lamps and a third lamp under the rear window.</summary>
    public static Mesh BrakeGlow(CarShape shape)
    {
        var b = new MeshBuilder();
        CarShape.Station rear = shape.Stations[0];
        float hw = rear.HalfWidth;
        float ty = Math.Clamp(rear.Shoulder - 0.12f, rear.Sill + 0.1f, rear.Shoulder);
        b.AddBox(new Vector3(-hw + 0.22f, ty, rear.Z - 0.025f), new Vector3(0.35f, 0.11f, 0.03f));
        b.AddBox(new Vector3(hw - 0.22f, ty, rear.Z - 0.025f), new Vector3(0.35f, 0.11f, 0.03f));
        return b.Build("brake-glow");
    }
}
