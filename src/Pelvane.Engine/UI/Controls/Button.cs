namespace Pelvane.Engine.UI;

/// <summary>
/// A push button. <see cref="onClick"/> fires when a pointer presses and releases on it. <see cref="onPressed"/>
/// fires when the first pointer presses it and <see cref="onReleased"/> when the last one lets go — wherever
/// that pointer is by then — so on-screen driving buttons can hold "steer on" while pressed; several buttons can
/// be held at once by several fingers (the mouse holds one at a time).
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; } = new();
    public UiEvent onPressed { get; } = new();
    public UiEvent onReleased { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    protected override void OnFirstPressed(PointerEventData e) => onPressed.Invoke();

    protected override void OnAllReleased() => onReleased.Invoke();

    internal override void OnSubmit()
    {
        if (!IsInteractable()) return;
        onPressed.Invoke();
        onClick.Invoke();
        onReleased.Invoke();
    }

    /// <summary>Clicks the button from code (if interactable).</summary>
    public void Click()
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
