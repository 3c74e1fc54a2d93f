namespace Pelvane.Engine;

/// <summary>Render state that camera callbacks may change around a single camera's render.</summary>
public static class RenderState
{
    /// <summary>Draw back faces instead of front faces (a mirrored projection turns faces over).</summary>
    public static bool invertCulling { get; set; }
}
