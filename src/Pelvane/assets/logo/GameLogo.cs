using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Assets.Logo;

/// <summary>
/// The game's logo: a badge of a winding pass road climbing to a dusk sky beside the word "PELVANE" in heavy
/// outlined capitals, with the Japanese name under a thin accent rule. Built from the screen UI at any height; the
/// title screen shows it large, the photo overlay small in a corner.
/// </summary>
public static class GameLogo
{
    public const string Word = "PELVANE";
    public const string JapaneseName = "ペルヴェイン";

    /// <summary>Width of the whole logo for a height: the badge, a gap and the word.</summary>
    public static float WidthFor(float height) => height * 4.3f;

    private static readonly Lazy<Texture2D> Badge = new(MakeBadge);

    /// <summary>
    /// Builds the logo under <paramref name="parent"/>, <paramref name="height"/> canvas units tall and
    /// <see cref="WidthFor"/> wide; place the returned rectangle where it belongs (it is centred until placed).
    /// </summary>
    public static RectTransform Build(Component parent, float height)
    {
        float h = MathF.Max(height, 16f);
        RectTransform root = Ui.Object(parent, "GameLogo");
        root.Place(AnchorPreset.Center, 0f, 0f, WidthFor(h), h);

        // The badge: a soft shadow, a light rim, the picture inside it.
        Image rim = Ui.Panel(root, new Color(1f, 1f, 1f, 0.92f), h * 0.22f, true, "badge").Place(AnchorPreset.Left, 0f, 0f, h, h);
        rim.raycastTarget = false;
        Image picture = Ui.Image(rim, Badge.Value, Color.white, "picture");
        picture.rectTransform.Fill(h * 0.05f, h * 0.05f, h * 0.05f, h * 0.05f);
        picture.raycastTarget = false;

        // The word, its outline and drop shadow scaled with the height so it reads the same large and small.
        float left = h * 1.16f;
        Text word = Ui.Text(root, Word, h * 0.64f, Color.white, TextAnchor.MiddleLeft, true, "word");
        // A box as tall as the line the word needs, above the Japanese name.
        word.rectTransform.Anchors(0f, 0.34f, 1f, 1.12f).Margins(left, 0f, 0f, 0f);
        word.supportRichText = false;
        word.horizontalOverflow = HorizontalWrapMode.Overflow;
        word.outlineWidth = MathF.Max(1f, h * 0.03f);
        word.outlineColor = new Color(0.08f, 0.1f, 0.17f, 1f);
        word.shadowOffset = new Vector2(0f, MathF.Max(1f, h * 0.035f));
        word.shadowColor = new Color(0f, 0f, 0f, 0.55f);
        word.raycastTarget = false;

        // The Japanese name under the word, then an accent rule running on to the word's end.
        Text kana = Ui.Text(root, JapaneseName, h * 0.22f, UiStyle.text, TextAnchor.MiddleLeft, true, "kana");
        kana.rectTransform.Anchors(0f, 0f, 1f, 0.32f).Margins(left + h * 0.04f, 0f, 0f, 0f);
        kana.supportRichText = false;
        kana.horizontalOverflow = HorizontalWrapMode.Overflow;
        kana.outlineWidth = MathF.Max(1f, h * 0.012f);
        kana.outlineColor = new Color(0.08f, 0.1f, 0.17f, 1f);
        kana.raycastTarget = false;
        float ruleStart = left + h * (0.04f + JapaneseName.Length * 0.22f + 0.1f);
        Image rule = Ui.Panel(root, UiStyle.accent, h * 0.02f, false, "rule");
        rule.rectTransform.Anchors(0f, 0.16f, 0f, 0.16f);
        rule.rectTransform.Pivot(0f, 0.5f).Pos(ruleStart, 0f).Size(WidthFor(h) - ruleStart - h * 0.12f, MathF.Max(2f, h * 0.035f));
        rule.raycastTarget = false;
        return root;
    }

    /// <summary>The badge picture: dusk sky and sun, two ridges, and a white road winding up to the pass.</summary>
    private static Texture2D MakeBadge()
    {
        const int size = 256;
        var t = new Texture2D(size, size) { name = "logo-badge", wrapMode = TextureWrapMode.Clamp, mipmaps = true, filterMode = FilterMode.Trilinear };
        Vector2[] road = RoadLine(160);
        var skyTop = new Color(0.09f, 0.13f, 0.27f);
        var skyLow = new Color(1f, 0.52f, 0.2f);
        var sun = new Color(1f, 0.86f, 0.45f);
        var farRidge = new Color(0.25f, 0.2f, 0.36f);
        var nearRidge = new Color(0.07f, 0.09f, 0.16f);
        var asphalt = new Color(0.96f, 0.97f, 1f);
        var centre = UiStyle.accent;
        float px = 1f / size;
        t.Fill((u, v) =>
        {
            Color c = Color.Lerp(skyLow, skyTop, Mathf.Clamp01((v - 0.35f) / 0.65f));
            float sunDistance = Vector2.Distance(new Vector2(u, v), new Vector2(0.66f, 0.6f)) - 0.15f;
            c = Color.Lerp(c, sun, Cover(sunDistance, px));
            float far = 0.55f + 0.09f * MathF.Sin(u * 7.1f + 0.6f) + 0.05f * MathF.Sin(u * 17f);
            c = Color.Lerp(c, farRidge, Cover(v - far, px));
            // The near ridge peaks where the road reaches its pass.
            float near = 0.5f - 0.34f * MathF.Abs(u - 0.42f) + 0.03f * MathF.Sin(u * 23f);
            c = Color.Lerp(c, nearRidge, Cover(v - near, px));

            (float distance, float along) = Nearest(road, new Vector2(u, v));
            float half = RoadHalfWidth(along);
            c = Color.Lerp(c, asphalt, Cover(distance - half, px));
            // A dashed centre line on the near part of the road.
            bool dash = along < 0.75f && (along * 14f % 1f) < 0.55f;
            if (dash) c = Color.Lerp(c, centre, Cover(distance - half * 0.28f, px));
            // Rounded corners, following the rim around the picture.
            return c.WithAlpha(Cover(RoundedSquare(new Vector2(u, v), 0.19f), px));
        });
        t.Apply();
        return t;
    }

    /// <summary>The road's centre line from the bottom edge up to the pass, as points (u right, v up).</summary>
    private static Vector2[] RoadLine(int points)
    {
        var line = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float s = i / (points - 1f);
            float swing = 0.27f * (1f - 0.55f * s);
            float x = 0.48f + swing * MathF.Sin(s * MathF.PI * 2.4f + 0.3f);
            float y = -0.05f + 0.55f * (1f - (1f - s) * (1f - s));
            line[i] = new Vector2(x, y);
        }
        return line;
    }

    /// <summary>Half the road's width at a point along it (0 at the bottom, 1 at the pass): wide near, thin far.</summary>
    private static float RoadHalfWidth(float along) => 0.075f * (1f - along) + 0.008f;

    private static (float distance, float along) Nearest(Vector2[] line, Vector2 p)
    {
        float best = float.MaxValue, along = 0f;
        for (int i = 0; i < line.Length - 1; i++)
        {
            Vector2 a = line[i], ab = line[i + 1] - a;
            float k = Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
            float d = Vector2.Distance(p, a + ab * k) - RoadHalfWidth((i + k) / (line.Length - 1));
            if (d < best)
            {
                best = d;
                along = (i + k) / (line.Length - 1);
            }
        }
        return (best + RoadHalfWidth(along), along);
    }

    /// <summary>Signed distance from a rounded square filling the unit square, corners of radius <paramref name="r"/>.</summary>
    private static float RoundedSquare(Vector2 p, float r)
    {
        Vector2 q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>Coverage of a shape at a signed distance (negative inside), smoothed over one texel.</summary>
    private static float Cover(float signedDistance, float texel) => Mathf.Clamp01(0.5f - signedDistance / texel);
}
