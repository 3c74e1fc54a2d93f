namespace Pelvane.Engine.UI;

/// <summary>Passes presses and drags on one part of a colour picker to the picker.</summary>
public sealed class ColorPickerArea : UIBehaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    public ColorPicker? picker { get; set; }
    public ColorPickerPart part { get; set; }

    public void OnPointerDown(PointerEventData e) => Send(e);
    public void OnBeginDrag(PointerEventData e) => Send(e);
    public void OnDrag(PointerEventData e) => Send(e);

    private void Send(PointerEventData e)
    {
        if (picker is null || !picker.interactable) return;
        picker.PointAt(part, rectTransform.ScreenToNormalized(e.position));
    }
}
