namespace Pelvane.Engine.Desktop;

/// <summary>What the scene renderer did in its last frame, for benchmarks and the debug overlay.</summary>
public sealed class RenderStats
{
    /// <summary>Draw calls of every pass (shadow, cameras, sky, particles, post effects).</summary>
    public int DrawCalls { get; internal set; }
    public int Triangles { get; internal set; }
    public int ShadowDrawCalls { get; internal set; }
    public int ShadowTriangles { get; internal set; }
    /// <summary>The shadow map was rendered this frame.</summary>
    public bool ShadowsRendered { get; internal set; }
    /// <summary>Sun shadows were applied this frame (possibly from a map rendered in an earlier frame).</summary>
    public bool ShadowsActive { get; internal set; }
    /// <summary>At least one camera rendered through the bloom path.</summary>
    public bool BloomActive { get; internal set; }
    public OffscreenAntialiasing Antialiasing { get; internal set; }
    public int Cameras { get; internal set; }
    /// <summary>Renderer sub-meshes and batches that passed culling, over all cameras.</summary>
    public int VisibleObjects { get; internal set; }
    public int Renderers { get; internal set; }
    public int StaticBatches { get; internal set; }
    public int BatchedRenderers { get; internal set; }
    public int BatchesBuilt { get; internal set; }
    public int ParticleQuads { get; internal set; }
    /// <summary>Inset cameras whose last picture was shown again instead of being drawn (<see cref="SceneRenderer.InsetRedrawInterval"/>).</summary>
    public int RepeatedPictures { get; internal set; }
    public int Lamps { get; internal set; }
    public int GpuMeshes { get; internal set; }
    public int GpuTextures { get; internal set; }
    public long GpuMeshBytes { get; internal set; }
    public long GpuTextureBytes { get; internal set; }
    public long BatchBytes { get; internal set; }
    public int Uploads { get; internal set; }
    public int Evicted { get; internal set; }
    /// <summary>CPU time spent in <see cref="SceneRenderer.Render"/> (submission; the GPU may still be working).</summary>
    public double CpuMilliseconds { get; internal set; }

    /// <summary>CPU time of the phases of <see cref="SceneRenderer.Render"/>: gathering, batching, shadow pass, cameras.</summary>
    public double GatherMilliseconds { get; internal set; }
    public double BatchMilliseconds { get; internal set; }
    public double ShadowMilliseconds { get; internal set; }
    public double CameraMilliseconds { get; internal set; }

    /// <summary>With <see cref="SceneRenderer.ProfilePhases"/>: milliseconds of each <see cref="RenderPhase"/>, indexed by it (all cameras).</summary>
    public double[] Phase { get; } = new double[8];

    internal void Reset()
    {
        Array.Clear(Phase);
        DrawCalls = Triangles = ShadowDrawCalls = ShadowTriangles = Cameras = VisibleObjects = 0;
        Renderers = StaticBatches = BatchedRenderers = BatchesBuilt = ParticleQuads = Lamps = RepeatedPictures = 0;
        GpuMeshes = GpuTextures = Uploads = Evicted = 0;
        GpuMeshBytes = GpuTextureBytes = BatchBytes = 0;
        ShadowsRendered = ShadowsActive = BloomActive = false;
        CpuMilliseconds = 0;
    }

    public override string ToString() =>
        $"draws {DrawCalls} (shadow {ShadowDrawCalls}), tris {Triangles} (shadow {ShadowTriangles}), renderers {Renderers}, batches {StaticBatches} ({BatchedRenderers} batched), " +
        $"particles {ParticleQuads}, lamps {Lamps}, repeated insets {RepeatedPictures}, shadows {(ShadowsActive ? "on" : "off")}, bloom {(BloomActive ? "on" : "off")}, " +
        $"gpu meshes {GpuMeshes} ({GpuMeshBytes / 1024} KiB), textures {GpuTextures}, cpu {CpuMilliseconds:F2} ms (gather {GatherMilliseconds:F2}, batch {BatchMilliseconds:F2} built {BatchesBuilt}, shadow {ShadowMilliseconds:F2}, cameras {CameraMilliseconds:F2}), uploads {Uploads}" + (Phase.Sum() > 0 ? $", phases opaque {Phase[0]:F2} sky {Phase[1]:F2} transparent {Phase[2]:F2} post {Phase[3]:F2} present {Phase[4]:F2} shadowmap {Phase[5]:F2} collect {Phase[6]:F2} bindshadow {Phase[7]:F2}" : "");
}
