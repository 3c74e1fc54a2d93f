namespace Pelvane.Engine.Assets;

/// <summary>The triangles of one part drawn with one material, three corners each, in the order read.</summary>
internal sealed class ObjRun(string? material)
{
    public string? Material { get; } = material;

    public List<ObjCorner> Corners { get; } = new();
}
