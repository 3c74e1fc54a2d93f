namespace Pelvane.Engine.Desktop;

/// <summary>
/// The parts of a frame that <see cref="SceneRenderer.ProfilePhases"/> and <see cref="SceneRenderer.ProfileSubmit"/>
/// time, each the index of its milliseconds in <see cref="RenderStats.Phase"/> (summed over all cameras).
/// </summary>
public enum RenderPhase
{
    /// <summary>Opaque surfaces.</summary>
    Opaque,

    /// <summary>The sky behind them.</summary>
    Sky,

    /// <summary>Transparent surfaces and particles, back to front.</summary>
    Transparent,

    /// <summary>Bloom over the frame target (and the end of each camera's pass).</summary>
    Post,

    /// <summary>The final pass to the window: exposure, tone map, FXAA.</summary>
    Present,

    /// <summary>The sun's shadow map.</summary>
    ShadowMap,

    /// <summary>A camera's set-up: its callbacks, culling and sorting what it sees, viewport and clear.</summary>
    Collect,

    /// <summary>Binding the shadow map (or its stand-in) for the camera's surfaces.</summary>
    BindShadow,
}
