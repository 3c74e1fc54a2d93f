namespace Pelvane.Engine.UI;

/// <summary>Calls an action when the object is clicked (a press that starts here; for popups' outside-click blockers).</summary>
public sealed class ClickRelay : UIBehaviour, IPointerDownHandler
{
    public Action? onClick { get; set; }

    public void OnPointerDown(PointerEventData e) => onClick?.Invoke();
}
