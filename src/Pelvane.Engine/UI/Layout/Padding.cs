/*
 * Holds four edge insets that the layout groups take off their own size to get the inner room, and
 * add to the size they want.
 */
namespace Pelvane.Engine.UI;

/// <summary>Space inside a layout group's edges, in canvas units.</summary>
public struct Padding
{
    public float left, right, top, bottom;

    public Padding(float all) { left = right = top = bottom = all; }

    public Padding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public float horizontal => left + right;
    public float vertical => top + bottom;
}
