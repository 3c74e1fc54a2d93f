using System.Runtime.InteropServices;
using Pelvane.Engine.UI;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using Image = Raylib_cs.Image;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// Glyphs rasterised on first use: each (face, raster size, code point) is drawn once by raylib's stb_truetype
/// (LoadFontData for just the missing code points, batched per face and size) and packed into gray-alpha atlas
/// pages of 1024×1024; nothing is baked at start-up. Each page keeps a white block so plain rectangles batch with
/// text. When the pages are full the atlas starts over.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    private const int MaxPages = 8;
    private const int Pad = 1;

    public struct Entry
    {
        public int page;
        public float sx, sy, w, h;     // source rectangle in the page
        public float offX, top;        // bitmap offset from the pen, in raster pixels (top: from the baseline, y down)
        public bool substitute;        // the face lacks the code point: this is its "?"
    }

    private sealed class Page
    {
        public RlTexture tex;
        public int x = 8, y, shelfH;
    }

    private readonly List<Page> _pages = new();
    private readonly Dictionary<long, Entry> _entries = new();
    private readonly Dictionary<int, (IntPtr ptr, int len)> _faceData = new();
    private readonly Dictionary<(int face, int raster), List<int>> _misses = new();
    private readonly Dictionary<(int face, int raster), FontFace> _missFaces = new();
    private byte[] _scratch = new byte[64 * 64 * 2];

    public int glyphCount => _entries.Count;
    public int pageCount => _pages.Count;
    public long rasterisedTotal { get; private set; }
    public double rasterMilliseconds { get; private set; }

    public RlTexture PageTexture(int i) => _pages[i].tex;

    /// <summary>Texture coordinates of the white block on page 0 (for plain rectangles).</summary>
    public static readonly Rectangle WhiteSource = new(1.5f, 1.5f, 2f, 2f);

    public RlTexture WhitePage
    {
        get
        {
            if (_pages.Count == 0) AddPage();
            return _pages[0].tex;
        }
    }

    private static long Key(int face, int raster, int cp) => ((long)face << 32) | ((long)raster << 21) | (uint)cp;

    public bool TryGet(FontFace face, int raster, int cp, out Entry e) => _entries.TryGetValue(Key(face.id, raster, cp), out e);

    /// <summary>Notes a glyph that must be rasterised before drawing.</summary>
    public void Request(FontFace face, int raster, int cp)
    {
        if (_entries.ContainsKey(Key(face.id, raster, cp))) return;
        var k = (face.id, raster);
        if (!_misses.TryGetValue(k, out List<int>? list)) _misses[k] = list = new List<int>();
        if (!list.Contains(cp)) list.Add(cp);
        _missFaces[k] = face;
    }

    public bool HasRequests => _misses.Count > 0;

    /// <summary>Rasterises every requested glyph. Returns false if the atlas had to start over (draw again).</summary>
    public bool Flush()
    {
        if (_misses.Count == 0) return true;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        bool ok = true;
        foreach (var (key, cps) in _misses)
        {
            FontFace face = _missFaces[key];
            if (!Rasterise(face, key.raster, cps)) ok = false;
        }
        _misses.Clear();
        _missFaces.Clear();
        rasterMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return ok;
    }

    private (IntPtr ptr, int len) DataOf(FontFace face)
    {
        if (_faceData.TryGetValue(face.id, out var d)) return d;
        if (face.data is null) return (IntPtr.Zero, 0);
        IntPtr p = Marshal.AllocHGlobal(face.data.Length);
        Marshal.Copy(face.data, 0, p, face.data.Length);
        d = (p, face.data.Length);
        _faceData[face.id] = d;
        return d;
    }

    private bool Rasterise(FontFace face, int raster, List<int> cps)
    {
        var (ptr, len) = DataOf(face);
        if (ptr == IntPtr.Zero)
        {
            // No font file (fallback metrics): draw nothing, but remember so we do not ask again.
            foreach (int cp in cps) _entries[Key(face.id, raster, cp)] = new Entry { page = -1 };
            return true;
        }
        int n = cps.Count;
        int* codes = stackalloc int[Math.Min(n, 512)];
        bool fine = true;
        for (int start = 0; start < n; start += 512)
        {
            int m = Math.Min(512, n - start);
            for (int i = 0; i < m; i++)
            {
                int cp = cps[start + i];
                codes[i] = face.HasGlyph(cp) ? cp : '?';
            }
            GlyphInfo* infos = Raylib.LoadFontData((byte*)ptr, len, raster, codes, m, FontType.Default);
            if (infos == null)
            {
                for (int i = 0; i < m; i++) _entries[Key(face.id, raster, cps[start + i])] = new Entry { page = -1 };
                continue;
            }
            // The same baseline raylib used: offsetY already includes (int)(ascent * scale).
            int ascentPx = (int)(face.HheaAscentEm * raster / face.PixelHeightPerEm);
            for (int i = 0; i < m; i++)
            {
                GlyphInfo gi = infos[i];
                int w = gi.Image.Width, h = gi.Image.Height;
                var e = new Entry { page = -1, offX = gi.OffsetX, top = gi.OffsetY - ascentPx, w = w, h = h, substitute = codes[i] != cps[start + i] };
                if (w > 0 && h > 0 && gi.Image.Data != null && cps[start + i] != ' ')
                {
                    if (!Place(w + (w & 1), h, out int page, out int x, out int y))
                    {
                        fine = false;
                        break;
                    }
                    Upload(page, x, y, w, h, (byte*)gi.Image.Data);
                    e.page = page;
                    e.sx = x;
                    e.sy = y;
                }
                _entries[Key(face.id, raster, cps[start + i])] = e;
                rasterisedTotal++;
            }
            Raylib.UnloadFontData(infos, m);
            if (!fine) break;
        }
        if (!fine)
        {
            Clear();
            return false;
        }
        return true;
    }

    private bool Place(int w, int h, out int page, out int x, out int y)
    {
        page = -1; x = y = 0;
        if (w + Pad > PageSize || h + Pad > PageSize) return false;
        if (_pages.Count == 0) AddPage();
        Page p = _pages[^1];
        if (p.x + w + Pad > PageSize)
        {
            p.y += p.shelfH + Pad;
            p.x = 0;
            p.shelfH = 0;
        }
        if (p.y + h + Pad > PageSize)
        {
            if (_pages.Count >= MaxPages) return false;
            p = AddPage();
            p.x = 0;
        }
        x = p.x;
        y = p.y;
        p.x += w + Pad;
        p.shelfH = Math.Max(p.shelfH, h);
        page = _pages.Count - 1;
        return true;
    }

    private Page AddPage()
    {
        Image img = Raylib.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedGrayAlpha);
        // The white block for plain rectangles.
        byte* d = (byte*)img.Data;
        for (int yy = 0; yy < 5; yy++)
            for (int xx = 0; xx < 5; xx++)
            {
                d[(yy * PageSize + xx) * 2] = 255;
                d[(yy * PageSize + xx) * 2 + 1] = 255;
            }
        var p = new Page { tex = Raylib.LoadTextureFromImage(img), y = 0, x = 8 };
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(p.tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(p.tex, TextureWrap.Clamp);
        _pages.Add(p);
        return p;
    }

    private void Upload(int page, int x, int y, int w, int h, byte* gray)
    {
        // GL reads uploaded rows on 4-byte boundaries: a grey-alpha row of an odd width would slant the glyph,
        // so rows go up an even number of pixels wide, the extra column clear.
        int rowW = w + (w & 1);
        int need = rowW * h * 2;
        if (_scratch.Length < need) _scratch = new byte[Math.Max(need, _scratch.Length * 2)];
        for (int yy = 0; yy < h; yy++)
        {
            for (int xx = 0; xx < w; xx++)
            {
                int o = (yy * rowW + xx) * 2;
                _scratch[o] = 255;
                _scratch[o + 1] = gray[yy * w + xx];
            }
            if (rowW != w)
            {
                int o = (yy * rowW + w) * 2;
                _scratch[o] = 255;
                _scratch[o + 1] = 0;
            }
        }
        fixed (byte* s = _scratch)
            Raylib.UpdateTextureRec(_pages[page].tex, new Rectangle(x, y, rowW, h), s);
    }

    /// <summary>Forgets every glyph and empties the pages (they are drawn again on demand).</summary>
    public void Clear()
    {
        _entries.Clear();
        foreach (Page p in _pages) Raylib.UnloadTexture(p.tex);
        _pages.Clear();
    }

    public void Dispose() => Dispose(true);

    public void Dispose(bool gpu)
    {
        if (gpu) Clear();
        else
        {
            _entries.Clear();
            _pages.Clear();
        }
        foreach (var (ptr, _) in _faceData.Values) Marshal.FreeHGlobal(ptr);
        _faceData.Clear();
    }
}
