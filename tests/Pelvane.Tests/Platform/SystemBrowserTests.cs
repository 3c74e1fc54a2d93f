/*
 * Checks which addresses SystemBrowser.Open passes on and how it builds the process start. The
 * static Starter hook is swapped for one that records the start info and reports success, so no
 * program runs; Dispose puts the previous hook back for later tests.
 */
using System.Diagnostics;
using Pelvane.Engine;
using Pelvane.Platform;
using Xunit;

namespace Pelvane.Tests.Platform;

/// <summary>Only web and mail addresses reach the desktop's opener, as its one argument, and nothing throws.</summary>
public class SystemBrowserTests : IDisposable
{
    private readonly List<ProcessStartInfo> _started = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the hook as it was before
    /// the swap.
    /// </summary>
    private readonly Func<ProcessStartInfo, bool> _before = SystemBrowser.Starter;

    public SystemBrowserTests()
    {
        Log.ToConsole = false;
        SystemBrowser.Starter = s =>
        {
            _started.Add(s);
            return true;
        };
    }

    public void Dispose() => SystemBrowser.Starter = _before;

    [Theory]
    [InlineData("http://127.0.0.1:5000/wiki/index.html", true)]
    [InlineData("https://example.org/stages?a=1&b=2;rm -rf ~", true)]
    [InlineData("mailto:support@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("wiki/index.html", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void OnlyWebAndMailAddressesAreOpened(string url, bool opened)
    {
        SystemBrowser.Open(url);
        Assert.Equal(opened ? 1 : 0, _started.Count);
        // On Windows only the number of starts is checked; the opener's name and arguments below
        // are those of macOS and other systems.
        if (!opened || OperatingSystem.IsWindows()) return;
        ProcessStartInfo start = _started[0];
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        // The whole address is one list entry, so the ";" and spaces in the second case cannot
        // split it. AbsoluteUri also escapes the spaces: "rm -rf ~" becomes "rm%20-rf%20~".
        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(start.ArgumentList));
        Assert.Equal("", start.Arguments);
    }

    [Fact]
    public void AnOpenerThatFailsIsLoggedNotThrown()
    {
        // Replaces the recording hook with one that throws what Process.Start throws for a missing
        // program.
        SystemBrowser.Starter = _ => throw new System.ComponentModel.Win32Exception("no such program");
        SystemBrowser.Open("https://example.org/");
        Assert.Contains(Log.RecentLines(), line => line.Contains("could not open"));
    }
}
