using Pelvane.Engine;

namespace Pelvane.Assets.Cars;

/// <summary>The rest of the roster's bodies, and the tuned bodies with their body kits.</summary>
public static partial class CarShapes
{
    /// <summary>A kei truck: a cab over the front wheels and an open load bed behind.</summary>
    public static readonly CarShape Truck = Generate("truck", 3.4f, 0.74f, -1.0f, 1.15f,
        0.92f, 0.92f, 0.9f, 0.72f, -0.25f, -0.19f, 0.95f, 1.5f, 1.74f, 0.68f, new Color(0.55f, 0.72f, 0.82f),
        rims: new Color(0.9f, 0.9f, 0.88f), wheelRadius: 0.27f) with { Head = HeadLamps.Round, Tail = TailLamps.Tall, LoadBed = 1.45f, FactoryWheel = WheelDesign.Steel };

    /// <summary>A short three-door hot hatch on wide wheels.</summary>
    public static readonly CarShape Sprint = Generate("sprint", 3.8f, 0.85f, -1.18f, 1.22f,
        0.9f, 0.93f, 0.84f, 0.6f, -1.8f, -1.5f, 0.1f, 0.85f, 1.33f, 0.64f, new Color(0.1f, 0.42f, 0.92f),
        wing: RearWing.Lip, rims: new Color(0.34f, 0.35f, 0.37f)) with { SideSkirts = true, FactoryWheel = WheelDesign.SixSpoke };

    /// <summary>A boxy one-box van with roof rails.</summary>
    public static readonly CarShape Van = Generate("van", 4.4f, 0.86f, -1.35f, 1.4f,
        1.02f, 1.0f, 0.95f, 0.72f, -2.15f, -2.1f, 1.0f, 1.62f, 1.95f, 0.8f, new Color(0.93f, 0.9f, 0.8f),
        rims: new Color(0.72f, 0.73f, 0.75f), wheelRadius: 0.3f) with { Head = HeadLamps.Round, Tail = TailLamps.Tall, RoofRails = true, FactoryWheel = WheelDesign.Hubcap };

    /// <summary>The police saloon: white with dark stripes, a light bar on the roof and plain steel wheels.</summary>
    public static readonly CarShape Patrol = Generate("patrol", 4.6f, 0.87f, -1.38f, 1.38f,
        0.82f, 0.93f, 0.86f, 0.62f, -1.3f, -0.7f, 0.45f, 1.1f, 1.32f, 0.68f, new Color(0.95f, 0.95f, 0.96f),
        rims: new Color(0.12f, 0.12f, 0.13f)) with { LightBar = true, Stripes = true, BullBar = true, FactoryWheel = WheelDesign.Steel };

    /// <summary>A long coupe whose rear glass runs down to the tail.</summary>
    public static readonly CarShape Fastback = Generate("fastback", 4.5f, 0.88f, -1.35f, 1.4f,
        0.8f, 0.9f, 0.8f, 0.58f, -1.95f, -0.55f, 0.05f, 0.85f, 1.24f, 0.66f, new Color(0.95f, 0.45f, 0.08f),
        wing: RearWing.Lip, rims: new Color(0.09f, 0.09f, 0.1f)) with { Head = HeadLamps.Slim, Tail = TailLamps.Bar, FactoryWheel = WheelDesign.Split };

    /// <summary>A small, round-shouldered old racer with flared arches and deep-dish wheels.</summary>
    public static readonly CarShape Retro = Generate("retro", 3.9f, 0.8f, -1.2f, 1.2f,
        0.76f, 0.84f, 0.8f, 0.6f, -1.0f, -0.6f, 0.1f, 0.65f, 1.2f, 0.6f, new Color(0.05f, 0.32f, 0.3f),
        rims: new Color(0.9f, 0.9f, 0.92f)) with { Head = HeadLamps.Round, Tail = TailLamps.Twin, FenderFlare = 0.05f, Stripes = true, FactoryWheel = WheelDesign.DeepDish };

    /// <summary>An upright three-box saloon of an older day.</summary>
    public static readonly CarShape Classic = Generate("classic", 4.4f, 0.84f, -1.3f, 1.3f,
        0.86f, 0.9f, 0.88f, 0.7f, -1.2f, -0.9f, 0.45f, 0.8f, 1.38f, 0.76f, new Color(0.76f, 0.66f, 0.5f),
        rims: new Color(0.8f, 0.8f, 0.82f)) with { Head = HeadLamps.Round, FactoryWheel = WheelDesign.Hubcap };

    /// <summary>The rally car: a tall wing, flares, a scoop and a pod of spot lamps on the nose.</summary>
    public static readonly CarShape Rally = Generate("rally", 4.0f, 0.86f, -1.22f, 1.25f,
        0.92f, 0.94f, 0.86f, 0.64f, -1.85f, -1.55f, 0.2f, 0.92f, 1.38f, 0.66f, new Color(0.05f, 0.2f, 0.65f),
        wing: RearWing.HighWing, rims: new Color(0.86f, 0.68f, 0.26f), wheelRadius: 0.32f)
        with { FenderFlare = 0.07f, LampPod = true, BonnetScoop = true, FactoryWheel = WheelDesign.Gold };

    /// <summary>A long-nosed muscle car: bonnet scoop, twin stripes, side pipes.</summary>
    public static readonly CarShape Muscle = Generate("muscle", 4.8f, 0.9f, -1.45f, 1.5f,
        0.82f, 0.88f, 0.84f, 0.66f, -1.2f, -0.6f, 0.3f, 0.95f, 1.25f, 0.66f, new Color(0.55f, 0.04f, 0.05f),
        wing: RearWing.Lip, rims: new Color(0.9f, 0.9f, 0.92f), wheelRadius: 0.33f)
        with { Head = HeadLamps.Slim, Tail = TailLamps.Twin, Stripes = true, BonnetScoop = true, TwinExhaust = true, FactoryWheel = WheelDesign.DeepDish };

    /// <summary>The wedge: a flat knife-edge nose with pop-up lamps, a cab pushed forward, a wing on the tail.</summary>
    public static readonly CarShape Wedge = Generate("wedge", 4.3f, 0.92f, -1.35f, 1.4f,
        0.86f, 0.88f, 0.6f, 0.46f, -1.5f, -0.75f, -0.35f, 0.85f, 1.12f, 0.64f, new Color(0.6f, 0.86f, 0.1f),
        wing: RearWing.Wing, rims: new Color(0.93f, 0.93f, 0.92f))
        with { Tail = TailLamps.Bar, PopUpLamps = true, LampSetBack = 0.32f, SideSkirts = true, FactoryWheel = WheelDesign.TurboFan };

    /// <summary>A tall off-roader on big wheels, with a bull bar and roof rails.</summary>
    public static readonly CarShape Trail = Generate("trail", 4.4f, 0.9f, -1.35f, 1.4f,
        1.1f, 1.12f, 1.05f, 0.86f, -2.0f, -1.85f, 0.45f, 1.05f, 1.76f, 0.76f, new Color(0.3f, 0.32f, 0.35f),
        rims: new Color(0.12f, 0.12f, 0.13f), wheelRadius: 0.38f)
        with { Head = HeadLamps.Round, Tail = TailLamps.Tall, BullBar = true, RoofRails = true, FenderFlare = 0.05f, FactoryWheel = WheelDesign.Steel };

    /// <summary>The special car: a low, wide hypercar with a tall wing, flares, skirts and gold wheels.</summary>
    public static readonly CarShape Comet = Generate("comet", 4.6f, 0.95f, -1.45f, 1.5f,
        0.8f, 0.86f, 0.62f, 0.48f, -1.6f, -0.6f, -0.1f, 0.9f, 1.1f, 0.6f, new Color(0.4f, 0.1f, 0.66f),
        wing: RearWing.HighWing, rims: new Color(0.86f, 0.68f, 0.26f), wheelRadius: 0.33f)
        with { Head = HeadLamps.Slim, Tail = TailLamps.Bar, FenderFlare = 0.06f, SideSkirts = true, Stripes = true, TwinExhaust = true, FactoryWheel = WheelDesign.Gold };

    /// <summary>A tiny, tall city car.</summary>
    public static readonly CarShape City = Generate("city", 3.2f, 0.76f, -0.98f, 1.0f,
        0.95f, 0.98f, 0.9f, 0.62f, -1.55f, -1.4f, 0.25f, 0.85f, 1.5f, 0.66f, new Color(0.55f, 0.85f, 0.75f),
        rims: new Color(0.72f, 0.73f, 0.75f), wheelRadius: 0.27f) with { Head = HeadLamps.Round, Tail = TailLamps.Tall, FactoryWheel = WheelDesign.Hubcap };

    /// <summary>A body with its body kit: flares, skirts, a bigger wing and, when asked, a bonnet scoop.</summary>
    public static CarShape Tuned(CarShape shape, float flare, RearWing wing, bool scoop) => shape with
    {
        Name = shape.Name + "-tuned",
        FenderFlare = MathF.Max(shape.FenderFlare, flare),
        SideSkirts = true,
        Wing = wing,
        BonnetScoop = shape.BonnetScoop || scoop,
    };
}
