using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// The rectangle of a UI object, beside its <see cref="Transform"/>. Children follow the object hierarchy.
/// <para>
/// Coordinates are in canvas units (the 1280×720 reference space, scaled to the window) with <b>y up</b>: anchor
/// (0, 0) is the parent's bottom-left corner, (1, 1) its top-right, a positive anchoredPosition.y moves up — the
/// same orientation as <see cref="Input.mousePosition"/> (origin bottom left). The rectangle is
/// min = parentMin + anchorMin·parentSize + offsetMin and max = parentMin + anchorMax·parentSize + offsetMax;
/// <see cref="anchoredPosition"/> places the pivot relative to the anchors' reference point and
/// <see cref="sizeDelta"/> = offsetMax − offsetMin, as in the usual canvas model. The transform's localScale
/// (x, y) scales the object and its children about the pivot; its z rotation turns what the object draws
/// (images and texts, not hit tests). The transform's position is not used.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Changed(); } } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Changed(); } } }
    public Vector2 pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Changed(); } } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Changed(); } } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Changed(); } } }

    /// <summary>Bumped on every change of anchors, pivot, position or size.</summary>
    public int version { get; private set; }

    /// <summary>Bumped on every change of any RectTransform (the layout pass skips work when nothing moved).</summary>
    internal static long changeCount;

    private void Changed()
    {
        version++;
        changeCount++;
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 max = offsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 min = offsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>Sets both corners relative to their anchors at once.</summary>
    public void SetOffsets(Vector2 min, Vector2 max)
    {
        Vector2 sd = max - min, ap = min + sd * _pivot;
        if (sd == _sizeDelta && ap == _anchoredPosition) return;
        _sizeDelta = sd;
        _anchoredPosition = ap;
        Changed();
    }

    // ---- results of the last layout pass ---------------------------------------------------------

    /// <summary>The rectangle relative to the pivot, in canvas units (x, y = lower-left corner).</summary>
    public Rect rect { get; internal set; }

    /// <summary>The rectangle in screen pixels, origin bottom left, y up (the frame of Input.mousePosition).</summary>
    public Rect screenRect { get; internal set; }

    /// <summary>Screen pixels per canvas unit here (canvas scale times the scales of this object and its parents).</summary>
    public Vector2 pixelScale { get; internal set; } = Vector2.One;

    /// <summary>The layout-space rectangle in the parent's frame (internal: the layout pass's own value).</summary>
    internal Rect layoutRect;

    /// <summary>Combined alpha of the canvas groups above and on this object.</summary>
    internal float groupAlpha = 1f;
    internal bool groupInteractable = true;
    internal bool groupBlocksRaycasts = true;
    internal int clipIndex = -1;
    internal int layoutFrame = -1;
    internal float rotation;
    internal Canvas? canvas;

    /// <summary>True when the last layout pass reached this object (it is under an active canvas).</summary>
    public bool isLaidOut => layoutFrame == UiSystem.LayoutFrame && layoutFrame >= 0;

    /// <summary>The size in canvas units from the last layout pass.</summary>
    public Vector2 size => new(rect.width, rect.height);

    /// <summary>Computes the rectangle in the parent's frame from a parent rectangle (both y up).</summary>
    public Rect ComputeRect(Rect parent)
    {
        Vector2 psize = parent.size;
        Vector2 size = (_anchorMax - _anchorMin) * psize + _sizeDelta;
        Vector2 refPoint = parent.position + Vector2.Lerp(_anchorMin, _anchorMax, _pivot) * psize;
        Vector2 min = refPoint + _anchoredPosition - size * _pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Whether a screen point (pixels, origin bottom left) is inside the laid-out rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => screenRect.Contains(screenPoint);

    /// <summary>Turns a screen point (pixels, origin bottom left) into this rectangle's local frame (canvas units, origin at the pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Rect s = screenRect;
        Vector2 ps = pixelScale;
        float lx = ps.X == 0f ? 0f : (screenPoint.X - s.x) / ps.X;
        float ly = ps.Y == 0f ? 0f : (screenPoint.Y - s.y) / ps.Y;
        return new Vector2(lx + rect.x, ly + rect.y);
    }

    /// <summary>A screen point as 0..1 across the rectangle (0, 0 bottom left), not clamped.</summary>
    public Vector2 ScreenToNormalized(Vector2 screenPoint)
    {
        Rect s = screenRect;
        return new Vector2(s.width <= 0f ? 0f : (screenPoint.X - s.x) / s.width, s.height <= 0f ? 0f : (screenPoint.Y - s.y) / s.height);
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Rect p = ParentLayoutRect();
        Vector2 sd = _sizeDelta;
        if (axis == 0) sd.X = size - (_anchorMax.X - _anchorMin.X) * p.width;
        else sd.Y = size - (_anchorMax.Y - _anchorMin.Y) * p.height;
        sizeDelta = sd;
    }

    private Rect ParentLayoutRect()
    {
        Transform? pt = transform.parent;
        RectTransform? prt = pt?.gameObject.GetComponent<RectTransform>();
        return prt is null ? new Rect(0, 0, 1280, 720) : new Rect(0, 0, prt.rect.width, prt.rect.height);
    }

    /// <summary>The RectTransform of an object, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>The parent object's RectTransform, or null.</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();
}
