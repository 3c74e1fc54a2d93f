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
public sealed unsafe class SceneRenderer : IDisposable
{
    // ---- settings ----------------------------------------------------------------------------------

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

    // ---- the frame ---------------------------------------------------------------------------------

    public void Render(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return;
        if (!EnsureInit())
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            return;
        }
        long t0 = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        GlState.Invalidate();
        _frame++;
        _cache.BeginFrame(_frame, CacheClock?.Invoke() ?? _clock.Elapsed.TotalSeconds);
        Stats.Reset();
        _light.BeginFrame();

        GatherRenderers();
        long t1 = Stopwatch.GetTimestamp();
        Mark(0);
        if (StaticBatching) _batcher.Update(_items, _frame, Math.Max(1, BatchStableFrames), MathF.Max(4f, BatchCellSize), BatchVertexBudget);
        else if (_batcher.Live.Count > 0) _batcher.Clear();

        SortCameras();
        Camera? main = MainCamera(screenWidth, screenHeight);
        long t2 = Stopwatch.GetTimestamp();
        Mark(0);
        RenderShadowMap(main, screenWidth, screenHeight);
        Mark(6);
        long t3 = Stopwatch.GetTimestamp();

        Vector3 sortEye = main is not null ? EyeOf(main.worldToCameraMatrix) : Vector3.Zero;
        _particles!.Build(_frame, sortEye);

        _frameBloom = null;
        float scale = Math.Clamp(RenderScale, 0.25f, 1f);
        int fw = Math.Max(1, (int)MathF.Round(screenWidth * scale)), fh = Math.Max(1, (int)MathF.Round(screenHeight * scale));
        _usePost = _post is { ShadersValid: true } && _post.BeginFrame(fw, fh, Antialiasing == OffscreenAntialiasing.Msaa4x ? 4 : 0);
        if (!_usePost) { fw = screenWidth; fh = screenHeight; }
        if (!_usePost)
        {
            GL.BindFramebuffer(GL.FRAMEBUFFER, 0);
            GL.Viewport(0, 0, screenWidth, screenHeight);
            GL.Disable(GL.SCISSOR_TEST);
            GlState.SetDepth(true, true);
            GL.ClearColor(0f, 0f, 0f, 1f);
            GL.Clear(GL.COLOR_BUFFER_BIT | GL.DEPTH_BUFFER_BIT);
        }
        foreach (Camera cam in _cams)
        {
            if (!cam.isActiveAndEnabled) continue;
            RenderCamera(cam, fw, fh);
        }
        if (_usePost)
        {
            Mark(0);
            _post!.EndCameras(_frameBloom, MathF.Max(0f, RenderSettings.exposure), _emptyVao);
            Stats.DrawCalls += _post.BloomPasses;
            Mark(4);
            _post.Present(screenWidth, screenHeight, MathF.Max(0f, RenderSettings.exposure), Antialiasing == OffscreenAntialiasing.Fxaa, _emptyVao);
            Stats.DrawCalls++;
            Mark(5);
        }
        if (ProfilePhases)
        {
            int err = GL.GetError();
            if (err != 0) Log.Warning($"renderer: GL error 0x{err:X} this frame");
        }
        GlState.RestoreForRaylib(screenWidth, screenHeight);
        long t4 = Stopwatch.GetTimestamp();
        Stats.GatherMilliseconds = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        Stats.BatchMilliseconds = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        Stats.ShadowMilliseconds = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
        Stats.CameraMilliseconds = Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds;

        Stats.Evicted = _cache.Sweep(EvictSeconds, 30);
        Stats.Renderers = _items.Count;
        Stats.StaticBatches = _batcher.Live.Count;
        Stats.BatchedRenderers = _batcher.BatchedRenderers;
        Stats.BatchesBuilt = _batcher.BuiltThisFrame;
        Stats.ParticleQuads = _particles.QuadsThisFrame;
        Stats.GpuMeshes = _cache.MeshCount;
        Stats.GpuTextures = _cache.TextureCount;
        Stats.GpuMeshBytes = _cache.MeshBytes;
        Stats.GpuTextureBytes = _cache.TextureBytes;
        Stats.BatchBytes = _batcher.Bytes;
        Stats.Uploads = _cache.UploadsThisFrame;
        Stats.ShadowsActive = _shadowActive;
        Stats.Antialiasing = Antialiasing;
        Stats.CpuMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private void GatherRenderers()
    {
        _items.Clear();
        var rs = RenderRegistry.Renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            Renderer r = rs[i];
            Mesh? m = r.DrawnMesh;
            if (m is null || m.vertexCount == 0) continue;
            RendererState s = RendererState.Of(r);
            s.Mesh = m;
            s.World = r.transform.localToWorldMatrix;
            s.WorldBounds = m.bounds.Transformed(s.World);
            s.Mirrored = s.World.GetDeterminant() < 0f;
            s.LayerBit = 1 << (r.gameObject.layer & 31);
            s.SeenFrame = _frame;
            _items.Add(s);
        }
    }

    private void SortCameras()
    {
        _cams.Clear();
        var cs = RenderRegistry.Cameras;
        for (int i = 0; i < cs.Count; i++) _cams.Add(cs[i]);
        // Stable insertion sort by depth (registration order breaks ties).
        for (int i = 1; i < _cams.Count; i++)
        {
            Camera c = _cams[i];
            int j = i - 1;
            while (j >= 0 && _cams[j].depth > c.depth) { _cams[j + 1] = _cams[j]; j--; }
            _cams[j + 1] = c;
        }
    }

    /// <summary>The camera tagged "MainCamera", else the lowest-depth camera that fills the screen, else the first.</summary>
    private Camera? MainCamera(int sw, int sh)
    {
        foreach (Camera c in _cams) if (c.gameObject.CompareTag("MainCamera")) return c;
        foreach (Camera c in _cams)
        {
            Rect r = c.rect;
            if (r.x <= 0.001f && r.y <= 0.001f && r.xMax >= 0.999f && r.yMax >= 0.999f) return c;
        }
        return _cams.Count > 0 ? _cams[0] : null;
    }

    private static Vector3 EyeOf(in Matrix4x4 view)
    {
        Matrix4x4.Invert(view, out Matrix4x4 inv);
        return inv.Translation;
    }

    /// <summary>
    /// The projection in GL clip space. The engine's default projections come from System.Numerics, whose depth runs
    /// 0..1 (near..far); GL clips depth to -1..1, so such a matrix gets z' = 2z - w. A projection that is already
    /// GL-style (depth -1 at the near plane) passes unchanged.
    /// </summary>
    internal static Matrix4x4 ToGlClip(in Matrix4x4 proj, float near)
    {
        Vector4 p = Vector4.Transform(new Vector4(0f, 0f, -near, 1f), proj);
        float ndc = MathF.Abs(p.W) > 1e-12f ? p.Z / p.W : p.Z;
        if (ndc < -0.5f) return proj;
        var fix = Matrix4x4.Identity;
        fix.M33 = 2f;
        fix.M43 = -1f;
        return proj * fix;
    }

    // ---- shadows -----------------------------------------------------------------------------------

    private void RenderShadowMap(Camera? main, int sw, int sh)
    {
        _shadowActive = false;
        Light? sun = _light.Sun;
        if (!ShadowsEnabled || main is null || sun is null || !sun.shadows || _light.SunLight.LengthSquared() <= 1e-6f || _light.SunDir.Y <= -0.05f)
        {
            _shadowAge = int.MaxValue;
            return;
        }
        int size = Math.Clamp(ShadowMapSize, 256, 8192);
        if (!_shadow.Ensure(size)) return;
        _shadowAge = _shadowAge == int.MaxValue ? int.MaxValue : _shadowAge + 1;
        bool redraw = !_shadow.Valid || _shadowAge >= Math.Max(1, ShadowUpdateInterval);
        if (redraw)
        {
            Matrix4x4 view = main.worldToCameraMatrix;
            Matrix4x4.Invert(view, out Matrix4x4 inv);
            Vector3 eye = inv.Translation;
            Vector3 fwd = Vector3.TransformNormal(-Vector3.UnitZ, inv);
            fwd = fwd.LengthSquared() > 1e-12f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
            Rect r = main.rect;
            float aspect = MathF.Max(0.1f, r.width * sw / MathF.Max(1f, r.height * sh));
            float dist = MathF.Min(ShadowDistance, main.farClipPlane);
            _shadow.Fit(eye, fwd, main.orthographic ? 60f : main.fieldOfView, aspect, main.nearClipPlane, dist, _light.SunDir);
            DrawShadowCasters(main.cullingMask);
            _shadowAge = 0;
            Stats.ShadowsRendered = true;
            _shadowTexMatrix = _shadow.TextureMatrix;
            _shadowSphere = _shadow.Sphere;
            _shadowParams = new Vector4(1f, _shadow.TexelUv * 1.6f, _shadow.TexelWorld * 1.2f, 1f);
        }
        _shadowActive = _shadow.Valid;
    }

    private void DrawShadowCasters(int mask)
    {
        _shadow.Begin();
        Matrix4x4 vp = _shadow.ViewProj;
        ShadowProgram? cur = null;
        foreach (RendererState s in _items)
        {
            Renderer r = s.Renderer;
            if (!r.castShadows || (mask & s.LayerBit) == 0) continue;
            if (!_shadow.Covers(s.WorldBounds)) continue;
            GpuMesh? g = ResolveMesh(s);
            if (g is null) continue;
            Material[] mats = r.materials;
            for (int sub = 0; sub < g.SubMeshCount; sub++)
            {
                if ((s.BatchedSubs & (1UL << Math.Min(sub, 63))) != 0) continue;
                Material m = mats.Length > 0 ? mats[Math.Min(sub, mats.Length - 1)] : DefaultMaterial;
                if (m.IsTransparent || m.shader == Shaders.Particle) continue;
                ShadowProgram p = m.blendMode == 3 ? _shadowCutout! : _shadowOpaque!;
                if (p != cur)
                {
                    cur = p;
                    GlState.UseProgram(p.Id);
                    GL.UniformMatrix4(p.ViewProj, vp);
                }
                if (p == _shadowCutout) BindShadowMaterial(p, m);
                // Only faces turned to the sun are drawn (half the depth fill of closed shapes); a right-handed
                // light projection keeps the game's winding, so the front faces stay clockwise.
                GlState.SetCull(m.doubleSided ? -1 : (s.Mirrored ? GL.CCW : GL.CW));
                GL.UniformMatrix4(p.Model, s.World);
                GlState.BindVertexArray(g.Vao);
                int tris = g.DrawSubMesh(sub);
                Stats.ShadowDrawCalls++;
                Stats.ShadowTriangles += tris;
            }
        }
        foreach (StaticBatcher.Batch b in _batcher.Live)
        {
            if (!b.Cast || (mask & b.LayerBit) == 0 || b.Gpu is null) continue;
            if (!_shadow.Covers(b.Bounds)) continue;
            Material m = b.Material;
            ShadowProgram p = m.blendMode == 3 ? _shadowCutout! : _shadowOpaque!;
            if (p != cur)
            {
                cur = p;
                GlState.UseProgram(p.Id);
                GL.UniformMatrix4(p.ViewProj, vp);
            }
            if (p == _shadowCutout) BindShadowMaterial(p, m);
            GlState.SetCull(m.doubleSided ? -1 : GL.CW);
            GL.UniformMatrix4(p.Model, Matrix4x4.Identity);
            GlState.BindVertexArray(b.Gpu.Vao);
            int tris = b.Gpu.DrawSubMesh(0);
            Stats.ShadowDrawCalls++;
            Stats.ShadowTriangles += tris;
        }
        _shadow.End();
        Stats.DrawCalls += Stats.ShadowDrawCalls;
    }

    private void BindShadowMaterial(ShadowProgram p, Material m)
    {
        Color c = m.color;
        GL.Uniform4f(p.Color, c.r, c.g, c.b, c.a);
        Texture2D? t = m.mainTexture;
        GlState.BindTexture(0, t is null ? _white : _cache.Get(t).Id);
    }

    private GpuMesh? ResolveMesh(RendererState s)
    {
        Mesh mesh = s.Mesh!;
        if (s.Renderer is SkinnedMeshRenderer skin && mesh.blendShapeCount > 0) return SkinBlender.Get(skin, s, mesh, _cache);
        return _cache.Get(mesh);
    }

    // ---- cameras -----------------------------------------------------------------------------------

    private void Callbacks(Camera cam, int which)
    {
        _callbacks.Clear();
        var comps = cam.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ICameraCallbacks cb && comps[i] is Behaviour b && b.isActiveAndEnabled) _callbacks.Add(cb);
        foreach (ICameraCallbacks cb in _callbacks)
        {
            try
            {
                if (which == 0) cb.OnPreCull();
                else if (which == 1) cb.OnPreRender();
                else cb.OnPostRender();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"camera callback {cb.GetType().Name} on {cam.gameObject.name}");
            }
        }
    }

    private static Bloom? FindBloom(Camera cam)
    {
        var comps = cam.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Bloom b && b.isActiveAndEnabled) return b;
        return null;
    }

    private bool RenderCamera(Camera cam, int sw, int sh)
    {
        Rect rc = cam.rect;
        int x0 = Math.Clamp((int)MathF.Round(rc.x * sw), 0, sw), y0 = Math.Clamp((int)MathF.Round(rc.y * sh), 0, sh);
        int x1 = Math.Clamp((int)MathF.Round(rc.xMax * sw), 0, sw), y1 = Math.Clamp((int)MathF.Round(rc.yMax * sh), 0, sh);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return false;
        _pass++;
        Stats.Cameras++;

        Mark(0);
        // A camera's callbacks may flip culling for its own draw (a mirror); the next camera gets it back as it was.
        bool invertBefore = RenderState.invertCulling;
        Callbacks(cam, 0);
        Matrix4x4 view = cam.worldToCameraMatrix;
        Matrix4x4 proj = ToGlClip(cam.projectionMatrix, cam.nearClipPlane);
        Matrix4x4 vp = view * proj;
        Matrix4x4.Invert(view, out Matrix4x4 camToWorld);
        Vector3 eye = camToWorld.Translation;
        Vector3 right = SafeNormalize(Vector3.TransformNormal(Vector3.UnitX, camToWorld), Vector3.UnitX);
        Vector3 up = SafeNormalize(Vector3.TransformNormal(Vector3.UnitY, camToWorld), Vector3.UnitY);
        int mask = cam.cullingMask;
        Frustum frustum = Frustum.FromViewProjection(vp);
        _light.PickLamps(eye, mask, MaxLamps);
        int fogMode = _light.FogParams.X < 0.5f ? 0 : Math.Clamp((int)(_light.FogParams.X + 0.5f), 1, 3);
        _frameBits = (_shadowActive ? KeyShadows : 0) | (fogMode << KeyFogShift) | (_usePost ? 0 : KeyTonemap);
        Collect(frustum, mask, eye);
        Stats.Lamps = Math.Max(Stats.Lamps, _light.LampCount);

        Callbacks(cam, 1);
        bool invert = RenderState.invertCulling;
        CameraClearFlags clear = cam.clearFlags;
        float exposure = MathF.Max(0f, RenderSettings.exposure);
        // Scenes render linear HDR into the frame target; the tone map is applied once on the way to the window.
        Vector2 output = _usePost ? new Vector2(1f, 0f) : new Vector2(exposure, 1f);
        if (_usePost)
        {
            _post!.BindFrame(x0, y0, w, h);
            Bloom? bloom = BloomEnabled ? FindBloom(cam) : null;
            if (bloom is not null)
            {
                _post.AddBloomRect(x0, y0, w, h);
                _frameBloom ??= bloom;
                Stats.BloomActive = true;
            }
            else _post.CutBloom(x0, y0, w, h);
        }
        else
        {
            GL.BindFramebuffer(GL.FRAMEBUFFER, 0);
            GL.Viewport(x0, y0, w, h);
            GL.Enable(GL.SCISSOR_TEST);
            GL.Scissor(x0, y0, w, h);
        }

        GlState.SetDepth(true, true);
        GlState.SetDepthFunc(GL.LEQUAL);
        switch (clear)
        {
            case CameraClearFlags.Skybox:
            {
                Vector3 f = _light.FogColor;
                GL.ClearColor(f.X, f.Y, f.Z, 1f);
                GL.Clear(GL.COLOR_BUFFER_BIT | GL.DEPTH_BUFFER_BIT);
                break;
            }
            case CameraClearFlags.SolidColor:
            {
                Color c = cam.backgroundColor;
                GL.ClearColor(c.r, c.g, c.b, 1f);
                GL.Clear(GL.COLOR_BUFFER_BIT | GL.DEPTH_BUFFER_BIT);
                break;
            }
            case CameraClearFlags.Depth:
                GL.Clear(GL.DEPTH_BUFFER_BIT);
                break;
        }

        Mark(7);
        GlState.BindTexture(2, _shadowActive ? _shadow.Texture : _dummyDepth);
        Mark(8);
        DrawOpaque(vp, eye, invert, output);
        Mark(1);
        if (clear == CameraClearFlags.Skybox)
        {
            GlState.SetDepth(true, false);
            GlState.SetBlend(GlState.Blend.Off);
            GlState.SetCull(-1);
            _sky!.Draw(vp, eye, _light, !_usePost, _emptyVao);
            Stats.DrawCalls++;
        }
        Mark(2);
        DrawTransparent(vp, eye, right, up, invert, output);
        Mark(3);

        GL.Disable(GL.SCISSOR_TEST);
        Mark(4);
        Callbacks(cam, 2);
        RenderState.invertCulling = invertBefore;
        return true;
    }

    private long _markT;

    private void Mark(int phase)
    {
        if (!ProfilePhases && !ProfileSubmit) return;
        if (ProfilePhases) GL.Finish();
        long now = Stopwatch.GetTimestamp();
        if (phase > 0) Stats.Phase[phase - 1] += Stopwatch.GetElapsedTime(_markT, now).TotalMilliseconds;
        _markT = now;
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;


    // Surface shader variants, compiled when first needed. llvmpipe runs both sides of every branch, so what a
    // draw does not use is compiled out rather than switched off by a uniform.
    private const int KeyUnlit = 1, KeyCutout = 2, KeyShadows = 4, KeyFogShift = 3, KeyLampShift = 5, KeyTonemap = 256, KeyMainTex = 512, KeyEmissionMap = 1024, KeySpecular = 2048;

    /// <summary>Glossiness below which a surface's highlight is too faint to see; such surfaces skip the specular term.</summary>
    public static float SpecularThreshold { get; set; } = 0.3f;

    private SurfaceProgram Surface(int key)
    {
        SurfaceProgram? p = _surfaceCache[key];
        if (p is not null) return p;
        bool unlit = (key & KeyUnlit) != 0;
        int lamps = FrameLighting.Slots[Math.Min(4, (key >> KeyLampShift) & 7)];
        string d = $"#define SHADOW_TAPS {Math.Clamp(ShadowTaps, 1, 4)}\n" + (unlit ? "#define UNLIT\n" : "") + ((key & KeyCutout) != 0 ? "#define ALPHA_TEST\n" : "")
                   + ((key & KeyShadows) != 0 ? "#define SHADOWS\n" : "") + $"#define FOG_MODE {(key >> KeyFogShift) & 3}\n"
                   + ((key & KeyTonemap) != 0 ? "#define TONEMAP\n" : "") + ((key & KeyMainTex) != 0 ? "#define MAIN_TEX\n" : "")
                   + ((key & KeyEmissionMap) != 0 ? "#define EMISSION_MAP\n" : "") + ((key & KeySpecular) != 0 ? "#define SPECULAR\n" : "");
        p = new SurfaceProgram($"surface-{key}", d, lamps);
        _surfaceCache[key] = p;
        return p;
    }

    /// <summary>The surface variant for a material, the lamps that reach the object and this frame's features.</summary>
    private int ProgramOf(Material m, int lampMask)
    {
        int key = _frameBits;
        if (m.blendMode == 3) key |= KeyCutout;
        if (m.mainTexture is not null) key |= KeyMainTex;
        if (m.GetTexture("_EmissionMap") is not null) key |= KeyEmissionMap;
        if (m.shader == Shaders.Unlit || m.shader == Shaders.Particle) return (key | KeyUnlit) & ~KeyShadows;
        if (m.GetFloat("_Glossiness") >= SpecularThreshold) key |= KeySpecular;
        return key | (FrameLighting.LevelFor(lampMask) << KeyLampShift);
    }

    private static bool IsUnlit(Material m) => m.shader == Shaders.Unlit || m.shader == Shaders.Particle;

    private static int MaterialId(Material m)
    {
        if (m.rendererId == 0) m.rendererId = Interlocked.Increment(ref _nextMaterialId);
        return m.rendererId;
    }

    private void Collect(in Frustum frustum, int mask, Vector3 eye)
    {
        _opaqueCount = 0;
        _transCount = 0;
        foreach (RendererState s in _items)
        {
            if ((mask & s.LayerBit) == 0) continue;
            int subs = s.Mesh!.subMeshCount;
            ulong all = subs >= 64 ? ulong.MaxValue : (1UL << subs) - 1;
            if ((s.BatchedSubs & all) == all) continue;
            if (!frustum.Intersects(s.WorldBounds)) continue;
            GpuMesh? g = ResolveMesh(s);
            if (g is null) continue;
            Material[] mats = s.Renderer.materials;
            for (int sub = 0; sub < g.SubMeshCount; sub++)
            {
                if ((s.BatchedSubs & (1UL << Math.Min(sub, 63))) != 0) continue;
                if (g.SubCount[sub] <= 0) continue;
                Material m = mats.Length > 0 ? mats[Math.Min(sub, mats.Length - 1)] : DefaultMaterial;
                Add(g, sub, m, s.World, s.Mirrored, -1, s.WorldBounds, eye);
            }
        }
        foreach (StaticBatcher.Batch b in _batcher.Live)
        {
            if ((mask & b.LayerBit) == 0 || b.Gpu is null) continue;
            if (!frustum.Intersects(b.Bounds)) continue;
            Add(b.Gpu, 0, b.Material, Matrix4x4.Identity, false, -1, b.Bounds, eye);
        }
        var parts = _particles!.Batches;
        for (int i = 0; i < parts.Count; i++)
        {
            ParticleSystem ps = parts[i].System;
            if ((mask & (1 << (ps.gameObject.layer & 31))) == 0) continue;
            Add(null, 0, ps.material ?? DefaultMaterial, Matrix4x4.Identity, false, i, new Bounds(parts[i].Center, Vector3.Zero), eye);
        }
        Stats.VisibleObjects += _opaqueCount + _transCount;
    }

    private void Add(GpuMesh? g, int sub, Material m, in Matrix4x4 world, bool mirrored, int particle, in Bounds bounds, Vector3 eye)
    {
        bool transparent = particle >= 0 || m.IsTransparent;
        Vector3 center = bounds.center;
        int lamps = particle < 0 && _light.LampCount > 0 && !IsUnlit(m) ? _light.MaskFor(bounds) : 0;
        int prog = ProgramOf(m, lamps);
        if (!transparent)
        {
            if (_opaqueCount == _opaque.Length) GrowOpaque();
            int i = _opaqueCount++;
            _opaque[i] = new DrawItem { Mesh = g, Sub = sub, Mat = m, World = world, Mirrored = mirrored, Program = prog, Particle = -1, Lamps = lamps };
            // Program, then near to far in coarse steps (early depth rejection), lamp set, material, mesh.
            float dist = Vector3.Distance(center, eye) - bounds.extents.Length();
            long bucket = Math.Clamp((int)MathF.Log2(MathF.Max(1f, dist / 4f) ) + 1, 0, 15);
            _opaqueKeys[i] = ((long)prog << 52) | (bucket << 48) | ((long)(lamps & 0xFF) << 40) | ((long)(MaterialId(m) & 0xFFFFF) << 20) | (long)(g!.Id & 0xFFFFF);
            _opaqueOrder[i] = i;
        }
        else
        {
            if (_transCount == _trans.Length) GrowTrans();
            int i = _transCount++;
            _trans[i] = new DrawItem { Mesh = g, Sub = sub, Mat = m, World = world, Mirrored = mirrored, Program = prog, Particle = particle, Lamps = lamps };
            int q = Math.Clamp(particle >= 0 ? Math.Max(m.renderQueue, 3000) : m.renderQueue, 0, 65535);
            int d = (int)Math.Clamp(Vector3.Distance(center, eye) * 100f, 0f, int.MaxValue - 1);
            _transKeys[i] = ((long)q << 32) | (uint)(int.MaxValue - d);
            _transOrder[i] = i;
        }
    }

    private void GrowOpaque()
    {
        int n = _opaque.Length * 2;
        Array.Resize(ref _opaque, n);
        Array.Resize(ref _opaqueKeys, n);
        Array.Resize(ref _opaqueOrder, n);
    }

    private void GrowTrans()
    {
        int n = _trans.Length * 2;
        Array.Resize(ref _trans, n);
        Array.Resize(ref _transKeys, n);
        Array.Resize(ref _transOrder, n);
    }

    private void SetCameraUniforms(SurfaceProgram p, in Matrix4x4 vp, Vector3 eye, Vector2 output)
    {
        if (p.CameraStamp == _pass) return;
        p.CameraStamp = _pass;
        GL.UniformMatrix4(p.ViewProj, vp);
        GL.Uniform3f(p.CamPos, eye.X, eye.Y, eye.Z);
        Vector3 sd = _light.SunDir, sc = _light.SunLight, a = _light.AmbientSky, g = _light.AmbientGround;
        GL.Uniform3f(p.SunDir, sd.X, sd.Y, sd.Z);
        GL.Uniform3f(p.SunColor, sc.X, sc.Y, sc.Z);
        GL.Uniform3f(p.AmbientSky, a.X, a.Y, a.Z);
        GL.Uniform3f(p.AmbientGround, g.X, g.Y, g.Z);
        if (_shadowActive)
        {
            GL.UniformMatrix4(p.ShadowMatrix, _shadowTexMatrix);
            GL.Uniform4f(p.ShadowParams, _shadowParams.X, _shadowParams.Y, _shadowParams.Z, _shadowParams.W);
            GL.Uniform4f(p.ShadowSphere, _shadowSphere.X, _shadowSphere.Y, _shadowSphere.Z, _shadowSphere.W);
        }
        else GL.Uniform4f(p.ShadowParams, 0f, 0f, 0f, 0f);
        Vector4 f = _light.FogParams;
        GL.Uniform4f(p.FogParams, f.X, f.Y, f.Z, f.W);
        GL.Uniform3f(p.FogColor, _light.FogColor.X, _light.FogColor.Y, _light.FogColor.Z);
        GL.Uniform2f(p.Output, output.X, output.Y);
    }

    private void BindMaterial(SurfaceProgram p, Material m)
    {
        Color c = m.GetColor("_Color");
        GL.Uniform4f(p.Color, c.r, c.g, c.b, c.a);
        Color e = m.GetColor("_EmissionColor");
        GL.Uniform3f(p.Emission, e.r, e.g, e.b);
        GL.Uniform4f(p.Material, m.GetFloat("_Glossiness"), 0f, m.blendMode, 0f);
        Texture2D? t = m.mainTexture;
        GlState.BindTexture(0, t is null ? _white : _cache.Get(t).Id);
        Texture2D? em = m.GetTexture("_EmissionMap");
        GlState.BindTexture(1, em is null ? _white : _cache.Get(em).Id);
    }

    private void DrawOpaque(in Matrix4x4 vp, Vector3 eye, bool invert, Vector2 output)
    {
        if (_opaqueCount == 0) return;
        Array.Sort(_opaqueKeys, _opaqueOrder, 0, _opaqueCount);
        GlState.SetBlend(GlState.Blend.Off);
        GlState.SetDepth(true, true);
        SurfaceProgram? cur = null;
        Material? curMat = null;
        int curMatVersion = -1;
        for (int k = 0; k < _opaqueCount; k++)
        {
            ref DrawItem d = ref _opaque[_opaqueOrder[k]];
            SurfaceProgram p = Surface(d.Program);
            if (!p.Valid) continue;
            if (p != cur)
            {
                cur = p;
                GlState.UseProgram(p.Id);
                SetCameraUniforms(p, vp, eye, output);
                curMat = null;
            }
            if (!ReferenceEquals(d.Mat, curMat) || d.Mat.version != curMatVersion)
            {
                BindMaterial(p, d.Mat);
                curMat = d.Mat;
                curMatVersion = d.Mat.version;
            }
            SetLamps(p, d.Lamps);
            GlState.SetCull(d.Mat.doubleSided ? -1 : ((d.Mirrored ^ invert) ? GL.CCW : GL.CW));
            GlState.BindVertexArray(d.Mesh!.Vao);
            GL.UniformMatrix4(p.Model, d.World);
            Stats.Triangles += d.Mesh.DrawSubMesh(d.Sub);
            Stats.DrawCalls++;
        }
    }

    private void SetLamps(SurfaceProgram p, int mask)
    {
        if (p.LampSlots == 0 || (p.LampStamp == _pass && p.LampMask == mask)) return;
        p.LampStamp = _pass;
        p.LampMask = mask;
        _light.UploadLamps(p, mask);
    }

    private void DrawTransparent(in Matrix4x4 vp, Vector3 eye, Vector3 right, Vector3 up, bool invert, Vector2 output)
    {
        if (_transCount == 0) return;
        Array.Sort(_transKeys, _transOrder, 0, _transCount);
        GlState.SetDepth(true, false);
        SurfaceProgram? cur = null;
        bool particlesReady = false;
        for (int k = 0; k < _transCount; k++)
        {
            ref DrawItem d = ref _trans[_transOrder[k]];
            if (d.Particle >= 0)
            {
                if (!particlesReady)
                {
                    _particles!.BeginCamera(vp, eye, right, up, _light, output, !_usePost);
                    particlesReady = true;
                }
                GlState.SetCull(-1);
                Stats.Triangles += _particles!.Draw(_particles.Batches[d.Particle], _light, _cache);
                Stats.DrawCalls++;
                cur = null;
                continue;
            }
            SurfaceProgram p = Surface(d.Program);
            if (!p.Valid) continue;
            if (p != cur)
            {
                cur = p;
                GlState.UseProgram(p.Id);
                SetCameraUniforms(p, vp, eye, output);
            }
            BindMaterial(p, d.Mat);
            SetLamps(p, d.Lamps);
            GlState.SetBlend(d.Mat.blendMode == 2 ? GlState.Blend.Additive : GlState.Blend.Alpha);
            GlState.SetCull(d.Mat.doubleSided ? -1 : ((d.Mirrored ^ invert) ? GL.CCW : GL.CW));
            GlState.BindVertexArray(d.Mesh!.Vao);
            GL.UniformMatrix4(p.Model, d.World);
            Stats.Triangles += d.Mesh.DrawSubMesh(d.Sub);
            Stats.DrawCalls++;
        }
        GlState.SetBlend(GlState.Blend.Off);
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
        foreach (SurfaceProgram? p in _surfaceCache) p?.Dispose();
        Array.Clear(_surfaceCache);
        _shadowOpaque?.Dispose();
        _shadowCutout?.Dispose();
        GL.DeleteTexture(_white);
        GL.DeleteTexture(_dummyDepth);
        GL.DeleteVertexArray(_emptyVao);
    }
}
