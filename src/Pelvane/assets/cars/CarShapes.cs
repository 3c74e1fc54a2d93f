/*
 * Describes car bodies as cross sections, called stations, ordered along z from the tail
 * (negative) to the nose (positive). Coupe lists its stations by hand through S, while the other
 * bodies here come from Generate, which picks the z positions, samples one local function per
 * profile line at each and packs the results into a CarShape. Generate reads nothing but its
 * arguments, so these bodies do not depend on one another's initialisation order.
 */
namespace Pelvane.Assets.Cars;

/// <summary>The bodies of the game's cars.</summary>
public static partial class CarShapes
{
    /// <summary>
    /// A negative rhw means no separate roof width: the section stays as wide at the roof as at the
    /// body, as in the Coupe sections whose roof and shoulder heights are equal.
    /// </summary>
    private static CarShape.Station S(float z, float sill, float shoulder, float roof, float hw, float rhw = -1f)
        => new(z, sill, shoulder, roof, hw, rhw < 0f ? hw : rhw);

    /// <summary>A compact two-door sports coupe with a short boot: the test-drive car.</summary>
    public static readonly CarShape Coupe = new()
    {
        Name = "coupe",
        Stations = new[]
        {
            S(-2.10f, 0.34f, 0.78f, 0.78f, 0.78f),
            S(-2.00f, 0.30f, 0.90f, 0.90f, 0.84f),
            S(-1.72f, 0.30f, 0.93f, 0.93f, 0.85f),
            S(-1.55f, 0.58f, 0.94f, 0.94f, 0.86f),
            S(-1.25f, 0.62f, 0.95f, 0.95f, 0.86f),
            S(-0.95f, 0.58f, 0.96f, 1.12f, 0.86f, 0.70f),
            S(-0.78f, 0.30f, 0.96f, 1.20f, 0.86f, 0.68f),
            S(-0.50f, 0.28f, 0.96f, 1.28f, 0.86f, 0.66f),
            S(0.45f, 0.28f, 0.95f, 1.29f, 0.86f, 0.66f),
            S(0.80f, 0.30f, 0.93f, 1.16f, 0.86f, 0.68f),
            S(0.95f, 0.58f, 0.92f, 0.92f, 0.86f),
            S(1.55f, 0.60f, 0.84f, 0.84f, 0.85f),
            S(1.75f, 0.30f, 0.80f, 0.80f, 0.83f),
            S(2.05f, 0.32f, 0.70f, 0.70f, 0.78f),
            S(2.12f, 0.36f, 0.62f, 0.62f, 0.72f),
        },
        Wing = RearWing.Wing,
        Paint = new Engine.Color(0.92f, 0.93f, 0.95f),
        RimColor = new Engine.Color(0.78f, 0.78f, 0.8f),
        LampHeight = 0.64f,
    };

    /// <summary>
    /// A body from a few proportions: the shoulder line runs from tail to nose, the cabin rises from the rear window
    /// to the roof and falls to the windscreen base, and the sill lifts over each axle into a wheel arch.
    /// </summary>
    public static CarShape Generate(string name, float length, float halfWidth, float rearAxle, float frontAxle,
        float tail, float shoulderRear, float shoulderFront, float nose,
        float rearWindow, float roofBack, float roofFront, float windscreen, float roof, float roofHalfWidth,
        Engine.Color paint, RearWing wing = RearWing.None, Engine.Color? rims = null, float wheelRadius = 0.31f)
    {
        float z0 = -length * 0.5f, z1 = length * 0.5f;
        // Sections stand only where a profile bends. The set sorts them tail to nose whatever the
        // proportions, and exactly equal positions merge, so no two sections share a z. The axle
        // centres need none, because the arch is flat between the two 0.32 offsets.
        var zs = new SortedSet<float>
        {
            z0, z0 + 0.1f, z1 - 0.12f, z1,
            rearAxle - 0.5f, rearAxle - 0.32f, rearAxle + 0.32f, rearAxle + 0.5f,
            frontAxle - 0.5f, frontAxle - 0.32f, frontAxle + 0.32f, frontAxle + 0.5f,
            rearWindow, roofBack, roofFront, windscreen,
        };
        float arch = wheelRadius * 1.9f;
        float Sill(float z)
        {
            foreach (float a in new[] { rearAxle, frontAxle })
            {
                float d = MathF.Abs(z - a);
                // The limit lies just past the 0.32 stations, so rounding cannot push them off the
                // flat top of the arch.
                if (d <= 0.33f) return arch;
                // Ramps back down to the plain sill. With wheelRadius 0.31 the arch is 0.589, and
                // d = 0.415 gives 0.3 + 0.289 * 0.085 / 0.17 = 0.4445.
                if (d < 0.5f) return 0.3f + (arch - 0.3f) * (0.5f - d) / 0.17f;
            }
            return z <= z0 + 0.01f || z >= z1 - 0.01f ? 0.34f : 0.3f;
        }
        float Shoulder(float z)
        {
            if (z <= z0 + 0.01f) return tail;
            if (z >= z1 - 0.01f) return nose;
            float t = (z - z0) / length;
            float sh = shoulderRear + (shoulderFront - shoulderRear) * t;
            // Rounds the bonnet off before the nose by lowering the station at z1 - 0.12. For the
            // hatch that is z = 1.83, where 0.863 becomes 0.763, ahead of a nose at 0.62.
            if (z >= z1 - 0.13f) sh -= 0.1f;
            return sh;
        }
        float Roof(float z, float sh)
        {
            // Expects rearWindow <= roofBack <= roofFront <= windscreen. The comparisons also
            // guard the divisions: a slope of zero length is never entered.
            float r;
            if (z <= rearWindow || z >= windscreen) r = sh;
            else if (z < roofBack) r = sh + (roof - sh) * (z - rearWindow) / (roofBack - rearWindow);
            else if (z <= roofFront) r = roof;
            else r = sh + (roof - sh) * (windscreen - z) / (windscreen - roofFront);
            return MathF.Max(r, sh);
        }
        float HalfWidth(float z)
        {
            float e = MathF.Min(z - z0, z1 - z);
            return e < 0.05f ? halfWidth * 0.9f : e < 0.15f ? halfWidth * 0.97f : halfWidth;
        }
        var stations = new List<CarShape.Station>();
        foreach (float z in zs)
        {
            float sh = Shoulder(z), rf = Roof(z, sh), hw = HalfWidth(z);
            // The cabin narrows as it rises, from hw at the shoulder to roofHalfWidth at full roof
            // height. On the hatch, a section halfway up gets 0.66 + 0.17 * 0.5 = 0.745. A rise of
            // 0.05 or less counts as no cabin and keeps the body width.
            float rhw = rf > sh + 0.05f ? MathF.Min(hw, roofHalfWidth + (hw - roofHalfWidth) * (1f - (rf - sh) / MathF.Max(0.01f, roof - sh))) : hw;
            stations.Add(new CarShape.Station(z, Sill(z), sh, rf, hw, rhw));
        }
        return new CarShape
        {
            Name = name,
            Stations = stations.ToArray(),
            RearAxle = rearAxle,
            FrontAxle = frontAxle,
            Track = halfWidth - 0.12f,
            WheelRadius = wheelRadius,
            Wing = wing,
            Paint = paint,
            RimColor = rims ?? new Engine.Color(0.75f, 0.76f, 0.78f),
            LampHeight = nose + 0.06f,
        };
    }

    public static readonly CarShape Hatch = Generate("hatch", 3.9f, 0.83f, -1.2f, 1.2f,
        0.95f, 0.95f, 0.86f, 0.62f, -1.85f, -1.55f, 0.2f, 0.9f, 1.36f, 0.66f, new Engine.Color(0.82f, 0.1f, 0.08f));

    public static readonly CarShape Sedan = Generate("sedan", 4.5f, 0.86f, -1.35f, 1.35f,
        0.8f, 0.92f, 0.86f, 0.62f, -1.35f, -0.75f, 0.4f, 1.05f, 1.3f, 0.68f, new Engine.Color(0.12f, 0.18f, 0.42f), wing: RearWing.Wing);

    /// <summary>
    /// Generate has no lamp parameters, so the lamp styles are set on a copy of its result.
    /// </summary>
    public static readonly CarShape Roadster = Generate("roadster", 4.0f, 0.84f, -1.2f, 1.2f,
        0.72f, 0.82f, 0.76f, 0.58f, -0.75f, -0.5f, 0.1f, 0.55f, 1.12f, 0.62f, new Engine.Color(0.95f, 0.75f, 0.1f), rims: new Engine.Color(0.2f, 0.2f, 0.22f)) with { Tail = TailLamps.Twin, Head = HeadLamps.Round };

    /// <summary>
    /// The smaller wheel also lowers the arches, to 0.27 * 1.9 = 0.513.
    /// </summary>
    public static readonly CarShape Kei = Generate("kei", 3.4f, 0.74f, -1.05f, 1.05f,
        1.0f, 1.02f, 0.94f, 0.7f, -1.65f, -1.45f, 0.75f, 1.25f, 1.6f, 0.66f, new Engine.Color(0.9f, 0.9f, 0.86f), wheelRadius: 0.27f);

    public static readonly CarShape GT = Generate("gt", 4.6f, 0.9f, -1.4f, 1.45f,
        0.78f, 0.85f, 0.74f, 0.56f, -1.4f, -0.45f, 0.05f, 0.7f, 1.22f, 0.68f, new Engine.Color(0.1f, 0.1f, 0.11f), wing: RearWing.Wing, rims: new Engine.Color(0.85f, 0.7f, 0.3f)) with { Tail = TailLamps.Twin, Head = HeadLamps.Slim };

    /// <summary>
    /// The roof runs back to -2.05, a quarter unit from the tail at -2.3, which leaves only 0.15
    /// for a steep rear window.
    /// </summary>
    public static readonly CarShape Wagon = Generate("wagon", 4.6f, 0.86f, -1.4f, 1.35f,
        1.0f, 0.96f, 0.88f, 0.62f, -2.2f, -2.05f, 0.35f, 1.0f, 1.4f, 0.7f, new Engine.Color(0.25f, 0.45f, 0.3f)) with { Tail = TailLamps.Tall };
}
