/*
 * Appends trees to a mesh builder that the caller owns, so many trees can share one mesh. AddTree
 * picks a kind, and that kind's method composes a tapered trunk with cones or faceted balls. The
 * shape helpers set no colour themselves: VertexColor must be set before each call, and it stays
 * changed afterwards. Variation comes from the caller's Random, so adding, removing or reordering
 * draws changes the trees that follow from the same generator.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Assets.Scenery;

/// <summary>
/// Low-poly trees merged into one vertex-coloured mesh per stretch of road: mountain cedars (stacked cones)
/// and round broadleaf trees, each a little different in size, lean and colour.
/// </summary>
public static class TreeFactory
{
    private static readonly Color Bark = new(0.33f, 0.24f, 0.17f);

    /// <summary>Adds one tree standing at <paramref name="root"/>, about <paramref name="height"/> tall.</summary>
    public static void AddTree(MeshBuilder b, Vector3 root, float height, Random rnd)
    {
        // About 72 % are cedars. A broadleaf gets 0.7 of the height because its crown rises past
        // the height it is given.
        if (rnd.NextDouble() < 0.72) AddCedar(b, root, height, rnd);
        else AddBroadleaf(b, root, height * 0.7f, rnd);
    }

    public static void AddCedar(MeshBuilder b, Vector3 root, float height, Random rnd)
    {
        float turn = (float)rnd.NextDouble() * 360f;
        // Leans up to 3 degrees either way on X and Z; trunk and tiers share this rotation about
        // the root, so the tree tilts as one piece.
        Quaternion q = Quaternion.Euler(((float)rnd.NextDouble() - 0.5f) * 6f, turn, ((float)rnd.NextDouble() - 0.5f) * 6f);
        b.VertexColor = Bark;
        AddPrism(b, root, q, height * 0.045f, height * 0.3f, 5);
        float g = 0.75f + (float)rnd.NextDouble() * 0.35f;
        var leaf = new Color(0.16f * g, 0.33f * g, 0.17f * g);
        int tiers = 3;
        for (int i = 0; i < tiers; i++)
        {
            float t = (float)i / tiers;
            float baseY = height * (0.2f + t * 0.52f);
            float radius = height * (0.27f - t * 0.07f);
            // Only the last tier gets the extra 0.27. With the 0.06 added below, the tips come at
            // 0.61, 0.67 and 1.0 of the height, so the top cone ends exactly at it.
            float top = height * (0.55f + t * 0.18f) + (i == tiers - 1 ? height * 0.27f : 0f);
            b.VertexColor = Color.Lerp(leaf, leaf * 1.25f, t);
            AddCone(b, root + Vector3.Transform(new Vector3(0, baseY, 0), q), q, radius, top - baseY + height * 0.06f, 7);
        }
    }

    public static void AddBroadleaf(MeshBuilder b, Vector3 root, float height, Random rnd)
    {
        Quaternion q = Quaternion.Euler(0f, (float)rnd.NextDouble() * 360f, 0f);
        b.VertexColor = Bark;
        AddPrism(b, root, q, height * 0.06f, height * 0.45f, 5);
        float g = 0.8f + (float)rnd.NextDouble() * 0.4f;
        var leaf = new Color(0.28f * g, 0.42f * g, 0.16f * g);
        // Next(2) gives 0 or 1, so there are two or three balls. The third is centred at 0.9 with
        // radius 0.24 and reaches 1.14 of the height.
        int blobs = 2 + rnd.Next(2);
        for (int i = 0; i < blobs; i++)
        {
            b.VertexColor = leaf * (0.9f + 0.2f * (float)rnd.NextDouble());
            Vector3 c = root + new Vector3(((float)rnd.NextDouble() - 0.5f) * height * 0.35f, height * (0.6f + 0.15f * i), ((float)rnd.NextDouble() - 0.5f) * height * 0.35f);
            AddBlob(b, c, height * (0.32f - 0.04f * i));
        }
    }

    /// <summary>A closed cone standing on <paramref name="center"/>.</summary>
    public static void AddCone(MeshBuilder b, Vector3 center, Quaternion q, float radius, float height, int sides)
    {
        Vector3 tip = center + Vector3.Transform(new Vector3(0, height, 0), q);
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.PI * 2f / sides, a1 = (s + 1) * MathF.PI * 2f / sides;
            Vector3 p0 = center + Vector3.Transform(new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius), q);
            Vector3 p1 = center + Vector3.Transform(new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius), q);
            b.AddTriangle(p0, p1, tip);
            // The base runs p1 to p0, opposite to the side, so that it faces down while the side
            // faces outward.
            b.AddTriangle(center, p1, p0);
        }
    }

    private static void AddPrism(MeshBuilder b, Vector3 root, Quaternion q, float radius, float height, int sides)
    {
        // Walls only, narrowing to 70 % at the top. Both ends stay open, so the foliage has to
        // cover the upper one.
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.PI * 2f / sides, a1 = (s + 1) * MathF.PI * 2f / sides;
            Vector3 p0 = new(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius), p1 = new(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            Vector3 up = new(0, height, 0);
            b.AddQuad(root + Vector3.Transform(p1, q), root + Vector3.Transform(p1 * 0.7f + up, q), root + Vector3.Transform(p0 * 0.7f + up, q), root + Vector3.Transform(p0, q));
        }
    }

    /// <summary>A faceted ball (an octahedron split once).</summary>
    public static void AddBlob(MeshBuilder b, Vector3 c, float r)
    {
        Vector3[] v = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        int[][] faces = { new[] { 2, 4, 0 }, new[] { 2, 0, 5 }, new[] { 2, 5, 1 }, new[] { 2, 1, 4 }, new[] { 3, 0, 4 }, new[] { 3, 5, 0 }, new[] { 3, 1, 5 }, new[] { 3, 4, 1 } };
        foreach (int[] f in faces)
        {
            Vector3 a = v[f[0]], bb = v[f[1]], cc = v[f[2]];
            // Normalising pushes each edge midpoint from about 0.71 out to length 1, rounding the
            // ball; four triangles per face make 32.
            Vector3 ab = Vector3.Normalize(a + bb), bc = Vector3.Normalize(bb + cc), ca = Vector3.Normalize(cc + a);
            void T(Vector3 x, Vector3 y, Vector3 z) => b.AddTriangle(c + x * r, c + y * r * 0.95f, c + z * r);
            T(a, ab, ca);
            T(ab, bb, bc);
            T(ca, bc, cc);
            T(ab, bc, ca);
        }
    }
}
