/*
 * Keeps the renderer's working data for one engine renderer across frames, hung on the renderer
 * itself so that finding it needs no lookup table. GatherRenderers refills the per-frame group
 * before culling and drawing read it; the skin and batching groups outlive the frame.
 */
using System.Numerics;

namespace Pelvane.Engine.Desktop;

/// <summary>What the renderer keeps about one engine renderer (in <c>Renderer.backendData</c>).</summary>
internal sealed class RendererState
{
    public readonly Renderer Renderer;

    public RendererState(Renderer r) => Renderer = r;

    public static RendererState Of(Renderer r)
    {
        // A null or foreign backendData is replaced by a new state; after that the same object
        // comes back.
        if (r.backendData is RendererState s) return s;
        s = new RendererState(r);
        r.backendData = s;
        return s;
    }

    // ---- this frame --------------------------------------------------------------------------------
    public Mesh? Mesh;
    public Matrix4x4 World;
    public Bounds WorldBounds;
    /// <summary>
    /// Set when World has a negative determinant, as scale (-1, 1, 1) gives; triangle winding is
    /// then reversed, which DrawSurface makes up for.
    /// </summary>
    public bool Mirrored;
    public int LayerBit;
    public long SeenFrame = -1;

    // ---- blended skin --------------------------------------------------------------------------------
    public GpuMesh? Skin;
    public Mesh? SkinSource;
    public int SkinMeshVersion = -1, SkinWeightsVersion = -1;
    public Vector3[]? SkinPositions, SkinNormals;

    // ---- static batching -------------------------------------------------------------------------------
    public int TransformVersion = -1;
    public Mesh? SnapMesh;
    public int SnapMeshVersion = -1;
    public Material?[] SnapMaterials = Array.Empty<Material?>();
    public int[] SnapMaterialVersions = Array.Empty<int>();
    public int SnapLayer = -1;
    public bool SnapCast;
    public int StableFrames;
    public bool Batchable;
    /// <summary>Bit i set: sub-mesh i is drawn by a batch.</summary>
    public ulong BatchedSubs;
    public readonly List<StaticBatcher.Batch> Batches = new();
}
