using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// Compact builders for screens written in code. Each returns the main component of what it made (call
/// <c>.Place(...)</c>, <c>.Fill(...)</c> and friends on it to position it); parents can be any component of the
/// parent object. The defaults follow <see cref="UiStyle"/>: rounded panels with soft shadows, bold labels.
/// <code>
/// Canvas c = Ui.Canvas("Menu");
/// Image panel = Ui.Panel(c).Place(AnchorPreset.Center, 0, 0, 560, 420);
/// Ui.Text(panel, "ランキング", 36, bold: true).Place(AnchorPreset.StretchTop, 0, -20, -40, 48);
/// Ui.Button(panel, "START", () => SceneManager.LoadScene("Race")).Place(AnchorPreset.Bottom, 0, 24, 240, 60);
///
/// VerticalLayoutGroup menu = Ui.Column(c, 12f, new Padding(24f)).Place(AnchorPreset.Right, -40, 0, 360, 400);
/// Ui.Button(menu, "START", Go).Height(64);
/// HorizontalLayoutGroup pair = Ui.Row(menu, 8f).Height(48);
/// Ui.Button(pair, "A", A).Flexible();
/// Ui.Button(pair, "B", B).Flexible();
/// </code>
/// </summary>
public static class Ui
{
    /// <summary>A new object with a RectTransform under a parent (or at the root).</summary>
    public static RectTransform Object(Component? parent, string name = "UI")
    {
        var go = new GameObject(name, parent?.transform);
        return RectTransform.Of(go);
    }

    /// <summary>A canvas (root of a UI tree) in its own root object.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        RectTransform.Of(go);
        Canvas c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A plain rectangle of colour (or a texture), filling the parent until placed.</summary>
    public static Image Image(Component parent, Texture2D? texture = null, Color? color = null, string name = "Image")
    {
        RectTransform rt = Object(parent, name);
        Image img = rt.gameObject.AddComponent<Image>();
        img.texture = texture;
        img.color = color ?? Color.white;
        rt.Fill();
        return img;
    }

    /// <summary>A rounded rectangle (9-sliced), optionally with a soft drop shadow under it, filling the parent until placed.</summary>
    public static Image Panel(Component parent, Color? color = null, float? radius = null, bool shadow = true, string name = "Panel")
    {
        RectTransform rt = Object(parent, name);
        float r = radius ?? UiStyle.radius;
        if (shadow)
        {
            Shadow s = rt.gameObject.AddComponent<Shadow>();
            s.cornerRadius = r;
            s.color = UiStyle.shadow;
        }
        Image img = rt.gameObject.AddComponent<Image>();
        Rounded(img, r);
        img.color = color ?? UiStyle.panel;
        rt.Fill();
        return img;
    }

    /// <summary>Makes an image a rounded rectangle of the given corner radius (canvas units).</summary>
    public static Image Rounded(Image img, float radius)
    {
        img.texture = UiTextures.RoundedRect;
        img.type = ImageType.Sliced;
        img.sliceBorder = UiTextures.RoundedBorder;
        img.sliceScale = MathF.Max(0.01f, radius) / UiTextures.RoundedRadius;
        return img;
    }

    /// <summary>A text label, filling the parent until placed.</summary>
    public static Text Text(Component parent, string text, float size = 0f, Color? color = null, TextAnchor alignment = TextAnchor.MiddleLeft,
        bool bold = false, string name = "Text")
    {
        RectTransform rt = Object(parent, name);
        Text t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size > 0f ? size : UiStyle.fontSize;
        t.color = color ?? UiStyle.text;
        t.alignment = alignment;
        t.bold = bold;
        rt.Fill();
        return t;
    }

    /// <summary>A big number or title with an outline (HUD style).</summary>
    public static Text Label(Component parent, string text, float size, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Text t = Text(parent, text, size, color, alignment, true);
        t.outlineWidth = MathF.Max(1.5f, size / 22f);
        t.outlineColor = new Color(0.02f, 0.03f, 0.06f, 0.9f);
        t.shadowOffset = new Vector2(0f, MathF.Max(2f, size / 16f));
        t.shadowColor = new Color(0f, 0f, 0f, 0.45f);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    /// <summary>A rounded push button with a bold label; fills the parent until placed.</summary>
    public static Button Button(Component parent, string label, Action? onClick = null, Color? color = null, float fontSize = 0f, bool shadow = true)
    {
        Image bg = Panel(parent, color ?? UiStyle.accent, UiStyle.controlRadius, shadow, "Button");
        if (bg.GetComponent<Shadow>() is { } s)
        {
            s.softness = 10f;
            s.offset = new Vector2(0f, 4f);
            s.color = new Color(0f, 0f, 0f, 0.35f);
        }
        Button b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        if (onClick is not null) b.onClick.AddListener(onClick);
        Text t = Text(bg, label, fontSize > 0f ? fontSize : UiStyle.fontSize, UiStyle.text, TextAnchor.MiddleCenter, true, "Label");
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.rectTransform.Fill(10f, 0f, 10f, 0f);
        return b;
    }

    /// <summary>A check box with a label.</summary>
    public static Toggle Toggle(Component parent, string label, bool isOn = false, Action<bool>? onChanged = null)
    {
        RectTransform root = Object(parent, "Toggle");
        root.Fill();
        Image hit = root.gameObject.AddComponent<Image>();
        hit.color = new Color(0f, 0f, 0f, 0f);
        Toggle tg = root.gameObject.AddComponent<Toggle>();

        Image box = Panel(root, UiStyle.field, 8f, false, "Box").Place(AnchorPreset.Left, 0f, 0f, 34f, 34f);
        Image border = Image(box, UiTextures.RoundedOutline, UiStyle.fieldBorder, "Border");
        border.type = ImageType.Sliced;
        border.sliceBorder = UiTextures.RoundedBorder;
        border.sliceScale = 8f / UiTextures.RoundedRadius;
        border.raycastTarget = false;
        Image on = Panel(box, UiStyle.accent, 8f, false, "Checkmark");
        Image tick = Image(on, UiTextures.Check, Color.white, "Tick");
        tick.rectTransform.Fill(3f, 3f, 3f, 3f);
        tick.raycastTarget = false;
        on.raycastTarget = false;
        Text t = Text(root, label, UiStyle.fontSize, UiStyle.text, TextAnchor.MiddleLeft, false, "Label");
        t.rectTransform.Fill(48f, 0f, 0f, 0f);

        tg.targetGraphic = box;
        tg.graphic = on;
        tg.SetIsOnWithoutNotify(isOn);
        if (onChanged is not null) tg.onValueChanged.AddListener(onChanged);
        return tg;
    }

    /// <summary>A horizontal slider with a rounded track, an accent fill and a round handle.</summary>
    public static Slider Slider(Component parent, float min = 0f, float max = 1f, float value = 0f, Action<float>? onChanged = null, bool wholeNumbers = false)
    {
        RectTransform root = Object(parent, "Slider");
        root.Fill();
        Image hit = root.gameObject.AddComponent<Image>();
        hit.color = new Color(0f, 0f, 0f, 0f);
        Slider s = root.gameObject.AddComponent<Slider>();

        Image track = Panel(root, UiStyle.field, 5f, false, "Track").Place(AnchorPreset.StretchMiddle, 0f, 0f, -28f, 10f);
        track.raycastTarget = false;
        Image fill = Panel(track, UiStyle.accent, 5f, false, "Fill");
        fill.raycastTarget = false;
        RectTransform area = Object(track, "Handle Slide Area");
        area.Fill();
        RectTransform hrt = Object(area, "Handle");
        hrt.anchorMin = hrt.anchorMax = new Vector2(0f, 0.5f);
        hrt.sizeDelta = new Vector2(28f, 28f);
        hrt.anchoredPosition = Vector2.Zero;
        Shadow hs = hrt.gameObject.AddComponent<Shadow>();
        hs.cornerRadius = 14f;
        hs.softness = 6f;
        hs.offset = new Vector2(0f, 2f);
        Image handle = hrt.gameObject.AddComponent<Image>();
        handle.texture = UiTextures.Circle;
        handle.color = Color.white;
        handle.raycastTarget = false;

        s.fillRect = fill.rectTransform;
        s.handleRect = hrt;
        s.trackRect = area;
        s.targetGraphic = handle;
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        if (onChanged is not null) s.onValueChanged.AddListener(onChanged);
        return s;
    }

    /// <summary>A text field (single- or multi-line) on a dark rounded background with a focus outline.</summary>
    public static InputField InputField(Component parent, string placeholder = "", bool multiLine = false, bool monospace = false, string text = "")
    {
        Image bg = Panel(parent, UiStyle.field, UiStyle.controlRadius, false, "InputField");
        InputField f = bg.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.placeholder = placeholder;
        f.multiLine = multiLine;
        f.monospace = monospace;
        f.fontSize = monospace ? 20f : 22f;
        ColorBlock cb = f.colors;
        cb.highlightedColor = new Color(1.25f, 1.25f, 1.3f, 1f);
        cb.selectedColor = new Color(1.35f, 1.35f, 1.45f, 1f);
        f.colors = cb;
        Image border = Image(bg, UiTextures.RoundedOutline, UiStyle.fieldBorder, "Border");
        border.type = ImageType.Sliced;
        border.sliceBorder = UiTextures.RoundedBorder;
        border.sliceScale = UiStyle.controlRadius / UiTextures.RoundedRadius;
        border.raycastTarget = false;
        f.focusOutline = border;
        f.SetTextWithoutNotify(text);
        return f;
    }

    /// <summary>A drop-down list of options.</summary>
    public static Dropdown Dropdown(Component parent, IEnumerable<string> options, int value = 0, Action<int>? onChanged = null)
    {
        Image bg = Panel(parent, UiStyle.button, UiStyle.controlRadius, false, "Dropdown");
        Dropdown d = bg.gameObject.AddComponent<Dropdown>();
        d.targetGraphic = bg;
        Text caption = Text(bg, "", UiStyle.fontSize, UiStyle.text, TextAnchor.MiddleLeft, false, "Label");
        caption.rectTransform.Fill(16f, 0f, 44f, 0f);
        caption.horizontalOverflow = HorizontalWrapMode.Overflow;
        caption.verticalOverflow = VerticalWrapMode.Overflow;
        Image arrow = Image(bg, UiTextures.Chevron, UiStyle.textDim, "Arrow").Place(AnchorPreset.Right, -10f, 0f, 28f, 28f);
        arrow.raycastTarget = false;
        d.captionText = caption;
        d.AddOptions(options);
        d.SetValueWithoutNotify(value);
        if (onChanged is not null) d.onValueChanged.AddListener(onChanged);
        return d;
    }

    /// <summary>
    /// A vertical scrolling list: a clipped viewport whose content stacks rows top to bottom (add rows to
    /// <see cref="ScrollRect.content"/>; give them a height with <c>.Height(h)</c>), with a slim position indicator.
    /// </summary>
    public static ScrollRect ScrollList(Component parent, float spacing = 6f, Padding? padding = null)
    {
        RectTransform root = Object(parent, "Scroll List");
        root.Fill();
        Image hit = root.gameObject.AddComponent<Image>();
        hit.color = new Color(0f, 0f, 0f, 0f);
        ScrollRect sr = root.gameObject.AddComponent<ScrollRect>();

        RectTransform viewport = Object(root, "Viewport");
        viewport.Fill(0f, 0f, 10f, 0f);
        viewport.gameObject.AddComponent<RectMask2D>();
        RectTransform content = Object(viewport, "Content");
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, 0f);
        content.anchoredPosition = Vector2.Zero;
        VerticalLayoutGroup vg = content.gameObject.AddComponent<VerticalLayoutGroup>();
        vg.spacing = spacing;
        vg.padding = padding ?? new Padding(0f, 0f, 0f, 0f);
        vg.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;

        RectTransform track = Object(root, "Indicator Track");
        track.Place(AnchorPreset.StretchRight, -1f, 0f, 5f, -8f);
        Image bar = Panel(track, new Color(1f, 1f, 1f, 0.28f), 2.5f, false, "Indicator");
        bar.raycastTarget = false;

        sr.viewport = viewport;
        sr.content = content;
        sr.vertical = true;
        sr.horizontal = false;
        sr.verticalIndicator = bar.rectTransform;
        return sr;
    }

    /// <summary>
    /// A column: the active children stacked top to bottom, <paramref name="spacing"/> apart inside
    /// <paramref name="padding"/>, each as wide as the column and as tall as it prefers (<c>.Height(h)</c>, a text's
    /// own height; <c>.Flexible(0, 1)</c> shares the spare height). Fills the parent until placed.
    /// </summary>
    public static VerticalLayoutGroup Column(Component parent, float spacing = 10f, Padding? padding = null, string name = "Column")
    {
        RectTransform rt = Object(parent, name);
        rt.Fill();
        VerticalLayoutGroup v = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = spacing;
        v.padding = padding ?? default;
        v.childForceExpandWidth = true;
        v.childForceExpandHeight = false;
        return v;
    }

    /// <summary>
    /// A row: the active children left to right, <paramref name="spacing"/> apart inside <paramref name="padding"/>,
    /// each as tall as the row and as wide as it prefers (<c>.Width(w)</c>; <c>.Flexible()</c> shares the spare
    /// width). Fills the parent until placed; in a column give it a height with <c>.Height(h)</c>.
    /// </summary>
    public static HorizontalLayoutGroup Row(Component parent, float spacing = 10f, Padding? padding = null, string name = "Row")
    {
        RectTransform rt = Object(parent, name);
        rt.Fill();
        HorizontalLayoutGroup h = rt.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = spacing;
        h.padding = padding ?? default;
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = true;
        h.childAlignment = TextAnchor.MiddleLeft;
        return h;
    }

    /// <summary>
    /// A grid: the active children in cells of <paramref name="cellSize"/>, <paramref name="columns"/> to a row,
    /// <paramref name="spacing"/> apart; cells get smaller when the grid cannot hold them. Fills the parent until placed.
    /// </summary>
    public static GridLayoutGroup Grid(Component parent, int columns, Vector2 cellSize, Vector2? spacing = null, Padding? padding = null, string name = "Grid")
    {
        RectTransform rt = Object(parent, name);
        rt.Fill();
        GridLayoutGroup g = rt.gameObject.AddComponent<GridLayoutGroup>();
        g.columns = columns;
        g.cellSize = cellSize;
        g.spacing = spacing ?? new Vector2(10f, 10f);
        g.padding = padding ?? default;
        return g;
    }

    /// <summary>An empty stretch of a row or column: <paramref name="size"/> long, plus a share of the spare space by <paramref name="flexible"/>.</summary>
    public static RectTransform Space(Component parent, float size = 0f, float flexible = 1f)
    {
        RectTransform rt = Object(parent, "Space");
        LayoutElement le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = le.preferredHeight = size;
        le.flexibleWidth = le.flexibleHeight = flexible;
        return rt;
    }

    /// <summary>A colour picker (saturation–brightness square, hue strip and alpha strip).</summary>
    public static ColorPicker ColorPicker(Component parent, Color initial, Action<Color>? onChanged = null, bool showAlpha = true)
    {
        RectTransform rt = Object(parent, "Color Picker");
        rt.Fill();
        ColorPicker p = rt.gameObject.AddComponent<ColorPicker>();
        p.showAlpha = showAlpha;
        p.Build();
        p.SetColorWithoutNotify(initial);
        if (onChanged is not null) p.onColorChanged.AddListener(onChanged);
        return p;
    }

    /// <summary>A full-screen modal layer (dimmed background that takes every hit) on its own canvas.</summary>
    public static Canvas Modal(string name = "Modal", int sortingOrder = PopupLayer.SortingOrder - 100)
    {
        Canvas c = Canvas(name, sortingOrder);
        c.modal = true;
        Image dim = Image(c, null, UiStyle.dim, "Dim");
        dim.rectTransform.Fill();
        return c;
    }
}
