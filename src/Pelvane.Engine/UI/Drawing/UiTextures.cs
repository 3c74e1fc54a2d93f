using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// Textures the UI generates in code (made once, on first use): a rounded rectangle and its soft shadow for
/// 9-sliced panels, a circle and a ring, a check mark, a chevron, an arrow, gradients for the colour picker, a
/// checkerboard, and small folder and file icons.
/// </summary>
public static class UiTextures
{
    private static Texture2D? _rounded, _shadow, _circle, _ring, _check, _chevron, _arrow, _hGrad, _vGrad, _vwGrad, _hue, _checker, _folder, _file, _outline, _thick;

    /// <summary>Corner radius of <see cref="RoundedRect"/> in texture pixels (its slice border is this plus one).</summary>
    public const int RoundedRadius = 32;

    /// <summary>Blur of <see cref="Shadow"/> in texture pixels; the shadow texture spreads this far outside the shape.</summary>
    public const int ShadowBlur = 32;

    public static Vector4 RoundedBorder => new(RoundedRadius + 1, RoundedRadius + 1, RoundedRadius + 1, RoundedRadius + 1);

    /// <summary>The slice border of <see cref="Shadow"/>.</summary>
    public static Vector4 ShadowBorder => new(ShadowBlur * 2 + 8, ShadowBlur * 2 + 8, ShadowBlur * 2 + 8, ShadowBlur * 2 + 8);

    /// <summary>A white rounded rectangle (radius 32 px), to 9-slice with <see cref="RoundedBorder"/>.</summary>
    public static Texture2D RoundedRect => _rounded ??= MakeRounded(RoundedRadius, 0f);

    /// <summary>A white rounded outline 3 px thick (radius 32 px), to 9-slice with <see cref="RoundedBorder"/>.</summary>
    public static Texture2D RoundedOutline => _outline ??= MakeRounded(RoundedRadius, 3f);

    /// <summary>A white rounded outline 7 px thick (radius 32 px), for focus and selection frames.</summary>
    public static Texture2D RoundedThickOutline => _thick ??= MakeRounded(RoundedRadius, 7f);

    /// <summary>The soft shadow of a rounded rectangle, to 9-slice with <see cref="ShadowBorder"/>.</summary>
    public static Texture2D Shadow => _shadow ??= MakeShadow();

    public static Texture2D Circle => _circle ??= Make("circle", 64, 64, (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(32f, 32f)) - 30f;
        return new Color(1f, 1f, 1f, Cover(d));
    });

    public static Texture2D Ring => _ring ??= Make("ring", 64, 64, (x, y) =>
    {
        float r = Vector2.Distance(new Vector2(x, y), new Vector2(32f, 32f));
        float d = MathF.Abs(r - 26f) - 4f;
        return new Color(1f, 1f, 1f, Cover(d));
    });

    public static Texture2D Check => _check ??= Make("check", 64, 64, (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = MathF.Min(Segment(p, new Vector2(14f, 33f), new Vector2(27f, 46f)), Segment(p, new Vector2(27f, 46f), new Vector2(51f, 19f))) - 5f;
        return new Color(1f, 1f, 1f, Cover(d));
    });

    public static Texture2D Chevron => _chevron ??= Make("chevron", 48, 48, (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = MathF.Min(Segment(p, new Vector2(12f, 18f), new Vector2(24f, 30f)), Segment(p, new Vector2(24f, 30f), new Vector2(36f, 18f))) - 3.2f;
        return new Color(1f, 1f, 1f, Cover(d));
    });

    /// <summary>
    /// A white arrow pointing up, for arrow-key caps and hints (the bundled fonts have no arrow characters); turn its
    /// image's object about z for the other directions.
    /// </summary>
    public static Texture2D Arrow => _arrow ??= Make("arrow", 64, 64, (x, y) =>
    {
        // 4 × 4 samples a pixel: the straight edges of the head come out smooth.
        int inside = 0;
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
            {
                float px = x - 0.5f + (i + 0.5f) / 4f, py = y - 0.5f + (j + 0.5f) / 4f;
                bool head = py >= 6f && py <= 34f && MathF.Abs(px - 32f) <= (py - 6f) * (25f / 28f);
                bool shaft = py > 33f && py <= 58f && MathF.Abs(px - 32f) <= 8f;
                if (head || shaft) inside++;
            }
        return new Color(1f, 1f, 1f, inside / 16f);
    });

    /// <summary>White on the left fading to clear on the right.</summary>
    public static Texture2D HorizontalWhiteGradient => _hGrad ??= Make("h-gradient", 256, 4, (x, y) => new Color(1f, 1f, 1f, 1f - x / 255.5f), false);

    /// <summary>Clear at the top to black at the bottom.</summary>
    public static Texture2D VerticalBlackGradient => _vGrad ??= Make("v-gradient", 4, 256, (x, y) => new Color(0f, 0f, 0f, y / 255.5f), false);

    /// <summary>White at the top fading to clear at the bottom.</summary>
    public static Texture2D VerticalWhiteGradient => _vwGrad ??= Make("vw-gradient", 4, 256, (x, y) => new Color(1f, 1f, 1f, 1f - y / 255.5f), false);

    /// <summary>The hue circle as a vertical strip: red at the bottom, through yellow, green, cyan, blue, magenta, to red at the top.</summary>
    public static Texture2D HueStrip => _hue ??= Make("hue", 4, 256, (x, y) =>
    {
        float h = 1f - (y + 0.5f) / 256f;
        return Color.HSVToRGB(h, 1f, 1f);
    }, false);

    public static Texture2D Checkerboard
    {
        get
        {
            if (_checker is not null) return _checker;
            Texture2D t = Make("checker", 16, 16, (x, y) => ((int)x / 8 + (int)y / 8) % 2 == 0 ? new Color(0.85f, 0.85f, 0.88f) : new Color(0.55f, 0.55f, 0.6f), false);
            t.filterMode = FilterMode.Point;
            t.wrapMode = TextureWrapMode.Repeat;
            return _checker = t;
        }
    }

    public static Texture2D FolderIcon => _folder ??= Make("folder", 64, 64, (x, y) =>
    {
        var p = new Vector2(x, y);
        float body = RoundBox(p - new Vector2(32f, 36f), new Vector2(26f, 18f), 5f);
        float tab = RoundBox(p - new Vector2(20f, 18f), new Vector2(12f, 6f), 4f);
        float d = MathF.Min(body, tab);
        Color c = y < 22f ? new Color(0.96f, 0.72f, 0.26f) : new Color(1f, 0.80f, 0.34f);
        return c.WithAlpha(Cover(d));
    });

    public static Texture2D FileIcon => _file ??= Make("file", 64, 64, (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = RoundBox(p - new Vector2(32f, 32f), new Vector2(19f, 26f), 4f);
        // Folded corner.
        float corner = (x - 40f) + (14f - y);
        float fold = MathF.Max(corner, 0f);
        Color c = fold > 0f && x > 38f && y < 20f ? new Color(0.72f, 0.78f, 0.88f) : new Color(0.88f, 0.91f, 0.97f);
        float cut = (x - 51f) + (6f - y) - 12f;
        d = MathF.Max(d, cut * 0.7071f);
        return c.WithAlpha(Cover(d));
    });

    private static float Cover(float signedDistance) => Mathf.Clamp01(0.5f - signedDistance);

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    private static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        Vector2 q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>Fills a texture from a function of pixel centres (x right, y down from the top row).</summary>
    private static Texture2D Make(string name, int w, int h, Func<float, float, Color> f, bool mipmaps = true)
    {
        var t = new Texture2D(w, h) { name = name, wrapMode = TextureWrapMode.Clamp, mipmaps = mipmaps, filterMode = mipmaps ? FilterMode.Trilinear : FilterMode.Bilinear };
        byte[] px = t.RawPixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                Color c = f(x + 0.5f, y + 0.5f);
                int i = (y * w + x) * 4;
                px[i] = B(c.r); px[i + 1] = B(c.g); px[i + 2] = B(c.b); px[i + 3] = B(c.a);
            }
        t.Apply();
        return t;
    }

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Texture2D MakeRounded(int r, float outline)
    {
        int size = 2 * r + 4;
        float half = size * 0.5f;
        return Make(outline > 0f ? $"rounded-outline-{outline}" : "rounded", size, size, (x, y) =>
        {
            float d = RoundBox(new Vector2(x - half, y - half), new Vector2(half - 1f, half - 1f), r);
            if (outline > 0f) d = MathF.Abs(d + outline * 0.5f) - outline * 0.5f;
            return new Color(1f, 1f, 1f, Cover(d));
        });
    }

    private static Texture2D MakeShadow()
    {
        int b = ShadowBlur;
        int edge = b * 2 + 8;
        int size = edge * 2 + 4;
        float half = size * 0.5f;
        // The shape sits 'b' pixels inside the texture edge... and its shadow fades out over 2b.
        var inner = new Vector2(half - b * 2f, half - b * 2f);
        return Make("shadow", size, size, (x, y) =>
        {
            float d = RoundBox(new Vector2(x - half, y - half), inner, RoundedRadius);
            float t = Mathf.Clamp01((d + b * 0.5f) / (b * 2f));
            float a = 1f - t;
            a = a * a * (3f - 2f * a);
            return new Color(0f, 0f, 0f, a);
        });
    }
}
