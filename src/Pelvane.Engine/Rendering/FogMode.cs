/*
 * Lists the selectable fog modes, with Linear as the zero default.
 */
namespace Pelvane.Engine;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}
