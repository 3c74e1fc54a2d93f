namespace Pelvane.Engine.UI;

/// <summary>
/// Opens the file picker: a modal dialog listing the folders and files of a folder, with navigation (up, into
/// folders, a path box), filters, hidden extensions, quick links, single or multiple selection, a title and a
/// confirm-button text. Wait for the returned <see cref="FilePickerResult"/> in a routine, await its task, or pass
/// a callback. Escape or the cancel button cancel.
/// <code>
/// var pick = FilePicker.Show(new FilePickerOptions { title = "モデルを選ぶ", confirmText = "読み込む" });
/// yield return pick;
/// if (!pick.cancelled) Load(pick.path!);
/// </code>
/// </summary>
public static class FilePicker
{
    /// <summary>The dialog open now, or null.</summary>
    public static FilePickerDialog? current { get; internal set; }

    public static FilePickerResult Show(FilePickerOptions options, Action<FilePickerResult>? onDone = null)
    {
        var result = new FilePickerResult(onDone);
        current?.Cancel();
        FilePickerDialog dialog = FilePickerDialog.Create(options, result);
        current = dialog;
        return result;
    }

    /// <summary>The usual folders of the user that exist: home, desktop, documents, pictures, and the file-system roots.</summary>
    public static List<KeyValuePair<string, string>> DefaultQuickLinks(FilePickerTexts? texts = null)
    {
        texts ??= FilePickerTexts.Default;
        var list = new List<KeyValuePair<string, string>>();
        void Add(string name, Environment.SpecialFolder f)
        {
            string p = Environment.GetFolderPath(f);
            if (!string.IsNullOrEmpty(p) && Directory.Exists(p) && list.All(kv => kv.Value != p)) list.Add(new(name, p));
        }
        Add(texts.Home, Environment.SpecialFolder.UserProfile);
        Add(texts.Desktop, Environment.SpecialFolder.DesktopDirectory);
        Add(texts.Documents, Environment.SpecialFolder.MyDocuments);
        Add(texts.Pictures, Environment.SpecialFolder.MyPictures);
        try
        {
            foreach (DriveInfo d in DriveInfo.GetDrives())
            {
                if (d.DriveType is DriveType.Fixed or DriveType.Removable && list.Count < 10 && (OperatingSystem.IsWindows() || d.Name == "/"))
                    list.Add(new(d.Name, d.RootDirectory.FullName));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return list;
    }
}
