using Xunit;

namespace Pelvane.Tests.Store;

/// <summary>
/// A test that needs a folder the process cannot write to. As root, permission bits do not stop writes, so there
/// the test is skipped (the other unusable folders, a file where the folder should be among them, still run).
/// </summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "folder permission bits are a Unix test";
        else if (Environment.UserName == "root") Skip = "running as root, where a read-only folder still takes writes";
    }
}
