namespace Pelvane.Engine;

/// <summary>A procedural sky: a gradient from zenith to horizon to ground, a sun disc, stars and clouds.</summary>
public sealed class SkySettings
{
    public Color zenithColor { get; set; } = new(0.22f, 0.42f, 0.78f);
    public Color horizonColor { get; set; } = new(0.72f, 0.82f, 0.92f);
    public Color groundColor { get; set; } = new(0.35f, 0.38f, 0.36f);

    /// <summary>Colour of the sun disc and its glow; the direction comes from the sun light.</summary>
    public Color sunColor { get; set; } = new(1f, 0.95f, 0.85f);

    /// <summary>Angular radius of the sun disc in degrees (0 hides it).</summary>
    public float sunSize { get; set; } = 1.5f;

    /// <summary>0 no stars, 1 a clear night sky.</summary>
    public float stars { get; set; }

    /// <summary>0 clear, 1 overcast.</summary>
    public float clouds { get; set; } = 0.35f;

    public Color cloudColor { get; set; } = new(1f, 1f, 1f);

    /// <summary>A visible moon on the opposite side of the sky from the sun (0 hidden).</summary>
    public float moon { get; set; }
}
