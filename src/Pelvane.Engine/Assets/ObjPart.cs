namespace Pelvane.Engine.Assets;

/// <summary>One object or group of the file: its name and its triangles by material.</summary>
internal sealed class ObjPart(string name)
{
    private ObjRun? _last;

    public string Name { get; } = name;

    public List<ObjRun> Runs { get; } = new();

    public int TriangleCount { get; set; }

    /// <summary>The run of <paramref name="material"/>, started on first use; a part drawn in one material again later continues its run.</summary>
    public ObjRun Run(string? material)
    {
        if (_last is not null && _last.Material == material) return _last;
        foreach (ObjRun r in Runs)
        {
            if (r.Material == material) return _last = r;
        }
        _last = new ObjRun(material);
        Runs.Add(_last);
        return _last;
    }
}
