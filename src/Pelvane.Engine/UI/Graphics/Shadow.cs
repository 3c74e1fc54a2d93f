using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// A soft drop shadow under the object's rounded rectangle. Put it on the object before its image (graphics on
/// one object draw in the order they were added) so the shadow lies beneath.
/// </summary>
public sealed class Shadow : Graphic
{
    public Shadow()
    {
        raycastTarget = false;
        color = new Color(0f, 0f, 0f, 0.45f);
    }

    /// <summary>Corner radius of the shape that casts it, in canvas units.</summary>
    public float cornerRadius { get; set; } = 14f;

    /// <summary>Offset in canvas units (y down).</summary>
    public Vector2 offset { get; set; } = new(0f, 6f);

    /// <summary>How far the shadow spreads, in canvas units.</summary>
    public float softness { get; set; } = 18f;

    protected internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        Color c = color;
        c.a *= ctx.alpha;
        if (c.a <= 0f) return;
        // The texture's shape edge is 2·blur inside its border; the corner radius there is RoundedRadius.
        float k = MathF.Max(0.05f, cornerRadius) / UiTextures.RoundedRadius * ctx.scale;
        float spreadTex = UiTextures.ShadowBlur * 2f;
        float wanted = softness * ctx.scale;
        // Scale the border so the spread matches the softness, keeping the corner roughly round.
        float borderScale = MathF.Max(k, wanted / spreadTex);
        float spread = spreadTex * borderScale;
        float x = ctx.x - spread + offset.X * ctx.scale, y = ctx.y - spread + offset.Y * ctx.scale;
        list.Sliced(UiTextures.Shadow, x, y, ctx.width + spread * 2f, ctx.height + spread * 2f, UiTextures.ShadowBorder, borderScale, c);
    }
}
