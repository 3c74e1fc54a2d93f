namespace Pelvane.Assets.Cars;

/// <summary>
/// The proportions of one low-poly car body, in metres. The body is lofted through stations along its length
/// (rear to front); each station gives the sill, shoulder (belt line) and roof heights and the half-widths there.
/// Where the roof is above the shoulder the band between them is glass.
/// </summary>
public sealed record CarShape
{
    public string Name { get; init; } = "car";

    /// <summary>Stations from the rear (most negative z) to the front.</summary>
    public required Station[] Stations { get; init; }

    public float WheelRadius { get; init; } = 0.31f;
    public float WheelWidth { get; init; } = 0.22f;

    /// <summary>Distance of the axles from the body's centre: rear (negative) and front (positive).</summary>
    public float RearAxle { get; init; } = -1.25f;
    public float FrontAxle { get; init; } = 1.25f;

    /// <summary>Half the distance between the left and right wheel centres.</summary>
    public float Track { get; init; } = 0.74f;

    /// <summary>A rear wing on two stays.</summary>
    public bool Spoiler { get; init; }

    /// <summary>Lamps that hide in the bonnet when off (a blend shape closes them).</summary>
    public bool PopUpLamps { get; init; }

    /// <summary>Height of the head lamps and their distance in from the body side.</summary>
    public float LampHeight { get; init; } = 0.62f;
    public float LampInset { get; init; } = 0.18f;

    public Engine.Color Paint { get; init; } = new(0.85f, 0.86f, 0.88f);

    /// <summary>Rims: silver, gold, black...</summary>
    public Engine.Color RimColor { get; init; } = new(0.75f, 0.76f, 0.78f);

    public readonly record struct Station(float Z, float Sill, float Shoulder, float Roof, float HalfWidth, float RoofHalfWidth);
}
