using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> (which clips it: give the viewport a
/// <see cref="RectMask2D"/>) by dragging, with a little inertia, and by the mouse wheel. The content is kept
/// inside the viewport on each enabled axis (clamped; short content sticks to the top left). An optional
/// <see cref="verticalIndicator"/> shows where the view is.
/// </summary>
public sealed class ScrollRect : LayoutController, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;

    public RectTransform? content { get; set; }

    /// <summary>The visible area (this object's rectangle if unset).</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; }
    public bool vertical { get; set; } = true;

    /// <summary>Canvas units a wheel notch scrolls.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>A thin bar in the viewport's right edge sized and placed to show the visible part.</summary>
    public RectTransform? verticalIndicator { get; set; }

    public UiEvent<Vector2> onValueChanged { get; } = new();

    public Vector2 velocity => _velocity;

    private RectTransform View => viewport ?? rectTransform;

    /// <summary>How far the content can scroll, in canvas units (0 when it fits).</summary>
    public Vector2 scrollRange
    {
        get
        {
            if (content is null) return Vector2.Zero;
            Rect v = View.rect, c = content.rect;
            return new Vector2(MathF.Max(0f, c.width - v.width), MathF.Max(0f, c.height - v.height));
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (content is null) return 1f;
            float range = scrollRange.Y;
            if (range <= 0f) return 1f;
            Rect cr = ContentInView();
            float offset = View.rect.height - cr.yMax; // negative when scrolled down
            return Mathf.Clamp01(1f - (-offset) / range);
        }
        set
        {
            if (content is null) return;
            float range = scrollRange.Y;
            Rect cr = ContentInView();
            float want = View.rect.height + (1f - Mathf.Clamp01(value)) * range; // where cr.yMax should be
            Vector2 p = content.anchoredPosition;
            p.Y += want - cr.yMax;
            content.anchoredPosition = p;
        }
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            if (content is null) return 0f;
            float range = scrollRange.X;
            if (range <= 0f) return 0f;
            return Mathf.Clamp01(-ContentInView().x / range);
        }
        set
        {
            if (content is null) return;
            float range = scrollRange.X;
            Rect cr = ContentInView();
            Vector2 p = content.anchoredPosition;
            p.X += -Mathf.Clamp01(value) * range - cr.x;
            content.anchoredPosition = p;
        }
    }

    /// <summary>The content's rectangle relative to the viewport's lower-left corner (canvas units).</summary>
    private Rect ContentInView()
    {
        if (content is null) return default;
        RectTransform view = View;
        Rect vr = new(0f, 0f, view.rect.width, view.rect.height);
        if (content.parentRect == view) return content.ComputeRect(vr);
        // Content elsewhere: compare screen rectangles.
        Rect cs = content.screenRect, vs = view.screenRect;
        Vector2 ps = view.pixelScale;
        return new Rect((cs.x - vs.x) / ps.X, (cs.y - vs.y) / ps.Y, cs.width / ps.X, cs.height / ps.Y);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (content is null) return;
        Vector2 ps = View.pixelScale;
        var d = new Vector2(horizontal ? e.delta.X / ps.X : 0f, vertical ? e.delta.Y / ps.Y : 0f);
        content.anchoredPosition += d;
        float dt = MathF.Max(Time.unscaledDeltaTime, 1e-3f);
        _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content is null) return;
        Vector2 d = e.scrollDelta;
        _velocity = Vector2.Zero;
        if (vertical) content.anchoredPosition += new Vector2(0f, -d.Y * scrollSensitivity);
        else if (horizontal) content.anchoredPosition += new Vector2(d.Y * scrollSensitivity, 0f);
    }

    protected override void Update()
    {
        if (_dragging || content is null || !inertia) return;
        if (_velocity.LengthSquared() < 1f) { _velocity = Vector2.Zero; return; }
        float dt = Time.unscaledDeltaTime;
        content.anchoredPosition += _velocity * dt;
        _velocity *= MathF.Pow(decelerationRate, dt);
    }

    /// <summary>Keeps the content inside the view (runs in the layout pass, after the content was sized).</summary>
    protected internal override void DoLayout()
    {
        if (content is null) return;
        RectTransform view = View;
        float vw = view.rect.width, vh = view.rect.height;
        Rect cr = ContentInView();
        Vector2 shift = Vector2.Zero;
        if (vertical || cr.height <= vh)
        {
            if (cr.height <= vh || cr.yMax < vh) shift.Y = vh - cr.yMax;
            else if (cr.y > 0f) shift.Y = -cr.y;
        }
        if (horizontal || cr.width <= vw)
        {
            if (cr.width <= vw || cr.x > 0f) shift.X = -cr.x;
            else if (cr.xMax < vw) shift.X = vw - cr.xMax;
        }
        if (!vertical && cr.height > vh) shift.Y = 0f;
        if (!horizontal && cr.width > vw) shift.X = 0f;
        if (MathF.Abs(shift.X) > 1e-3f || MathF.Abs(shift.Y) > 1e-3f)
        {
            content.anchoredPosition += shift;
            if (MathF.Abs(shift.X) > 1e-3f) _velocity.X = 0f;
            if (MathF.Abs(shift.Y) > 1e-3f) _velocity.Y = 0f;
            cr = new Rect(cr.x + shift.X, cr.y + shift.Y, cr.width, cr.height);
        }
        if (verticalIndicator is not null)
        {
            bool show = cr.height > vh + 0.5f;
            if (verticalIndicator.gameObject.activeSelf != show) verticalIndicator.gameObject.SetActive(show);
            if (show)
            {
                float top = Mathf.Clamp01((vh - cr.y) / cr.height), bottom = Mathf.Clamp01(-cr.y / cr.height);
                // Visible part of the content as 0..1 from its bottom: [bottom, top].
                verticalIndicator.anchorMin = new Vector2(verticalIndicator.anchorMin.X, bottom);
                verticalIndicator.anchorMax = new Vector2(verticalIndicator.anchorMax.X, top);
            }
        }
    }

    /// <summary>Scrolls so a child of the content is fully visible.</summary>
    public void ScrollIntoView(RectTransform child)
    {
        if (content is null) return;
        Rect vs = View.screenRect, cs = child.screenRect;
        float ps = View.pixelScale.Y;
        Vector2 p = content.anchoredPosition;
        if (cs.yMax > vs.yMax) p.Y -= (cs.yMax - vs.yMax) / ps;
        else if (cs.y < vs.y) p.Y += (vs.y - cs.y) / ps;
        content.anchoredPosition = p;
    }
}
