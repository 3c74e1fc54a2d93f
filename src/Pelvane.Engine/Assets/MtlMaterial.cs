namespace Pelvane.Engine.Assets;

/// <summary>One material of a library as the file describes it; absent values stay null.</summary>
internal sealed class MtlMaterial(string name, string folder)
{
    public string Name { get; } = name;

    /// <summary>The library's own folder inside the model's (empty when next to the model), where its textures are looked for first.</summary>
    public string Folder { get; } = folder;

    public Color? Diffuse { get; set; }
    public Color? Specular { get; set; }
    public Color? Emissive { get; set; }
    public float? Shininess { get; set; }
    public float? Dissolve { get; set; }
    public float? Transparency { get; set; }
    public string? DiffuseMap { get; set; }
    public string? EmissiveMap { get; set; }
    public string? AlphaMap { get; set; }
}
