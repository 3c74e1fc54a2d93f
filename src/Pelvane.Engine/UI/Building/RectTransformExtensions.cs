using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// Fluent placement for scene builders, on any UI component (it acts on the object's RectTransform) and returning
/// the component: <c>Ui.Button(panel, "Start", Go).Place(AnchorPreset.Bottom, 0, 40, 240, 64)</c>. Positions are
/// canvas units from the anchor with y up, so an object anchored at the top goes down with a negative y.
/// </summary>
public static class RectTransformExtensions
{
    private static RectTransform Rt(Component c) => c as RectTransform ?? RectTransform.Of(c.gameObject);

    /// <summary>Anchors (and pivot) at a preset point or edge.</summary>
    public static T Anchor<T>(this T c, AnchorPreset preset) where T : Component
    {
        RectTransform rt = Rt(c);
        (Vector2 min, Vector2 max, Vector2 pivot) = preset switch
        {
            AnchorPreset.TopLeft => (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)),
            AnchorPreset.Top => (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            AnchorPreset.TopRight => (new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1)),
            AnchorPreset.Left => (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
            AnchorPreset.Center => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
            AnchorPreset.Right => (new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
            AnchorPreset.BottomLeft => (new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0)),
            AnchorPreset.Bottom => (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            AnchorPreset.BottomRight => (new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)),
            AnchorPreset.StretchTop => (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)),
            AnchorPreset.StretchMiddle => (new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f)),
            AnchorPreset.StretchBottom => (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)),
            AnchorPreset.StretchLeft => (new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f)),
            AnchorPreset.StretchCenter => (new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f)),
            AnchorPreset.StretchRight => (new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f)),
            _ => (Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f)),
        };
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.pivot = pivot;
        return c;
    }

    /// <summary>Anchors at a preset, then sets the position from it and the size (a stretched axis takes the size as a delta).</summary>
    public static T Place<T>(this T c, AnchorPreset preset, float x, float y, float width, float height) where T : Component
    {
        c.Anchor(preset);
        RectTransform rt = Rt(c);
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(width, height);
        return c;
    }

    /// <summary>Fills the parent with margins (left, top, right, bottom) in canvas units.</summary>
    public static T Fill<T>(this T c, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f) where T : Component
    {
        RectTransform rt = Rt(c);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
        return c;
    }

    /// <summary>Anchors to a part of the parent given as fractions (0, 0 bottom left), with no offsets.</summary>
    public static T Anchors<T>(this T c, float xMin, float yMin, float xMax, float yMax) where T : Component
    {
        RectTransform rt = Rt(c);
        rt.anchorMin = new Vector2(xMin, yMin);
        rt.anchorMax = new Vector2(xMax, yMax);
        rt.SetOffsets(Vector2.Zero, Vector2.Zero);
        return c;
    }

    /// <summary>Sets the edges' distances (left, top, right, bottom) from the anchors, keeping the anchors: after <c>Anchors</c>, margins inside that part of the parent.</summary>
    public static T Margins<T>(this T c, float left, float top, float right, float bottom) where T : Component
    {
        Rt(c).SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
        return c;
    }

    public static T Pos<T>(this T c, float x, float y) where T : Component
    {
        Rt(c).anchoredPosition = new Vector2(x, y);
        return c;
    }

    public static T Size<T>(this T c, float width, float height) where T : Component
    {
        Rt(c).sizeDelta = new Vector2(width, height);
        return c;
    }

    public static T Pivot<T>(this T c, float x, float y) where T : Component
    {
        Rt(c).pivot = new Vector2(x, y);
        return c;
    }

    /// <summary>The height a layout group gives this object.</summary>
    public static T Height<T>(this T c, float height) where T : Component
    {
        LayoutElement le = Element(c);
        le.preferredHeight = height;
        RectTransform rt = Rt(c);
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, height);
        return c;
    }

    /// <summary>The width a layout group gives this object.</summary>
    public static T Width<T>(this T c, float width) where T : Component
    {
        LayoutElement le = Element(c);
        le.preferredWidth = width;
        RectTransform rt = Rt(c);
        rt.sizeDelta = new Vector2(width, rt.sizeDelta.Y);
        return c;
    }

    /// <summary>Lets a layout group give this object a share of the spare space.</summary>
    public static T Flexible<T>(this T c, float width = 1f, float height = -1f) where T : Component
    {
        LayoutElement le = Element(c);
        le.flexibleWidth = width;
        le.flexibleHeight = height;
        return c;
    }

    /// <summary>The size below which a layout group does not shrink this object when room is short (a negative value: not set).</summary>
    public static T MinSize<T>(this T c, float width, float height = -1f) where T : Component
    {
        LayoutElement le = Element(c);
        le.minWidth = width;
        le.minHeight = height;
        return c;
    }

    /// <summary>Takes the object out of its parent's layout group, so it keeps the place it is given.</summary>
    public static T IgnoreLayout<T>(this T c) where T : Component
    {
        Element(c).ignoreLayout = true;
        return c;
    }

    /// <summary>Sizes the object to what its layout group or text prefers, on the chosen axes (a panel that wraps its column).</summary>
    public static T FitContent<T>(this T c, bool horizontal = false, bool vertical = true) where T : Component
    {
        ContentSizeFitter f = c.gameObject.GetComponent<ContentSizeFitter>() ?? c.gameObject.AddComponent<ContentSizeFitter>();
        f.horizontalFit = horizontal ? FitMode.PreferredSize : FitMode.Unconstrained;
        f.verticalFit = vertical ? FitMode.PreferredSize : FitMode.Unconstrained;
        return c;
    }

    /// <summary>Where a row or column puts its children in room they do not fill.</summary>
    public static T Align<T>(this T g, TextAnchor alignment) where T : LayoutGroup
    {
        g.childAlignment = alignment;
        return g;
    }

    /// <summary>Where a grid puts its block of cells in room they do not fill.</summary>
    public static GridLayoutGroup Align(this GridLayoutGroup g, TextAnchor alignment)
    {
        g.childAlignment = alignment;
        return g;
    }

    private static LayoutElement Element(Component c) => c.gameObject.GetComponent<LayoutElement>() ?? c.gameObject.AddComponent<LayoutElement>();

    /// <summary>Names the object (for finding it later).</summary>
    public static T Named<T>(this T c, string name) where T : Component
    {
        c.gameObject.name = name;
        return c;
    }
}
