using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// Stops the ALSA library from printing its own diagnostics to the terminal (on a machine without a sound card
/// it writes a dozen lines while the device is probed). Our log says what matters in one line instead.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool s_done;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    public static void Apply()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception)
        {
            // No ALSA library here: nothing will print, nothing to silence.
        }
    }

    // The real handler is variadic; it never reads the extra arguments, which is safe for the C calling convention.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
