using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>The sizes layout reads from an object: its LayoutElement, else its layout group, else its text, else its rectangle.</summary>
public static class LayoutUtility
{
    /// <summary>Preferred size along an axis (0 = width, 1 = height) in canvas units; a height may depend on <paramref name="width"/>.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis, float width = -1f)
    {
        GameObject go = rt.gameObject;
        LayoutElement? le = go.GetComponent<LayoutElement>();
        float m = GetMinSize(rt, axis);
        if (le is not null && le.enabled)
        {
            float v = axis == 0 ? le.preferredWidth : le.preferredHeight;
            if (v >= 0f) return MathF.Max(m, v);
        }
        if (Group(go) is { } g) return MathF.Max(m, g.GetPreferredSize(axis, width));
        Text? t = go.GetComponent<Text>();
        if (t is not null && t.enabled)
            return MathF.Max(m, axis == 0 ? t.preferredWidth : t.GetPreferredHeight(width >= 0f ? width : rt.rect.width));
        // A plain rectangle sized by its parent's group wants nothing beyond its minimum: reading back the size the
        // group gave it last time would keep it from shrinking when the window does.
        if (DrivenByParent(rt, axis)) return m;
        float cur = axis == 0 ? rt.rect.width : rt.rect.height;
        if (!rt.isLaidOut) cur = axis == 0 ? rt.sizeDelta.X : rt.sizeDelta.Y;
        return MathF.Max(m, cur);
    }

    public static float GetMinSize(RectTransform rt, int axis)
    {
        GameObject go = rt.gameObject;
        LayoutElement? le = go.GetComponent<LayoutElement>();
        float v = le is not null && le.enabled ? (axis == 0 ? le.minWidth : le.minHeight) : -1f;
        if (v >= 0f) return v;
        return Group(go) is { } g ? g.GetMinSize(axis) : 0f;
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        LayoutElement? le = rt.gameObject.GetComponent<LayoutElement>();
        if (le is null || !le.enabled) return 0f;
        return MathF.Max(0f, axis == 0 ? le.flexibleWidth : le.flexibleHeight);
    }

    /// <summary>The children a group lays out, in order: active, not destroyed, not ignoring layout; filled into <paramref name="into"/>.</summary>
    public static List<RectTransform> LaidOutChildren(Transform group, List<RectTransform> into)
    {
        into.Clear();
        for (int i = 0; i < group.childCount; i++)
        {
            GameObject c = group.GetChild(i).gameObject;
            if (!c.activeSelf || c.IsDestroyed) continue;
            RectTransform rt = RectTransform.Of(c);
            if (Ignored(rt)) continue;
            into.Add(rt);
        }
        return into;
    }

    public static bool Ignored(RectTransform rt)
    {
        LayoutElement? le = rt.gameObject.GetComponent<LayoutElement>();
        return le is not null && le.enabled && le.ignoreLayout;
    }

    /// <summary>Sets a child's rectangle as a group does: anchored to the group's top-left corner, <paramref name="top"/> measured down.</summary>
    public static void PlaceChild(RectTransform k, float x, float top, float width, float height)
    {
        k.anchorMin = new Vector2(0f, 1f);
        k.anchorMax = new Vector2(0f, 1f);
        k.sizeDelta = new Vector2(width, height);
        // y is up, so the child's top is at -top.
        k.anchoredPosition = new Vector2(x + width * k.pivot.X, -top - height * (1f - k.pivot.Y));
    }

    private static ILayoutGroup? Group(GameObject go)
        => go.GetComponent<ILayoutGroup>() is { } g && g is Behaviour { enabled: true } ? g : null;

    private static bool DrivenByParent(RectTransform rt, int axis)
    {
        Transform? p = rt.transform.parent;
        return p is not null && !Ignored(rt) && Group(p.gameObject) is { } g && g.ControlsChildSize(axis);
    }
}
