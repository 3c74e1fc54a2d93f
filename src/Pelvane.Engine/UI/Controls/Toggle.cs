namespace Pelvane.Engine.UI;

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) shows while on. In a <see cref="group"/> turning one on turns the others off.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> onValueChanged { get; } = new();

    /// <summary>Shown while on.</summary>
    public Graphic? graphic { get; set; }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_group is not null && _isOn) _group.NotifyOn(this);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { Refresh(); return; }
        _isOn = value;
        Refresh();
        if (value) _group?.NotifyOn(this);
        if (notify) onValueChanged.Invoke(value);
    }

    private void Refresh()
    {
        if (graphic is null || graphic.IsDestroyed) return;
        // A check mark on its own object shows or hides with its children; on this object only it toggles.
        if (graphic.gameObject != gameObject) graphic.gameObject.SetActive(_isOn);
        else graphic.enabled = _isOn;
    }

    protected override void Awake()
    {
        base.Awake();
        Refresh();
    }

    protected override void OnDestroy() => _group?.Unregister(this);

    internal override void OnSubmit() => OnPointerClick(null!);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (_isOn && _group is not null && !_group.allowSwitchOff) return;
        isOn = !_isOn;
    }
}
