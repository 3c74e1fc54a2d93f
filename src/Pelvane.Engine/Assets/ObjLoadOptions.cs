namespace Pelvane.Engine.Assets;

/// <summary>
/// Limits of a model load. A file beyond any of them is refused with an error rather than read into memory, so a
/// broken or hostile file cannot exhaust the machine. The defaults hold large player-made stages with room to spare.
/// </summary>
public sealed class ObjLoadOptions
{
    public static ObjLoadOptions Default { get; } = new();

    /// <summary>Largest model text, in characters (about bytes).</summary>
    public long maxFileChars { get; init; } = 256L * 1024 * 1024;

    /// <summary>Longest line of a model or material file, in characters.</summary>
    public int maxLineChars { get; init; } = 1 << 20;

    /// <summary>Most positions, texture coordinates or normals the model may define (each kind counted alone).</summary>
    public int maxVertices { get; init; } = 8_000_000;

    /// <summary>Most triangles after polygons are split.</summary>
    public int maxTriangles { get; init; } = 8_000_000;

    /// <summary>Most parts (objects and groups) in one model.</summary>
    public int maxParts { get; init; } = 20_000;

    /// <summary>Largest coordinate magnitude accepted (metres); beyond it the physics and the renderer lose precision.</summary>
    public float maxCoordinate { get; init; } = 1e7f;

    /// <summary>Largest material library, in characters.</summary>
    public long maxMaterialFileChars { get; init; } = 16L * 1024 * 1024;

    /// <summary>Most materials in all libraries of a model.</summary>
    public int maxMaterials { get; init; } = 10_000;

    /// <summary>Largest texture file, in bytes.</summary>
    public long maxTextureBytes { get; init; } = 128L * 1024 * 1024;

    /// <summary>Most pixels of one texture (width × height).</summary>
    public long maxTexturePixels { get; init; } = 8192L * 8192;

    /// <summary>Most different texture files one model may use.</summary>
    public int maxTextures { get; init; } = 256;

    /// <summary>
    /// Most memory all textures of one model may take once decoded (4 bytes a pixel): two pictures of the largest
    /// size, or many smaller ones. Each texture is counted from its header before it is decoded; a model past this
    /// is refused, as many large textures together can exhaust the machine though each one is allowed.
    /// </summary>
    public long maxDecodedTextureBytes { get; init; } = 512L * 1024 * 1024;

    /// <summary>A budget shared with other loads (the models of one scene), charged as well; none by default.</summary>
    public TextureBudget? textureBudget { get; init; }
}
