using System.Numerics;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// The frame target and the full-screen passes. Every camera draws in linear HDR into one frame target (half
/// float, the window's size, multisampled with 4× MSAA), each in its viewport. After the last camera the target is
/// resolved; if a camera has bloom, a bright pass takes the frame to 1/4 resolution and two blurring downsamples
/// take it to 1/8 and 1/16; then one pass takes the frame to the window, adding the three glow levels inside the
/// rectangles of the cameras with bloom, applying exposure, the tone map and optionally FXAA.
/// <para>Software GL (llvmpipe) pays about a millisecond whenever the render target changes and a pass reads
/// what the previous one wrote, and several times more per pixel for drawing into the window's own multisampled
/// framebuffer — hence one target for all cameras, a short bloom chain and a single pass into the window.</para>
/// </summary>
internal sealed unsafe partial class PostProcess : IDisposable
{
    private sealed class Target
    {
        public int W, H;
        public uint Fbo, Color, Depth;
        public uint MsFbo, MsColor, MsDepth;
        public int Samples;
    }

    public const int MaxBloomRects = 4;


    /// <summary>Scale of the summed glow against the component's intensity.</summary>
    public static float BloomGain = 1.0f;

    private readonly PostProgram _prefilter, _down, _combine, _copy;
    private Target? _glow;
    private readonly PostProgram?[] _presentVariants = new PostProgram?[8]; // bit 0 FXAA, bit 1 bloom, bit 2 scaled

    private Target? _frame;
    private readonly Target?[] _levels = new Target?[3];
    private int _colorFormat = GL.RGBA16F;
    private int _requested = -1;
    private readonly float[] _rects = new float[MaxBloomRects * 4];
    private int _rectCount;
    private bool _bloomReady;
    private Vector4 _bloomWeights;

    public bool ShadersValid => _prefilter.Valid && _down.Valid && _combine.Valid && _copy.Valid && Present(0).Valid;

    private PostProgram Present(int key)
    {
        PostProgram? p = _presentVariants[key];
        if (p is not null) return p;
        p = new PostProgram("present", ShaderSources.Present, ((key & 1) != 0 ? "#define FXAA\n" : "") + ((key & 2) != 0 ? "#define BLOOM\n" : "") + ((key & 4) != 0 ? "#define SCALED\n" : ""));
        _presentVariants[key] = p;
        return p;
    }
    public int Samples => _frame?.Samples ?? 0;
    public int BloomPasses { get; private set; }

    public PostProcess()
    {
        _prefilter = new PostProgram("bloom-prefilter", ShaderSources.BloomPrefilter);
        _down = new PostProgram("bloom-down", ShaderSources.BloomDown);
        _combine = new PostProgram("bloom-combine", ShaderSources.BloomCombine);
        _copy = new PostProgram("copy", ShaderSources.Copy);
    }

    // ---- the frame target ----------------------------------------------------------------------------

    /// <summary>Makes sure the frame target has the window's size (false when it cannot be made).</summary>
    public bool PrepareFrame(int w, int h, int samples)
    {
        if (_frame is null || _frame.W != w || _frame.H != h || _requested != samples)
        {
            _requested = samples;
            if (_frame is not null) Free(_frame);
            foreach (Target? t in _levels) if (t is not null) Free(t);
            Array.Clear(_levels);
            _frame = MakeTarget(w, h, true, samples);
            if (_frame is null) return false;
        }
        _rectCount = 0;
        _bloomReady = false;
        BloomPasses = 0;
        return true;
    }

    /// <summary>Binds the prepared frame target and clears it to black.</summary>
    public void ClearFrame()
    {
        Target f = _frame!;
        GL.BindFramebuffer(GL.FRAMEBUFFER, DrawFbo);
        GL.Viewport(0, 0, f.W, f.H);
        GL.Disable(GL.SCISSOR_TEST);
        GlState.SetDepth(true, true);
        GL.ClearColor(0f, 0f, 0f, 1f);
        GL.Clear(GL.COLOR_BUFFER_BIT | GL.DEPTH_BUFFER_BIT);
    }

    private uint DrawFbo => _frame!.Samples > 1 ? _frame.MsFbo : _frame.Fbo;

    /// <summary>Binds the frame target for a camera (viewport and scissor set to its rectangle).</summary>
    public void BindFrame(int x, int y, int w, int h)
    {
        GL.BindFramebuffer(GL.FRAMEBUFFER, DrawFbo);
        GL.Viewport(x, y, w, h);
        GL.Enable(GL.SCISSOR_TEST);
        GL.Scissor(x, y, w, h);
    }

    /// <summary>A camera with bloom covers this rectangle (pixels); later cameras drawn over it cut it (<see cref="CutBloom"/>).</summary>
    public void AddBloomRect(int x, int y, int w, int h)
    {
        if (_rectCount >= MaxBloomRects) return;
        int o = _rectCount++ * 4;
        _rects[o] = x; _rects[o + 1] = y; _rects[o + 2] = x + w; _rects[o + 3] = y + h;
    }

    /// <summary>A camera without bloom drew over (part of) the bloom rectangles: those pixels get no glow.</summary>
    public void CutBloom(int x, int y, int w, int h)
    {
        // Encoded as a rectangle with min > max in the shader's list: x0 y0 x1 y1 negated.
        if (_rectCount == 0 || _rectCount >= MaxBloomRects) return;
        int o = _rectCount++ * 4;
        _rects[o] = -(x + w); _rects[o + 1] = -(y + h); _rects[o + 2] = -x; _rects[o + 3] = -y;
    }

    public bool HasBloomRects => _rectCount > 0;

    /// <summary>After the last camera: resolve, then the bloom chain with the given settings.</summary>
    public void EndCameras(Bloom? bloom, float exposure, uint emptyVao)
    {
        Target f = _frame!;
        if (f.Samples > 1)
        {
            GL.Disable(GL.SCISSOR_TEST);
            GL.BindFramebuffer(GL.READ_FRAMEBUFFER, f.MsFbo);
            GL.BindFramebuffer(GL.DRAW_FRAMEBUFFER, f.Fbo);
            GL.BlitFramebuffer(0, 0, f.W, f.H, 0, 0, f.W, f.H, GL.COLOR_BUFFER_BIT, GL.NEAREST);
        }
        if (bloom is null || bloom.intensity <= 0f || _rectCount == 0) return;
        GL.Disable(GL.SCISSOR_TEST);
        GlState.SetDepth(false, false);
        GlState.SetCull(-1);
        GlState.SetBlend(GlState.Blend.Off);
        GlState.BindVertexArray(emptyVao);
        int lw = f.W, lh = f.H;
        for (int i = 0; i < _levels.Length; i++)
        {
            lw = Math.Max(1, i == 0 ? f.W / 4 : lw / 2);
            lh = Math.Max(1, i == 0 ? f.H / 4 : lh / 2);
            if (_levels[i] is null) _levels[i] = MakeTarget(lw, lh, false, 0);
            if (_levels[i] is null) return;
        }
        // Bright pass, full → 1/4 (16 texels per output through 4 bilinear taps).
        Target l0 = _levels[0]!;
        GL.BindFramebuffer(GL.FRAMEBUFFER, l0.Fbo);
        GL.Viewport(0, 0, l0.W, l0.H);
        GlState.UseProgram(_prefilter.Id);
        GL.Uniform2f(_prefilter.Texel, 1f / f.W, 1f / f.H);
        float th = MathF.Max(0f, bloom.threshold);
        GL.Uniform4f(_prefilter.Threshold, th, MathF.Max(0.05f, th * 0.5f), exposure, 0f);
        GL.Uniform1f(_prefilter.Depth, 0f);
        GlState.BindTexture(0, f.Color);
        GL.DrawArrays(GL.TRIANGLES, 0, 3);
        // Two blurring downsamples.
        GlState.UseProgram(_down.Id);
        GL.Uniform1f(_down.Depth, 0f);
        float radius = Math.Clamp(bloom.radius, 0.25f, 3f);
        for (int i = 1; i < _levels.Length; i++)
        {
            Target src = _levels[i - 1]!, dst = _levels[i]!;
            GL.BindFramebuffer(GL.FRAMEBUFFER, dst.Fbo);
            GL.Viewport(0, 0, dst.W, dst.H);
            GL.Uniform2f(_down.Texel, radius / src.W, radius / src.H);
            GlState.BindTexture(0, src.Color);
            GL.DrawArrays(GL.TRIANGLES, 0, 3);
        }
        float k = bloom.intensity * BloomGain;
        // Wider levels weigh more: a tight core and a broad halo. They are summed at 1/4 resolution so the full-size
        // pass reads the glow once.
        _bloomWeights = new Vector4(0.25f * k, 0.35f * k, 0.55f * k, 0f);
        if (_glow is null || _glow.W != l0.W || _glow.H != l0.H)
        {
            if (_glow is not null) Free(_glow);
            _glow = MakeTarget(l0.W, l0.H, false, 0);
            if (_glow is null) return;
        }
        GL.BindFramebuffer(GL.FRAMEBUFFER, _glow.Fbo);
        GL.Viewport(0, 0, _glow.W, _glow.H);
        GlState.UseProgram(_combine.Id);
        Target l2 = _levels[2]!;
        GL.Uniform2f(_combine.Texel, 1f / l2.W, 1f / l2.H);
        GL.Uniform4f(_combine.BloomWeights, _bloomWeights.X, _bloomWeights.Y, _bloomWeights.Z, 0f);
        GL.Uniform1f(_combine.Depth, 0f);
        GlState.BindTexture(0, l0.Color);
        GlState.BindTexture(1, _levels[1]!.Color);
        GlState.BindTexture(2, l2.Color);
        GL.DrawArrays(GL.TRIANGLES, 0, 3);
        BloomPasses = _levels.Length + 1;
        _bloomReady = true;
    }

    /// <summary>The frame target to the window: glow, exposure, tone map, optional FXAA.</summary>
    public void Present(int w, int h, float exposure, bool fxaa, uint emptyVao)
    {
        Target f = _frame!;
        GL.BindFramebuffer(GL.FRAMEBUFFER, 0);
        GL.Viewport(0, 0, w, h);
        GL.Disable(GL.SCISSOR_TEST);
        GlState.SetDepth(false, false);
        GlState.SetCull(-1);
        GlState.SetBlend(GlState.Blend.Off);
        GlState.BindVertexArray(emptyVao);
        bool scaled = f.W != w || f.H != h;
        PostProgram pp = Present((fxaa ? 1 : 0) | (_bloomReady ? 2 : 0) | (scaled ? 4 : 0));
        GlState.UseProgram(pp.Id);
        GL.Uniform2f(pp.Texel, 1f / f.W, 1f / f.H);
        GL.Uniform2f(pp.Output, exposure, 1f);
        GL.Uniform1f(pp.Depth, 0f);
        GL.Uniform1i(pp.BloomRectCount, _bloomReady ? _rectCount : 0);
        // Bloom rectangles are in frame-target pixels; the pass compares window pixels.
        float sx = (float)w / f.W, sy = (float)h / f.H;
        Span<float> rects = stackalloc float[MaxBloomRects * 4];
        for (int i = 0; i < rects.Length; i += 4)
        {
            rects[i] = _rects[i] * sx; rects[i + 1] = _rects[i + 1] * sy; rects[i + 2] = _rects[i + 2] * sx; rects[i + 3] = _rects[i + 3] * sy;
        }
        fixed (float* r = rects) GL.Uniform4fv(pp.BloomRects, MaxBloomRects, r);
        GlState.BindTexture(0, f.Color);
        GlState.BindTexture(1, _bloomReady ? _glow!.Color : f.Color);
        GL.DrawArrays(GL.TRIANGLES, 0, 3);
    }

    // ---- targets ---------------------------------------------------------------------------------------

    private Target? MakeTarget(int w, int h, bool depth, int samples)
    {
        var t = new Target { W = w, H = h };
        t.Color = GL.GenTexture();
        GlState.SelectUnitForUpload(7);
        GL.BindTexture(GL.TEXTURE_2D, t.Color);
        GL.TexImage2D(GL.TEXTURE_2D, 0, _colorFormat, w, h, 0, GL.RGBA, _colorFormat == GL.RGBA16F ? GL.HALF_FLOAT : GL.UNSIGNED_BYTE, null);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_MIN_FILTER, GL.LINEAR);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_MAG_FILTER, GL.LINEAR);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_WRAP_S, GL.CLAMP_TO_EDGE);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_WRAP_T, GL.CLAMP_TO_EDGE);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_MAX_LEVEL, 0);
        GL.BindTexture(GL.TEXTURE_2D, 0);
        t.Fbo = GL.GenFramebuffer();
        GL.BindFramebuffer(GL.FRAMEBUFFER, t.Fbo);
        GL.FramebufferTexture2D(GL.FRAMEBUFFER, GL.COLOR_ATTACHMENT0, GL.TEXTURE_2D, t.Color, 0);
        if (depth && samples <= 1)
        {
            t.Depth = GL.GenRenderbuffer();
            GL.BindRenderbuffer(GL.RENDERBUFFER, t.Depth);
            GL.RenderbufferStorage(GL.RENDERBUFFER, GL.DEPTH_COMPONENT24, w, h);
            GL.FramebufferRenderbuffer(GL.FRAMEBUFFER, GL.DEPTH_ATTACHMENT, GL.RENDERBUFFER, t.Depth);
        }
        bool ok = GL.CheckFramebufferStatus(GL.FRAMEBUFFER) == GL.FRAMEBUFFER_COMPLETE;
        if (ok && depth && samples > 1)
        {
            t.Samples = samples;
            t.MsFbo = GL.GenFramebuffer();
            GL.BindFramebuffer(GL.FRAMEBUFFER, t.MsFbo);
            t.MsColor = GL.GenRenderbuffer();
            GL.BindRenderbuffer(GL.RENDERBUFFER, t.MsColor);
            GL.RenderbufferStorageMultisample(GL.RENDERBUFFER, samples, _colorFormat, w, h);
            GL.FramebufferRenderbuffer(GL.FRAMEBUFFER, GL.COLOR_ATTACHMENT0, GL.RENDERBUFFER, t.MsColor);
            t.MsDepth = GL.GenRenderbuffer();
            GL.BindRenderbuffer(GL.RENDERBUFFER, t.MsDepth);
            GL.RenderbufferStorageMultisample(GL.RENDERBUFFER, samples, GL.DEPTH_COMPONENT24, w, h);
            GL.FramebufferRenderbuffer(GL.FRAMEBUFFER, GL.DEPTH_ATTACHMENT, GL.RENDERBUFFER, t.MsDepth);
            ok = GL.CheckFramebufferStatus(GL.FRAMEBUFFER) == GL.FRAMEBUFFER_COMPLETE;
        }
        GL.BindRenderbuffer(GL.RENDERBUFFER, 0);
        GL.BindFramebuffer(GL.FRAMEBUFFER, 0);
        if (!ok)
        {
            Free(t);
            if (samples > 1)
            {
                Log.Warning("renderer: multisampled offscreen targets are not supported here; using FXAA.");
                return MakeTarget(w, h, depth, 0);
            }
            if (_colorFormat == GL.RGBA16F)
            {
                Log.Warning("renderer: half-float render targets are not supported; using 8-bit targets.");
                _colorFormat = GL.RGBA8;
                return MakeTarget(w, h, depth, samples);
            }
            Log.Warning("renderer: an offscreen target could not be made.");
            return null;
        }
        return t;
    }

    private static void Free(Target t)
    {
        GL.DeleteFramebuffer(t.Fbo);
        GL.DeleteFramebuffer(t.MsFbo);
        GL.DeleteTexture(t.Color);
        GL.DeleteRenderbuffer(t.Depth);
        GL.DeleteRenderbuffer(t.MsColor);
        GL.DeleteRenderbuffer(t.MsDepth);
        t.Fbo = t.MsFbo = t.Color = t.Depth = t.MsColor = t.MsDepth = 0;
    }

    public void Dispose()
    {
        if (_frame is not null) Free(_frame);
        _frame = null;
        foreach (Target? t in _levels) if (t is not null) Free(t);
        Array.Clear(_levels);
        if (_glow is not null) Free(_glow);
        _glow = null;
        foreach (Target t in _kept.Values) Free(t);
        _kept.Clear();
        _combine.Dispose();
        _copy.Dispose();
        _prefilter.Dispose();
        _down.Dispose();
        foreach (PostProgram? p in _presentVariants) p?.Dispose();
    }
}
