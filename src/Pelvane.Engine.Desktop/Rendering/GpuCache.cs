using System.Numerics;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// The GPU copies of engine meshes and textures. A copy is made or refreshed when its source's version changes
/// and is freed when it has not been drawn for <see cref="SceneRenderer.EvictSeconds"/> (and some frames), or on
/// <see cref="Clear"/> (engine reset, renderer disposal), so GPU memory follows what is on screen.
/// </summary>
internal sealed unsafe class GpuCache
{
    private readonly List<GpuMesh> _meshes = new();
    private readonly List<GpuTexture> _textures = new();
    private double _lastSweep;

    public long Frame { get; private set; }
    public double Now { get; private set; }

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;
    public int UploadsThisFrame { get; private set; }

    public long MeshBytes
    {
        get { long b = 0; foreach (GpuMesh m in _meshes) b += m.Bytes; return b; }
    }

    public long TextureBytes
    {
        get { long b = 0; foreach (GpuTexture t in _textures) b += t.Bytes; return b; }
    }

    public void BeginFrame(long frame, double now)
    {
        Frame = frame;
        Now = now;
        UploadsThisFrame = 0;
    }

    // ---- meshes ------------------------------------------------------------------------------------

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded if new or changed; null if it has no triangles.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        var g = mesh.gpuHandle as GpuMesh;
        if (g is not null && (g.Deleted || g.CacheIndex < 0 || g.CacheIndex >= _meshes.Count || _meshes[g.CacheIndex] != g))
        {
            g = null; // from another renderer (an earlier window) or evicted
            mesh.gpuHandle = null;
        }
        if (g is null || mesh.gpuVersion != mesh.version)
        {
            if (mesh.vertexCount == 0)
            {
                if (g is not null) Remove(g);
                mesh.gpuHandle = null;
                mesh.gpuVersion = mesh.version;
                return null;
            }
            if (g is null)
            {
                g = new GpuMesh { Source = mesh };
                Add(g);
                mesh.gpuHandle = g;
            }
            UploadMesh(mesh, g);
            mesh.gpuVersion = mesh.version;
            UploadsThisFrame++;
        }
        Touch(g);
        return g;
    }

    public void Touch(GpuMesh g)
    {
        g.LastUsedFrame = Frame;
        g.LastUsedTime = Now;
    }

    /// <summary>Registers a mesh copy the renderer made itself (batches, blended skins) for eviction and clean-up.</summary>
    public void Add(GpuMesh g)
    {
        if (g.CacheIndex >= 0) return;
        g.CacheIndex = _meshes.Count;
        _meshes.Add(g);
        g.LastUsedFrame = Frame;
        g.LastUsedTime = Now;
    }

    public void Remove(GpuMesh g)
    {
        int i = g.CacheIndex;
        if (i >= 0 && i < _meshes.Count && _meshes[i] == g)
        {
            int last = _meshes.Count - 1;
            _meshes[i] = _meshes[last];
            _meshes[i].CacheIndex = i;
            _meshes.RemoveAt(last);
        }
        g.CacheIndex = -1;
        if (g.Source is { } src && src.gpuHandle == g)
        {
            src.gpuHandle = null;
            src.gpuVersion = -1;
        }
        g.Delete();
    }

    /// <summary>Converts an engine mesh to the GPU layout and uploads it.</summary>
    public static void UploadMesh(Mesh mesh, GpuMesh g)
    {
        int n = mesh.vertexCount;
        GpuVertex[] v = Scratch.Vertices(n);
        FillVertices(mesh, mesh.vertices, mesh.normals, v);
        int subs = mesh.subMeshCount;
        int total = 0;
        for (int s = 0; s < subs; s++) total += mesh.GetTriangles(s).Length / 3 * 3;
        int[] idx = Scratch.Ints(total);
        Span<int> starts = subs <= 64 ? stackalloc int[subs] : new int[subs];
        Span<int> counts = subs <= 64 ? stackalloc int[subs] : new int[subs];
        int at = 0;
        for (int s = 0; s < subs; s++)
        {
            int[] tris = mesh.GetTriangles(s);
            starts[s] = at;
            int len = tris.Length / 3 * 3;
            for (int i = 0; i < len; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) a = b = c = 0; // bad index: degenerate
                idx[at++] = a;
                idx[at++] = b;
                idx[at++] = c;
            }
            counts[s] = at - starts[s];
        }
        g.Upload(v.AsSpan(0, n), idx.AsSpan(0, at), starts, counts, mesh.isDynamic);
        g.SourceVersion = mesh.version;
    }

    /// <summary>Fills GPU vertices from a mesh's arrays (positions and normals may be blended copies).</summary>
    public static void FillVertices(Mesh mesh, Vector3[] positions, Vector3[] normals, GpuVertex[] v)
    {
        int n = mesh.vertexCount;
        Vector2[] uv = mesh.uv;
        Color[] col = mesh.colors;
        if (normals.Length < n) normals = SmoothNormals(mesh, positions);
        bool hasUv = uv.Length >= n, hasCol = col.Length >= n;
        for (int i = 0; i < n; i++)
        {
            ref GpuVertex o = ref v[i];
            o.position = positions[i];
            o.normal = normals[i];
            o.uv = hasUv ? uv[i] : default;
            o.color = hasCol ? GpuVertex.PackColor(col[i]) : GpuVertex.White;
        }
    }

    private static Vector3[] SmoothNormals(Mesh mesh, Vector3[] p)
    {
        var n = new Vector3[mesh.vertexCount];
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            int[] t = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                int a = t[i], b = t[i + 1], c = t[i + 2];
                if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
                Vector3 f = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        }
        for (int i = 0; i < n.Length; i++)
        {
            float l = n[i].Length();
            n[i] = l > 1e-12f ? n[i] / l : Vector3.UnitY;
        }
        return n;
    }

    // ---- textures ----------------------------------------------------------------------------------

    /// <summary>The GPU copy of <paramref name="tex"/>, uploaded if new or changed.</summary>
    public GpuTexture Get(Texture2D tex)
    {
        var g = tex.gpuHandle as GpuTexture;
        if (g is not null && (g.Deleted || g.CacheIndex < 0 || g.CacheIndex >= _textures.Count || _textures[g.CacheIndex] != g))
        {
            g = null;
            tex.gpuHandle = null;
        }
        if (g is null)
        {
            g = new GpuTexture { Source = tex, Id = GL.GenTexture() };
            g.CacheIndex = _textures.Count;
            _textures.Add(g);
            tex.gpuHandle = g;
            tex.gpuVersion = -1;
        }
        if (tex.gpuVersion != tex.version || g.Filter != tex.filterMode || g.Wrap != tex.wrapMode || g.Mipmaps != tex.mipmaps)
        {
            UploadTexture(tex, g);
            tex.gpuVersion = tex.version;
            UploadsThisFrame++;
        }
        g.LastUsedFrame = Frame;
        g.LastUsedTime = Now;
        return g;
    }

    private static void UploadTexture(Texture2D tex, GpuTexture g)
    {
        int w = tex.width, h = tex.height;
        byte[] src = tex.RawPixels;
        int row = w * 4;
        byte[] flipped = Scratch.Bytes(row * h);
        // RawPixels run from the top row; GL's first row is the bottom one (v = 0).
        for (int y = 0; y < h; y++) Buffer.BlockCopy(src, (h - 1 - y) * row, flipped, y * row, row);
        GlState.SelectUnitForUpload(7);
        GL.BindTexture(GL.TEXTURE_2D, g.Id);
        GL.PixelStorei(GL.UNPACK_ALIGNMENT, 4);
        fixed (byte* p = flipped)
        {
            if (g.Width == w && g.Height == h && g.SourceVersion >= 0)
                GL.TexSubImage2D(GL.TEXTURE_2D, 0, 0, 0, w, h, GL.RGBA, GL.UNSIGNED_BYTE, p);
            else
                GL.TexImage2D(GL.TEXTURE_2D, 0, GL.RGBA8, w, h, 0, GL.RGBA, GL.UNSIGNED_BYTE, p);
        }
        bool mips = tex.mipmaps && tex.filterMode != FilterMode.Point && (w > 1 || h > 1);
        if (mips) GL.GenerateMipmap(GL.TEXTURE_2D);
        int min = tex.filterMode switch
        {
            FilterMode.Point => GL.NEAREST,
            FilterMode.Bilinear => mips ? GL.LINEAR_MIPMAP_NEAREST : GL.LINEAR,
            _ => mips ? (SceneRenderer.TrilinearFiltering ? GL.LINEAR_MIPMAP_LINEAR : GL.LINEAR_MIPMAP_NEAREST) : GL.LINEAR,
        };
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_MIN_FILTER, min);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_MAG_FILTER, tex.filterMode == FilterMode.Point ? GL.NEAREST : GL.LINEAR);
        int wrap = tex.wrapMode == TextureWrapMode.Clamp ? GL.CLAMP_TO_EDGE : GL.REPEAT;
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_WRAP_S, wrap);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_WRAP_T, wrap);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_MAX_LEVEL, mips ? 1000 : 0);
        GL.BindTexture(GL.TEXTURE_2D, 0);
        g.Width = w;
        g.Height = h;
        g.Filter = tex.filterMode;
        g.Wrap = tex.wrapMode;
        g.Mipmaps = tex.mipmaps;
        g.SourceVersion = tex.version;
    }

    private void Remove(GpuTexture g)
    {
        int i = g.CacheIndex;
        if (i >= 0 && i < _textures.Count && _textures[i] == g)
        {
            int last = _textures.Count - 1;
            _textures[i] = _textures[last];
            _textures[i].CacheIndex = i;
            _textures.RemoveAt(last);
        }
        g.CacheIndex = -1;
        if (g.Source is { } src && src.gpuHandle == g)
        {
            src.gpuHandle = null;
            src.gpuVersion = -1;
        }
        g.Delete();
    }

    // ---- eviction ----------------------------------------------------------------------------------

    /// <summary>Frees copies not drawn for <paramref name="seconds"/> and at least <paramref name="frames"/> frames. Runs four times a second.</summary>
    public int Sweep(double seconds, int frames, bool force = false)
    {
        if (!force && Now - _lastSweep < 0.25) return 0;
        _lastSweep = Now;
        int freed = 0;
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            GpuMesh g = _meshes[i];
            if (Now - g.LastUsedTime >= seconds && Frame - g.LastUsedFrame >= frames)
            {
                Remove(g);
                freed++;
            }
        }
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            GpuTexture t = _textures[i];
            if (Now - t.LastUsedTime >= seconds && Frame - t.LastUsedFrame >= frames)
            {
                Remove(t);
                freed++;
            }
        }
        return freed;
    }

    /// <summary>Forgets every copy without GL calls (the context that held them is gone).</summary>
    public void Abandon()
    {
        foreach (GpuMesh g in _meshes)
        {
            g.Deleted = true;
            g.CacheIndex = -1;
            if (g.Source is { } src && src.gpuHandle == g) { src.gpuHandle = null; src.gpuVersion = -1; }
        }
        foreach (GpuTexture t in _textures)
        {
            t.Deleted = true;
            t.CacheIndex = -1;
            if (t.Source is { } src && src.gpuHandle == t) { src.gpuHandle = null; src.gpuVersion = -1; }
        }
        _meshes.Clear();
        _textures.Clear();
    }

    /// <summary>Frees every copy.</summary>
    public void Clear()
    {
        for (int i = _meshes.Count - 1; i >= 0; i--) Remove(_meshes[i]);
        for (int i = _textures.Count - 1; i >= 0; i--) Remove(_textures[i]);
    }
}
