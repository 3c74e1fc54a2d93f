using Pelvane.Engine;

namespace Pelvane.Assets.Passes;

/// <summary>
/// The look of one modelled pass: tints for the road kit's rock, grass and trees, the colours of the far ridges
/// and the valley floor, how misty the air is, and what lies in the valley (a lake, town lights).
/// </summary>
public sealed class PassLook
{
    public required string Name { get; init; }
    public Color Rock { get; init; } = Color.white;
    public Color Grass { get; init; } = Color.white;
    public Color Trees { get; init; } = Color.white;
    public Color NearRidgeLow { get; init; } = new(0.2f, 0.3f, 0.24f);
    public Color NearRidgeHigh { get; init; } = new(0.32f, 0.4f, 0.36f);
    public Color FarRidgeLow { get; init; } = new(0.38f, 0.46f, 0.55f);
    public Color FarRidgeHigh { get; init; } = new(0.6f, 0.66f, 0.74f);
    public Color Valley { get; init; } = new(0.16f, 0.26f, 0.16f);

    /// <summary>Fog density factor by day, sunset and night.</summary>
    public float Mist { get; init; } = 1f;

    /// <summary>Fog colour by day (null: the time of day's own).</summary>
    public Color? MistColor { get; init; }

    /// <summary>A lake on the valley floor, beyond the end of the course.</summary>
    public bool Lake { get; init; }

    /// <summary>Houses with lit windows on the valley floor.</summary>
    public int TownHouses { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>The lake pass: cedars in blue-green mist, grey rock, a lake with a village on its shore.</summary>
    public static readonly PassLook Kirisame = new()
    {
        Name = "kirisame",
        Rock = new Color(0.86f, 0.9f, 0.98f),
        Grass = new Color(0.78f, 0.92f, 0.86f),
        Trees = new Color(0.78f, 0.98f, 0.9f),
        NearRidgeLow = new Color(0.15f, 0.25f, 0.24f),
        NearRidgeHigh = new Color(0.26f, 0.36f, 0.37f),
        FarRidgeLow = new Color(0.36f, 0.45f, 0.54f),
        FarRidgeHigh = new Color(0.56f, 0.64f, 0.72f),
        Valley = new Color(0.12f, 0.22f, 0.17f),
        Mist = 1.45f,
        MistColor = new Color(0.66f, 0.74f, 0.8f),
        Lake = true,
        TownHouses = 26,
        Seed = 7,
    };

    /// <summary>The town pass: warm rock, autumn grass and trees, a town spread over the plain below.</summary>
    public static readonly PassLook Tsukimi = new()
    {
        Name = "tsukimi",
        Rock = new Color(1.12f, 0.9f, 0.76f),
        Grass = new Color(1.3f, 1.0f, 0.55f),
        Trees = new Color(2.1f, 1.0f, 0.55f),
        NearRidgeLow = new Color(0.3f, 0.24f, 0.14f),
        NearRidgeHigh = new Color(0.45f, 0.36f, 0.24f),
        FarRidgeLow = new Color(0.46f, 0.42f, 0.5f),
        FarRidgeHigh = new Color(0.66f, 0.6f, 0.68f),
        Valley = new Color(0.26f, 0.22f, 0.12f),
        Mist = 0.85f,
        TownHouses = 220,
        Seed = 11,
    };
}
