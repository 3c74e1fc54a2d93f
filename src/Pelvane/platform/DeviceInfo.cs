namespace Pelvane.Platform;

/// <summary>Facts about the machine the game runs on.</summary>
public static class DeviceInfo
{
    /// <summary>The platform's short name as reports carry it: "linux", "windows", "osx", or "unknown".</summary>
    public static string PlatformName =>
        OperatingSystem.IsLinux() ? "linux"
        : OperatingSystem.IsWindows() ? "windows"
        : OperatingSystem.IsMacOS() ? "osx"
        : OperatingSystem.IsFreeBSD() ? "freebsd"
        : "unknown";
}
