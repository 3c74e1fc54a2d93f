using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// Arranges the active children in a row or a column with <see cref="spacing"/> and <see cref="padding"/>.
/// With <see cref="childControlWidth"/>/<see cref="childControlHeight"/> the group sets the children's sizes from
/// their preferred sizes (and spare space with <see cref="childForceExpandWidth"/>/Height or flexible sizes);
/// otherwise it only places them. Children are anchored to the group's top-left corner.
/// </summary>
public abstract class LayoutGroup : LayoutController
{
    private readonly List<RectTransform> _children = new();

    public Padding padding { get; set; }
    public float spacing { get; set; }
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool childControlWidth { get; set; } = true;
    public bool childControlHeight { get; set; } = true;
    public bool childForceExpandWidth { get; set; } = true;
    public bool childForceExpandHeight { get; set; }

    /// <summary>0 for a row (horizontal), 1 for a column (vertical).</summary>
    protected abstract int MainAxis { get; }

    private List<RectTransform> Children()
    {
        _children.Clear();
        Transform t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            GameObject c = t.GetChild(i).gameObject;
            if (!c.activeSelf || c.IsDestroyed) continue;
            RectTransform rt = RectTransform.Of(c);
            if (LayoutUtility.Ignored(rt)) continue;
            _children.Add(rt);
        }
        return _children;
    }

    /// <summary>The size the group wants along an axis in canvas units.</summary>
    public float GetPreferredSize(int axis, float width = -1f)
    {
        List<RectTransform> kids = Children();
        bool main = axis == MainAxis;
        float inner = (width >= 0f ? width : rectTransform.rect.width) - padding.horizontal;
        float total = 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            float cw = axis == 1 && MainAxis == 1 && childControlWidth ? inner : -1f;
            float v = LayoutUtility.GetPreferredSize(kids[i], axis, cw);
            if (main) total += v + (i > 0 ? spacing : 0f);
            else total = MathF.Max(total, v);
        }
        return total + (axis == 0 ? padding.horizontal : padding.vertical);
    }

    protected internal override void DoLayout()
    {
        List<RectTransform> kids = Children();
        if (kids.Count == 0) return;
        Rect r = rectTransform.rect;
        int ma = MainAxis, ca = 1 - ma;
        float innerW = MathF.Max(0f, r.width - padding.horizontal), innerH = MathF.Max(0f, r.height - padding.vertical);
        float mainSpace = ma == 0 ? innerW : innerH, crossSpace = ma == 0 ? innerH : innerW;
        bool controlMain = ma == 0 ? childControlWidth : childControlHeight;
        bool controlCross = ma == 0 ? childControlHeight : childControlWidth;
        bool expandMain = ma == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = ma == 0 ? childForceExpandHeight : childForceExpandWidth;

        Span<float> sizes = kids.Count <= 128 ? stackalloc float[kids.Count] : new float[kids.Count];
        float sum = 0f, flexSum = 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            RectTransform k = kids[i];
            float crossForHeight = ma == 1 && controlCross ? innerW : -1f;
            float s = controlMain ? LayoutUtility.GetPreferredSize(k, ma, crossForHeight) : (ma == 0 ? k.sizeDelta.X : k.sizeDelta.Y);
            sizes[i] = s;
            sum += s;
            flexSum += LayoutUtility.GetFlexibleSize(k, ma);
        }
        sum += spacing * (kids.Count - 1);
        float spare = mainSpace - sum;
        if (controlMain && spare > 0f)
        {
            if (flexSum > 0f)
                for (int i = 0; i < kids.Count; i++) sizes[i] += spare * LayoutUtility.GetFlexibleSize(kids[i], ma) / flexSum;
            else if (expandMain)
                for (int i = 0; i < kids.Count; i++) sizes[i] += spare / kids.Count;
            spare = 0f;
        }
        else if (!controlMain && expandMain && spare > 0f && kids.Count > 0)
        {
            // Spread the children out over the space.
        }

        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float alignMain = ma == 0 ? col * 0.5f : row * 0.5f;
        float alignCross = ma == 0 ? row * 0.5f : col * 0.5f;
        float pos = Math.Max(0f, spare) * alignMain;
        for (int i = 0; i < kids.Count; i++)
        {
            RectTransform k = kids[i];
            float cross;
            if (controlCross)
            {
                float pref = LayoutUtility.GetPreferredSize(k, ca, ma == 0 ? sizes[i] : -1f);
                cross = expandCross || LayoutUtility.GetFlexibleSize(k, ca) > 0f ? crossSpace : MathF.Min(pref, crossSpace);
                if (ma == 1 && childControlWidth) cross = expandCross ? crossSpace : MathF.Min(LayoutUtility.GetPreferredSize(k, 0), crossSpace);
            }
            else cross = ca == 0 ? k.sizeDelta.X : k.sizeDelta.Y;
            float crossPos = (crossSpace - cross) * alignCross;
            float w = ma == 0 ? sizes[i] : cross, h = ma == 0 ? cross : sizes[i];
            float x = padding.left + (ma == 0 ? pos : crossPos);
            float yTop = padding.top + (ma == 0 ? crossPos : pos);
            // Anchor at the top left of the group; y up, so the child's top is at -yTop.
            k.anchorMin = new Vector2(0f, 1f);
            k.anchorMax = new Vector2(0f, 1f);
            k.sizeDelta = new Vector2(w, h);
            k.anchoredPosition = new Vector2(x + w * k.pivot.X, -yTop - h * (1f - k.pivot.Y));
            pos += sizes[i] + spacing;
        }
    }
}
