using Pelvane.Engine;

namespace Pelvane.Assets.Textures;

/// <summary>The game's surface textures, painted in code once and shared: asphalt with markings, concrete,
/// galvanised steel, rock, grass, and the sprites of effects.</summary>
public static class ProceduralTextures
{
    private static readonly Dictionary<string, Texture2D> Cache = new();

    private static Texture2D Cached(string name, Func<Texture2D> make)
    {
        if (!Cache.TryGetValue(name, out Texture2D? t))
        {
            t = make();
            t.name = name;
            Cache[name] = t;
        }
        return t;
    }

    /// <summary>Smooth value noise in 0..1, tiling every <paramref name="period"/> cells.</summary>
    public static float Noise(float x, float y, int period, int seed = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float u = fx * fx * (3f - 2f * fx), v = fy * fy * (3f - 2f * fy);
        float a = Hash(x0, y0, period, seed), b = Hash(x0 + 1, y0, period, seed);
        float c = Hash(x0, y0 + 1, period, seed), d = Hash(x0 + 1, y0 + 1, period, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Several octaves of noise, 0..1.</summary>
    public static float Fractal(float x, float y, int period, int octaves, int seed = 0)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Noise(x, y, period, seed + o * 17) * amp;
            norm += amp;
            x *= 2f;
            y *= 2f;
            period *= 2;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    public static float Hash(int x, int y, int period, int seed)
    {
        if (period > 0)
        {
            x = ((x % period) + period) % period;
            y = ((y % period) + period) % period;
        }
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>
    /// Asphalt for a two-lane road: u runs across the whole width (0 left edge, 1 right edge), v along it, one
    /// texture every 10 m. White edge lines, a dashed white centre line, grain and tyre-worn lanes.
    /// </summary>
    public static Texture2D Asphalt => Cached("asphalt", () =>
    {
        const int w = 256, h = 512;
        var t = new Texture2D(w, h) { wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
                float grain = Fractal(u * 64f, v * 128f, 64, 3, 3);
                float speck = Hash(x, y, 0, 9) > 0.93f ? 0.06f : 0f;
                // Lanes worn lighter where tyres run, darker in the middle of each lane.
                float lane = MathF.Abs(MathF.Sin(u * MathF.PI * 4f));
                float g = 0.25f + grain * 0.09f + speck - lane * 0.025f;
                var c = new Color(g, g, g * 1.02f);
                // Markings: edge lines and a dashed centre line (5 m on, 5 m off).
                float edge = 0.045f, line = 0.022f;
                bool edgeLine = MathF.Abs(u - edge) < line * 0.5f || MathF.Abs(u - (1f - edge)) < line * 0.5f;
                bool centre = MathF.Abs(u - 0.5f) < line * 0.45f && v < 0.5f;
                if (edgeLine || centre)
                {
                    float wear = 0.78f + Fractal(u * 40f, v * 80f, 40, 2, 5) * 0.2f;
                    c = new Color(0.92f * wear, 0.92f * wear, 0.88f * wear);
                }
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    });

    /// <summary>Asphalt without markings, for car parks.</summary>
    public static Texture2D PlainAsphalt => Cached("plain-asphalt", () => Paint(256, 256, (u, v) =>
    {
        float grain = Fractal(u * 64f, v * 64f, 64, 3, 3);
        float speck = Hash((int)(u * 256), (int)(v * 256), 0, 9) > 0.93f ? 0.06f : 0f;
        float g = 0.26f + grain * 0.09f + speck;
        return new Color(g, g, g * 1.02f);
    }));

    /// <summary>Weathered concrete for gutters and kerbs.</summary>
    public static Texture2D Concrete => Cached("concrete", () => Paint(128, 128, (u, v) =>
    {
        float n = Fractal(u * 16f, v * 16f, 16, 4, 11);
        float g = 0.55f + n * 0.18f;
        return new Color(g, g * 0.99f, g * 0.95f);
    }));

    /// <summary>Rock face with strata, tinted by vertex colour.</summary>
    public static Texture2D Rock => Cached("rock", () => Paint(256, 256, (u, v) =>
    {
        float n = Fractal(u * 8f, v * 8f, 8, 5, 21);
        float strata = 0.5f + 0.5f * MathF.Sin((v * 24f + n * 6f) * MathF.PI);
        float g = 0.42f + n * 0.3f + strata * 0.06f;
        return new Color(g, g * 0.97f, g * 0.92f);
    }));

    /// <summary>Grass, tinted by vertex colour.</summary>
    public static Texture2D Grass => Cached("grass", () => Paint(256, 256, (u, v) =>
    {
        float n = Fractal(u * 16f, v * 16f, 16, 4, 31);
        float blades = Hash((int)(u * 256), (int)(v * 256), 0, 33);
        float g = 0.75f + n * 0.35f + (blades - 0.5f) * 0.12f;
        return new Color(g * 0.95f, g, g * 0.9f);
    }));

    /// <summary>Galvanised steel of guard rails.</summary>
    public static Texture2D Steel => Cached("steel", () => Paint(64, 64, (u, v) =>
    {
        float n = Fractal(u * 8f, v * 2f, 8, 3, 41);
        float g = 0.78f + n * 0.14f;
        return new Color(g, g, g * 1.01f);
    }));

    /// <summary>A soft round puff for smoke and spray.</summary>
    public static Texture2D Puff => Cached("puff", () =>
    {
        var t = Paint(64, 64, (u, v) =>
        {
            float dx = u - 0.5f, dy = v - 0.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
            float n = Fractal(u * 4f, v * 4f, 4, 3, 51);
            float a = Mathf.Clamp01(1f - r) * (0.55f + n * 0.45f);
            return new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
        });
        t.wrapMode = TextureWrapMode.Clamp;
        return t;
    });

    /// <summary>A thin bright streak for speed lines and rain.</summary>
    public static Texture2D Streak => Cached("streak", () =>
    {
        var t = Paint(16, 64, (u, v) =>
        {
            float across = 1f - MathF.Abs(u - 0.5f) * 2f;
            float along = MathF.Sin(v * MathF.PI);
            return new Color(1f, 1f, 1f, Mathf.Clamp01(across * across * along));
        });
        t.wrapMode = TextureWrapMode.Clamp;
        return t;
    });

    private static Texture2D Paint(int w, int h, Func<float, float, Color> f)
    {
        var t = new Texture2D(w, h);
        t.Fill(f);
        return t;
    }
}
