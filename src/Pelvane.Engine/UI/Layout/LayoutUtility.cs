namespace Pelvane.Engine.UI;

/// <summary>The sizes layout reads from an object: its LayoutElement, else its layout group, else its text, else its rectangle.</summary>
public static class LayoutUtility
{
    /// <summary>Preferred size along an axis (0 = width, 1 = height) in canvas units; a height may depend on <paramref name="width"/>.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis, float width = -1f)
    {
        GameObject go = rt.gameObject;
        LayoutElement? le = go.GetComponent<LayoutElement>();
        if (le is not null && le.enabled)
        {
            float v = axis == 0 ? le.preferredWidth : le.preferredHeight;
            if (v >= 0f) return v;
        }
        LayoutGroup? g = go.GetComponent<LayoutGroup>();
        if (g is not null && g.enabled) return g.GetPreferredSize(axis, width);
        Text? t = go.GetComponent<Text>();
        if (t is not null && t.enabled)
            return axis == 0 ? t.preferredWidth : t.GetPreferredHeight(width >= 0f ? width : rt.rect.width);
        float m = GetMinSize(rt, axis);
        float cur = axis == 0 ? rt.rect.width : rt.rect.height;
        if (!rt.isLaidOut) cur = axis == 0 ? rt.sizeDelta.X : rt.sizeDelta.Y;
        return MathF.Max(m, cur);
    }

    public static float GetMinSize(RectTransform rt, int axis)
    {
        LayoutElement? le = rt.gameObject.GetComponent<LayoutElement>();
        if (le is null || !le.enabled) return 0f;
        return MathF.Max(0f, axis == 0 ? le.minWidth : le.minHeight);
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        LayoutElement? le = rt.gameObject.GetComponent<LayoutElement>();
        if (le is null || !le.enabled) return 0f;
        return MathF.Max(0f, axis == 0 ? le.flexibleWidth : le.flexibleHeight);
    }

    public static bool Ignored(RectTransform rt)
    {
        LayoutElement? le = rt.gameObject.GetComponent<LayoutElement>();
        return le is not null && le.enabled && le.ignoreLayout;
    }
}
