using System.Diagnostics;
using Xunit;

namespace Pelvane.Tests.Services;

/// <summary>A D-Bus daemon of the test's own (a session bus no desktop uses), ended with the test.</summary>
public sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;

    public PrivateBus()
    {
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { "--session", "--nofork", "--print-address" }) start.ArgumentList.Add(a);
        _daemon = Process.Start(start)!;
        Address = _daemon.StandardOutput.ReadLine()?.Trim() ?? throw new InvalidOperationException("dbus-daemon printed no address");
    }

    public string Address { get; }

    public void Dispose()
    {
        _daemon.Kill();
        _daemon.WaitForExit();
        _daemon.Dispose();
    }

    public static bool Available => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "dbus-daemon")));
}

/// <summary>A test that starts a D-Bus daemon of its own: skipped where dbus-daemon is not installed.</summary>
public sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        if (!PrivateBus.Available) Skip = "dbus-daemon is not installed";
    }
}
