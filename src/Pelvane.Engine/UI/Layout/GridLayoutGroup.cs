using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// Arranges the active children in cells of <see cref="columns"/> per row, left to right and top to bottom,
/// with <see cref="spacing"/> between cells and <see cref="padding"/> inside the edges. Every cell is
/// <see cref="cellSize"/>, made smaller when the group is too narrow or too short to hold them (never larger),
/// and the block of cells sits in the group by <see cref="childAlignment"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutController, ILayoutGroup
{
    private readonly List<RectTransform> _children = new();
    private int _columns = 2;

    public Padding padding { get; set; }
    public Vector2 cellSize { get; set; } = new(100f, 100f);
    public Vector2 spacing { get; set; }
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Cells in a row (at least 1).</summary>
    public int columns
    {
        get => _columns;
        set => _columns = Math.Max(1, value);
    }

    public bool ControlsChildSize(int axis) => true;

    private List<RectTransform> Children() => LayoutUtility.LaidOutChildren(transform, _children);

    private int Rows(int count) => (count + _columns - 1) / _columns;

    /// <summary>Cells across (axis 0) or down (axis 1) for a number of children.</summary>
    private int Cells(int axis, int count) => axis == 0 ? Math.Min(_columns, count) : Rows(count);

    public float GetPreferredSize(int axis, float width = -1f)
    {
        int n = Cells(axis, Children().Count);
        float cell = axis == 0 ? cellSize.X : cellSize.Y, gap = axis == 0 ? spacing.X : spacing.Y;
        return Span(n, cell, gap) + (axis == 0 ? padding.horizontal : padding.vertical);
    }

    public float GetMinSize(int axis)
    {
        int n = Cells(axis, Children().Count);
        return Span(n, 0f, axis == 0 ? spacing.X : spacing.Y) + (axis == 0 ? padding.horizontal : padding.vertical);
    }

    private static float Span(int n, float cell, float gap) => n <= 0 ? 0f : n * cell + (n - 1) * gap;

    protected internal override void DoLayout()
    {
        List<RectTransform> kids = Children();
        if (kids.Count == 0) return;
        Rect r = rectTransform.rect;
        int across = Cells(0, kids.Count), down = Cells(1, kids.Count);
        float innerW = MathF.Max(0f, r.width - padding.horizontal), innerH = MathF.Max(0f, r.height - padding.vertical);
        float w = Fit(cellSize.X, across, spacing.X, innerW), h = Fit(cellSize.Y, down, spacing.Y, innerH);

        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float left = padding.left + MathF.Max(0f, innerW - Span(across, w, spacing.X)) * col * 0.5f;
        float top = padding.top + MathF.Max(0f, innerH - Span(down, h, spacing.Y)) * row * 0.5f;
        for (int i = 0; i < kids.Count; i++)
        {
            int cx = i % _columns, cy = i / _columns;
            LayoutUtility.PlaceChild(kids[i], left + cx * (w + spacing.X), top + cy * (h + spacing.Y), w, h);
        }
    }

    /// <summary>The cell size along an axis: the wanted one, or what the room allows when it is less.</summary>
    private static float Fit(float cell, int n, float gap, float room)
        => n <= 0 ? cell : MathF.Max(0f, MathF.Min(cell, (room - (n - 1) * gap) / n));
}
