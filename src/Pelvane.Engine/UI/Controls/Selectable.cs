namespace Pelvane.Engine.UI;

/// <summary>
/// Base of the controls: interactable or not (also through canvas groups above), and a colour-tint transition of
/// its <see cref="targetGraphic"/> on hover, press and when disabled.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Color _tint = Color.white;
    private bool _tintSet;
    private readonly HashSet<int> _pressers = new();
    private bool _hovered;

    public bool interactable { get; set; } = true;

    /// <summary>The graphic that the transition tints (usually the background image).</summary>
    public Graphic? targetGraphic { get; set; }

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>Whether the colour transition runs.</summary>
    public bool transition { get; set; } = true;

    /// <summary>True while any pointer holds this control down.</summary>
    public bool isPressed => _pressers.Count > 0;

    public bool isHovered => _hovered;

    /// <summary>Pointers holding this control down.</summary>
    public int pressCount => _pressers.Count;

    public bool IsInteractable() => interactable && !destroyed && (rectTransform.isLaidOut ? rectTransform.groupInteractable : true);

    /// <summary>True for controls that take keyboard focus when pressed (text fields).</summary>
    internal virtual bool WantsKeyboardFocus => false;

    /// <summary>True when Tab is for the control (multi-line fields that accept tabs), not for moving focus.</summary>
    internal virtual bool TakesTab => false;

    /// <summary>Submit (Enter or the controller's confirm button) while navigation is on this control.</summary>
    internal virtual void OnSubmit() { }

    /// <summary>A left/right step while navigation is on this control; true when the control used it (sliders).</summary>
    internal virtual bool OnNavigateSideways(int direction) => false;

    internal virtual void OnFocusGained() { }
    internal virtual void OnFocusLost() { }
    internal virtual void ProcessKeyboard() { }

    public bool isFocused => ReferenceEquals(UiSystem.focused, this);

    protected override void Awake()
    {
        base.Awake();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        _hovered = false;
        if (_pressers.Count > 0)
        {
            _pressers.Clear();
            OnAllReleased();
        }
        if (isFocused) UiSystem.SetFocus(null);
    }

    public virtual void OnPointerEnter(PointerEventData e) => _hovered = true;

    public virtual void OnPointerExit(PointerEventData e) => _hovered = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        bool first = _pressers.Count == 0;
        if (_pressers.Add(e.pointerId) && first) OnFirstPressed(e);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (_pressers.Remove(e.pointerId) && _pressers.Count == 0) OnAllReleased();
    }

    /// <summary>The first pointer pressed the control.</summary>
    protected virtual void OnFirstPressed(PointerEventData e) { }

    /// <summary>The last pointer holding the control let go (wherever it is), or the control was disabled while held.</summary>
    protected virtual void OnAllReleased() { }

    protected override void Update()
    {
        if (!transition || targetGraphic is null || targetGraphic.IsDestroyed) return;
        ColorBlock cb = colors;
        Color target = !IsInteractable() ? cb.disabledColor
            : isPressed ? cb.pressedColor
            : _hovered || (UiSystem.navigating && ReferenceEquals(UiSystem.selected, this)) ? cb.highlightedColor
            : isFocused ? cb.selectedColor
            : cb.normalColor;
        if (!_tintSet || cb.fadeDuration <= 0f) _tint = target;
        else _tint = Color.Lerp(_tint, target, Time.unscaledDeltaTime / cb.fadeDuration);
        _tintSet = true;
        targetGraphic.transitionTint = _tint;
    }
}
