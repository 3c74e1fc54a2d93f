/*
 * Lists the kinds of Light; Directional is zero, yet Light starts as Point.
 */
namespace Pelvane.Engine;

public enum LightType
{
    Directional,
    Point,
    Spot,
}
