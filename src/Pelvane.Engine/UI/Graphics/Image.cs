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

    /// <summary>0: fill from the left (or bottom), 1: from the right (or top).</summary>
    public int fillOrigin { get; set; }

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
}
