using Pelvane.Assets.Cars;
using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>
/// The rim designs, each drawn once per colour as a texture of the rim face (the wheel's face maps its disc onto
/// the texture: centre in the middle, the rim's edge at the sides).
/// </summary>
public static partial class CarLooks
{
    /// <summary>How many designs a car offers: its factory design and every other one.</summary>
    public static readonly int WheelDesignCount = Enum.GetValues<WheelDesign>().Length;

    private const int RimTextureSize = 128;

    private static readonly Dictionary<(WheelDesign, Color), Texture2D> RimTextures = new();
    private static readonly object RimLock = new();

    /// <summary>The colour each design comes in when it is not a car's factory wheel.</summary>
    public static Color DesignColor(WheelDesign design) => design switch
    {
        WheelDesign.FiveSpoke => new Color(0.78f, 0.79f, 0.81f),
        WheelDesign.Mesh => new Color(0.86f, 0.87f, 0.88f),
        WheelDesign.DeepDish => new Color(0.9f, 0.9f, 0.92f),
        WheelDesign.Steel => new Color(0.12f, 0.12f, 0.13f),
        WheelDesign.TurboFan => new Color(0.93f, 0.93f, 0.92f),
        WheelDesign.Gold => new Color(0.86f, 0.68f, 0.26f),
        WheelDesign.SixSpoke => new Color(0.34f, 0.35f, 0.37f),
        WheelDesign.Hubcap => new Color(0.72f, 0.73f, 0.75f),
        WheelDesign.Split => new Color(0.09f, 0.09f, 0.1f),
        _ => new Color(0.55f, 0.4f, 0.22f),
    };

    /// <summary>
    /// The rim materials a car can wear, indexed by the wheel digit of its record: 0 is the factory design in the
    /// car's rim colour, then every other design in its own colour. Each material is new (the garage may change it);
    /// the textures are shared.
    /// </summary>
    public static Material[] WheelDesigns(CarShape shape)
    {
        var list = new List<Material> { RimMaterial(shape.FactoryWheel, shape.RimColor) };
        foreach (WheelDesign d in Enum.GetValues<WheelDesign>())
            if (d != shape.FactoryWheel) list.Add(RimMaterial(d, DesignColor(d)));
        return list.ToArray();
    }

    private static Material RimMaterial(WheelDesign design, Color color)
    {
        var m = new Material { name = "rim-" + design.ToString().ToLowerInvariant(), color = Color.white, mainTexture = RimTexture(design, color) };
        m.SetFloat("_Glossiness", design is WheelDesign.Steel or WheelDesign.Hubcap ? 0.55f : 0.85f);
        return m;
    }

    public static Texture2D RimTexture(WheelDesign design, Color color)
    {
        lock (RimLock)
        {
            if (RimTextures.TryGetValue((design, color), out Texture2D? t)) return t;
            t = new Texture2D(RimTextureSize, RimTextureSize)
            {
                name = "rim-" + design.ToString().ToLowerInvariant(),
                wrapMode = TextureWrapMode.Clamp,
                filterMode = FilterMode.Bilinear,
            };
            t.Fill((u, v) => RimPixel(design, color, (u - 0.5f) * 2f, (v - 0.5f) * 2f));
            RimTextures[(design, color)] = t;
            return t;
        }
    }

    private static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), 1f);

    /// <summary>Whether the angle <paramref name="a"/> lies within <paramref name="halfWidth"/> of one of
    /// <paramref name="count"/> evenly spaced spokes.</summary>
    private static bool OnSpoke(float a, int count, float halfWidth, float offset = 0f)
    {
        float step = MathF.PI * 2f / count;
        float d = ((a - offset) % step + step) % step;
        return d < halfWidth || d > step - halfWidth;
    }

    /// <summary>One pixel of a design at (x, y) on the face's disc (radius 1 at the rim's edge).</summary>
    private static Color RimPixel(WheelDesign design, Color c, float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(y, x);
        Color dark = new(0.035f, 0.035f, 0.04f), lip = Shade(c, 1.12f), edge = Shade(c, 0.7f);
        // Behind the spokes: the brake disc and a red calliper.
        Color back = r < 0.78f && r > 0.3f ? (r > 0.5f && r < 0.74f && a > 0.3f && a < 0.9f ? new Color(0.65f, 0.08f, 0.06f) : new Color(0.3f, 0.3f, 0.31f)) : dark;
        if (r > 1f) return edge;
        if (r > 0.93f) return lip;
        if (r > 0.9f) return edge;
        bool nut = r > 0.12f && r < 0.26f && LugNut(a, r, design == WheelDesign.Steel ? 6 : 5);
        switch (design)
        {
            case WheelDesign.FiveSpoke:
            {
                if (r < 0.3f) return nut ? dark : r < 0.1f ? Shade(c, 0.85f) : c;
                float w = 0.2f - r * 0.08f;
                return OnSpoke(a, 5, w) ? (OnSpoke(a, 5, w * 0.35f) ? lip : c) : back;
            }
            case WheelDesign.Mesh:
            {
                if (r < 0.28f) return nut ? dark : c;
                if (r > 0.82f) return c;
                float p = MathF.Sin(12f * a + 9f * r), q = MathF.Sin(12f * a - 9f * r);
                return MathF.Abs(p) < 0.3f || MathF.Abs(q) < 0.3f ? c : back;
            }
            case WheelDesign.DeepDish:
            {
                if (r > 0.62f) return r > 0.66f ? Shade(c, 0.95f + 0.1f * MathF.Sin(r * 40f)) : edge;
                if (r < 0.24f) return nut ? dark : new Color(0.1f, 0.1f, 0.11f);
                return OnSpoke(a, 6, 0.12f) ? new Color(0.12f, 0.12f, 0.13f) : back;
            }
            case WheelDesign.Steel:
            {
                if (r < 0.3f) return nut ? new Color(0.6f, 0.6f, 0.62f) : r < 0.08f ? Shade(c, 1.6f) : c;
                // Six round holes in a pressed disc.
                for (int k = 0; k < 6; k++)
                {
                    float ha = k * MathF.PI / 3f + MathF.PI / 6f;
                    float hx = MathF.Cos(ha) * 0.58f, hy = MathF.Sin(ha) * 0.58f;
                    float d = MathF.Sqrt((x - hx) * (x - hx) + (y - hy) * (y - hy));
                    if (d < 0.13f) return back;
                    if (d < 0.16f) return Shade(c, 1.5f);
                }
                return r > 0.8f && r < 0.84f ? Shade(c, 1.5f) : c;
            }
            case WheelDesign.TurboFan:
            {
                if (r < 0.3f) return nut ? dark : c;
                if (r > 0.84f) return c;
                float blade = a + (r - 0.3f) * 1.6f;
                return OnSpoke(blade, 16, 0.085f) ? c : OnSpoke(blade, 16, 0.13f) ? Shade(c, 0.75f) : back;
            }
            case WheelDesign.Gold:
            {
                if (r < 0.26f) return nut ? dark : Shade(c, 0.9f);
                if (r > 0.84f) return c;
                // Ten spokes crossed by a second set: a woven, racing look.
                return OnSpoke(a + r * 0.8f, 10, 0.06f) || OnSpoke(a - r * 0.8f, 10, 0.06f) ? c : back;
            }
            case WheelDesign.SixSpoke:
            {
                if (r < 0.28f) return nut ? dark : c;
                return OnSpoke(a, 6, 0.11f) && !OnSpoke(a, 6, 0.025f) ? c : OnSpoke(a, 6, 0.025f) && r < 0.6f ? c : back;
            }
            case WheelDesign.Hubcap:
            {
                if (r < 0.14f) return Shade(c, 0.6f);
                float groove = MathF.Sin(r * 55f);
                // A ring of narrow vents near the edge.
                if (r > 0.68f && r < 0.8f && OnSpoke(a, 12, 0.09f)) return dark;
                return groove > 0.85f ? Shade(c, 0.8f) : c;
            }
            case WheelDesign.Split:
            {
                if (r < 0.27f) return nut ? Shade(c, 3f) : c;
                // Five spokes, each splitting in two on its way out.
                float split = r > 0.5f ? 0.035f + (r - 0.5f) * 0.25f : 0f;
                float w = 0.07f;
                bool spoke = r <= 0.5f ? OnSpoke(a, 5, w + 0.04f) : OnSpoke(a + split, 5, w) || OnSpoke(a - split, 5, w);
                return spoke ? (r > 0.8f ? lip : c) : back;
            }
            default:
            {
                if (r < 0.26f) return nut ? dark : c;
                // Seven pointed spokes: wide at the hub, sharp at the rim.
                float w = 0.3f * (1f - r) + 0.03f;
                return OnSpoke(a, 7, w) ? c : back;
            }
        }
    }

    private static bool LugNut(float a, float r, int count)
    {
        for (int k = 0; k < count; k++)
        {
            float na = k * MathF.PI * 2f / count + MathF.PI / 2f;
            float nx = MathF.Cos(na) * 0.19f - MathF.Cos(a) * r, ny = MathF.Sin(na) * 0.19f - MathF.Sin(a) * r;
            if (nx * nx + ny * ny < 0.035f * 0.035f) return true;
        }
        return false;
    }
}
