/*
 * Turns presses, drags and sideways navigation into one number and shows it by moving anchors. The
 * pointer handlers go through SetFromPointer, which maps the screen point to 0..1 and writes
 * normalizedValue, while navigation steps value directly. Both end in Set, which clamps, stores,
 * redraws and then raises onValueChanged if the number changed. Limit changes and
 * SetValueWithoutNotify take the same route without the event.
 */
using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers optional) set by pressing or
/// dragging along the slider; <see cref="fillRect"/> grows to the value and <see cref="handleRect"/> sits at it.
/// Pointer positions are read across <see cref="trackRect"/> (the slider's own rectangle if unset).
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _min, _max = 1f, _value;

    public UiEvent<float> onValueChanged { get; } = new();

    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    public RectTransform? trackRect { get; set; }
    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;
    public bool wholeNumbers { get; set; }

    public float minValue
    {
        get => _min;
        // Re-clamps the stored value silently, so limits set one after the other can move it: from
        // 0..1 with value 0, minValue = 10 gives 1 (range 1..10), then maxValue = 20 gives 10.
        set { _min = value; Set(_value, false); }
    }

    public float maxValue
    {
        get => _max;
        set { _max = value; Set(_value, false); }
    }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Mathf.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        // Runs even when the value is unchanged, because a new limit moves the fill and handle
        // under the same number.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // A reversed fill keeps its far edge fixed: n = 0.25 gives anchors 0.75..1.
            if (Reversed) { if (axis == 0) min.X = 1f - n; else min.Y = 1f - n; }
            else { if (axis == 0) max.X = n; else max.Y = n; }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            float p = Reversed ? 1f - n : n;
            Vector2 min = handleRect.anchorMin, max = handleRect.anchorMax;
            if (axis == 0) { min.X = max.X = p; }
            else { min.Y = max.Y = p; }
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.position);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    internal override bool OnNavigateSideways(int direction)
    {
        if (!IsInteractable() || Vertical) return false;
        float step = wholeNumbers ? 1f : MathF.Abs(_max - _min) / 20f;
        // The parameter hides the direction property here, but Reversed still reads the property.
        // On 0..1 a step is 0.05; clamping holds the value at either end, and the method still
        // returns true there.
        value = _value + (Reversed ? -direction : direction) * step;
        return true;
    }

    private void SetFromPointer(Vector2 screen)
    {
        RectTransform track = trackRect ?? rectTransform;
        Vector2 n = track.ScreenToNormalized(screen);
        // ScreenToNormalized does not clamp, so a drag past the track is held at its end here.
        // With TopToBottom, a point at 0.8 of the height, measured from the bottom, becomes 0.2.
        float t = Mathf.Clamp01(Vertical ? n.Y : n.X);
        if (Reversed) t = 1f - t;
        normalizedValue = t;
    }
}
