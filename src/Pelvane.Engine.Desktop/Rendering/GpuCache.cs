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
        if (g is not null && (g.Deleted || !Holds(_meshes, g)))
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

    /// <summary>Marks a copy as drawn this frame.</summary>
    public void Touch(GpuCopy g)
    {
        g.LastUsedFrame = Frame;
        g.LastUsedTime = Now;
    }

    /// <summary>Registers a mesh copy the renderer made itself (batches, blended skins) for eviction and clean-up.</summary>
    public void Add(GpuMesh g)
    {
        if (g.CacheIndex >= 0) return;
        Track(_meshes, g);
    }

    public void Remove(GpuMesh g) => Remove(_meshes, g);

    /// <summary>Converts an engine mesh to the GPU layout and uploads it.</summary>
    public static void UploadMesh(Mesh mesh, GpuMesh g)
    {
        Upload(mesh, mesh.vertices, mesh.normals, g, mesh.isDynamic);
        g.SourceVersion = mesh.version;
    }

    /// <summary>
    /// Converts a mesh to the GPU layout with the given positions and normals (the mesh's own, or blended copies)
    /// and uploads it; triangles with an index out of range become degenerate.
    /// </summary>
    public static void Upload(Mesh mesh, Vector3[] positions, Vector3[] normals, GpuMesh g, bool dynamic)
    {
        int n = mesh.vertexCount;
        GpuVertex[] v = Scratch.Vertices(n);
        FillVertices(mesh, positions, normals, v);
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
        g.Upload(v.AsSpan(0, n), idx.AsSpan(0, at), starts, counts, dynamic);
    }

    /// <summary>Fills GPU vertices from a mesh's arrays (positions and normals may be blended copies).</summary>
    private static void FillVertices(Mesh mesh, Vector3[] positions, Vector3[] normals, GpuVertex[] v)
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
        if (g is not null && (g.Deleted || !Holds(_textures, g)))
        {
            g = null;
            tex.gpuHandle = null;
        }
        if (g is null)
        {
            g = new GpuTexture { Source = tex, Id = GL.GenTexture() };
            Track(_textures, g);
            tex.gpuHandle = g;
            tex.gpuVersion = -1;
        }
        if (tex.gpuVersion != tex.version || g.Filter != tex.filterMode || g.Wrap != tex.wrapMode || g.Mipmaps != tex.mipmaps)
        {
            UploadTexture(tex, g);
            tex.gpuVersion = tex.version;
            UploadsThisFrame++;
        }
        Touch(g);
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

    /// <summary>
    /// Uploads a square texture the renderer makes in code (the particles' soft puff, the sky's noise), with
    /// mipmaps and trilinear filtering, and returns its GL name. The caller owns and deletes it.
    /// </summary>
    public static uint UploadMadeTexture(int size, int internalFormat, int format, byte[] pixels, int wrap)
    {
        uint id = GL.GenTexture();
        GlState.SelectUnitForUpload(7);
        GL.BindTexture(GL.TEXTURE_2D, id);
        // One-channel rows need not start on four bytes; texture uploads expect the default of four again after.
        GL.PixelStorei(GL.UNPACK_ALIGNMENT, 1);
        fixed (byte* p = pixels) GL.TexImage2D(GL.TEXTURE_2D, 0, internalFormat, size, size, 0, format, GL.UNSIGNED_BYTE, p);
        GL.PixelStorei(GL.UNPACK_ALIGNMENT, 4);
        GL.GenerateMipmap(GL.TEXTURE_2D);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_MIN_FILTER, GL.LINEAR_MIPMAP_LINEAR);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_MAG_FILTER, GL.LINEAR);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_WRAP_S, wrap);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_WRAP_T, wrap);
        GL.BindTexture(GL.TEXTURE_2D, 0);
        return id;
    }

    // ---- the lists ---------------------------------------------------------------------------------

    /// <summary>Whether the copy sits in its slot of the list (not evicted, not from another renderer).</summary>
    private static bool Holds<T>(List<T> list, T g) where T : GpuCopy
        => g.CacheIndex >= 0 && g.CacheIndex < list.Count && list[g.CacheIndex] == g;

    private void Track<T>(List<T> list, T g) where T : GpuCopy
    {
        g.CacheIndex = list.Count;
        list.Add(g);
        Touch(g);
    }

    /// <summary>Frees a copy and takes it out of its list; the last copy moves into its slot, so removal is constant time.</summary>
    private static void Remove<T>(List<T> list, T g) where T : GpuCopy
    {
        int i = g.CacheIndex;
        if (Holds(list, g))
        {
            int last = list.Count - 1;
            list[i] = list[last];
            list[i].CacheIndex = i;
            list.RemoveAt(last);
        }
        g.CacheIndex = -1;
        g.ForgetSource();
        g.Delete();
    }

    /// <summary>Forgets every copy of a list without GL calls.</summary>
    private static void Abandon<T>(List<T> list) where T : GpuCopy
    {
        foreach (T g in list)
        {
            g.Deleted = true;
            g.CacheIndex = -1;
            g.ForgetSource();
        }
        list.Clear();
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
                Remove(_meshes, g);
                freed++;
            }
        }
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            GpuTexture t = _textures[i];
            if (Now - t.LastUsedTime >= seconds && Frame - t.LastUsedFrame >= frames)
            {
                Remove(_textures, t);
                freed++;
            }
        }
        return freed;
    }

    /// <summary>Forgets every copy without GL calls (the context that held them is gone).</summary>
    public void Abandon()
    {
        Abandon(_meshes);
        Abandon(_textures);
    }

    /// <summary>Frees every copy.</summary>
    public void Clear()
    {
        for (int i = _meshes.Count - 1; i >= 0; i--) Remove(_meshes, _meshes[i]);
        for (int i = _textures.Count - 1; i >= 0; i--) Remove(_textures, _textures[i]);
    }
}
