namespace Pelvane.Engine;

/// <summary>One rung of the automatic quality ladder: a fixed quality and the fraction of the window's resolution the scene renders at.</summary>
public readonly record struct QualityStep(GraphicsQuality Quality, float RenderScale);
