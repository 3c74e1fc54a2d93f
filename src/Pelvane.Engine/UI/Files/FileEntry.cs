namespace Pelvane.Engine.UI;

/// <summary>A file or folder the file picker lists.</summary>
public readonly record struct FileEntry(string name, string path, bool isDirectory, long size, DateTime modified);
