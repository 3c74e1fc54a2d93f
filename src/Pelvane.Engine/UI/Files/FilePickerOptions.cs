namespace Pelvane.Engine.UI;

/// <summary>What a file picker shows and allows.</summary>
public sealed class FilePickerOptions
{
    public string title { get; set; } = "ファイルを開く Open a file";
    public string confirmText { get; set; } = "開く Open";
    public string cancelText { get; set; } = "キャンセル";

    /// <summary>The picker's own words (folder links, count line, messages).</summary>
    public FilePickerTexts texts { get; set; } = FilePickerTexts.Default;

    /// <summary>The folder shown first (the user's home folder when empty or missing).</summary>
    public string? startFolder { get; set; }

    /// <summary>The filters to choose from; the first is active at the start.</summary>
    public List<FileFilter> filters { get; } = new();

    /// <summary>Adds an "all files" filter after the others.</summary>
    public bool allFilesFilter { get; set; } = true;

    /// <summary>Extensions never listed (".meta", ".tmp").</summary>
    public List<string> hiddenExtensions { get; } = new();

    /// <summary>Named shortcuts to folders shown at the left; the usual folders of the user when empty.</summary>
    public List<KeyValuePair<string, string>> quickLinks { get; } = new();

    public bool allowMultiple { get; set; }

    /// <summary>Pick folders instead of files (confirming returns the selected folder, or the current one).</summary>
    public bool pickFolders { get; set; }

    /// <summary>List names starting with a dot.</summary>
    public bool showHiddenFiles { get; set; }
}
