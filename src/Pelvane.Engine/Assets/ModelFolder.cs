using System.Diagnostics.CodeAnalysis;

namespace Pelvane.Engine.Assets;

/// <summary>
/// The files next to a model on disk. Only names that stay inside the model's folder are followed: relative names,
/// with "/" or "\" between folders. Absolute paths, drive letters, addresses ("http://..."), ".." steps and links
/// that lead elsewhere are refused, so a model from someone else cannot make the game read other files. Only
/// regular files are opened: a named pipe or a device in the folder is refused without being opened.
/// </summary>
public sealed class ModelFolder : IModelFileSource
{
    private readonly string _root;
    private readonly long _maxBytes;

    /// <param name="folder">The model's folder.</param>
    /// <param name="maxBytes">Largest file handed out.</param>
    public ModelFolder(string folder, long maxBytes = 512L * 1024 * 1024)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        _maxBytes = maxBytes;
    }

    public string folder => _root;

    /// <summary>
    /// Whether <paramref name="reference"/> is a plain relative name: not empty, no control characters, no ":" (drive
    /// letters, addresses), no leading "/", "\" or "~", no ".." step.
    /// </summary>
    public static bool IsPlainRelative(string reference, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(reference)) { why = "an empty name"; return false; }
        foreach (char c in reference)
        {
            if (char.IsControl(c)) { why = "a name with control characters"; return false; }
        }
        if (reference.Contains(':')) { why = reference.Contains("//", StringComparison.Ordinal) ? "a web address" : "an absolute path"; return false; }
        if (reference[0] is '/' or '\\' or '~') { why = "an absolute path"; return false; }
        foreach (string step in reference.Split('/', '\\'))
        {
            if (step == "..") { why = "a path that leaves the model's folder"; return false; }
        }
        return true;
    }

    public bool TryOpen(string reference, [NotNullWhen(true)] out Stream? stream, out string error)
    {
        stream = null;
        reference = reference.Trim();
        if (!IsPlainRelative(reference, out string why))
        {
            error = $"\"{Tokens.Show(reference)}\" is {why}; only files in the model's folder are read";
            return false;
        }
        string relative = reference.Replace('\\', '/');
        string full = Path.GetFullPath(Path.Combine(_root, relative));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
        {
            error = $"\"{Tokens.Show(reference)}\" leaves the model's folder";
            return false;
        }
        try
        {
            if (LeadsThroughLink(full))
            {
                error = $"\"{Tokens.Show(reference)}\" is a link; only files in the model's folder are read";
                return false;
            }
            var info = new FileInfo(full);
            if (!info.Exists)
            {
                error = $"\"{Tokens.Show(reference)}\" was not found next to the model";
                return false;
            }
            // Checked before opening: opening a named pipe would wait for a writer for ever.
            if (!FileKinds.IsRegular(full, out string kind))
            {
                error = $"\"{Tokens.Show(reference)}\" {kind}";
                return false;
            }
            if (info.Length > _maxBytes)
            {
                error = $"\"{Tokens.Show(reference)}\" is larger than {Tokens.Size(_maxBytes)}";
                return false;
            }
            stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"\"{Tokens.Show(reference)}\" cannot be read: {e.Message}";
            return false;
        }
    }

    /// <summary>Whether any step below the model's folder is a symbolic link (which could point anywhere).</summary>
    private bool LeadsThroughLink(string full)
    {
        string rest = full[(_root.Length + 1)..];
        string at = _root;
        foreach (string step in rest.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            at = Path.Combine(at, step);
            var info = new FileInfo(at);
            if (info.Exists && info.LinkTarget is not null) return true;
            var dir = new DirectoryInfo(at);
            if (dir.Exists && dir.LinkTarget is not null) return true;
            if (!info.Exists && !dir.Exists) return false;
        }
        return false;
    }
}
