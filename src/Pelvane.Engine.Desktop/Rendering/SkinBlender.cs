/*
 * Picks the GPU mesh for a skinned renderer. With no weight set it hands out the mesh's common
 * copy from GpuCache; otherwise it adds the weighted shape deltas to a CPU copy of the vertices
 * and uploads that. The blended arrays, their GPU mesh and the versions they were built from are
 * kept in RendererState, so an unchanged renderer gets its earlier blend back after a version
 * check.
 */
using System.Numerics;

namespace Pelvane.Engine.Desktop;

/// <summary>Applies blend-shape weights on the CPU and keeps the blended copy on the GPU, per renderer.</summary>
internal static class SkinBlender
{
    /// <summary>The GPU mesh to draw for a skinned renderer: the shared copy when no weight is set, else its own blend.</summary>
    public static GpuMesh? Get(SkinnedMeshRenderer r, RendererState s, Mesh mesh, GpuCache cache)
    {
        IReadOnlyList<float> w = r.Weights;
        bool any = false;
        // Weights beyond the mesh's shapes, and shapes beyond the weights, are ignored.
        int shapes = Math.Min(mesh.blendShapeCount, w.Count);
        for (int i = 0; i < shapes; i++) if (w[i] != 0f) { any = true; break; }
        if (!any)
        {
            if (s.Skin is not null) { cache.Remove(s.Skin); s.Skin = null; }
            return cache.Get(mesh);
        }
        // A copy flagged as deleted is forgotten here, which forces a rebuild into a new GpuMesh
        // below.
        if (s.Skin is not null && s.Skin.Deleted) s.Skin = null;
        if (s.Skin is null || s.SkinSource != mesh || s.SkinMeshVersion != mesh.version || s.SkinWeightsVersion != r.weightsVersion)
        {
            int n = mesh.vertexCount;
            Vector3[] basePos = mesh.vertices, baseNrm = mesh.normals;
            if (s.SkinPositions is null || s.SkinPositions.Length != n) s.SkinPositions = new Vector3[n];
            bool hasNormals = baseNrm.Length >= n;
            if (hasNormals && (s.SkinNormals is null || s.SkinNormals.Length != n)) s.SkinNormals = new Vector3[n];
            Array.Copy(basePos, s.SkinPositions, n);
            if (hasNormals) Array.Copy(baseNrm, s.SkinNormals!, n);
            bool normalsMoved = false;
            for (int k = 0; k < shapes; k++)
            {
                // Weights are percentages: 25 gives f = 0.25, so a quarter of the shape's delta is
                // added. Shapes accumulate.
                float f = w[k] / 100f;
                if (f == 0f) continue;
                Mesh.BlendShape shape = mesh.GetBlendShape(k);
                Vector3[] dv = shape.deltaVertices;
                int m = Math.Min(n, dv.Length);
                for (int i = 0; i < m; i++) s.SkinPositions[i] += dv[i] * f;
                if (hasNormals && shape.deltaNormals is { } dn)
                {
                    normalsMoved = true;
                    int mm = Math.Min(n, dn.Length);
                    for (int i = 0; i < mm; i++) s.SkinNormals![i] += dn[i] * f;
                }
            }
            if (normalsMoved)
                for (int i = 0; i < n; i++)
                {
                    float l = s.SkinNormals![i].Length();
                    // Deltas can cancel a normal out; dividing by a length near zero would give
                    // garbage, so it points up instead.
                    s.SkinNormals[i] = l > 1e-12f ? s.SkinNormals[i] / l : Vector3.UnitY;
                }

            if (s.Skin is null)
            {
                s.Skin = new GpuMesh();
                cache.Add(s.Skin);
            }
            // Weights that change every frame stream; one-off poses stay static.
            bool stream = s.SkinWeightsVersion >= 0 && s.SkinWeightsVersion != r.weightsVersion;
            GpuCache.Upload(mesh, s.SkinPositions, hasNormals ? s.SkinNormals! : Array.Empty<Vector3>(), s.Skin, stream);
            // The versions are stored after the stream choice, which needs the previous weights
            // version to compare with the new one.
            s.SkinSource = mesh;
            s.SkinMeshVersion = mesh.version;
            s.SkinWeightsVersion = r.weightsVersion;
        }
        cache.Touch(s.Skin);
        return s.Skin;
    }
}
