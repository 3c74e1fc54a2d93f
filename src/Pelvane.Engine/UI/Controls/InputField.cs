using System.Numerics;
using System.Text;

namespace Pelvane.Engine.UI;

/// <summary>
/// A text field, single- or multi-line: typing, a caret, selection by mouse (drag, double click for a word,
/// triple for a line) and by shift with the arrows, Home/End (with Ctrl: the whole text), PageUp/PageDown,
/// Ctrl+A/C/X/V with the system clipboard, key repeat, scrolling, a <see cref="characterLimit"/> and a monospaced
/// option, and undo/redo (Ctrl+Z, Ctrl+Y). While it has focus the game keys are off (typing W does not drive the car). Multi-line text does not
/// wrap: long lines scroll sideways, like an editor. Only the visible lines are measured and drawn, so a text of
/// hundreds of lines or a pasted megabyte stays smooth.
/// </summary>
public sealed partial class InputField : Selectable, IBeginDragHandler, IDragHandler, IScrollHandler
{
    private string _text = "";
    private readonly List<int> _lineStarts = new() { 0 };
    private int _caret, _anchor;
    private int _version;
    private float _scrollX, _scrollY;       // canvas units
    private float _preferredX = -1f;        // pixels, for up/down
    private float _blinkStart;
    private bool _wasFocused;
    private (int version, int caret, float scale, float x) _caretXCache = (-1, -1, 0f, 0f);
    private readonly Dictionary<int, (int version, float scale, float key, int idx, float x)> _walkCache = new();
    private readonly StringBuilder _sb = new();
    private readonly List<(string text, int caret, int anchor)> _undo = new();
    private readonly List<(string text, int caret, int anchor)> _redo = new();
    private EditKind _lastEdit;
    private int _lastEditCaret = -1;

    private enum EditKind { None, Typing, Deleting, Other }

    public UiEvent<string> onValueChanged { get; } = new();

    /// <summary>Called when the field loses focus (or Enter is pressed in a single-line field).</summary>
    public UiEvent<string> onEndEdit { get; } = new();

    /// <summary>Called when Enter is pressed in a single-line field (or Ctrl+Enter in a multi-line one).</summary>
    public UiEvent<string> onSubmit { get; } = new();

    public RectTransform? textArea { get; set; }
    public InputFieldView? view { get; set; }

    public bool multiLine { get; set; }
    public bool readOnly { get; set; }
    public InputContentType contentType { get; set; } = InputContentType.Standard;

    /// <summary>Most characters the text may have (0: no limit).</summary>
    public int characterLimit { get; set; }

    public string placeholder { get; set; } = "";

    private Font? _font;
    public Font font { get => _font ?? (monospace ? Font.Monospace : Font.Default); set => _font = value; }

    /// <summary>Use the monospaced font (when no font is set).</summary>
    public bool monospace { get; set; }

    public float fontSize { get; set; } = 22f;
    public float lineSpacing { get; set; } = 1f;
    public Color textColor { get; set; } = UiStyle.text;
    public Color placeholderColor { get; set; } = UiStyle.placeholder;
    public Color selectionColor { get; set; } = UiStyle.selection;
    public Color caretColor { get; set; } = UiStyle.caret;
    public float caretWidth { get; set; } = 2f;

    /// <summary>A border that takes <see cref="focusedOutlineColor"/> while the field has focus.</summary>
    public Graphic? focusOutline { get; set; }
    public Color outlineColor { get; set; } = UiStyle.fieldBorder;
    public Color focusedOutlineColor { get; set; } = UiStyle.accentAlt;

    /// <summary>The text. Setting it from code does not call onValueChanged (use <see cref="SetTextAndNotify"/>).</summary>
    public string text
    {
        get => _text;
        set => SetText(Sanitize(value ?? "", false), false);
    }

    public void SetTextWithoutNotify(string value) => SetText(Sanitize(value ?? "", false), false);

    public void SetTextAndNotify(string value) => SetText(Sanitize(value ?? "", false), true);

    public int lineCount => _lineStarts.Count;

    /// <summary>The caret as a character index.</summary>
    public int caretPosition
    {
        get => _caret;
        set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); Activity(); }
    }

    public int selectionAnchorPosition => _anchor;
    public int selectionStart => Math.Min(_caret, _anchor);
    public int selectionEnd => Math.Max(_caret, _anchor);
    public string selectedText => _text.Substring(selectionStart, selectionEnd - selectionStart);

    /// <summary>Selects [start, end) with the caret at <paramref name="end"/>.</summary>
    public void Select(int start, int end)
    {
        _anchor = Math.Clamp(start, 0, _text.Length);
        _caret = Math.Clamp(end, 0, _text.Length);
        Activity();
    }

    public void SelectAll() => Select(0, _text.Length);

    /// <summary>Scroll offsets in canvas units (x right, y down from the first line).</summary>
    public Vector2 scrollPosition => new(_scrollX, _scrollY);

    /// <summary>Focuses the field (as clicking it would).</summary>
    public void ActivateInputField() => UiSystem.SetFocus(this);

    public void DeactivateInputField()
    {
        if (isFocused) UiSystem.SetFocus(null);
    }

    internal override bool WantsKeyboardFocus => true;

    internal override void OnSubmit() => ActivateInputField();
    internal override bool TakesTab => multiLine;

    protected override void Awake()
    {
        base.Awake();
        EnsureView();
    }

    private void EnsureView()
    {
        if (textArea is not null && view is not null) return;
        var go = new GameObject("Text Area", transform);
        RectTransform rt = RectTransform.Of(go);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.SetOffsets(new Vector2(12f, 6f), new Vector2(-12f, -6f));
        go.AddComponent<RectMask2D>();
        InputFieldView v = go.AddComponent<InputFieldView>();
        v.field = this;
        textArea = rt;
        view = v;
    }
}
