using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Assets.Cars;

/// <summary>The wheel: a tyre and a rim face that carries the rim design as a texture.</summary>
public static partial class CarMeshFactory
{
    /// <summary>Sub-meshes of the wheel: the tyre and the rim (its face textured with the design).</summary>
    public const int TyreSub = 0, RimSub = 1;

    /// <summary>The rim's radius as a part of the tyre's.</summary>
    public const float RimPart = 0.68f;

    /// <summary>
    /// A wheel around the X axis: tyre (sub-mesh 0) and rim (sub-mesh 1), outer face towards +X. The rim face is a
    /// shallow dish with a raised centre; its texture coordinates map the face's disc onto the whole texture
    /// (centre at (0.5, 0.5), the rim's edge touching the texture's sides), so a design drawn in that circle shows.
    /// </summary>
    public static Mesh Wheel(float radius, float width, int segments = 16)
    {
        var b = new MeshBuilder();
        float hw = width * 0.5f, rim = radius * RimPart;
        Vector3 X(float x) => new(x, 0f, 0f);
        // The design's texture coordinate for a point of the face: y up is v, z forward is u.
        Vector2 Uv(Vector3 d, float r) => new(0.5f + d.Z * r / (2f * rim), 0.5f + d.Y * r / (2f * rim));
        Vector3 face = X(hw - 0.025f), dish = X(hw - 0.045f), hub = X(hw - 0.005f);
        float hubR = rim * 0.22f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.PI * 2f / segments, a1 = (s + 1) * MathF.PI * 2f / segments;
            Vector3 d0 = new(0f, MathF.Sin(a0), MathF.Cos(a0)), d1 = new(0f, MathF.Sin(a1), MathF.Cos(a1));
            // Tread, a slightly rounded shoulder, and the sidewalls.
            b.SubMesh = TyreSub;
            Vector3 o0 = d0 * radius, o1 = d1 * radius, s0 = d0 * (radius * 0.94f), s1 = d1 * (radius * 0.94f);
            b.AddQuad(o0 + X(-hw * 0.8f), o1 + X(-hw * 0.8f), o1 + X(hw * 0.8f), o0 + X(hw * 0.8f));
            b.AddQuad(o0 + X(hw * 0.8f), o1 + X(hw * 0.8f), s1 + X(hw), s0 + X(hw));
            b.AddQuad(s0 + X(-hw), s1 + X(-hw), o1 + X(-hw * 0.8f), o0 + X(-hw * 0.8f));
            b.AddQuad(s0 + X(hw), s1 + X(hw), d1 * rim + X(hw), d0 * rim + X(hw));
            b.AddQuad(d0 * rim + X(-hw), d1 * rim + X(-hw), s1 + X(-hw), s0 + X(-hw));
            Vector3 back = X(-hw + 0.02f);
            b.AddTriangle(back, d0 * rim + back, d1 * rim + back);

            // The rim: its lip down to the face, the face dished towards the hub, and the hub standing out.
            b.SubMesh = RimSub;
            b.AddQuad(d0 * rim + face, d1 * rim + face, d1 * rim + X(hw), d0 * rim + X(hw), Uv(d0, rim), Uv(d1, rim), Uv(d1, rim), Uv(d0, rim));
            b.AddQuad(d0 * hubR + dish, d1 * hubR + dish, d1 * rim + face, d0 * rim + face, Uv(d0, hubR), Uv(d1, hubR), Uv(d1, rim), Uv(d0, rim));
            b.AddTriangle(hub, d1 * hubR + dish, d0 * hubR + dish, new Vector2(0.5f, 0.5f), Uv(d1, hubR), Uv(d0, hubR));
        }
        return b.Build("wheel");
    }
}
