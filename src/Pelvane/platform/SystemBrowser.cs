using System.Diagnostics;
using Pelvane.Engine;

namespace Pelvane.Platform;

/// <summary>
/// Opens an address in the desktop's own browser (or mail program). Only http, https and mailto addresses are
/// opened, handed over as one argument to the desktop's opener (xdg-open on Linux, open on macOS, the shell's file
/// association on Windows); no command line is ever built from the address. A failure is logged, never thrown.
/// </summary>
public static class SystemBrowser
{
    /// <summary>Where addresses go (tests put a recorder here); by default the desktop's opener.</summary>
    public static Action<Uri> Opener { get; set; } = Launch;

    /// <summary>Starts the opener (tests put a recorder here): the program and its one argument.</summary>
    internal static Func<ProcessStartInfo, bool> Starter { get; set; } = Start;

    /// <summary>Opens the address; says whether it was one the game opens.</summary>
    public static bool Open(string url)
    {
        if (!IsOpenable(url, out Uri? address))
        {
            Log.Warning($"browser: not opening \"{url}\": only http, https and mailto addresses are opened");
            return false;
        }
        try
        {
            Opener(address!);
        }
        catch (Exception e)
        {
            Log.Warning($"browser: could not open {address}: {e.Message}");
        }
        return true;
    }

    /// <summary>True for an absolute http, https or mailto address.</summary>
    public static bool IsOpenable(string? url, out Uri? address)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeMailto) return false;
        address = u;
        return true;
    }

    /// <summary>How this desktop opens the address: its opener with the address as its single argument.</summary>
    internal static ProcessStartInfo StartInfoFor(Uri address)
    {
        if (OperatingSystem.IsWindows())
            // The shell's association for the scheme; the address is the "file" opened, not a command line.
            return new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        return start;
    }

    private static void Launch(Uri address)
    {
        try
        {
            if (!Starter(StartInfoFor(address))) Log.Warning($"browser: could not open {address}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Log.Warning($"browser: could not open {address}: {e.Message}");
        }
    }

    private static bool Start(ProcessStartInfo start)
    {
        using Process? p = Process.Start(start);
        return p is not null;
    }
}
