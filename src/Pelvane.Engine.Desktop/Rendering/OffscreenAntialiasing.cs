namespace Pelvane.Engine.Desktop;

/// <summary>How edges are smoothed when a camera renders offscreen (bloom): not at all, FXAA in the composite pass, or 4× MSAA.</summary>
public enum OffscreenAntialiasing
{
    None,
    Fxaa,
    Msaa4x,
}
