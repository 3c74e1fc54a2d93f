/*
 * Runs a whole frame and measures it. Render gathers the renderers, updates static batches, sorts
 * the cameras, renders the shadow map and builds the particles, then draws the cameras and
 * presents the result. Each stage reads shared state filled by the ones before it, chiefly _items
 * and _cams, so their order matters. Cameras draw into a scaled frame target that is
 * post-processed to the window, or straight to the window when that target is unavailable. Raylib
 * shares the GL context, so its pending work is flushed first and its state restored at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Pelvane.Engine.Desktop;

public sealed partial class SceneRenderer
{
    public void Render(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return;
        if (!EnsureInit())
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            return;
        }
        UpdateQuality();
        long t0 = Stopwatch.GetTimestamp();
        // Raylib queues its draws; left queued, they would come out later, on top of the scene or
        // under the wrong state.
        Rlgl.DrawRenderBatchActive();
        // Raylib has changed GL state behind GlState's back, so what GlState remembers no longer
        // holds.
        GlState.Invalidate();
        _frame++;
        _cache.BeginFrame(_frame, CacheClock?.Invoke() ?? _clock.Elapsed.TotalSeconds);
        Stats.Reset();
        _light.BeginFrame();

        GatherRenderers();
        long t1 = Stopwatch.GetTimestamp();
        MarkStart();
        // The settings are held to at least 1 stable frame and a cell of 4 units. Switching
        // batching off clears the live batches, which Collect would otherwise go on drawing.
        if (StaticBatching) _batcher.Update(_items, _frame, Math.Max(1, BatchStableFrames), MathF.Max(4f, BatchCellSize), BatchVertexBudget);
        else if (_batcher.Live.Count > 0) _batcher.Clear();

        SortCameras();
        Camera? main = MainCamera(screenWidth, screenHeight);
        long t2 = Stopwatch.GetTimestamp();
        MarkStart();
        RenderShadowMap(main, screenWidth, screenHeight);
        Mark(RenderPhase.ShadowMap);
        long t3 = Stopwatch.GetTimestamp();

        // Particles are built once for all cameras, with the main camera's eye as the sorting
        // point, or the origin when there is no camera.
        Vector3 sortEye = main is not null ? EyeOf(main.worldToCameraMatrix) : Vector3.Zero;
        _particles!.Build(_frame, sortEye);

        _frameBloom = null;
        // A 1280×720 window at 0.75 gives a 960×540 target; the floor of 1 pixel keeps a tiny
        // window from rounding to an empty one.
        float scale = Math.Clamp(RenderScale, 0.25f, 1f);
        int fw = Math.Max(1, (int)MathF.Round(screenWidth * scale)), fh = Math.Max(1, (int)MathF.Round(screenHeight * scale));
        // The post path needs both valid shaders and a prepared target; 4 samples are asked for
        // only with MSAA.
        _usePost = _post is { ShadersValid: true } && _post.PrepareFrame(fw, fh, Antialiasing == OffscreenAntialiasing.Msaa4x ? 4 : 0);
        // Without post nothing stretches the picture, so the render scale is dropped and cameras
        // draw at window size.
        if (!_usePost) { fw = screenWidth; fh = screenHeight; }
        else
        {
            // Kept pictures are drawn before the frame target is bound: the switch to it then finishes them with the
            // shadow map's, instead of interrupting the frame.
            DrawKeptCameras(fw, fh);
            _post!.ClearFrame();
        }
        if (!_usePost)
        {
            // Each camera clears only its own rectangle, so the whole window is blacked once here.
            // The scissor test goes off first because it would clip the clear.
            GL.BindFramebuffer(GL.FRAMEBUFFER, 0);
            GL.Viewport(0, 0, screenWidth, screenHeight);
            GL.Disable(GL.SCISSOR_TEST);
            GlState.SetDepth(true, true);
            GL.ClearColor(0f, 0f, 0f, 1f);
            GL.Clear(GL.COLOR_BUFFER_BIT | GL.DEPTH_BUFFER_BIT);
        }
        foreach (Camera cam in _cams)
        {
            // Checked just before drawing, so a camera that an earlier camera's callback switched
            // off is left out of this frame.
            if (!cam.isActiveAndEnabled) continue;
            if (_keptReady.Contains(cam)) ShowKeptCamera(cam, fw, fh);
            else RenderCamera(cam, fw, fh);
        }
        if (_usePost)
        {
            _post!.SweepKept(_frame);
            MarkStart();
            _post!.EndCameras(_frameBloom, MathF.Max(0f, RenderSettings.exposure), _emptyVao);
            Stats.DrawCalls += _post.BloomPasses;
            Mark(RenderPhase.Post);
            // Exposure is applied here because with post the surfaces were drawn with an exposure
            // of 1.
            _post.Present(screenWidth, screenHeight, MathF.Max(0f, RenderSettings.exposure), Antialiasing == OffscreenAntialiasing.Fxaa, _emptyVao);
            Stats.DrawCalls++;
            Mark(RenderPhase.Present);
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
        // This span also takes in building the particles, the post passes and restoring raylib's
        // state.
        Stats.CameraMilliseconds = Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds;

        // Runs after the last stage timestamp, so its cost shows in CpuMilliseconds but in none of
        // the four stage times.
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
            // A renderer with nothing to draw keeps its old state, and its SeenFrame stays behind
            // the current frame.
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
        // Sorting works on a copy, so the registry keeps its registration order.
        for (int i = 0; i < cs.Count; i++) _cams.Add(cs[i]);
        // Stable insertion sort by depth (registration order breaks ties).
        for (int i = 1; i < _cams.Count; i++)
        {
            Camera c = _cams[i];
            int j = i - 1;
            // The strict comparison moves only deeper cameras back: depths 1, 0, 1 become 0, 1, 1
            // with the two equal ones in their first order.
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

    /// <summary>
    /// The inverse of the view matrix maps camera space to world space, so its translation is the
    /// eye's position.
    /// </summary>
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
        // Probes the matrix with a point on the near plane, the camera looking down -Z. A 0..1
        // projection gives 0 there and a GL one -1, so -0.5 separates the two. When W is about 0
        // the division is skipped.
        Vector4 p = Vector4.Transform(new Vector4(0f, 0f, -near, 1f), proj);
        float ndc = MathF.Abs(p.W) > 1e-12f ? p.Z / p.W : p.Z;
        if (ndc < -0.5f) return proj;
        var fix = Matrix4x4.Identity;
        // Vectors are rows here, so the fix multiplies on the right and M43 scales w: a depth of 0
        // becomes -1, 0.5 becomes 0 and 1 stays 1.
        fix.M33 = 2f;
        fix.M43 = -1f;
        return proj * fix;
    }

    /// <summary>
    /// Timestamp of the last mark, from which the next one measures.
    /// </summary>
    private long _markT;

    /// <summary>With phase profiling on, starts timing here: what ran since the last mark belongs to no phase.</summary>
    private void MarkStart() => Mark(null);

    /// <summary>With phase profiling on, adds the time since the last mark to <paramref name="phase"/>.</summary>
    private void Mark(RenderPhase? phase)
    {
        if (!ProfilePhases && !ProfileSubmit) return;
        // Waiting for the GPU charges its work to the phase that issued it. With ProfileSubmit
        // alone there is no wait, and the phases show CPU time only.
        if (ProfilePhases) GL.Finish();
        long now = Stopwatch.GetTimestamp();
        if (phase is { } p) Stats.Phase[(int)p] += Stopwatch.GetElapsedTime(_markT, now).TotalMilliseconds;
        _markT = now;
    }
}
