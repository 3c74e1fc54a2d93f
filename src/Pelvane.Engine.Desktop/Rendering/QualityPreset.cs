namespace Pelvane.Engine.Desktop;

/// <summary>
/// The renderer's settings at one graphics quality. High is the full look; Medium and Low give up what costs the
/// most pixels for the least to see: shadows refreshed less often with fewer taps, fewer lamps per object, then
/// no sun shadows, no bloom, no FXAA and half the particles; below High, inset views (the mirror) redraw every second frame (the render scale is set apart: Auto's rung, or <see cref="ScaleOf"/> for a chosen level).
/// </summary>
internal readonly record struct QualityPreset(bool Shadows, int ShadowMapSize, int ShadowTaps, int ShadowInterval, int Lamps, bool Bloom, OffscreenAntialiasing Antialiasing, int ParticleStride, int InsetInterval)
{
    public static QualityPreset For(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => new(false, 512, 1, 3, 2, false, OffscreenAntialiasing.None, 2, 2),
        GraphicsQuality.Medium => new(true, 1024, 2, 2, 4, true, OffscreenAntialiasing.Fxaa, 1, 2),
        _ => new(true, 1024, 2, 1, 8, true, OffscreenAntialiasing.Fxaa, 1, 1),
    };

    /// <summary>The render scale of a level chosen by the player: Low as Auto's cheapest rung, Medium between.</summary>
    public static float ScaleOf(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => 0.5f,
        GraphicsQuality.Medium => 0.75f,
        _ => 1f,
    };

    /// <summary>Writes these settings and the render scale into the renderer's settings.</summary>
    public void Apply(float renderScale)
    {
        SceneRenderer.ShadowsEnabled = Shadows;
        SceneRenderer.ShadowMapSize = ShadowMapSize;
        SceneRenderer.ShadowTaps = ShadowTaps;
        SceneRenderer.ShadowUpdateInterval = ShadowInterval;
        SceneRenderer.MaxLamps = Lamps;
        SceneRenderer.BloomEnabled = Bloom;
        SceneRenderer.Antialiasing = Antialiasing;
        SceneRenderer.RenderScale = renderScale;
        SceneRenderer.ParticleStride = ParticleStride;
        SceneRenderer.InsetRedrawInterval = InsetInterval;
    }
}
