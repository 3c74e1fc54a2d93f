namespace Pelvane.Engine.UI;

/// <summary>Shows a faint highlight behind a transparent row while the mouse is over it (list items).</summary>
public sealed class HoverFill : UIBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Graphic? target { get; set; }
    public Color hoverColor { get; set; } = new(1f, 1f, 1f, 0.09f);
    public Color normalColor { get; set; } = new(1f, 1f, 1f, 0f);

    public void OnPointerEnter(PointerEventData e)
    {
        if (target is not null) target.color = hoverColor;
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (target is not null) target.color = normalColor;
    }
}
