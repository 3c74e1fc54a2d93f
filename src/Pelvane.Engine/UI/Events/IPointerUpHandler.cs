namespace Pelvane.Engine.UI;

/// <summary>Receives a notice when a pointer that pressed on the object was released (wherever it is now). The event goes to the nearest component with this interface from the hit object up.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
