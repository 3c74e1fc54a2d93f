using System.Runtime.InteropServices;
using Pelvane.Engine.UI;
using Raylib_cs;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// The glyph shapes for <see cref="TextTexture"/>: one code point of a bundled face rasterised by raylib's
/// stb_truetype (no window needed). A code point the face lacks gives nothing rather than a "?".
/// </summary>
internal static unsafe class TextGlyphRasteriser
{
    private static readonly Dictionary<int, (IntPtr ptr, int len)> FaceData = new();

    public static void Register() => TextTexture.GlyphRasteriser = Rasterise;

    private static GlyphBitmap? Rasterise(FontFace face, int line, int codepoint)
    {
        if (face.data is null || !face.HasGlyph(codepoint)) return null;
        if (!FaceData.TryGetValue(face.id, out var data))
        {
            IntPtr p = Marshal.AllocHGlobal(face.data.Length);
            Marshal.Copy(face.data, 0, p, face.data.Length);
            FaceData[face.id] = data = (p, face.data.Length);
        }
        int cp = codepoint;
        GlyphInfo* info = Raylib.LoadFontData((byte*)data.ptr, data.len, line, &cp, 1, FontType.Default);
        if (info == null) return null;
        try
        {
            GlyphInfo g = info[0];
            int w = Math.Max(0, g.Image.Width), h = Math.Max(0, g.Image.Height);
            var coverage = new byte[w * h];
            if (w > 0 && h > 0 && g.Image.Data != null) Marshal.Copy((IntPtr)g.Image.Data, coverage, 0, coverage.Length);
            float advance = g.AdvanceX > 0 ? g.AdvanceX : w;
            return new GlyphBitmap(w, h, g.OffsetX, g.OffsetY, advance, coverage);
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }
}
