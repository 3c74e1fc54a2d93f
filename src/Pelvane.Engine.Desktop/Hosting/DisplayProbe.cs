using System.Runtime.InteropServices;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// Whether the window can be opened, asked before the window library tries: on Linux the window library talks to
/// an X server, and given a display that does not exist it brings the process down instead of failing. The probe
/// opens and closes a connection to the display named by DISPLAY through the X library itself (which reads the
/// same variable and the same authority file), on a worker thread with a time limit, as a display on another
/// machine may not answer at all.
/// </summary>
public static class DisplayProbe
{
    /// <summary>How long a display may take to accept the connection.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private const string XLibrary = "libX11.so.6";

    /// <summary>The display last opened: asked again, it is taken as still there, so no second connection is made.</summary>
    private static string? _opened;

    /// <summary>Null when a display can be opened; otherwise why not, for the player.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (display is not null && display == _opened) return null;
        string? why = Probe(display);
        if (why is null) _opened = display;
        return why;
    }

    private static string? Probe(string? display)
    {
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set, and the game's window needs an X display (Xwayland under Wayland)";
        }
        if (!NativeLibrary.TryLoad(XLibrary, out IntPtr library)) return $"the X library ({XLibrary}) is not installed";
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(NativeLibrary.GetExport(library, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<CloseDisplay>(NativeLibrary.GetExport(library, "XCloseDisplay"));
            Task<bool> attempt = Task.Run(() =>
            {
                IntPtr connection = open(IntPtr.Zero);
                if (connection == IntPtr.Zero) return false;
                close(connection);
                return true;
            });
            if (!attempt.Wait(Patience)) return $"the display \"{display}\" did not answer within {Patience.TotalSeconds:0} s";
            return attempt.Result ? null : $"the display \"{display}\" does not exist or refused the connection";
        }
        catch (EntryPointNotFoundException)
        {
            return $"the X library ({XLibrary}) cannot open displays";
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr OpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CloseDisplay(IntPtr connection);
}
