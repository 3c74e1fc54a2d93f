namespace Pelvane.Engine.UI;

/// <summary>What a folder holds as the file picker shows it: folders first, then files, each by name; or why it could not be read.</summary>
public sealed class FileListing
{
    public FileListing(string directory, IReadOnlyList<FileEntry> entries, string? error)
    {
        this.directory = directory;
        this.entries = entries;
        this.error = error;
    }

    public string directory { get; }
    public IReadOnlyList<FileEntry> entries { get; }

    /// <summary>Null when the folder was read; otherwise a message for the user.</summary>
    public string? error { get; }

    /// <summary>
    /// Lists a folder: folders always, files that match the filter and whose extension is not hidden; names
    /// starting with a dot only with <paramref name="showHidden"/>. Never throws: an unreadable or missing folder
    /// gives an empty listing with an error message, and unreadable entries are skipped.
    /// </summary>
    public static FileListing Read(string directory, FileFilter? filter, IEnumerable<string>? hiddenExtensions = null, bool showHidden = false, bool foldersOnly = false, FilePickerTexts? texts = null)
    {
        string dir;
        try
        {
            dir = Path.GetFullPath(string.IsNullOrWhiteSpace(directory) ? "." : directory);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            return new FileListing(directory, Array.Empty<FileEntry>(), (texts ?? FilePickerTexts.Default).PathNotValid);
        }
        string[] hidden = (hiddenExtensions ?? Array.Empty<string>()).Select(FileFilter.Normalize).ToArray();
        var folders = new List<FileEntry>();
        var files = new List<FileEntry>();
        try
        {
            var info = new DirectoryInfo(dir);
            if (!info.Exists) return new FileListing(dir, Array.Empty<FileEntry>(), (texts ?? FilePickerTexts.Default).FolderMissing);
            var options = new EnumerationOptions { IgnoreInaccessible = true, RecurseSubdirectories = false, AttributesToSkip = 0, ReturnSpecialDirectories = false };
            foreach (FileSystemInfo fsi in info.EnumerateFileSystemInfos("*", options))
            {
                try
                {
                    string name = fsi.Name;
                    if (!showHidden && (name.StartsWith('.') || (fsi.Attributes & FileAttributes.Hidden) != 0)) continue;
                    if (fsi is DirectoryInfo)
                    {
                        folders.Add(new FileEntry(name, fsi.FullName, true, 0, fsi.LastWriteTime));
                        continue;
                    }
                    if (foldersOnly) continue;
                    bool isHidden = false;
                    foreach (string h in hidden)
                        if (name.EndsWith(h, StringComparison.OrdinalIgnoreCase)) { isHidden = true; break; }
                    if (isHidden) continue;
                    if (filter is not null && !filter.Matches(name)) continue;
                    long size = fsi is FileInfo fi ? SafeLength(fi) : 0;
                    files.Add(new FileEntry(name, fsi.FullName, false, size, fsi.LastWriteTime));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Vanished or unreadable entries are left out.
                }
            }
        }
        catch (Exception e) when (e is UnauthorizedAccessException or System.Security.SecurityException)
        {
            return new FileListing(dir, Array.Empty<FileEntry>(), (texts ?? FilePickerTexts.Default).FolderUnreadable);
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            return new FileListing(dir, Array.Empty<FileEntry>(), $"{(texts ?? FilePickerTexts.Default).FolderUnreadable} {e.Message}");
        }
        folders.Sort((a, b) => NaturalCompare(a.name, b.name));
        files.Sort((a, b) => NaturalCompare(a.name, b.name));
        folders.AddRange(files);
        return new FileListing(dir, folders, null);
    }

    private static long SafeLength(FileInfo fi)
    {
        try
        {
            return fi.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Compares names case-insensitively with digit runs by value ("lap2" before "lap10").</summary>
    public static int NaturalCompare(string a, string b)
    {
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            if (char.IsAsciiDigit(a[i]) && char.IsAsciiDigit(b[j]))
            {
                int si = i, sj = j;
                while (i < a.Length && char.IsAsciiDigit(a[i])) i++;
                while (j < b.Length && char.IsAsciiDigit(b[j])) j++;
                ReadOnlySpan<char> na = a.AsSpan(si, i - si).TrimStart('0'), nb = b.AsSpan(sj, j - sj).TrimStart('0');
                if (na.Length != nb.Length) return na.Length.CompareTo(nb.Length);
                int c = na.CompareTo(nb, StringComparison.Ordinal);
                if (c != 0) return c;
                continue;
            }
            int d = char.ToLowerInvariant(a[i]).CompareTo(char.ToLowerInvariant(b[j]));
            if (d != 0) return d;
            i++;
            j++;
        }
        return (a.Length - i).CompareTo(b.Length - j);
    }
}
