using Pelvane.Engine;

namespace Pelvane.Assets;

/// <summary>
/// The event button's banners by event type, drawn here: the tofu delivery (blocks of tofu on a warm ground), the
/// drift event (orange arcs of tyre smoke on night blue), the run count (a chequered flag).
/// </summary>
public static class EventBanners
{
    private static Texture2D?[]? _all;

    public static Texture2D?[] All => _all ??= new Texture2D?[] { Make("tofu", Tofu), Make("drift", Drift), Make("runs", Runs) };

    private static Texture2D Make(string name, Func<float, float, Color> paint)
    {
        var t = new Texture2D(288, 104) { name = "event-" + name, wrapMode = TextureWrapMode.Clamp };
        t.Fill(paint);
        return t;
    }

    private static Color Tofu(float u, float v)
    {
        var ground = Color.Lerp(new Color(0.95f, 0.62f, 0.28f), new Color(0.85f, 0.35f, 0.2f), v);
        // Three soft white blocks standing on a line.
        for (int i = 0; i < 3; i++)
        {
            float cx = 0.3f + i * 0.2f, cy = 0.42f + (i == 1 ? 0.08f : 0f);
            float dx = MathF.Abs(u - cx) * 2.77f, dy = MathF.Abs(v - cy);
            if (MathF.Max(dx - 0.2f, dy - 0.2f) < 0f) return dy > 0.16f && v > cy ? new Color(0.86f, 0.86f, 0.8f) : new Color(0.98f, 0.97f, 0.92f);
        }
        return ground;
    }

    private static Color Drift(float u, float v)
    {
        var sky = Color.Lerp(new Color(0.04f, 0.06f, 0.16f), new Color(0.12f, 0.18f, 0.4f), v);
        float x = (u - 0.2f) * 2.77f, y = v - 0.1f;
        float r = MathF.Sqrt(x * x + y * y);
        float band = MathF.Abs(MathF.Sin(r * 18f - MathF.Atan2(y, x) * 2f));
        return band > 0.85f && r > 0.25f && r < 1.2f ? Color.Lerp(sky, new Color(1f, 0.55f, 0.15f), (band - 0.85f) / 0.15f) : sky;
    }

    private static Color Runs(float u, float v)
    {
        int cx = (int)(u * 12f), cy = (int)(v * 4.33f);
        float wave = MathF.Sin(u * 9f + v * 2f) * 0.08f + 0.92f;
        Color c = (cx + cy) % 2 == 0 ? new Color(0.96f, 0.96f, 0.96f) : new Color(0.08f, 0.08f, 0.1f);
        return c * wave;
    }
}
