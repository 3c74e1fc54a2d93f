namespace Pelvane.Engine.UI;

/// <summary>Receives a notice when a pointer that pressed here moved past the drag threshold. The event goes to the nearest component with this interface from the hit object up.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
