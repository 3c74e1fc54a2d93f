using Pelvane.Engine.Desktop;

namespace Pelvane.Testing;

/// <summary>
/// Whether window tests can run here. Without a display they are skipped with the reason; on a CI machine
/// (CI=true) a missing display is a fault of the machine's setup, so they run and fail with the reason instead.
/// </summary>
public static class WindowDisplay
{
    public const string HowToRun = "window tests run under xvfb-run -a -s \"-screen 0 1280x720x24\", as .ci/run does";

    /// <summary>Why no window can be opened, or null when one can.</summary>
    public static string? Missing => DisplayProbe.WhyNot() is { } why ? $"No display could be opened ({why}): {HowToRun}." : null;

    /// <summary>True on a CI machine, where every window test must run.</summary>
    public static bool MustRun => Environment.GetEnvironmentVariable("CI") is { } ci && (ci.Equals("true", StringComparison.OrdinalIgnoreCase) || ci == "1");

    /// <summary>Why the program a window test drives the window with (xdotool, say) cannot be run, or null.</summary>
    public static string? MissingTool(string? tool)
    {
        if (string.IsNullOrEmpty(tool)) return null;
        string[] folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        return folders.Any(f => File.Exists(Path.Combine(f, tool))) ? null : $"{tool} is not installed (on Debian: apt-get install {tool}), as .ci/run installs it.";
    }

    /// <summary>The skip reason for a window test needing <paramref name="tool"/>: null when it runs (it can, or CI).</summary>
    public static string? SkipReason(string? tool = null) => MustRun ? null : Missing ?? MissingTool(tool);

    /// <summary>The failure of a window test on a CI machine without a display or the tool, or null.</summary>
    public static string? Failure(string? tool = null)
        => MustRun && (Missing ?? MissingTool(tool)) is { } why ? $"CI=true but the window tests cannot run. {why}" : null;
}
