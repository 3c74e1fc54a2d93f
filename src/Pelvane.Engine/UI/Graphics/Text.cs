using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// A text label: font, size (canvas units, the em), colour, alignment, wrapping and vertical overflow, line
/// spacing, bold, an outline or a drop shadow, and rich-text tags (&lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;,
/// &lt;color=name&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;) unless <see cref="supportRichText"/> is off — texts that
/// come from a server are shown with it off, as plain text. Laid out in screen pixels for crisp glyphs; the
/// layout is kept until the text, a setting, the rectangle or the scale changes.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private int _stamp = 1, _laidStamp, _measuredStamp;
    private float _lw = -1f, _lh = -1f, _ls = -1f, _mw = -1f, _ms = -1f;

    public Text() => raycastTarget = false;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(_text, value) || _text == value) return;
            _text = value;
            _stamp++;
        }
    }

    private Font? _font;
    public Font font { get => _font ?? Font.Default; set { _font = value; _stamp++; } }

    private float _fontSize = 24f;
    /// <summary>The em in canvas units.</summary>
    public float fontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = MathF.Max(1f, value); _stamp++; } } }

    private bool _bold;
    public bool bold { get => _bold; set { if (_bold != value) { _bold = value; _stamp++; } } }

    private bool _italic;
    /// <summary>Leans the glyphs (drawn sheared; the layout is unchanged).</summary>
    public bool italic { get => _italic; set { if (_italic != value) { _italic = value; _stamp++; } } }

    private TextAnchor _alignment = TextAnchor.UpperLeft;
    public TextAnchor alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; _stamp++; } } }

    private HorizontalWrapMode _h = HorizontalWrapMode.Wrap;
    public HorizontalWrapMode horizontalOverflow { get => _h; set { if (_h != value) { _h = value; _stamp++; } } }

    private VerticalWrapMode _v = VerticalWrapMode.Overflow;
    public VerticalWrapMode verticalOverflow { get => _v; set { if (_v != value) { _v = value; _stamp++; } } }

    private float _lineSpacing = 1f;
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; _stamp++; } } }

    private bool _rich = true;
    public bool supportRichText { get => _rich; set { if (_rich != value) { _rich = value; _stamp++; } } }

    /// <summary>Outline thickness in canvas units (0: none), drawn in <see cref="outlineColor"/>.</summary>
    public float outlineWidth { get; set; }
    public Color outlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);

    /// <summary>Drop-shadow offset in canvas units (y down; zero: none), drawn in <see cref="shadowColor"/>.</summary>
    public Vector2 shadowOffset { get; set; }
    public Color shadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Width of the text on one line per hard line break, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            float s = Scale();
            Measure(float.PositiveInfinity, s);
            return _measure.preferredWidth / s;
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's width, in canvas units.</summary>
    public float preferredHeight => GetPreferredHeight(rectTransform.rect.width);

    /// <summary>Height of the text wrapped at <paramref name="width"/> canvas units.</summary>
    public float GetPreferredHeight(float width)
    {
        float s = Scale();
        Measure(_h == HorizontalWrapMode.Wrap ? width * s : float.PositiveInfinity, s);
        return _measure.preferredHeight / s;
    }

    /// <summary>The characters shown (rich-text tags removed).</summary>
    public string displayedText
    {
        get
        {
            Measure(float.PositiveInfinity, Scale());
            return _measure.displayedText;
        }
    }

    /// <summary>The last layout made for drawing (pixels).</summary>
    public TextLayout layout => _layout;

    private float Scale()
    {
        RectTransform rt = rectTransform;
        float s = rt.isLaidOut || rt.layoutFrame >= 0 ? rt.pixelScale.Y : 1f;
        return s <= 0f ? 1f : s;
    }

    private TextLayout.Settings MakeSettings(float width, float height, float scale) => new()
    {
        font = font,
        fontSize = _fontSize * scale,
        bold = _bold,
        italic = _italic,
        rich = _rich,
        lineSpacing = _lineSpacing,
        alignment = _alignment,
        wrap = _h == HorizontalWrapMode.Wrap && !float.IsInfinity(width),
        truncate = _v == VerticalWrapMode.Truncate,
        width = float.IsInfinity(width) ? 0f : width,
        height = height,
        spanScale = scale,
    };

    private void Measure(float width, float scale)
    {
        if (_measuredStamp == _stamp && _mw == width && _ms == scale) return;
        TextLayout.Settings s = MakeSettings(width, 1e9f, scale);
        s.truncate = false;
        s.alignment = TextAnchor.UpperLeft;
        _measure.Run(_text, s);
        _measuredStamp = _stamp;
        _mw = width;
        _ms = scale;
    }

    /// <summary>Lays the text out for a box of pixels (done when drawing; call to read glyph positions).</summary>
    public TextLayout LayoutFor(float width, float height, float scale)
    {
        if (_laidStamp != _stamp || _lw != width || _lh != height || _ls != scale)
        {
            _layout.Run(_text, MakeSettings(width, height, scale));
            _laidStamp = _stamp;
            _lw = width;
            _lh = height;
            _ls = scale;
        }
        return _layout;
    }

    protected internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        if (_text.Length == 0) return;
        Color baseColor = DrawColor(ctx);
        if (baseColor.a <= 0f) return;
        TextLayout l = LayoutFor(ctx.width, ctx.height, ctx.scale);
        float ox = MathF.Round(ctx.x), oy = MathF.Round(ctx.y);
        IReadOnlyList<TextLayout.Glyph> gs = l.glyphs;
        IReadOnlyList<TextLayout.Style> styles = l.styles;
        if (shadowOffset != Vector2.Zero && shadowColor.a > 0f)
        {
            float dx = MathF.Round(shadowOffset.X * ctx.scale), dy = MathF.Round(shadowOffset.Y * ctx.scale);
            Color sc = shadowColor;
            sc.a *= baseColor.a;
            Emit(list, gs, styles, ox + dx, oy + dy, sc, true, baseColor.a);
        }
        if (outlineWidth > 0f && outlineColor.a > 0f)
        {
            float d = MathF.Max(1f, MathF.Round(outlineWidth * ctx.scale));
            Color oc = outlineColor;
            oc.a *= baseColor.a;
            float dd = MathF.Round(d * 0.7071f);
            Emit(list, gs, styles, ox - d, oy, oc, true, baseColor.a);
            Emit(list, gs, styles, ox + d, oy, oc, true, baseColor.a);
            Emit(list, gs, styles, ox, oy - d, oc, true, baseColor.a);
            Emit(list, gs, styles, ox, oy + d, oc, true, baseColor.a);
            Emit(list, gs, styles, ox - dd, oy - dd, oc, true, baseColor.a);
            Emit(list, gs, styles, ox + dd, oy - dd, oc, true, baseColor.a);
            Emit(list, gs, styles, ox - dd, oy + dd, oc, true, baseColor.a);
            Emit(list, gs, styles, ox + dd, oy + dd, oc, true, baseColor.a);
        }
        Emit(list, gs, styles, ox, oy, baseColor, false, baseColor.a);
    }

    /// <summary>Lean of italic glyphs: pixels sideways per pixel above the baseline.</summary>
    public const float Italic = 0.2f;

    private static void Emit(UiDrawList list, IReadOnlyList<TextLayout.Glyph> gs, IReadOnlyList<TextLayout.Style> styles, float ox, float oy, Color color, bool fixedColor, float alpha)
    {
        for (int i = 0; i < gs.Count; i++)
        {
            TextLayout.Glyph g = gs[i];
            TextLayout.Style st = styles[g.style];
            Color c = color;
            if (!fixedColor && st.hasColor)
            {
                c = st.color;
                c.a *= alpha;
            }
            list.Glyph(st.face, g.codepoint, st.raster, ox + g.x, oy + g.y, st.scale, st.fakeBold, c, st.italic ? Italic : 0f);
        }
    }
}
