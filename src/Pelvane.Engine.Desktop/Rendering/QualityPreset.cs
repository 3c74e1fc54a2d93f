namespace Pelvane.Engine.Desktop;

/// <summary>
/// The renderer's settings at one graphics quality. High is the full look; Medium and Low give up what costs the
/// most pixels for the least to see: shadows refreshed less often with fewer taps, fewer lamps per object, then
/// a smaller shadow map, no bloom and no FXAA (the render scale is set apart, by the chosen rung or 1).
/// </summary>
internal readonly record struct QualityPreset(bool Shadows, int ShadowMapSize, int ShadowTaps, int ShadowInterval, int Lamps, bool Bloom, OffscreenAntialiasing Antialiasing)
{
    public static QualityPreset For(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => new(true, 512, 1, 3, 2, false, OffscreenAntialiasing.None),
        GraphicsQuality.Medium => new(true, 1024, 2, 2, 4, true, OffscreenAntialiasing.Fxaa),
        _ => new(true, 1024, 2, 1, 8, true, OffscreenAntialiasing.Fxaa),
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
    }
}
