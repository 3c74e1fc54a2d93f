using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// Arranges the active children in a row or a column with <see cref="spacing"/> and <see cref="padding"/>.
/// With <see cref="childControlWidth"/>/<see cref="childControlHeight"/> the group sets the children's sizes from
/// their preferred sizes: spare space goes to the flexible children by their weights (or to all alike with
/// <see cref="childForceExpandWidth"/>/Height), and when the group is too small the children shrink towards
/// their minimum sizes. Otherwise it only places them. Space left over is shared out by
/// <see cref="childAlignment"/>. Children are anchored to the group's top-left corner.
/// </summary>
public abstract class LayoutGroup : LayoutController, ILayoutGroup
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

    public bool ControlsChildSize(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    private List<RectTransform> Children() => LayoutUtility.LaidOutChildren(transform, _children);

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

    public float GetMinSize(int axis)
    {
        List<RectTransform> kids = Children();
        bool main = axis == MainAxis;
        float total = 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            float v = LayoutUtility.GetMinSize(kids[i], axis);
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
        bool controlMain = ControlsChildSize(ma), controlCross = ControlsChildSize(ca);
        bool expandMain = ma == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = ma == 0 ? childForceExpandHeight : childForceExpandWidth;

        Span<float> cross = kids.Count <= 64 ? stackalloc float[kids.Count] : new float[kids.Count];
        Span<float> sizes = kids.Count <= 64 ? stackalloc float[kids.Count] : new float[kids.Count];
        // A column's widths come first, since the heights of wrapped texts depend on them.
        if (ma == 1)
            for (int i = 0; i < kids.Count; i++) cross[i] = CrossSize(kids[i], ca, crossSpace, controlCross, expandCross, -1f);

        float sum = 0f, flexSum = 0f, shrinkable = 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            RectTransform k = kids[i];
            float s = controlMain ? LayoutUtility.GetPreferredSize(k, ma, ma == 1 ? cross[i] : -1f) : (ma == 0 ? k.sizeDelta.X : k.sizeDelta.Y);
            sizes[i] = s;
            sum += s;
            flexSum += LayoutUtility.GetFlexibleSize(k, ma);
            if (controlMain) shrinkable += MathF.Max(0f, s - LayoutUtility.GetMinSize(k, ma));
        }
        sum += spacing * (kids.Count - 1);
        float spare = mainSpace - sum;
        if (controlMain && spare > 0f && (flexSum > 0f || expandMain))
        {
            for (int i = 0; i < kids.Count; i++)
                sizes[i] += flexSum > 0f ? spare * LayoutUtility.GetFlexibleSize(kids[i], ma) / flexSum : spare / kids.Count;
            spare = 0f;
        }
        else if (controlMain && spare < 0f && shrinkable > 0f)
        {
            // Too little room: every child gives up the same share of what it has above its minimum.
            float f = MathF.Min(1f, -spare / shrinkable);
            for (int i = 0; i < kids.Count; i++)
                sizes[i] -= MathF.Max(0f, sizes[i] - LayoutUtility.GetMinSize(kids[i], ma)) * f;
            spare = MathF.Min(0f, spare + shrinkable);
        }

        if (ma == 0)
            for (int i = 0; i < kids.Count; i++) cross[i] = CrossSize(kids[i], ca, crossSpace, controlCross, expandCross, sizes[i]);

        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float alignMain = ma == 0 ? col * 0.5f : row * 0.5f;
        float alignCross = ma == 0 ? row * 0.5f : col * 0.5f;
        float pos = MathF.Max(0f, spare) * alignMain;
        for (int i = 0; i < kids.Count; i++)
        {
            RectTransform k = kids[i];
            float crossPos = (crossSpace - cross[i]) * alignCross;
            float w = ma == 0 ? sizes[i] : cross[i], h = ma == 0 ? cross[i] : sizes[i];
            float x = padding.left + (ma == 0 ? pos : crossPos);
            float yTop = padding.top + (ma == 0 ? crossPos : pos);
            LayoutUtility.PlaceChild(k, x, yTop, w, h);
            pos += sizes[i] + spacing;
        }
    }

    private static float CrossSize(RectTransform k, int ca, float space, bool control, bool expand, float width)
    {
        if (!control) return ca == 0 ? k.sizeDelta.X : k.sizeDelta.Y;
        if (expand || LayoutUtility.GetFlexibleSize(k, ca) > 0f) return space;
        return MathF.Min(LayoutUtility.GetPreferredSize(k, ca, width), space);
    }
}
