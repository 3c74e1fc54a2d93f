/*
 * Keeps one GPU texture for each engine texture in use, so drawing code can ask for it at every
 * draw without a new upload. Get returns the cached copy, refreshes it in place or replaces it,
 * depending on version and size. New copies come from Upload, which adds a mip chain from
 * BuildMipChain when the texture asks for one and is not point filtered. The frame counter links
 * drawing to release: Get stamps entries with it, and EndFrame advances it and drops entries whose
 * stamp is old.
 */
using Raylib_cs;
using EngineTexture = Pelvane.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// The GPU copies of the engine textures the UI draws, uploaded again when a texture's version changes and
/// released when a texture has not been drawn for a while.
/// </summary>
internal sealed unsafe class UiTextureCache : IDisposable
{
    private sealed class Entry
    {
        public RlTexture tex;
        /// <summary>
        /// Version of the engine texture whose pixels the GPU copy holds.
        /// </summary>
        public int version;
        public int lastFrame;
    }

    /// <summary>
    /// Keys compare by reference, so two textures with equal contents have separate entries. An
    /// entry also keeps its engine texture alive until it is removed.
    /// </summary>
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _stale = new();
    private int _frame;

    public int count => _entries.Count;

    /// <summary>Milliseconds spent uploading textures so far.</summary>
    public double uploadMilliseconds { get; private set; }

    /// <summary>
    /// The cache owns the returned texture. Callers must not unload it, and should ask again each
    /// frame because a later Get or EndFrame may release it.
    /// </summary>
    public RlTexture Get(EngineTexture t)
    {
        if (_entries.TryGetValue(t, out Entry? e))
        {
            e.lastFrame = _frame;
            if (e.version == t.version) return e.tex;
            // Updating in place needs the same size and a single level: UpdateTexture rewrites
            // only the base level, so a mip chain would keep showing the old picture when scaled
            // down.
            if (e.tex.Width == t.width && e.tex.Height == t.height && e.tex.Mipmaps <= 1)
            {
                fixed (byte* p = t.RawPixels) Raylib.UpdateTexture(e.tex, p);
                e.version = t.version;
                return e.tex;
            }
            Raylib.UnloadTexture(e.tex);
            _entries.Remove(t);
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        RlTexture tex = Upload(t);
        uploadMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _entries[t] = new Entry { tex = tex, version = t.version, lastFrame = _frame };
        return tex;
    }

    private static RlTexture Upload(EngineTexture t)
    {
        bool mips = t.mipmaps && t.filterMode != FilterMode.Point;
        RlTexture tex;
        if (mips)
        {
            // The mip chain is made here (small UI textures): the driver's mipmap generation can be slow to warm up.
            byte[] chain = BuildMipChain(t.RawPixels, t.width, t.height, out int levels);
            // The pin must last through the load call, which reads the pixels through the raw
            // pointer; afterwards the array is no longer needed.
            fixed (byte* p = chain)
            {
                var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
        }
        else
        {
            fixed (byte* p = t.RawPixels)
            {
                var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
        }
        // Trilinear filtering blends between mip levels, so it is chosen only when a chain was
        // built.
        Raylib.SetTextureFilter(tex, t.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Bilinear => TextureFilter.Bilinear,
            _ => mips ? TextureFilter.Trilinear : TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(tex, t.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return tex;
    }

    /// <summary>All mip levels down to 1×1, each half the last (rounded down, as raylib sizes them), box filtered.</summary>
    internal static byte[] BuildMipChain(byte[] src, int w, int h, out int levels)
    {
        int total = 0;
        levels = 0;
        // Adds up the level sizes first so that one array holds them all. For 5×3 the levels are
        // 5×3, 2×1 and 1×1: 18 texels, 72 bytes, levels = 3.
        for (int lw = w, lh = h; ; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            total += lw * lh * 4;
            levels++;
            if (lw == 1 && lh == 1) break;
        }
        var chain = new byte[total];
        Buffer.BlockCopy(src, 0, chain, 0, w * h * 4);
        // Levels lie back to back, largest first: prev is the byte offset of the level being read,
        // at that of the level being written.
        int prev = 0, pw = w, ph = h, at = w * h * 4;
        while (pw > 1 || ph > 1)
        {
            int nw = Math.Max(1, pw / 2), nh = Math.Max(1, ph / 2);
            for (int y = 0; y < nh; y++)
            {
                // Clamping keeps the second sample inside when a side is already 1: a 4×1 level
                // reads row 0 twice.
                int y0 = Math.Min(ph - 1, y * 2), y1 = Math.Min(ph - 1, y * 2 + 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(pw - 1, x * 2), x1 = Math.Min(pw - 1, x * 2 + 1);
                    int a = prev + (y0 * pw + x0) * 4, b = prev + (y0 * pw + x1) * 4, c = prev + (y1 * pw + x0) * 4, d = prev + (y1 * pw + x1) * 4;
                    int o = at + (y * nw + x) * 4;
                    // Premultiplied averaging keeps transparent texels from darkening the edges.
                    int aa = chain[a + 3], ab = chain[b + 3], ac = chain[c + 3], ad = chain[d + 3];
                    int sa = aa + ab + ac + ad;
                    for (int k = 0; k < 3; k++)
                    {
                        int sum = chain[a + k] * aa + chain[b + k] * ab + chain[c + k] * ac + chain[d + k] * ad;
                        // Colours are weighted by alpha. One texel of red 200, alpha 255 beside
                        // three transparent ones gives (51000 + 127) / 255 = 200, with alpha 64
                        // below. When all four are transparent, the plain mean avoids a division
                        // by zero.
                        chain[o + k] = (byte)(sa == 0 ? (chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) / 4 : (sum + sa / 2) / sa);
                    }
                    chain[o + 3] = (byte)((sa + 2) / 4);
                }
            }
            prev = at;
            at += nw * nh * 4;
            pw = nw;
            ph = nh;
        }
        return chain;
    }

    /// <summary>Ends a frame: every few seconds, textures not drawn for a while are released.</summary>
    public void EndFrame()
    {
        _frame++;
        // The sweep runs on every 600th call and takes entries idle for more than 600 frames, so
        // an unused texture goes after 601 to 1200 frames.
        if (_frame % 600 != 0) return;
        _stale.Clear();
        foreach (var (k, e) in _entries) if (_frame - e.lastFrame > 600) _stale.Add(k);
        foreach (EngineTexture k in _stale)
        {
            Raylib.UnloadTexture(_entries[k].tex);
            _entries.Remove(k);
        }
    }

    public void Dispose() => Dispose(true);

    /// <summary>
    /// Pass false when the graphics context is already gone: the entries are then dropped without
    /// calling raylib.
    /// </summary>
    public void Dispose(bool gpu)
    {
        if (gpu) foreach (Entry e in _entries.Values) Raylib.UnloadTexture(e.tex);
        _entries.Clear();
    }
}
