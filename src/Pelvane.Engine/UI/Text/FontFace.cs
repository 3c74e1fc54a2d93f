namespace Pelvane.Engine.UI;

/// <summary>
/// One font file (one weight): its metrics for layout, and its bytes for the backend's rasteriser. Without a
/// file (headless runs where the font is missing) it falls back to built-in metrics: proportional widths for
/// Latin text, full width for kana, kanji and full-width forms, so layout still works.
/// </summary>
/// <remarks>
/// Sizes: a text's font size is its em in pixels. Rasterisers that size glyphs by the hhea ascender-to-descender
/// height (stb_truetype, and so raylib) are asked for <see cref="RasterSize"/>, and layout uses the em of that
/// whole raster size (<see cref="EmForRaster"/>), so what is laid out is exactly what is drawn.
/// </remarks>
public sealed class FontFace
{
    private static int _nextId;
    private readonly OpenTypeMetrics? _ot;
    private readonly float[] _bmpAdvance = new float[0x10000];
    private readonly Dictionary<int, float> _astralAdvance = new();
    private readonly bool _monospace;

    private FontFace(string name, byte[]? data, bool monospace)
    {
        id = Interlocked.Increment(ref _nextId);
        this.name = name;
        this.data = data;
        _monospace = monospace;
        Array.Fill(_bmpAdvance, float.NaN);
        if (data is not null)
        {
            _ot = new OpenTypeMetrics(data);
            float upem = _ot.UnitsPerEm;
            HheaAscentEm = _ot.HheaAscent / upem;
            PixelHeightPerEm = (_ot.HheaAscent - _ot.HheaDescent) / upem;
            float typo = (_ot.TypoAscent - _ot.TypoDescent + _ot.TypoLineGap) / upem;
            LineHeightEm = MathF.Max(1.2f, typo);
            BaselineEm = (LineHeightEm - (_ot.TypoAscent - _ot.TypoDescent) / upem) * 0.5f + _ot.TypoAscent / upem;
            AscentEm = _ot.TypoAscent / upem;
        }
        else
        {
            HheaAscentEm = 0.96f;
            PixelHeightPerEm = 1.2f;
            LineHeightEm = 1.2f;
            BaselineEm = 0.98f;
            AscentEm = 0.88f;
        }
    }

    /// <summary>A number that identifies this face to the renderer's glyph cache.</summary>
    public int id { get; }

    public string name { get; }

    /// <summary>The font file's bytes, or null for the built-in fallback metrics.</summary>
    public byte[]? data { get; }

    public bool isFallback => _ot is null;

    /// <summary>The hhea ascender in em (where a rasteriser puts the top of its line).</summary>
    public float HheaAscentEm { get; }

    /// <summary>The hhea ascender-to-descender height in em: what stb_truetype calls the pixel height.</summary>
    public float PixelHeightPerEm { get; }

    /// <summary>The distance between baselines at line spacing 1, in em.</summary>
    public float LineHeightEm { get; }

    /// <summary>From the top of a line box to its baseline, in em.</summary>
    public float BaselineEm { get; }

    /// <summary>The typographic ascender (about the height of capitals and kanji), in em.</summary>
    public float AscentEm { get; }

    /// <summary>Loads a font file; null (with a warning in the log) when it is missing or unreadable.</summary>
    public static FontFace? Load(string path, bool monospace = false)
    {
        try
        {
            return new FontFace(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), monospace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"font {path} could not be read: {e.Message}");
            return null;
        }
    }

    public static FontFace FromBytes(string name, byte[] data, bool monospace = false) => new(name, data, monospace);

    /// <summary>A face with built-in metrics only (headless runs without the font files).</summary>
    public static FontFace Fallback(string name, bool monospace = false) => new(name, null, monospace);

    /// <summary>True when the font has a glyph for the code point (the fallback claims every printable one).</summary>
    public bool HasGlyph(int codepoint) => _ot is null ? codepoint >= 32 : _ot.GlyphIndex(codepoint) != 0;

    /// <summary>The horizontal advance of a code point in em.</summary>
    public float AdvanceEm(int codepoint)
    {
        if ((uint)codepoint < 0x10000)
        {
            float a = _bmpAdvance[codepoint];
            if (float.IsNaN(a)) _bmpAdvance[codepoint] = a = ComputeAdvance(codepoint);
            return a;
        }
        if (!_astralAdvance.TryGetValue(codepoint, out float v)) _astralAdvance[codepoint] = v = ComputeAdvance(codepoint);
        return v;
    }

    private float ComputeAdvance(int cp)
    {
        if (_ot is not null)
        {
            int g = _ot.GlyphIndex(cp);
            if (g == 0 && cp != 0x20) g = _ot.GlyphIndex('?');
            return _ot.Advance(g) / (float)_ot.UnitsPerEm;
        }
        return FallbackAdvance(cp, _monospace);
    }

    /// <summary>Reasonable widths without a font file: Latin proportional, CJK full width.</summary>
    internal static float FallbackAdvance(int cp, bool monospace)
    {
        if (IsWide(cp)) return 1f;
        if (monospace) return 0.5f;
        if (cp == ' ') return 0.25f;
        if ("iljI.,:;'!|`".Contains((char)cp)) return 0.27f;
        if ("frt()[]{}\"-".Contains((char)cp)) return 0.36f;
        if ("mwMW@%".Contains((char)cp)) return 0.85f;
        if (cp >= '0' && cp <= '9') return 0.56f;
        if (cp >= 'A' && cp <= 'Z') return 0.64f;
        return 0.54f;
    }

    /// <summary>East Asian wide and full-width code points (kana, kanji, hangul, full-width forms).</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) || (cp >= 0x2E80 && cp <= 0x303E) || (cp >= 0x3041 && cp <= 0x33FF)
        || (cp >= 0x3400 && cp <= 0x4DBF) || (cp >= 0x4E00 && cp <= 0x9FFF) || (cp >= 0xA000 && cp <= 0xA4CF)
        || (cp >= 0xAC00 && cp <= 0xD7A3) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F)
        || (cp >= 0xFF00 && cp <= 0xFF60) || (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFD);

    /// <summary>The whole-pixel size to ask the rasteriser for, for an em of <paramref name="emPixels"/>.</summary>
    public int RasterSize(float emPixels)
    {
        float h = emPixels * PixelHeightPerEm;
        int r = (int)MathF.Round(h);
        if (r > 64) r = (r + 1) & ~1;
        if (r > 128) r = (r + 2) & ~3;
        return Math.Clamp(r, 4, MaxRasterSize);
    }

    /// <summary>Largest raster size; bigger text is drawn scaled up from it.</summary>
    public const int MaxRasterSize = 200;

    /// <summary>The em in pixels of a raster size.</summary>
    public float EmForRaster(int rasterSize) => rasterSize / PixelHeightPerEm;

    public override string ToString() => name;
}
