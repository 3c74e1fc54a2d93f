namespace Pelvane.Engine.UI;

/// <summary>Receives a notice when a pointer entered the object or a child. The event goes to the nearest component with this interface from the hit object up.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
