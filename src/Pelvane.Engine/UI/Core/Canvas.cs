using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// The root of a screen-UI tree. Everything below is laid out in a reference space (1280×720 by default)
/// scaled to the window: the scale is the geometric blend of width and height ratios by
/// <see cref="matchWidthOrHeight"/> (0: follow the width, 1: follow the height, 0.5: between), so the UI keeps its
/// proportions on any aspect ratio. Canvases draw in <see cref="sortingOrder"/> (higher on top; equal orders in
/// creation order), and hit tests go to the topmost.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private int _sortingOrder;

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            UiSystem.CanvasOrderChanged();
        }
    }

    public Vector2 referenceResolution { get; set; } = new(1280f, 720f);

    public float matchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>A modal layer: while it is shown, keyboard and controller navigation stays on it and the canvases above.</summary>
    public bool modal { get; set; }

    /// <summary>Screen pixels per canvas unit, from the last layout pass.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas size in canvas units from the last layout pass.</summary>
    public Vector2 size { get; internal set; } = new(1280f, 720f);

    /// <summary>The scale for a screen of the given size.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        float rw = referenceResolution.X <= 0f ? 1280f : referenceResolution.X;
        float rh = referenceResolution.Y <= 0f ? 720f : referenceResolution.Y;
        float lw = MathF.Log2(Math.Max(1, screenWidth) / rw), lh = MathF.Log2(Math.Max(1, screenHeight) / rh);
        float m = Mathf.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    protected override void OnEnable() => UiSystem.AddCanvas(this);

    protected override void OnDisable() => UiSystem.RemoveCanvas(this);
}
