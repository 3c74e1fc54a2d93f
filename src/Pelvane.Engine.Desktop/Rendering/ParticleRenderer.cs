/*
 * Turns the live particles of the registered systems into quads in one shared vertex buffer, and
 * draws them system by system. Build runs first, once per frame, and leaves a list of batches,
 * which are ranges of quads in that buffer. For a camera, BeginCamera stores the view and output
 * settings, then Draw picks a shader variant for a batch and issues its range. Two counters avoid
 * repeated work: the frame stamp stops a second Build, and the pass number tells Draw whether a
 * program has already received the current camera's values.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// Draws particle systems as camera-facing quads, one draw per system. Every live particle becomes four vertices
/// (centre, corner, size, spin, colour, stretch along its velocity) written once per frame into one streamed
/// buffer; the vertex shader turns them to face each camera. Alpha-blended systems are sorted back to front from
/// the main camera.
/// </summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    /// <summary>
    /// The field order and packing must match the attribute offsets set in the constructor: 0, 12,
    /// 24, 32 and 36, with 44 bytes in total.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct PVertex
    {
        public Vector3 center;
        public Vector3 stretch;
        public Vector2 corner;
        public uint color;
        public Vector2 sizeRot;
        public const int Size = 44;
    }

    /// <summary>
    /// A range in the shared buffers, good until the next Build of a new frame clears the list and
    /// rewrites the vertices.
    /// </summary>
    public struct Batch
    {
        public ParticleSystem System;
        public int FirstQuad;
        public int QuadCount;
        public bool Additive;
        public Vector3 Center;
    }

    private sealed class Program : GlProgram
    {
        public readonly int ViewProj, CamPos, CamRight, CamUp, Color, Light, Additive, FogParams, FogColor, Output;
        /// <summary>
        /// The pass whose camera values this program last received; -1 matches no pass, so the
        /// first use uploads them.
        /// </summary>
        public long Stamp = -1;
        public Program(string defines) : base("particles", ShaderSources.ParticleVertex, ShaderSources.WithCommon(ShaderSources.ParticleFragment), defines)
        {
            ViewProj = Loc("u_viewProj");
            CamPos = Loc("u_camPos");
            CamRight = Loc("u_camRight");
            CamUp = Loc("u_camUp");
            Color = Loc("u_color");
            Light = Loc("u_light");
            Additive = Loc("u_additive");
            FogParams = Loc("u_fogParams");
            FogColor = Loc("u_fogColor");
            Output = Loc("u_output");
            Sampler("u_mainTex", 0);
        }
    }

    // Variants: bits 0-1 fog mode, 2 additive, 3 tone map.
    private readonly Program?[] _variants = new Program?[16];
    /// <summary>
    /// Reflects variant 0 alone, the one compiled in the constructor; Draw checks the others as
    /// they come into use.
    /// </summary>
    private readonly bool _valid;
    private Matrix4x4 _vp;
    private Vector3 _eye, _right, _up;
    private Vector2 _output;
    private int _fogMode;
    private bool _tonemap;
    private long _pass;
    private uint _vao, _vbo, _ibo;
    /// <summary>
    /// Capacities of the GL buffers in quads, which may exceed what the current frame uses.
    /// </summary>
    private int _vboQuads, _iboQuads;
    private PVertex[] _verts = new PVertex[4 * 256];
    private float[] _keys = new float[256];
    private int[] _order = new int[256];
    private readonly List<Batch> _batches = new();
    private uint _sprite;
    private long _stamp = -1;

    public IReadOnlyList<Batch> Batches => _batches;
    public int QuadsThisFrame { get; private set; }
    public bool Valid => _valid;

    /// <summary>
    /// Compiles a variant on first request and keeps it, even if invalid, so a failed one is not
    /// compiled again at each draw. Key 6, for example, gives FOG_MODE 2 plus ADDITIVE.
    /// </summary>
    private Program Variant(int key)
    {
        Program? p = _variants[key];
        if (p is not null) return p;
        string d = $"#define FOG_MODE {key & 3}\n" + ((key & 4) != 0 ? "#define ADDITIVE\n" : "") + ((key & 8) != 0 ? "#define TONEMAP\n" : "");
        p = new Program(d);
        _variants[key] = p;
        return p;
    }

    public ParticleRenderer()
    {
        _valid = Variant(0).Valid;
        _sprite = MakeSprite(64);
        _vao = GL.GenVertexArray();
        _vbo = GL.GenBuffer();
        _ibo = GL.GenBuffer();
        GlState.BindVertexArray(_vao);
        GL.BindBuffer(GL.ARRAY_BUFFER, _vbo);
        GL.EnableVertexAttribArray(0);
        GL.VertexAttribPointer(0, 3, GL.FLOAT, false, PVertex.Size, 0);
        GL.EnableVertexAttribArray(1);
        GL.VertexAttribPointer(1, 3, GL.FLOAT, false, PVertex.Size, 12);
        GL.EnableVertexAttribArray(2);
        GL.VertexAttribPointer(2, 2, GL.FLOAT, false, PVertex.Size, 24);
        GL.EnableVertexAttribArray(3);
        GL.VertexAttribPointer(3, 4, GL.UNSIGNED_BYTE, true, PVertex.Size, 32);
        GL.EnableVertexAttribArray(4);
        GL.VertexAttribPointer(4, 2, GL.FLOAT, false, PVertex.Size, 36);
        // Bound while the vertex array is bound, so the array remembers it and Draw needs to bind
        // just the array.
        GL.BindBuffer(GL.ELEMENT_ARRAY_BUFFER, _ibo);
        GlState.BindVertexArray(0);
    }

    /// <summary>Writes every live particle of the frame into the stream buffer (once per frame).</summary>
    public void Build(long frame, Vector3 sortEye)
    {
        // Further calls in the same frame do nothing, even with another sortEye: the first
        // caller's eye decides the order for all cameras.
        if (_stamp == frame) return;
        _stamp = frame;
        _batches.Clear();
        int quads = 0;
        var systems = RenderRegistry.Particles;
        for (int s = 0; s < systems.Count; s++)
        {
            ParticleSystem ps = systems[s];
            if (ps.particleCount <= 0) continue;
            ReadOnlySpan<ParticleSystem.Particle> parts = ps.Particles;
            // Fewer particles at the lower qualities: every Nth slot (slots keep their particle, so the same ones stay).
            int stride = Math.Max(1, SceneRenderer.ParticleStride);
            // Counting first gives an upper bound for the arrays, so the loops below need no size
            // checks. With a stride of 2, ten slots are visited as 0, 2, 4, 6, 8, and the second
            // loop must step the same way.
            int live = 0;
            for (int i = 0; i < parts.Length; i += stride) if (parts[i].alive) live++;
            if (live == 0) continue;
            Material mat = ps.material ?? DefaultMaterial;
            bool additive = mat.blendMode == 2;
            int first = quads;
            // Resizing keeps the quads of earlier systems, which are already in the array. The key
            // and order arrays hold one system at a time, so they can be replaced without copying.
            EnsureVerts((quads + live) * 4);
            if (_keys.Length < live) { _keys = new float[live * 2]; _order = new int[live * 2]; }
            int n = 0;
            Vector3 sum = Vector3.Zero;
            for (int i = 0; i < parts.Length; i += stride)
            {
                if (!parts[i].alive) continue;
                _order[n] = i;
                // Negated so that an ascending sort puts the farthest first: distances 2 and 5
                // give -4 and -25, and -25 sorts ahead. Additive blending gives the same sum in
                // any order, so those systems skip the sort.
                _keys[n] = additive ? 0f : -Vector3.DistanceSquared(parts[i].position, sortEye);
                sum += parts[i].position;
                n++;
            }
            if (!additive && n > 1) Array.Sort(_keys, _order, 0, n);
            float stretch = ps.velocityStretch;
            for (int k = 0; k < n; k++)
            {
                ref readonly ParticleSystem.Particle p = ref parts[_order[k]];
                (float size, Color color) = ps.Appearance(p);
                // Particles too small or too faint to see take no quad, so a system can end up
                // with fewer quads than live particles.
                if (size <= 0f || color.a <= 0.002f) continue;
                uint c = GpuVertex.PackColor(color);
                Vector3 st = stretch > 0f ? p.velocity * stretch : Vector3.Zero;
                var sr = new Vector2(size, p.rotation * (MathF.PI / 180f));
                int o = quads * 4;
                // The corners go around the quad in order, which the index pattern 0-1-2, 0-2-3
                // below relies on.
                _verts[o] = new PVertex { center = p.position, stretch = st, corner = new Vector2(-1f, -1f), color = c, sizeRot = sr };
                _verts[o + 1] = new PVertex { center = p.position, stretch = st, corner = new Vector2(-1f, 1f), color = c, sizeRot = sr };
                _verts[o + 2] = new PVertex { center = p.position, stretch = st, corner = new Vector2(1f, 1f), color = c, sizeRot = sr };
                _verts[o + 3] = new PVertex { center = p.position, stretch = st, corner = new Vector2(1f, -1f), color = c, sizeRot = sr };
                quads++;
            }
            // A system whose particles were all skipped gets no batch. The centre averages the n
            // visited live particles, including those skipped for size or alpha; n is at least 1
            // here.
            if (quads > first)
                _batches.Add(new Batch { System = ps, FirstQuad = first, QuadCount = quads - first, Additive = additive, Center = sum / n });
        }
        QuadsThisFrame = quads;
        if (quads == 0) return;
        GlState.BindVertexArray(_vao);
        GL.BindBuffer(GL.ARRAY_BUFFER, _vbo);
        if (quads > _vboQuads)
        {
            // At least doubles, so a slowly growing count does not enlarge the buffer each frame:
            // 300 quads against a capacity of 200 give 400.
            _vboQuads = Math.Max(quads, _vboQuads * 2);
            GL.BufferData(GL.ARRAY_BUFFER, (nint)_vboQuads * 4 * PVertex.Size, null, GL.STREAM_DRAW);
        }
        else GL.BufferData(GL.ARRAY_BUFFER, (nint)_vboQuads * 4 * PVertex.Size, null, GL.STREAM_DRAW); // orphan
        fixed (PVertex* v = _verts) GL.BufferSubData(GL.ARRAY_BUFFER, 0, (nint)quads * 4 * PVertex.Size, v);
        // The indices depend on the quad number alone, so they are written again just when the
        // capacity grows. The upload lands in _ibo because _vao is bound above.
        if (quads > _iboQuads)
        {
            _iboQuads = Math.Max(quads, Math.Max(1024, _iboQuads * 2));
            int[] idx = Scratch.Ints(_iboQuads * 6);
            for (int q = 0; q < _iboQuads; q++)
            {
                // Quad 2 owns vertices 8 to 11 and fills index slots 12 to 17 with 8, 9, 10 and 8,
                // 10, 11.
                int b = q * 4, o = q * 6;
                idx[o] = b; idx[o + 1] = b + 1; idx[o + 2] = b + 2;
                idx[o + 3] = b; idx[o + 4] = b + 2; idx[o + 5] = b + 3;
            }
            fixed (int* p = idx) GL.BufferData(GL.ELEMENT_ARRAY_BUFFER, (nint)_iboQuads * 6 * 4, p, GL.STATIC_DRAW);
        }
    }

    private void EnsureVerts(int n)
    {
        if (n <= _verts.Length) return;
        Array.Resize(ref _verts, Math.Max(n, _verts.Length * 2));
    }

    /// <summary>Per-camera set-up before drawing batches.</summary>
    public void BeginCamera(in Matrix4x4 viewProj, Vector3 eye, Vector3 right, Vector3 up, FrameLighting light, Vector2 output, bool tonemap)
    {
        _vp = viewProj;
        _eye = eye;
        _right = right;
        _up = up;
        _output = output;
        // Rounds to a whole mode that fits the two fog bits of the variant key: 0.4 gives 0, 1.6
        // gives 2 and 7 is held at 3.
        _fogMode = light.FogParams.X < 0.5f ? 0 : Math.Clamp((int)(light.FogParams.X + 0.5f), 1, 3);
        _tonemap = tonemap;
        // Makes the stamps of all programs stale, so each one takes the new camera's values at its
        // next draw.
        _pass++;
    }

    /// <summary>Draws one system's quads (after <see cref="BeginCamera"/>); returns the triangles drawn.</summary>
    public int Draw(in Batch b, FrameLighting light, GpuCache cache)
    {
        Material mat = b.System.material ?? DefaultMaterial;
        Program p = Variant(_fogMode | (b.Additive ? 4 : 0) | (_tonemap ? 8 : 0));
        if (!p.Valid) return 0;
        GlState.UseProgram(p.Id);
        // Uniform values stay with their program, so one upload per program and pass is enough.
        // The fog values are among them, so the draws of one pass should share the same lighting.
        if (p.Stamp != _pass)
        {
            p.Stamp = _pass;
            GL.UniformMatrix4(p.ViewProj, _vp);
            GL.Uniform3f(p.CamPos, _eye.X, _eye.Y, _eye.Z);
            GL.Uniform3f(p.CamRight, _right.X, _right.Y, _right.Z);
            GL.Uniform3f(p.CamUp, _up.X, _up.Y, _up.Z);
            GL.Uniform4f(p.FogParams, light.FogParams.X, light.FogParams.Y, light.FogParams.Z, light.FogParams.W);
            GL.Uniform3f(p.FogColor, light.FogColor.X, light.FogColor.Y, light.FogColor.Z);
            GL.Uniform2f(p.Output, _output.X, _output.Y);
        }
        Color tint = mat.color;
        // Sent for each batch, since systems with different materials can share a program.
        GL.Uniform4f(p.Color, tint.r, tint.g, tint.b, tint.a);
        if (b.Additive) GL.Uniform3f(p.Light, 1f, 1f, 1f);
        else
        {
            // Smoke and spray take the scene's light: sky ambient plus some sun.
            Vector3 l = light.AmbientSky * 0.85f + light.SunLight * (0.55f * MathF.Max(0.15f, light.SunDir.Y)) + new Vector3(0.04f);
            // The sun's factor above does not fall below 0.55 * 0.15 = 0.0825, even with the sun
            // under the horizon; this line caps each channel at 1.1.
            l = Vector3.Min(l, new Vector3(1.1f));
            GL.Uniform3f(p.Light, l.X, l.Y, l.Z);
        }
        Texture2D? tex = mat.mainTexture;
        GlState.BindTexture(0, tex is null ? _sprite : cache.Get(tex).Id);
        GlState.SetBlend(b.Additive ? GlState.Blend.Additive : GlState.Blend.Alpha);
        GlState.BindVertexArray(_vao);
        // The offset is in bytes, six 4-byte indices per quad, so a batch starting at quad 10
        // begins at byte 240. The indices already count from the start of the vertex buffer, so no
        // base vertex is needed.
        GL.DrawElements(GL.TRIANGLES, b.QuadCount * 6, GL.UNSIGNED_INT, (nint)b.FirstQuad * 6 * 4);
        return b.QuadCount * 2;
    }

    /// <summary>
    /// Stands in for a missing material in both Build and Draw, so the blend mode and the tint come
    /// from the same place.
    /// </summary>
    private static readonly Material DefaultMaterial = new(Shaders.Particle);

    /// <summary>A soft round puff: bright centre fading smoothly to nothing at the rim.</summary>
    private static uint MakeSprite(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to -1..1: at size 64 the first column is -0.984 and the last
                // 0.984, which keeps the puff symmetric.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - r, 0f, 1f);
                // Smoothstep, flat at both ends: 0.25 becomes 0.156 and 0.5 stays 0.5. Corners
                // beyond radius 1 were already clamped to 0.
                a = a * a * (3f - 2f * a);
                int i = (y * size + x) * 4;
                // White throughout, with the fade in alpha alone, so filtering near the rim does
                // not mix in a dark colour.
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255f);
            }
        return GpuCache.UploadMadeTexture(size, GL.RGBA8, GL.RGBA, px, GL.CLAMP_TO_EDGE);
    }

    public void Dispose()
    {
        // Variants that were never requested are still null. Clearing the array and zeroing the
        // names lets a second call pass without effect on GL objects, because GL ignores deletes
        // of name 0.
        foreach (Program? p in _variants) p?.Dispose();
        Array.Clear(_variants);
        GL.DeleteVertexArray(_vao);
        GL.DeleteBuffer(_vbo);
        GL.DeleteBuffer(_ibo);
        GL.DeleteTexture(_sprite);
        _vao = _vbo = _ibo = _sprite = 0;
        GlState.ForgetVertexArray();
    }
}
