/*
 * Shows a modal dialog that lists one folder at a time and hands the chosen paths, or null on
 * cancel, to a result object. Create builds the controls, reads the start folder and registers the
 * escape handler. Navigate then replaces the listing whenever the folder or filter changes, and
 * resets the selection with it. LateUpdate polls the listing, selection and scroll position every
 * frame and writes them into a small pool of row objects, so changes to that state need no redraw
 * call. Entry indices tie these parts together and mean something only for the current listing.
 * Close and OnDestroy share one flag, so the result completes once.
 */
using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// The file picker's dialog (see <see cref="FilePicker"/>). Its state can be driven from code too: navigate,
/// select, confirm, cancel. The list shows only the rows in view, so folders of thousands of files open at once.
/// </summary>
public sealed class FilePickerDialog : UIBehaviour
{
    /// <summary>
    /// Vertical distance between row tops. The scroll height, first visible row and row positions
    /// are all computed from it, so every row must keep the same height.
    /// </summary>
    private const float RowHeight = 40f;
    private FilePickerOptions _options = new();
    private FilePickerResult? _result;
    private readonly List<FileFilter> _filters = new();
    /// <summary>
    /// Indices into the current listing's entries, not paths, so the set must be emptied whenever
    /// the listing is replaced.
    /// </summary>
    private readonly HashSet<int> _selected = new();
    /// <summary>
    /// Fixed end of a range selection, or -1 when there is none yet.
    /// </summary>
    private int _anchorIndex = -1;
    /// <summary>
    /// Starts as an empty listing rather than null, so the public properties can be read before the
    /// first Navigate.
    /// </summary>
    private FileListing _listing = new("", Array.Empty<FileEntry>(), null);
    /// <summary>
    /// Row pool: it grows to fill the view, and surplus rows are deactivated instead of destroyed.
    /// </summary>
    private readonly List<FilePickerRow> _rows = new();
    private RectTransform? _viewport, _content;
    private ScrollRect? _scroll;
    private InputField? _path;
    private Text? _message, _count;
    private Button? _confirm;
    private Dropdown? _filterDropdown;
    /// <summary>
    /// Set by whichever of Close and OnDestroy runs first; the other then does nothing.
    /// </summary>
    private bool _closed;

    public string currentDirectory => _listing.directory;
    public IReadOnlyList<FileEntry> entries => _listing.entries;
    public string? error => _listing.error;
    public int filterIndex { get; private set; }
    public IReadOnlyList<FileFilter> filters => _filters;

    /// <summary>The message line (errors, hints).</summary>
    public string message => _message?.text ?? "";

    /// <summary>Indices of the selected entries, in order.</summary>
    public IReadOnlyList<int> selection => _selected.OrderBy(i => i).ToArray();

    /// <summary>
    /// The order matters: BuildUi reads the options and filters, and Navigate fills the controls
    /// BuildUi made.
    /// </summary>
    internal static FilePickerDialog Create(FilePickerOptions o, FilePickerResult result)
    {
        Canvas canvas = Ui.Modal("File Picker", PopupLayer.SortingOrder - 50);
        FilePickerDialog d = canvas.gameObject.AddComponent<FilePickerDialog>();
        d._options = o;
        d._result = result;
        d._filters.AddRange(o.filters);
        // Guarantees at least one filter. With none, the clamps in Navigate and SetFilter would
        // get an upper bound of -1 and throw.
        if (o.allFilesFilter || d._filters.Count == 0) d._filters.Add(FileFilter.AllFiles(o.texts.AllFiles));
        d.BuildUi(canvas);
        string start = o.startFolder ?? "";
        // A blank or missing start folder falls back to the user's profile, and if the platform
        // reports none, to the working directory.
        if (string.IsNullOrWhiteSpace(start) || !Directory.Exists(start)) start = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(start)) start = Directory.GetCurrentDirectory();
        d.Navigate(start);
        UiSystem.PushEscapeHandler(d, d.Cancel);
        return d;
    }

    private void BuildUi(Canvas canvas)
    {
        Image panel = Ui.Panel(canvas, UiStyle.panel, UiStyle.radius, true, "Dialog").Fill(70f, 40f, 70f, 40f);
        panel.color = panel.color.WithAlpha(1f);
        Ui.Text(panel, _options.title, 30f, UiStyle.text, TextAnchor.MiddleLeft, true, "Title").Place(AnchorPreset.StretchTop, 0f, -16f, -48f, 44f);

        Button up = Ui.Button(panel, "", Up, UiStyle.button, 26f, false).Place(AnchorPreset.TopLeft, 24f, -72f, 52f, 46f);
        up.gameObject.name = "Up";
        Image chevron = Ui.Image(up, UiTextures.Chevron, UiStyle.text, "Arrow").Place(AnchorPreset.Center, 0f, 2f, 34f, 34f);
        chevron.raycastTarget = false;
        // The chevron texture points down, so half a turn makes it point up.
        chevron.transform.localEulerAngles = new Vector3(0f, 0f, 180f);
        _path = Ui.InputField(panel, _options.texts.PathPlaceholder);
        _path.Place(AnchorPreset.StretchTop, 20f, -72f, -152f, 46f);
        _path.onSubmit.AddListener(PathEntered);

        // Quick links at the left.
        RectTransform left = Ui.Object(panel, "Quick Links");
        left.anchorMin = Vector2.Zero;
        left.anchorMax = new Vector2(0f, 1f);
        left.SetOffsets(new Vector2(24f, 136f), new Vector2(254f, -134f));
        ScrollRect links = Ui.ScrollList(left, 4f);
        // Links given in the options replace the default ones; the two sets are not merged.
        List<KeyValuePair<string, string>> quick = _options.quickLinks.Count > 0 ? _options.quickLinks : FilePicker.DefaultQuickLinks(_options.texts);
        foreach (var (name, folder) in quick)
        {
            string target = folder;
            Button b = Ui.Button(links.content!, name, () => Navigate(target), new Color(1f, 1f, 1f, 0.05f), 19f, false).Height(40f);
            b.gameObject.name = "Link " + name;
            if (b.GetComponentInChildren<Text>() is { } t) { t.alignment = TextAnchor.MiddleLeft; t.bold = false; t.rectTransform.Fill(12f, 0f, 6f, 0f); }
        }

        // The list.
        Image listBg = Ui.Panel(panel, UiStyle.panelDark, UiStyle.controlRadius, false, "List").Fill(270f, 134f, 24f, 136f);
        RectTransform root = Ui.Object(listBg, "Scroll");
        root.Fill(6f, 6f, 6f, 6f);
        // An invisible graphic over the whole list area gives the pointer something to hit between
        // and below the rows, so scroll events can reach the ScrollRect on the same object.
        Image hit = root.gameObject.AddComponent<Image>();
        hit.color = new Color(0f, 0f, 0f, 0f);
        _scroll = root.gameObject.AddComponent<ScrollRect>();
        _viewport = Ui.Object(root, "Viewport");
        _viewport.Fill(0f, 0f, 10f, 0f);
        _viewport.gameObject.AddComponent<RectMask2D>();
        _content = Ui.Object(_viewport, "Content");
        // Anchors and pivot sit at the top edge, so the content's anchored Y equals the distance
        // scrolled down, which LateUpdate relies on. The height stays zero until LateUpdate sets
        // it.
        _content.anchorMin = new Vector2(0f, 1f);
        _content.anchorMax = new Vector2(1f, 1f);
        _content.pivot = new Vector2(0.5f, 1f);
        _content.sizeDelta = Vector2.Zero;
        RectTransform track = Ui.Object(root, "Indicator Track");
        track.Place(AnchorPreset.StretchRight, -1f, 0f, 5f, -8f);
        Image bar = Ui.Panel(track, new Color(1f, 1f, 1f, 0.28f), 2.5f, false, "Indicator");
        bar.raycastTarget = false;
        _scroll.viewport = _viewport;
        _scroll.content = _content;
        _scroll.verticalIndicator = bar.rectTransform;

        // Bottom bar.
        _filterDropdown = Ui.Dropdown(panel, _filters.Select(f => f.ToString()), 0, SetFilter);
        _filterDropdown.Place(AnchorPreset.BottomLeft, 24f, 24f, 420f, 50f);
        _message = Ui.Text(panel, "", 19f, new Color(1f, 0.62f, 0.45f), TextAnchor.MiddleLeft, false, "Message");
        _message.rectTransform.anchorMin = Vector2.Zero;
        _message.rectTransform.anchorMax = new Vector2(1f, 0f);
        _message.rectTransform.SetOffsets(new Vector2(274f, 92f), new Vector2(-340f, 128f));
        _count = Ui.Text(panel, "", 17f, UiStyle.textDim, TextAnchor.MiddleRight, false, "Count");
        _count.Place(AnchorPreset.BottomRight, -28f, 92f, 300f, 36f);
        Button cancel = Ui.Button(panel, _options.cancelText, Cancel, UiStyle.button, 22f).Place(AnchorPreset.BottomRight, -234f, 24f, 190f, 50f);
        cancel.gameObject.name = "Cancel";
        _confirm = Ui.Button(panel, _options.confirmText, Confirm, UiStyle.accent, 22f).Place(AnchorPreset.BottomRight, -24f, 24f, 190f, 50f);
        _confirm.gameObject.name = "Confirm";
    }

    private void SetMessage(string s)
    {
        if (_message is not null) _message.text = s;
    }

    // ---- navigation and selection -----------------------------------------------------------------

    public void Navigate(string directory)
    {
        // No filter is needed when picking folders, since the listing then leaves files out.
        FileFilter? filter = _options.pickFolders ? null : _filters[Math.Clamp(filterIndex, 0, _filters.Count - 1)];
        // A failed read also replaces the listing: it comes back empty with an error, which goes
        // to the message line below.
        _listing = FileListing.Read(directory, filter, _options.hiddenExtensions, _options.showHiddenFiles, _options.pickFolders, _options.texts);
        // The old indices would point at unrelated entries of the new listing.
        _selected.Clear();
        _anchorIndex = -1;
        SetMessage(_listing.error ?? "");
        // Shows the full path that Read resolved, without raising the box's change events.
        _path?.SetTextWithoutNotify(_listing.directory);
        if (_content is not null) _content.anchoredPosition = Vector2.Zero;
        if (_count is not null)
        {
            int dirs = _listing.entries.Count(e => e.isDirectory);
            _count.text = string.Format(_options.texts.CountFormat, dirs, _listing.entries.Count - dirs);
        }
    }

    public void Up()
    {
        // The trailing separator is trimmed first, because the parent of "/a/b/" would otherwise
        // come out as "/a/b". At a root there is no parent and nothing happens.
        string? parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(_listing.directory));
        if (!string.IsNullOrEmpty(parent)) Navigate(parent);
    }

    /// <summary>
    /// Reads the folder again, which also drops the selection and scrolls to the top.
    /// </summary>
    public void Refresh() => Navigate(_listing.directory);

    public void SetFilter(int index)
    {
        // Must be stored before Refresh, because Navigate picks the filter by this index.
        filterIndex = Math.Clamp(index, 0, _filters.Count - 1);
        _filterDropdown?.SetValueWithoutNotify(filterIndex);
        Refresh();
    }

    private void PathEntered(string typed)
    {
        string p = typed.Trim();
        // "~/models" becomes the profile folder followed by "/models".
        if (p.StartsWith('~')) p = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + p[1..];
        // A folder is opened, while an existing file is picked at once, whatever the current
        // filter says.
        if (Directory.Exists(p)) Navigate(p);
        else if (File.Exists(p) && !_options.pickFolders) Close(new[] { Path.GetFullPath(p) });
        else
        {
            // Navigating to a path that does not exist is how its error message gets shown. An
            // empty box lists the working directory.
            Navigate(p);
        }
    }

    /// <summary>Selects an entry: alone, toggled in (<paramref name="additive"/>), or a range from the last one (<paramref name="range"/>); the last two only with multiple selection.</summary>
    public void Select(int index, bool additive = false, bool range = false)
    {
        if (index < 0 || index >= _listing.entries.Count) return;
        if (!_options.allowMultiple) { additive = false; range = false; }
        // With the anchor at 3, a range click on 6 selects 3, 4, 5 and 6. The anchor stays at 3,
        // so a following range click on 1 gives 1 to 3. Without an anchor this falls through to an
        // ordinary selection.
        if (range && _anchorIndex >= 0)
        {
            if (!additive) _selected.Clear();
            int a = Math.Min(_anchorIndex, index), b = Math.Max(_anchorIndex, index);
            for (int i = a; i <= b; i++) _selected.Add(i);
            return;
        }
        if (additive)
        {
            // Remove returns false when the index was not selected, so this toggles it.
            if (!_selected.Remove(index)) _selected.Add(index);
        }
        else
        {
            _selected.Clear();
            _selected.Add(index);
        }
        _anchorIndex = index;
        // Clears a hint left by Confirm but keeps a read error visible.
        SetMessage(_listing.error ?? "");
    }

    /// <summary>Opens a folder or picks a file, as a double click does.</summary>
    public void Activate(int index)
    {
        if (index < 0 || index >= _listing.entries.Count) return;
        FileEntry e = _listing.entries[index];
        // Folders are opened here even when folders are being picked; choosing one goes through
        // Confirm.
        if (e.isDirectory) Navigate(e.path);
        else Close(new[] { e.path });
    }

    internal void RowClicked(int index, int clickCount)
    {
        if (clickCount >= 2)
        {
            Activate(index);
            return;
        }
        bool ctrl = Input.KeyHeldIgnoringFocus(KeyCode.LeftControl) || Input.KeyHeldIgnoringFocus(KeyCode.RightControl);
        bool shift = Input.KeyHeldIgnoringFocus(KeyCode.LeftShift) || Input.KeyHeldIgnoringFocus(KeyCode.RightShift);
        Select(index, ctrl, shift);
    }

    /// <summary>Confirms the selection (opening a single selected folder instead, when picking files).</summary>
    public void Confirm()
    {
        var chosen = new List<string>();
        // The selection is sorted, so paths come out in list order, not click order.
        foreach (int i in selection)
        {
            FileEntry e = _listing.entries[i];
            // Keeps only the wanted kind: with a folder and two files selected, picking files
            // returns the two files.
            if (e.isDirectory == _options.pickFolders) chosen.Add(e.path);
        }
        if (chosen.Count == 0)
        {
            if (_options.pickFolders)
            {
                // With nothing selected, the folder being shown is itself the choice, unless it
                // could not be read.
                if (_listing.error is null) chosen.Add(_listing.directory);
            }
            else if (_selected.Count == 1 && _listing.entries[_selected.First()].isDirectory)
            {
                Navigate(_listing.entries[_selected.First()].path);
                return;
            }
        }
        if (chosen.Count == 0)
        {
            SetMessage(_options.pickFolders ? _options.texts.ChooseFolder : _options.texts.ChooseFile);
            return;
        }
        if (!_options.allowMultiple && chosen.Count > 1) chosen.RemoveRange(1, chosen.Count - 1);
        Close(chosen);
    }

    public void Cancel() => Close(null);

    private void Close(IReadOnlyList<string>? chosen)
    {
        if (_closed) return;
        // Set before the result completes and the object is destroyed, so a nested Cancel or the
        // later OnDestroy returns early.
        _closed = true;
        UiSystem.RemoveEscapeHandler(this);
        // Cleared before completing, so that code reacting to the result can open another picker
        // without its registration being wiped here.
        if (ReferenceEquals(FilePicker.current, this)) FilePicker.current = null;
        _result?.Complete(chosen);
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        // Past this check the dialog was destroyed without Close, so the result is completed as
        // cancelled; otherwise its waiter would never finish.
        if (_closed) return;
        _closed = true;
        UiSystem.RemoveEscapeHandler(this);
        if (ReferenceEquals(FilePicker.current, this)) FilePicker.current = null;
        _result?.Complete(null);
    }

    // ---- the visible rows --------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        if (_content is null || _viewport is null) return;
        int n = _listing.entries.Count;
        float total = n * RowHeight;
        if (_content.sizeDelta.Y != total) _content.sizeDelta = new Vector2(0f, total);
        // At least one row high, even while the viewport has no height yet.
        float viewH = MathF.Max(RowHeight, _viewport.rect.height);
        // Clamped because the content may stand outside its range; a list shorter than the view
        // gives 0.
        float offset = Math.Clamp(_content.anchoredPosition.Y, 0f, MathF.Max(0f, total - viewH));
        int first = (int)MathF.Floor(offset / RowHeight);
        // Rows cut off at both edges need more than the view's height suggests: a view of 520
        // scrolled by 20 touches rows 0 to 13, which is 14, while 520 / 40 is 13. Adding 2 gives
        // 15, one to spare.
        int need = (int)MathF.Ceiling(viewH / RowHeight) + 2;
        while (_rows.Count < need) _rows.Add(MakeRow());
        for (int k = 0; k < _rows.Count; k++)
        {
            FilePickerRow row = _rows[k];
            int i = first + k;
            // Hides pool rows left over from a taller view and rows past the last entry.
            bool show = k < need && i < n;
            if (row.gameObject.activeSelf != show) row.gameObject.SetActive(show);
            // An index of -1 makes Select and Activate ignore the row.
            if (!show) { row.index = -1; continue; }
            RectTransform rt = row.rectTransform;
            rt.anchoredPosition = new Vector2(0f, -i * RowHeight);
            FileEntry e = _listing.entries[i];
            row.index = i;
            row.label!.text = e.name;
            row.detail!.text = e.isDirectory ? "" : FormatSize(e.size);
            row.icon!.texture = e.isDirectory ? UiTextures.FolderIcon : UiTextures.FileIcon;
            bool sel = _selected.Contains(i);
            // Selection wins over hover, and hover over the faint stripe on even rows.
            row.background!.color = sel ? UiStyle.accent.WithAlpha(0.85f) : row.hovered ? new Color(1f, 1f, 1f, 0.08f) : new Color(1f, 1f, 1f, i % 2 == 0 ? 0.025f : 0f);
        }
    }

    private FilePickerRow MakeRow()
    {
        Image bg = Ui.Panel(_content!, new Color(1f, 1f, 1f, 0f), 7f, false, "Row");
        RectTransform rt = bg.rectTransform;
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        // Two units less than the row pitch leave a gap between neighbours.
        rt.sizeDelta = new Vector2(0f, RowHeight - 2f);
        FilePickerRow row = bg.gameObject.AddComponent<FilePickerRow>();
        row.dialog = this;
        row.background = bg;
        row.icon = Ui.Image(bg, UiTextures.FileIcon, Color.white, "Icon").Place(AnchorPreset.Left, 8f, 0f, 28f, 28f);
        row.icon.raycastTarget = false;
        row.label = Ui.Text(bg, "", 20f, UiStyle.text, TextAnchor.MiddleLeft, false, "Name");
        row.label.rectTransform.Fill(46f, 0f, 120f, 0f);
        row.label.horizontalOverflow = HorizontalWrapMode.Overflow;
        // File names are shown literally, so one containing tags is not read as markup.
        row.label.supportRichText = false;
        row.detail = Ui.Text(bg, "", 17f, UiStyle.textDim, TextAnchor.MiddleRight, false, "Size");
        row.detail.Place(AnchorPreset.Right, -10f, 0f, 110f, RowHeight);
        return row;
    }

    public static string FormatSize(long bytes)
    {
        if (bytes < 1024) return $"{bytes} B";
        double v = bytes / 1024.0;
        string[] units = { "KB", "MB", "GB", "TB" };
        int u = 0;
        // Stops at TB, so larger sizes just show a bigger number. 5242880 bytes start as 5120 KB
        // and become 5 MB after one step.
        while (v >= 1024.0 && u < units.Length - 1) { v /= 1024.0; u++; }
        // One decimal below 100 and none from there on: 1536 bytes give 1.5 KB, 153600 give 150
        // KB.
        return v >= 100 ? $"{v:F0} {units[u]}" : $"{v:F1} {units[u]}";
    }
}
