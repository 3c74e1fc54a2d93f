/*
 * Holds a chosen index into options and shows them as a temporary list, built afresh at each
 * opening. Show creates the list on the shared popup canvas with a full-screen blocker behind it,
 * and Hide destroys it; picking a row, clicking the blocker, Escape, and disabling or destroying
 * the control all end in Hide. The value setters and the rows go through Set, which clamps the
 * index, updates the caption and may notify. After editing options directly, call
 * RefreshShownValue, as AddOptions and ClearOptions do.
 */
using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// A button that shows the chosen option and opens a list of <see cref="options"/> to choose from (on the popup
/// layer, below the control or above it when there is no room; scrolling when long). Clicking outside the list
/// or Escape closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    private GameObject? _popup;

    public List<DropdownOption> options { get; } = new();

    public UiEvent<int> onValueChanged { get; } = new();

    /// <summary>The text showing the chosen option.</summary>
    public Text? captionText { get; set; }

    /// <summary>Rows visible before the list scrolls.</summary>
    public int maxVisibleItems { get; set; } = 7;

    public float itemHeight { get; set; } = 44f;

    /// <summary>
    /// Tests for destruction too, because the list lives outside this object and can be destroyed
    /// without Hide running.
    /// </summary>
    public bool isExpanded => _popup is not null && !_popup.IsDestroyed;

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (string t in texts) options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    private void Set(int v, bool notify)
    {
        // With 5 options, 9 becomes 4; onValueChanged fires only if the clamped index differs from
        // the held one.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        if (captionText is not null) captionText.text = options.Count > 0 ? options[Math.Clamp(_value, 0, options.Count - 1)].text : "";
    }

    protected override void Start() => RefreshShownValue();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (isExpanded) Hide();
        else Show();
    }

    /// <summary>
    /// Passing null works only while OnPointerClick does not read its argument.
    /// </summary>
    internal override void OnSubmit() => OnPointerClick(null!);

    protected override void OnDisable()
    {
        base.OnDisable();
        // The list is not a child of this control, so it would stay open without this.
        Hide();
    }

    protected override void OnDestroy() => Hide();

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (isExpanded || options.Count == 0) return;
        Canvas layer = PopupLayer.Canvas;
        // Brings screenRect up to date before the list is placed from it; dividing by the scale
        // then turns screen pixels into canvas units.
        UiSystem.UpdateLayout();
        float s = layer.ComputeScale(Screen.width, Screen.height);
        Rect me = rectTransform.screenRect;
        var root = new GameObject("Dropdown List", layer.transform);
        _popup = root;
        RectTransform rr = RectTransform.Of(root);
        rr.anchorMin = Vector2.Zero;
        rr.anchorMax = Vector2.One;
        rr.sizeDelta = Vector2.Zero;

        // The blocker: a click anywhere else closes the list.
        Image blocker = Ui.Image(rr, null, new Color(0f, 0f, 0f, 0f));
        blocker.rectTransform.Fill();
        blocker.gameObject.name = "Blocker";
        blocker.gameObject.AddComponent<ClickRelay>().onClick = Hide;

        int rows = Math.Min(options.Count, Math.Max(1, maxVisibleItems));
        float pad = 6f;
        float listH = rows * itemHeight + pad * 2f;
        float w = me.width / s, x = me.x / s;
        float below = me.y / s, above = (Screen.height - me.yMax) / s;
        // Opens downwards if the list fits there or there is at least as much room as above. Seven
        // rows of 44 need 320; with 200 below and 300 above, the list opens upwards, cut to 292.
        // The cut stops at one row plus padding, 56.
        bool down = below >= listH + 8f || below >= above;
        listH = MathF.Min(listH, MathF.Max(itemHeight + pad * 2f, (down ? below : above) - 8f));
        float y = down ? me.y / s - listH - 4f : me.yMax / s + 4f;

        Image panel = Ui.Panel(rr, UiStyle.panelLight, UiStyle.controlRadius, true);
        panel.gameObject.name = "List";
        RectTransform prt = panel.rectTransform;
        prt.anchorMin = prt.anchorMax = Vector2.Zero;
        prt.pivot = Vector2.Zero;
        prt.anchoredPosition = new Vector2(x, y);
        prt.sizeDelta = new Vector2(w, listH);

        ScrollRect list = Ui.ScrollList(panel, 0f, new Padding(0f, 0f, 0f, 0f));
        list.rectTransform.Fill(pad, pad, pad, pad);
        for (int i = 0; i < options.Count; i++)
        {
            // A copy for each row, as the click handlers would otherwise share the loop variable
            // and see its final value.
            int index = i;
            bool chosen = i == _value;
            Button item = Ui.Button(list.content!, options[i].text, () => { Set(index, true); Hide(); },
                chosen ? UiStyle.accent : new Color(1f, 1f, 1f, 0f), shadow: false);
            item.gameObject.name = "Item " + i;
            var le = item.gameObject.AddComponent<LayoutElement>();
            le.preferredHeight = itemHeight;
            Text? label = item.GetComponentInChildren<Text>();
            if (label is not null)
            {
                label.alignment = TextAnchor.MiddleLeft;
                label.bold = chosen;
                label.rectTransform.Fill(14f, 0f, 10f, 0f);
            }
            if (!chosen)
            {
                ColorBlock cb = item.colors;
                cb.highlightedColor = new Color(1f, 1f, 1f, 1f);
                item.colors = cb;
                item.gameObject.AddComponent<HoverFill>().target = item.targetGraphic;
            }
        }
        layer.modal = true;
        // Rows need their sizes before one is selected or the list is scrolled. The scroll
        // position runs from 1 at the first option to 0 at the last: index 10 of 20 options gives
        // 1 - 10 / 19, about 0.47.
        UiSystem.UpdateLayout();
        if (UiSystem.navigating && list.content!.transform.childCount > _value)
            UiSystem.Select(list.content.transform.GetChild(_value).gameObject.GetComponent<Button>());
        // Show the chosen row.
        if (_value >= rows) list.verticalNormalizedPosition = 1f - (float)_value / Math.Max(1, options.Count - 1);
        UiSystem.PushEscapeHandler(this, Hide);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        UiSystem.RemoveEscapeHandler(this);
        if (_popup is null) return;
        GameObject p = _popup;
        // Cleared before the destroy, so a nested Hide stops at the null check; that check also
        // keeps a dropdown without a list from resetting the shared modal flag.
        _popup = null;
        if (!p.IsDestroyed) DestroyImmediate(p);
        PopupLayer.Canvas.modal = false;
        if (UiSystem.navigating) UiSystem.Select(this);
    }
}
