namespace Pelvane.Engine.UI;

/// <summary>Receives a notice when a pointer left the object and its children. The event goes to the nearest component with this interface from the hit object up.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
