namespace Pelvane.Engine.UI;

/// <summary>Overrides the sizes a layout group reads for this object (a negative value: not set).</summary>
public sealed class LayoutElement : UIBehaviour
{
    public float minWidth { get; set; } = -1f;
    public float minHeight { get; set; } = -1f;
    public float preferredWidth { get; set; } = -1f;
    public float preferredHeight { get; set; } = -1f;
    /// <summary>Share of the spare space (0: none).</summary>
    public float flexibleWidth { get; set; } = -1f;
    public float flexibleHeight { get; set; } = -1f;
    /// <summary>Left out of the layout group's arrangement altogether.</summary>
    public bool ignoreLayout { get; set; }
}
