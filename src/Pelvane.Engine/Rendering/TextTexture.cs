using Pelvane.Engine.UI;

namespace Pelvane.Engine;

/// <summary>One rasterised glyph: coverage 0..255 per pixel, rows from the top, placed from the top of its line.</summary>
public readonly record struct GlyphBitmap(int width, int height, int offsetX, int offsetY, float advance, byte[] coverage);

/// <summary>
/// Text drawn into a <see cref="Texture2D"/>'s pixels, for words that stand in the world (a number plate). The
/// layout is the engine's; the glyph shapes come from the backend's rasteriser (<see cref="GlyphRasteriser"/>,
/// registered by the desktop host). Without one (headless runs) nothing is drawn and the picture stays as it was.
/// </summary>
public static class TextTexture
{
    /// <summary>Longest text drawn; the rest is dropped.</summary>
    public const int MaxChars = 32;

    /// <summary>Largest glyph height asked of the rasteriser, in pixels.</summary>
    public const int MaxLinePixels = FontFace.MaxRasterSize;

    /// <summary>Rasterises one code point of a face at a line height in pixels; null when it cannot.</summary>
    public static Func<FontFace, int, int, GlyphBitmap?>? GlyphRasteriser { get; set; }

    public static bool CanDrawGlyphs => GlyphRasteriser is not null;

    /// <summary>
    /// Draws <paramref name="text"/> in <paramref name="ink"/> into the box (x, y from the top-left, in pixels) of
    /// <paramref name="target"/>, centred, the line as tall as the box, squeezed sideways when it would not fit.
    /// Returns false when no glyph could be drawn. Call <see cref="Texture2D.Apply"/> afterwards.
    /// </summary>
    public static bool Draw(Texture2D target, string text, int x, int y, int width, int height, Color ink, bool bold = true)
    {
        Func<FontFace, int, int, GlyphBitmap?>? raster = GlyphRasteriser;
        if (raster is null || string.IsNullOrEmpty(text) || width <= 0 || height <= 0) return false;
        FontFace face = Font.Default.Face(bold);
        int line = Math.Clamp(height, 4, MaxLinePixels);
        float scale = height / (float)line;

        var glyphs = new List<GlyphBitmap>();
        float total = 0f;
        int count = 0;
        for (int i = 0; i < text.Length && count < MaxChars; i++, count++)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (raster(face, line, cp) is not { } g) continue;
            glyphs.Add(g);
            total += g.advance;
        }
        if (glyphs.Count == 0 || total <= 0f) return false;

        float sx = Math.Min(scale, width / total), sy = scale;
        float pen = x + (width - total * sx) * 0.5f;
        byte[] px = target.RawPixels;
        foreach (GlyphBitmap g in glyphs)
        {
            int dx0 = (int)MathF.Floor(pen + g.offsetX * sx), dy0 = (int)MathF.Floor(y + g.offsetY * sy);
            int dw = (int)MathF.Ceiling(g.width * sx), dh = (int)MathF.Ceiling(g.height * sy);
            for (int dy = 0; dy < dh; dy++)
            {
                int ty = dy0 + dy;
                if (ty < 0 || ty >= target.height) continue;
                int gy = Math.Min(g.height - 1, (int)(dy / sy));
                for (int dx = 0; dx < dw; dx++)
                {
                    int tx = dx0 + dx;
                    if (tx < 0 || tx >= target.width) continue;
                    int gx = Math.Min(g.width - 1, (int)(dx / sx));
                    float a = g.coverage[gy * g.width + gx] / 255f * ink.a;
                    if (a <= 0f) continue;
                    int p = (ty * target.width + tx) * 4;
                    px[p] = Mix(px[p], ink.r, a);
                    px[p + 1] = Mix(px[p + 1], ink.g, a);
                    px[p + 2] = Mix(px[p + 2], ink.b, a);
                    px[p + 3] = (byte)Math.Max(px[p + 3], (int)(a * 255f));
                }
            }
            pen += g.advance * sx;
        }
        return true;
    }

    private static byte Mix(byte under, float over, float a) => (byte)Math.Clamp((int)MathF.Round(under * (1f - a) + over * 255f * a), 0, 255);
}
