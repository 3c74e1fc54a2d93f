using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// Draws the 3D scene of every enabled camera into the window: the raylib (OpenGL 3.3) backend of the engine's
/// rendering model. Per frame: gather the renderers, update the static batches, render the sun's shadow map around
/// the main camera, then each camera in order of depth into its viewport — opaque geometry sorted by shader and
/// material, the procedural sky behind it, then transparent geometry and particles back to front — directly
/// into the window, or through a half-float target with bloom, exposure and tone map when the camera has an
/// enabled <see cref="Bloom"/>. GPU copies of meshes and textures that are not drawn for a few seconds are freed.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    // ---- state -------------------------------------------------------------------------------------

    private struct DrawItem
    {
        public GpuMesh? Mesh;
        public int Sub;
        public Material Mat;
        public Matrix4x4 World;
        public bool Mirrored;
        public int Program;
        public int Particle;
        public int Lamps;
    }

    private bool _initTried, _ready;
    private readonly SurfaceProgram?[] _surfaceCache = new SurfaceProgram?[4096];
    private int _frameBits;
    private ShadowProgram? _shadowOpaque, _shadowCutout;
    private SkyRenderer? _sky;
    private ParticleRenderer? _particles;
    private PostProcess? _post;
    private readonly ShadowMap _shadow = new();
    private readonly StaticBatcher _batcher = new();
    private readonly GpuCache _cache = new();
    private readonly FrameLighting _light = new();
    private uint _white, _dummyDepth, _emptyVao;
    private long _frame, _pass;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<RendererState> _items = new();
    private readonly List<Camera> _cams = new();
    private readonly List<ICameraCallbacks> _callbacks = new();
    private DrawItem[] _opaque = new DrawItem[256], _trans = new DrawItem[64];
    private long[] _opaqueKeys = new long[256], _transKeys = new long[64];
    private int[] _opaqueOrder = new int[256], _transOrder = new int[64];
    private int _opaqueCount, _transCount;
    private static int _nextMaterialId;
    private static readonly Material DefaultMaterial = new();
    private bool _shadowActive;
    private bool _usePost;
    private Bloom? _frameBloom;
    private int _shadowAge = int.MaxValue;
    private Matrix4x4 _shadowTexMatrix;
    private Vector4 _shadowSphere, _shadowParams;
    private readonly Action _onReset;

    /// <summary>What the last frame did.</summary>
    public RenderStats Stats { get; } = new();

    /// <summary>The GL renderer string (e.g. "llvmpipe"), once the renderer is up.</summary>
    public string GpuName { get; private set; } = "";

    /// <summary>The renderer of the running window, if any.</summary>
    public static SceneRenderer? Current { get; private set; }

    /// <summary>Statistics of the most recent renderer's last frame (kept after its window closed).</summary>
    public static RenderStats? LastStats { get; private set; }

    /// <summary>GL renderer string of the most recent renderer.</summary>
    public static string LastGpuName { get; private set; } = "";

    public SceneRenderer()
    {
        Current = this;
        LastStats = Stats;
        _onReset = OnEngineReset;
        EngineLoop.Resetting += _onReset;
    }

    // ---- set-up ------------------------------------------------------------------------------------

    private bool EnsureInit()
    {
        if (_ready) return true;
        if (_initTried) return false;
        _initTried = true;
        if (!GL.Load()) return false;
        GpuName = GL.GetString(GL.RENDERER);
        LastGpuName = GpuName;
        string g = GpuName.ToLowerInvariant();
        SoftwareGl = g.Contains("llvmpipe") || g.Contains("softpipe") || g.Contains("swiftshader") || g.Contains("software");
        if (AutoQuality && SoftwareGl) TrilinearFiltering = false;
        _shadowOpaque = new ShadowProgram("shadow", "");
        _shadowCutout = new ShadowProgram("shadow-cutout", "#define ALPHA_TEST\n");
        _sky = new SkyRenderer();
        _particles = new ParticleRenderer();
        _post = new PostProcess();
        _emptyVao = GL.GenVertexArray();
        _white = MakeSolidTexture(0xFFFFFFFFu);
        _dummyDepth = MakeDummyDepth();
        bool ok = Surface(0).Valid && Surface(KeyUnlit).Valid && _shadowOpaque.Valid && _shadowCutout.Valid && _sky.Valid && _particles.Valid;
        if (!ok)
        {
            Log.Error("renderer: shaders failed to build; the 3D scene is not drawn.");
            return false;
        }
        if (!_post.ShadersValid) Log.Warning("renderer: post-processing shaders failed to build; bloom is off.");
        _ready = true;
        return true;
    }

    private static uint MakeSolidTexture(uint rgba)
    {
        uint id = GL.GenTexture();
        GlState.SelectUnitForUpload(7);
        GL.BindTexture(GL.TEXTURE_2D, id);
        GL.TexImage2D(GL.TEXTURE_2D, 0, GL.RGBA8, 1, 1, 0, GL.RGBA, GL.UNSIGNED_BYTE, &rgba);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_MIN_FILTER, GL.NEAREST);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_MAG_FILTER, GL.NEAREST);
        GL.BindTexture(GL.TEXTURE_2D, 0);
        return id;
    }

    private static uint MakeDummyDepth()
    {
        uint id = GL.GenTexture();
        GlState.SelectUnitForUpload(7);
        GL.BindTexture(GL.TEXTURE_2D, id);
        uint one = 0xFFFFFFFFu;
        GL.TexImage2D(GL.TEXTURE_2D, 0, GL.DEPTH_COMPONENT24, 1, 1, 0, GL.DEPTH_COMPONENT, GL.UNSIGNED_INT, &one);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_MIN_FILTER, GL.NEAREST);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_MAG_FILTER, GL.NEAREST);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_COMPARE_MODE, GL.COMPARE_REF_TO_TEXTURE);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_COMPARE_FUNC, GL.LEQUAL);
        GL.BindTexture(GL.TEXTURE_2D, 0);
        return id;
    }

    // ---- life --------------------------------------------------------------------------------------

    private void OnEngineReset()
    {
        if (!_ready) return;
        if (!Raylib.IsWindowReady()) { Abandon(); return; }
        _batcher.Clear();
        _cache.Clear();
        _shadow.Invalidate();
    }

    private void Abandon()
    {
        _batcher.Abandon();
        _cache.Abandon();
    }

    public void Dispose()
    {
        EngineLoop.Resetting -= _onReset;
        if (Current == this) Current = null;
        if (!_ready) return;
        _ready = false;
        if (!Raylib.IsWindowReady())
        {
            // The window (and its GL context with every object in it) is already gone.
            Abandon();
            return;
        }
        _batcher.Dispose();
        _cache.Clear();
        _shadow.Dispose();
        _sky?.Dispose();
        _particles?.Dispose();
        _post?.Dispose();
        ForgetSurfacePrograms();
        _shadowOpaque?.Dispose();
        _shadowCutout?.Dispose();
        GL.DeleteTexture(_white);
        GL.DeleteTexture(_dummyDepth);
        GL.DeleteVertexArray(_emptyVao);
    }
}
