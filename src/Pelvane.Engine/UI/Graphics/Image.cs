using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// A texture or a plain colour in a rectangle: simple, 9-sliced or filled (with <see cref="fillAmount"/>),
/// tinted by <see cref="Graphic.color"/>, optionally keeping the texture's aspect. Also serves as a raw image
/// with <see cref="uvRect"/>. A simple image turns with its object's z rotation (about the pivot).
/// </summary>
public sealed class Image : Graphic
{
    public Texture2D? texture { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>Slice borders in texture pixels: left, bottom, right, top.</summary>
    public Vector4 sliceBorder { get; set; }

    /// <summary>Canvas units a border texture pixel takes (so a 64 px corner can be drawn 16 units wide).</summary>
    public float sliceScale { get; set; } = 1f;

    public bool fillCenter { get; set; } = true;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal and vertical: 0 fills from the left (or bottom), 1 from the right (or top). Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise (as seen on screen) when true.</summary>
    public bool fillClockwise { get; set; } = true;

    private float _fill = 1f;

    public float fillAmount
    {
        get => _fill;
        set => _fill = Mathf.Clamp01(value);
    }

    public bool preserveAspect { get; set; }

    /// <summary>The part of the texture shown, 0..1 with (0, 0) at the bottom left.</summary>
    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);

    protected internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        Color c = DrawColor(ctx);
        if (c.a <= 0f) return;
        float x = ctx.x, y = ctx.y, w = ctx.width, h = ctx.height;
        Texture2D? tex = texture;
        if (type == ImageType.Sliced && tex is not null)
        {
            list.Sliced(tex, x, y, w, h, sliceBorder, sliceScale * ctx.scale, c, fillCenter);
            return;
        }
        Rect uv = uvRect;
        float u0 = uv.x, u1 = uv.xMax, v0 = 1f - uv.yMax, v1 = 1f - uv.y;
        if (preserveAspect && tex is not null && w > 0f && h > 0f)
        {
            float ta = tex.width * uv.width / MathF.Max(1e-6f, tex.height * uv.height);
            if (w / h > ta) { float nw = h * ta; x += (w - nw) * 0.5f; w = nw; }
            else { float nh = w / ta; y += (h - nh) * 0.5f; h = nh; }
        }
        if (type == ImageType.Filled)
        {
            float f = _fill;
            if (f <= 0f) return;
            if (fillMethod == FillMethod.Radial360)
            {
                Radial(list, tex, x, y, w, h, u0, v0, u1, v1, f, c);
                return;
            }
            if (fillMethod == FillMethod.Horizontal)
            {
                float nw = w * f, du = (u1 - u0) * f;
                if (fillOrigin == 1) { x += w - nw; u0 = u1 - du; }
                else u1 = u0 + du;
                w = nw;
            }
            else
            {
                float nh = h * f, dv = (v1 - v0) * f;
                if (fillOrigin == 1) v1 = v0 + dv;            // from the top
                else { y += h - nh; v0 = v1 - dv; }            // from the bottom
                h = nh;
            }
        }
        int before = list.count;
        list.Quad(tex, x, y, w, h, u0, v0, u1, v1, c);
        if (ctx.rotation != 0f && list.count > before)
        {
            ref UiDrawCommand q = ref list.Last();
            q.rotation = ctx.rotation;
            q.ox = ctx.pivotX - x;
            q.oy = ctx.pivotY - y;
        }
    }

    private void Radial(UiDrawList list, Texture2D? tex, float x, float y, float w, float h, float u0, float v0, float u1, float v1, float f, Color c)
    {
        // Screen frame, y down: angle 0 points right, 90° down; clockwise on screen is increasing angle.
        float start = (fillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        float sweep = 360f * f * (fillClockwise ? 1f : -1f);
        float cx = x + w * 0.5f, cy = y + h * 0.5f, hw = w * 0.5f, hh = h * 0.5f;
        Vector2 centre = new(cx, cy);
        Vector2 Uv(Vector2 p) => new(u0 + (u1 - u0) * (p.X - x) / w, v0 + (v1 - v0) * (p.Y - y) / h);
        Vector2 Edge(float deg)
        {
            float r = deg * Mathf.Deg2Rad, dx = MathF.Cos(r), dy = MathF.Sin(r);
            float t = MathF.Min(MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx), MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy));
            return new Vector2(cx + dx * t, cy + dy * t);
        }
        // Corner angles split the sweep where the edge turns.
        float ca = MathF.Atan2(hh, hw) * Mathf.Rad2Deg;
        Span<float> corners = stackalloc float[] { ca, 180f - ca, 180f + ca, 360f - ca };
        Span<float> cuts = stackalloc float[12];
        int n = 0;
        cuts[n++] = 0f;
        float dir = MathF.Sign(sweep), len = MathF.Abs(sweep);
        for (int turn = 0; turn < 2; turn++)
            foreach (float k in corners)
            {
                // Offset from the start along the sweep direction, in 0..360.
                float off = Mathf.Repeat((k - start) * dir, 360f) + turn * 360f;
                if (off > 0f && off < len && n < cuts.Length - 1) cuts[n++] = off;
            }
        cuts[n++] = len;
        cuts[..n].Sort();
        Vector2 cuv = Uv(centre);
        for (int i = 0; i + 1 < n; i++)
        {
            if (cuts[i + 1] - cuts[i] <= 1e-4f) continue;
            Vector2 a = Edge(start + dir * cuts[i]), b = Edge(start + dir * cuts[i + 1]);
            list.Triangle(tex, centre, a, b, cuv, Uv(a), Uv(b), c);
        }
    }
}
