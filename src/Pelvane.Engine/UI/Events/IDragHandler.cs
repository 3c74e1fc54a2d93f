namespace Pelvane.Engine.UI;

/// <summary>Receives a notice when a dragging pointer moved. The event goes to the nearest component with this interface from the hit object up.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
