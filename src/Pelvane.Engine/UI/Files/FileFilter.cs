namespace Pelvane.Engine.UI;

/// <summary>A named set of file extensions for the file picker ("Images": .png, .jpg); no extensions means all files.</summary>
public sealed class FileFilter
{
    public FileFilter(string name, params string[] extensions)
    {
        this.name = name;
        this.extensions = extensions.Select(Normalize).Where(e => e.Length > 1).ToArray();
    }

    public string name { get; }

    /// <summary>Extensions with their dot, lower case (".png").</summary>
    public IReadOnlyList<string> extensions { get; }

    public bool isAllFiles => extensions.Count == 0;

    public static FileFilter AllFiles(string name = "すべてのファイル All files") => new(name);

    public bool Matches(string fileName)
    {
        if (isAllFiles) return true;
        foreach (string e in extensions)
            if (fileName.EndsWith(e, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    internal static string Normalize(string e)
    {
        e = e.Trim();
        if (e.StartsWith("*.", StringComparison.Ordinal)) e = e[1..];
        if (!e.StartsWith('.')) e = "." + e;
        return e.ToLowerInvariant();
    }

    public override string ToString() => isAllFiles ? name : $"{name} ({string.Join(", ", extensions.Select(x => "*" + x))})";
}
