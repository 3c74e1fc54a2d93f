namespace Pelvane.Engine.UI;

/// <summary>
/// What layout reads from a group that arranges its children (rows, columns, grids): the sizes it wants and
/// which of its children's axes it sets.
/// </summary>
public interface ILayoutGroup
{
    /// <summary>The size the group wants along an axis (0 = width, 1 = height) in canvas units; a height may depend on <paramref name="width"/>.</summary>
    float GetPreferredSize(int axis, float width = -1f);

    /// <summary>The smallest size along an axis at which the children still get their minimum sizes.</summary>
    float GetMinSize(int axis);

    /// <summary>True when the group sets its children's size along the axis (so their own rectangles are not a wish).</summary>
    bool ControlsChildSize(int axis);
}
