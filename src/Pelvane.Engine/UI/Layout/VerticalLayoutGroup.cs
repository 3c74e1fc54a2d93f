namespace Pelvane.Engine.UI;

/// <summary>Arranges the children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 1;
}
