/*
 * Lets the user pick a colour by pointer and holds it as separate hue, saturation, value and alpha
 * numbers, from which RGBA is computed when read. Build makes the images once and tags each
 * pointer area with its part; ColorPickerArea then sends normalised points to PointAt. PointAt,
 * SetHsv and the colour setters write the numbers and call Refresh, which moves the cursors and
 * tints the images. DoLayout only sizes the areas, and the cursors follow because they are
 * anchored as fractions of them. Values may be set before Build, since Refresh does nothing until
 * then and Build ends by calling it.
 */
using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// A colour picker: a saturation–brightness square beside a hue strip (and an alpha strip), worked by pointer.
/// <see cref="color"/> (RGBA 0..1) can be read every frame and set from code; <see cref="onColorChanged"/> fires
/// when the user changes it. Hue, saturation and value are kept apart so the hue survives greys and black.
/// Its textures are made in code (gradients layered over the hue colour).
/// </summary>
public sealed class ColorPicker : LayoutController
{
    private float _h, _s = 1f, _v = 1f, _a = 1f;
    private bool _built;
    private RectTransform? _sv, _hue, _alpha, _svCursor, _hueCursor, _alphaCursor;
    private Image? _svBase, _alphaFill;

    public UiEvent<Color> onColorChanged { get; } = new();

    public bool interactable { get; set; } = true;

    /// <summary>
    /// Read once, in Build, so set it before the parts are made; later changes neither add nor
    /// remove the strip.
    /// </summary>
    public bool showAlpha { get; set; } = true;

    /// <summary>Gap between the parts and width of the strips, in canvas units.</summary>
    public float spacing { get; set; } = 14f;
    public float stripWidth { get; set; } = 30f;

    public float hue => _h;
    public float saturation => _s;
    public float brightness => _v;

    /// <summary>The colour, RGBA in 0..1.</summary>
    public Color color
    {
        get
        {
            Color c = Color.HSVToRGB(_h, _s, _v);
            c.a = _a;
            return c;
        }
        // Fires onColorChanged even when the value is unchanged; a listener that writes the colour
        // back should use SetColorWithoutNotify, or it will be called again.
        set
        {
            SetColorWithoutNotify(value);
            onColorChanged.Invoke(color);
        }
    }

    /// <summary>
    /// With hue 0.6 and saturation 0.8 held, black changes only brightness and alpha, while a mid
    /// grey sets saturation to 0 but leaves hue at 0.6, so the hue bar does not jump.
    /// </summary>
    public void SetColorWithoutNotify(Color c)
    {
        Color.RGBToHSV(c, out float h, out float s, out float v);
        // Keep the hue (and saturation) where they carry no information.
        if (v > 0.0001f && s > 0.0001f) _h = h;
        if (v > 0.0001f) _s = s;
        _v = v;
        _a = Mathf.Clamp01(c.a);
        Refresh();
    }

    public void SetHsv(float h, float s, float v, bool notify = true)
    {
        // Hue wraps while the others clamp: 1.25 becomes 0.25, and exactly 1 becomes 0.
        _h = Mathf.Repeat(h, 1f);
        _s = Mathf.Clamp01(s);
        _v = Mathf.Clamp01(v);
        Refresh();
        if (notify) onColorChanged.Invoke(color);
    }

    protected override void Awake()
    {
        base.Awake();
        Build();
    }

    /// <summary>Makes the parts (done on wake; builders call it at once).</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        RectTransform root = rectTransform;

        _svBase = Ui.Image(root, null, Color.red, "Saturation-Value");
        _sv = _svBase.rectTransform;
        Area(_sv, ColorPickerPart.SaturationValue);
        // Order matters, as later siblings draw over earlier ones: white thins the hue along
        // saturation, black darkens it along value, and the cursor stays on top.
        Image white = Ui.Image(_sv, UiTextures.HorizontalWhiteGradient, Color.white, "White");
        white.raycastTarget = false;
        Image black = Ui.Image(_sv, UiTextures.VerticalBlackGradient, Color.white, "Black");
        black.raycastTarget = false;
        Image ring = Ui.Image(_sv, UiTextures.Ring, Color.white, "Cursor");
        ring.raycastTarget = false;
        _svCursor = ring.rectTransform;
        _svCursor.sizeDelta = new Vector2(24f, 24f);
        Image ringShade = Ui.Image(ring, UiTextures.Ring, new Color(0f, 0f, 0f, 0.5f), "Shade");
        ringShade.raycastTarget = false;
        ringShade.rectTransform.Fill(-2f, -2f, -2f, -2f);
        ringShade.transform.SetAsFirstSibling();

        Image hue = Ui.Image(root, UiTextures.HueStrip, Color.white, "Hue");
        _hue = hue.rectTransform;
        Area(_hue, ColorPickerPart.Hue);
        _hueCursor = Cursor(_hue);

        if (showAlpha)
        {
            Image checker = Ui.Image(root, UiTextures.Checkerboard, Color.white, "Alpha");
            _alpha = checker.rectTransform;
            Area(_alpha, ColorPickerPart.Alpha);
            _alphaFill = Ui.Image(_alpha, UiTextures.VerticalWhiteGradient, Color.white, "Fill");
            _alphaFill.raycastTarget = false;
            _alphaCursor = Cursor(_alpha);
        }
        Refresh();
    }

    private void Area(RectTransform rt, ColorPickerPart part)
    {
        ColorPickerArea a = rt.gameObject.AddComponent<ColorPickerArea>();
        a.picker = this;
        a.part = part;
    }

    private static RectTransform Cursor(RectTransform strip)
    {
        Image bar = Ui.Panel(strip, Color.white, 3f, true, "Cursor");
        if (bar.GetComponent<Shadow>() is { } s) { s.softness = 4f; s.offset = new Vector2(0f, 1f); s.cornerRadius = 3f; s.color = new Color(0f, 0f, 0f, 0.6f); }
        bar.raycastTarget = false;
        RectTransform rt = bar.rectTransform;
        // Stretched across the strip and anchored at one height, which SetBar changes; the size
        // delta makes the bar 8 units wider than the strip.
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(1f, 0f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(8f, 8f);
        return rt;
    }

    /// <summary>A pointer at a 0..1 point (0, 0 bottom left) of a part.</summary>
    public void PointAt(ColorPickerPart part, Vector2 n)
    {
        n = new Vector2(Mathf.Clamp01(n.X), Mathf.Clamp01(n.Y));
        switch (part)
        {
            case ColorPickerPart.SaturationValue: _s = n.X; _v = n.Y; break;
            // The top of the strip stays just under 1, which keeps hue in the range SetHsv
            // produces and leaves the bar at the top, where wrapping would drop it to 0.
            case ColorPickerPart.Hue: _h = n.Y >= 1f ? 0.99999f : n.Y; break;
            case ColorPickerPart.Alpha: _a = n.Y; break;
        }
        Refresh();
        onColorChanged.Invoke(color);
    }

    private void Refresh()
    {
        if (!_built) return;
        // Full saturation and value, because the two gradients on top supply the rest.
        if (_svBase is not null) _svBase.color = Color.HSVToRGB(_h, 1f, 1f);
        if (_svCursor is not null) _svCursor.anchorMin = _svCursor.anchorMax = new Vector2(_s, _v);
        if (_hueCursor is not null) SetBar(_hueCursor, _h);
        if (_alphaCursor is not null) SetBar(_alphaCursor, _a);
        if (_alphaFill is not null) _alphaFill.color = Color.HSVToRGB(_h, _s, _v);
    }

    private static void SetBar(RectTransform bar, float y)
    {
        bar.anchorMin = new Vector2(0f, y);
        bar.anchorMax = new Vector2(1f, y);
    }

    protected internal override void DoLayout()
    {
        if (!_built || _sv is null || _hue is null) return;
        Rect r = rectTransform.rect;
        int strips = _alpha is null ? 1 : 2;
        // A 400 by 300 control with both strips keeps 2 * (30 + 14) = 88 units for them; min(300,
        // 312) makes the first area 300 wide, with hue at 314 and alpha at 358. This sets only the
        // width, as Place stretches each part to the full height.
        float side = MathF.Max(10f, MathF.Min(r.height, r.width - strips * (stripWidth + spacing)));
        Place(_sv, 0f, side);
        Place(_hue, side + spacing, stripWidth);
        if (_alpha is not null)
        {
            Place(_alpha, side + spacing * 2f + stripWidth, stripWidth);
            Rect ar = _alpha.rect;
            // One checker tile per 16 units keeps its squares the same size: a 30 by 300 strip
            // gets a UV size of 1.875 by 18.75.
            if (_alpha.GetComponent<Image>() is { } img) img.uvRect = new Rect(0f, 0f, MathF.Max(1f, ar.width / 16f), MathF.Max(1f, ar.height / 16f));
        }
        void Place(RectTransform rt, float x, float w)
        {
            rt.anchorMin = new Vector2(0f, 0f);
            rt.anchorMax = new Vector2(0f, 1f);
            rt.pivot = new Vector2(0f, 0.5f);
            rt.anchoredPosition = new Vector2(x, 0f);
            rt.sizeDelta = new Vector2(w, 0f);
        }
    }
}
