namespace Pelvane.Engine.UI;

/// <summary>What a draw command draws.</summary>
public enum UiDrawKind : byte
{
    /// <summary>A textured (or plain white) rectangle, possibly turned about an origin.</summary>
    Quad,

    /// <summary>One glyph of a font face at a raster size, placed by its pen position on the baseline.</summary>
    Glyph,

    /// <summary>A textured four-cornered shape (corners and texture coordinates given one by one; a triangle repeats its last corner).</summary>
    Polygon,
}
