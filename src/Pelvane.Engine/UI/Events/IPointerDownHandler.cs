namespace Pelvane.Engine.UI;

/// <summary>Receives a notice when a pointer pressed on the object. The event goes to the nearest component with this interface from the hit object up.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
