namespace Pelvane.Engine;

/// <summary>How finely the 3D scene is drawn. Auto picks among the others (and the render scale) from the measured frame time.</summary>
public enum GraphicsQuality
{
    Auto = 0,
    Low = 1,
    Medium = 2,
    High = 3,
}
