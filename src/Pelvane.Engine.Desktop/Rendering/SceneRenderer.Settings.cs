namespace Pelvane.Engine.Desktop;

// What the renderer draws and how finely: set before or between frames (the options screen, tests, benchmarks).
public sealed partial class SceneRenderer
{
    /// <summary>Sun shadows on or off.</summary>
    public static bool ShadowsEnabled { get; set; } = true;

    /// <summary>Shadow map width and height in texels.</summary>
    public static int ShadowMapSize { get; set; } = 1024;

    /// <summary>How far from the main camera (metres) shadows reach.</summary>
    public static float ShadowDistance { get; set; } = 35f;

    /// <summary>Point and spot lights per camera at most (the nearest; 0..8). Each lamp that reaches an object costs
    /// every pixel of it a few dozen instructions.</summary>
    public static int MaxLamps { get; set; } = 8;

    /// <summary>Shadow-map lookups per pixel, each a bilinear 2×2 comparison (1, 2 or 4: softer and dearer).</summary>
    public static int ShadowTaps { get; set; } = 2;

    /// <summary>Render the shadow map every Nth frame (1 = every frame).</summary>
    public static int ShadowUpdateInterval { get; set; } = 1;

    /// <summary>
    /// Cameras that allow it (<see cref="Camera.mayRepeatPicture"/>: a rear-view mirror) draw every Nth frame and show
    /// their last picture between (1 = every frame).
    /// </summary>
    public static int InsetRedrawInterval { get; set; } = 1;

    /// <summary>Draw every Nth particle of each system (1 = all).</summary>
    public static int ParticleStride { get; set; } = 1;

    /// <summary>Bloom for cameras with a <see cref="Bloom"/> component; off renders them directly.</summary>
    public static bool BloomEnabled { get; set; } = true;

    /// <summary>Edge smoothing: FXAA in the final pass, 4× MSAA on the frame target, or none.</summary>
    public static OffscreenAntialiasing Antialiasing { get; set; } = OffscreenAntialiasing.Fxaa;

    /// <summary>
    /// On a software GL renderer (llvmpipe, softpipe, SwiftShader), switch the costly settings to their cheap form
    /// when the renderer starts: nearest-mip instead of trilinear texture filtering. Other settings keep their values.
    /// </summary>
    public static bool AutoQuality { get; set; } = true;

    /// <summary>True when the GL renderer is a software rasteriser.</summary>
    public bool SoftwareGl { get; private set; }

    /// <summary>Fraction of the window's resolution the 3D scene renders at (0.5..1); the final pass scales it up.</summary>
    public static float RenderScale { get; set; } = 1f;

    /// <summary>Blend between mip levels for trilinear textures; off samples the nearest level (half the texel reads).</summary>
    public static bool TrilinearFiltering { get; set; } = true;

    /// <summary>Merge still geometry into few draws.</summary>
    public static bool StaticBatching { get; set; } = true;

    /// <summary>Frames a renderer must stay unchanged before it is batched.</summary>
    public static int BatchStableFrames { get; set; } = 8;

    /// <summary>Edge of the cubic cells batches are grouped by (metres).</summary>
    public static float BatchCellSize { get; set; } = 64f;

    /// <summary>Meshes larger than this are drawn on their own.</summary>
    public static int BatchMaxMeshVertices { get; set; } = 30000;

    /// <summary>Vertices baked into batches per frame at most (spreads bursts of new geometry).</summary>
    public static int BatchVertexBudget { get; set; } = 150000;

    /// <summary>GPU copies not drawn for this long (and 30 frames) are freed.</summary>
    public static double EvictSeconds { get; set; } = 4.0;

    /// <summary>
    /// The clock the GPU cache ages its copies by, in seconds; wall time unless set. Tests set a frame clock so
    /// how many copies stay alive does not depend on how fast a loaded machine draws.
    /// </summary>
    public static Func<double>? CacheClock { get; set; }

    /// <summary>Wait for the GPU after each phase so the phase timings in <see cref="Stats"/> include GPU work (slow; for tuning).</summary>
    public static bool ProfilePhases { get; set; }

    /// <summary>Record the same phase timings without waiting for the GPU (main-thread submission time only).</summary>
    public static bool ProfileSubmit { get; set; }

    /// <summary>Glossiness below which a surface's highlight is too faint to see; such surfaces skip the specular term.</summary>
    public static float SpecularThreshold { get; set; } = 0.3f;
}
