namespace Pelvane.Engine.UI;

/// <summary>Clips what the children of this object draw, and where they can be hit, to this object's rectangle.</summary>
public sealed class RectMask2D : UIBehaviour
{
    /// <summary>Pixels (canvas units) to shrink the clip rectangle by on each side.</summary>
    public float padding { get; set; }
}
