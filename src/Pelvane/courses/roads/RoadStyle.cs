namespace Pelvane.Courses.Roads;

/// <summary>Measurements of a mountain road's cross-section, in metres.</summary>
public sealed record RoadStyle
{
    /// <summary>Half the width of the asphalt (two narrow lanes).</summary>
    public float HalfWidth { get; init; } = 3.3f;

    /// <summary>Concrete gutter on the mountain side: width and depth.</summary>
    public float GutterWidth { get; init; } = 0.55f;
    public float GutterDepth { get; init; } = 0.2f;

    /// <summary>Guard rail on the valley side: distance from the asphalt edge, height of the beam's top.</summary>
    public float RailOffset { get; init; } = 0.35f;
    public float RailHeight { get; init; } = 0.78f;

    /// <summary>Height of the cut rock face on the mountain side.</summary>
    public float RockHeight { get; init; } = 7f;

    /// <summary>How far the hillside above and the embankment below reach out from the road.</summary>
    public float HillReach { get; init; } = 45f;
    public float ValleyReach { get; init; } = 55f;

    /// <summary>Trees per 100 m of road on each side.</summary>
    public float TreeDensity { get; init; } = 26f;

    /// <summary>Samples per scenery chunk (one object with its meshes and colliders).</summary>
    public int ChunkSamples { get; init; } = 25;
}
