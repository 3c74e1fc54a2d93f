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
        public int version;
        public int lastFrame;
    }

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _stale = new();
    private int _frame;

    public int count => _entries.Count;

    public RlTexture Get(EngineTexture t)
    {
        if (_entries.TryGetValue(t, out Entry? e))
        {
            e.lastFrame = _frame;
            if (e.version == t.version) return e.tex;
            if (e.tex.Width == t.width && e.tex.Height == t.height && e.tex.Mipmaps <= 1)
            {
                fixed (byte* p = t.RawPixels) Raylib.UpdateTexture(e.tex, p);
                e.version = t.version;
                return e.tex;
            }
            Raylib.UnloadTexture(e.tex);
            _entries.Remove(t);
        }
        RlTexture tex = Upload(t);
        _entries[t] = new Entry { tex = tex, version = t.version, lastFrame = _frame };
        return tex;
    }

    private static RlTexture Upload(EngineTexture t)
    {
        RlTexture tex;
        fixed (byte* p = t.RawPixels)
        {
            var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        bool mips = t.mipmaps && t.filterMode != FilterMode.Point;
        if (mips) Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, t.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Bilinear => TextureFilter.Bilinear,
            _ => mips ? TextureFilter.Trilinear : TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(tex, t.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return tex;
    }

    /// <summary>Ends a frame: every few seconds, textures not drawn for a while are released.</summary>
    public void EndFrame()
    {
        _frame++;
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

    public void Dispose(bool gpu)
    {
        if (gpu) foreach (Entry e in _entries.Values) Raylib.UnloadTexture(e.tex);
        _entries.Clear();
    }
}
