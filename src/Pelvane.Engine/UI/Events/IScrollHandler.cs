namespace Pelvane.Engine.UI;

/// <summary>Receives a notice when a mouse wheel turned over the object. The event goes to the nearest component with this interface from the hit object up.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
