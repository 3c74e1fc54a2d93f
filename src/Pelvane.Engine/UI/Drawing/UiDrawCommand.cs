namespace Pelvane.Engine.UI;

/// <summary>
/// One thing to draw, in screen pixels with the origin at the top left and y down (the backend's frame).
/// Quads use <see cref="texture"/> (null: plain colour) and the texture coordinates u0,v0..u1,v1 with v = 0 on the
/// image's top row. Glyphs use <see cref="face"/>, <see cref="codepoint"/> and <see cref="raster"/>; (x, y) is the
/// pen on the baseline, <see cref="w"/> the scale of the raster and <see cref="skew"/> the lean of italics.
/// Polygons use the corners (x, y), (x1, y1), (x2, y2), (x3, y3) — top left, bottom left, bottom right, top right
/// for a rectangle — with texture coordinates (u0, v0), (u1, v1), (u2, v2), (u3, v3).
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind kind;
    public bool fakeBold;
    /// <summary>Index into <see cref="UiDrawList.clipRects"/>, or -1 for none.</summary>
    public int clip;
    public Texture2D? texture;
    public float x, y, w, h;
    public float u0, v0, u1, v1;
    public float x1, y1, x2, y2, x3, y3;
    public float u2, v2, u3, v3;
    /// <summary>Glyphs: horizontal shift per pixel above the baseline (0.2 for italics).</summary>
    public float skew;
    public Color color;
    /// <summary>Degrees clockwise on screen about (x + ox, y + oy).</summary>
    public float rotation;
    public float ox, oy;
    public FontFace? face;
    public int codepoint;
    public int raster;
}
