namespace Pelvane.Engine;

/// <summary>
/// The graphics quality the game asks for. The game sets it when a scene starts (from the player's option or the
/// command line); the desktop renderer reads it every frame.
/// </summary>
public static class QualitySettings
{
    /// <summary>The chosen quality; <see cref="GraphicsQuality.Auto"/> lets the renderer choose.</summary>
    public static GraphicsQuality graphicsQuality { get; private set; } = GraphicsQuality.Auto;

    /// <summary>Counts scene starts, so an automatic choice can ignore the loading frames of a new scene.</summary>
    public static int sceneStarts { get; private set; }

    /// <summary>Where Auto settled most recently (for benchmarks and the log).</summary>
    public static QualityStep autoStep { get; set; } = AutoQualityController.Ladder[AutoQualityController.StartStep];

    /// <summary>Sets the quality at a scene's start. Values outside the enum fall back to Auto.</summary>
    public static void SetForScene(GraphicsQuality quality)
    {
        graphicsQuality = Enum.IsDefined(quality) ? quality : GraphicsQuality.Auto;
        sceneStarts++;
    }
}
