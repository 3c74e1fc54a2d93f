namespace Pelvane.Engine.UI;

/// <summary>
/// A component that sizes or places rectangles during the layout pass (layout groups, size fitters). Controllers
/// run children first, then parents, then the rectangles are computed again.
/// </summary>
public abstract class LayoutController : UIBehaviour
{
    /// <summary>Sets sizes and positions; called in the layout pass.</summary>
    protected internal abstract void DoLayout();
}
