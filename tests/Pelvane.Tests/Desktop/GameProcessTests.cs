/*
 * Starts Pelvane.Desktop.dll through dotnet as a separate process and compares its exit code and
 * the start of its error output. Run sets the environment so that the display is the one under
 * test, then waits for the process to end. The display messages belong to Linux, so on other
 * systems the test returns without checking anything.
 */
using System.Diagnostics;
using Xunit;

namespace Pelvane.Tests.Desktop;

/// <summary>The built executable run as the player runs it, for what it must say and do before any window opens.</summary>
public sealed class GameProcessTests
{
    /// <summary>
    /// Exit code 1 means no display and 2 a bad option. The last case has both faults and must
    /// report the option, which shows that options are checked before a display is opened.
    /// </summary>
    [Theory]
    [InlineData(":987", new[] { "--frames", "1" }, 1, "pelvane: no display could be opened (the display \":987\" does not exist or refused the connection).")]
    [InlineData("", new[] { "--frames", "1" }, 1, "pelvane: no display could be opened (DISPLAY is not set).")]
    [InlineData(":987", new[] { "--size", "100000x100000" }, 2, "pelvane: --size needs WIDTHxHEIGHT from 320x240 to 7680x4320")]
    public void TheGameSaysWhatIsWrongAndExitsWithItsCode(string display, string[] args, int exitCode, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        (int code, string errors) = Run(display, args);
        Assert.Equal(exitCode, code);
        Assert.StartsWith(message, errors);
    }

    private static (int code, string errors) Run(string display, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pelvane.Desktop.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        // Removed so that a desktop session running the tests can't offer the game a Wayland
        // display in place of the one given.
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Nothing may be written to the player's own folder, should the game get that far.
        start.Environment["HOME"] = Path.Combine(Path.GetTempPath(), "pelvane-process-" + Guid.NewGuid().ToString("N")[..8]);
        using Process game = Process.Start(start)!;
        // Both streams are read while the process runs; if one were left unread, its pipe could
        // fill up and the game would block until the timeout.
        Task<string> errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(20_000))
        {
            game.Kill(true);
            Assert.Fail("the game did not exit");
        }
        return (game.ExitCode, errors.Result);
    }
}
