namespace Pelvane.Engine.UI;

/// <summary>Receives a notice when a pointer pressed and released on the same object. The event goes to the nearest component with this interface from the hit object up.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
