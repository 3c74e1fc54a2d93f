using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// Something a UI object draws (an image, a text, a custom drawing). Graphics draw in hierarchy order —
/// a parent before its children, siblings in order — and are what pointers hit when <see cref="raycastTarget"/> is on.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    /// <summary>The graphic's colour (a tint for textured images).</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Whether pointers hit this graphic (and so the controls on it and above it).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The colour a control's transition multiplies in (hover, press, disabled).</summary>
    public Color transitionTint { get; set; } = Color.white;

    /// <summary>The colour to draw with: colour × transition tint × group alpha.</summary>
    protected Color DrawColor(in UiDrawContext ctx)
    {
        Color c = color * transitionTint;
        c.a *= ctx.alpha;
        return c;
    }

    /// <summary>Adds this graphic's quads and glyphs to the list.</summary>
    protected internal abstract void Populate(UiDrawList list, in UiDrawContext ctx);

    /// <summary>A finer hit test after the rectangle test (screen pixels, origin bottom left); true by default.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;
}
