namespace Pelvane.Engine.UI;

/// <summary>
/// One thing to draw, in screen pixels with the origin at the top left and y down (the backend's frame).
/// Quads use <see cref="texture"/> (null: plain colour) and the texture coordinates u0,v0..u1,v1 with v = 0 on the
/// image's top row. Glyphs use <see cref="face"/>, <see cref="codepoint"/> and <see cref="raster"/>; (x, y) is the
/// pen on the baseline and <see cref="w"/> the scale of the raster.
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
    public Color color;
    /// <summary>Degrees clockwise on screen about (x + ox, y + oy).</summary>
    public float rotation;
    public float ox, oy;
    public FontFace? face;
    public int codepoint;
    public int raster;
}
