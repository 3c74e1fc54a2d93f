namespace Pelvane.Engine.UI;

/// <summary>Arranges the children left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 0;
}
