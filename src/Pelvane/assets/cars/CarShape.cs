namespace Pelvane.Assets.Cars;

/// <summary>
/// The proportions of one low-poly car body, in metres. The body is lofted through stations along its length
/// (rear to front); each station gives the sill, shoulder (belt line) and roof heights and the half-widths there.
/// Where the roof is above the shoulder the band between them is glass. The add-ons (wing, flares, scoop, load
/// bed, light bar...) are built on top of the loft.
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

    /// <summary>What sits on the tail: nothing, a lip on the boot lid, a wing on two stays, a tall rally wing.</summary>
    public RearWing Wing { get; init; }

    /// <summary>Lamps that hide in the bonnet when off (a blend shape closes them).</summary>
    public bool PopUpLamps { get; init; }

    /// <summary>Height of the head lamps and their distance in from the body side.</summary>
    public float LampHeight { get; init; } = 0.62f;
    public float LampInset { get; init; } = 0.18f;

    /// <summary>How far back from the nose the head lamps sit (pop-up lamps stand on the bonnet).</summary>
    public float LampSetBack { get; init; }

    /// <summary>How far the wheel arches' flares stand out from the body side (0: no flares).</summary>
    public float FenderFlare { get; init; }

    /// <summary>An air scoop on the bonnet.</summary>
    public bool BonnetScoop { get; init; }

    /// <summary>Low skirts along the sills and a splitter under the nose.</summary>
    public bool SideSkirts { get; init; }

    /// <summary>Length of an open load bed behind the cab (0: none); the body's tail stations are its walls.</summary>
    public float LoadBed { get; init; }

    /// <summary>A bar of two flashing lamps on the roof.</summary>
    public bool LightBar { get; init; }

    /// <summary>A tubular guard in front of the grille.</summary>
    public bool BullBar { get; init; }

    /// <summary>Rails on the roof.</summary>
    public bool RoofRails { get; init; }

    /// <summary>Two dark stripes over the bonnet, roof and boot.</summary>
    public bool Stripes { get; init; }

    /// <summary>A row of four extra lamps on the nose (a rally car's night pod).</summary>
    public bool LampPod { get; init; }

    /// <summary>Side exhaust pipes or one under the tail.</summary>
    public bool TwinExhaust { get; init; }

    /// <summary>The head lamps' shape: wide, round-ish or slim slits.</summary>
    public HeadLamps Head { get; init; }

    /// <summary>How the tail lamps sit on the rear face.</summary>
    public TailLamps Tail { get; init; }

    public Engine.Color Paint { get; init; } = new(0.85f, 0.86f, 0.88f);

    /// <summary>Rims: silver, gold, black...</summary>
    public Engine.Color RimColor { get; init; } = new(0.75f, 0.76f, 0.78f);

    /// <summary>The rim design the car leaves the factory with.</summary>
    public WheelDesign FactoryWheel { get; init; } = WheelDesign.FiveSpoke;

    public readonly record struct Station(float Z, float Sill, float Shoulder, float Roof, float HalfWidth, float RoofHalfWidth);

    /// <summary>The tail end and the nose end of the body.</summary>
    public Station Rear => Stations[0];
    public Station Front => Stations[^1];

    /// <summary>The widest half-width of the body with its flares.</summary>
    public float MaxHalfWidth => Stations.Max(s => s.HalfWidth) + FenderFlare;
}

/// <summary>The rear wing of a body.</summary>
public enum RearWing
{
    None,
    Lip,
    Wing,
    HighWing,
}

/// <summary>The head lamps' shape.</summary>
public enum HeadLamps
{
    Wide,
    Round,
    Slim,
}

/// <summary>The tail lamps' layout: a wide lamp each side, a bar across the tail, two round pairs, or tall lamps at
/// the corners.</summary>
public enum TailLamps
{
    Pair,
    Bar,
    Twin,
    Tall,
}

/// <summary>The rim designs a wheel can carry; each is drawn as a texture on the rim face.</summary>
public enum WheelDesign
{
    FiveSpoke,
    Mesh,
    DeepDish,
    Steel,
    TurboFan,
    Gold,
    SixSpoke,
    Hubcap,
    Split,
    Star,
}
