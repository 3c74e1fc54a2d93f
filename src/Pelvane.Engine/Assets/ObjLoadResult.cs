namespace Pelvane.Engine.Assets;

/// <summary>
/// The outcome of a model load: the built model, or the reason it could not be built. Things the model could do
/// without (a missing texture, an unknown material, a refused path) are listed as warnings; the model still loads.
/// </summary>
public sealed class ObjLoadResult
{
    private ObjLoadResult(GameObject? model, string? error, IReadOnlyList<string> warnings)
    {
        this.model = model;
        this.error = error;
        this.warnings = warnings;
    }

    /// <summary>The model's root object, one child per part; null when the load failed.</summary>
    public GameObject? model { get; }

    /// <summary>Why the load failed (file, line and what was wrong), or null.</summary>
    public string? error { get; }

    public bool succeeded => model is not null;

    public IReadOnlyList<string> warnings { get; }

    public int vertexCount { get; init; }

    public int triangleCount { get; init; }

    internal static ObjLoadResult Built(GameObject model, IReadOnlyList<string> warnings, int vertices, int triangles)
        => new(model, null, warnings) { vertexCount = vertices, triangleCount = triangles };

    internal static ObjLoadResult Failed(string error, IReadOnlyList<string> warnings) => new(null, error, warnings);
}
