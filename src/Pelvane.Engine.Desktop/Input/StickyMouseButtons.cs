using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// Catches mouse clicks whose press and release both fall between two polls (a touchpad tap-to-click, a quick
/// click), which raylib misses: it reads the buttons only as held at poll time. GLFW, underneath raylib, can keep
/// such a press ("sticky mouse buttons") until it is asked for. raylib does not export GLFW's functions, so the two
/// needed are looked up in the library's full symbol table, which the Linux build of raylib keeps; where they cannot
/// be found (other systems, a stripped library) <see cref="Available"/> is false and clicks are read as before.
/// </summary>
internal static unsafe class StickyMouseButtons
{
    private const int StickyMouseButtonsMode = 0x00033003;
    private const int GlfwPress = 1;

    private static bool _looked;
    private static delegate* unmanaged<nint, int, int, void> _setInputMode;
    private static delegate* unmanaged<nint, int, int> _getMouseButton;

    public static bool Available => _getMouseButton != null;

    /// <summary>Switches sticky buttons on for the open window; false when this build of raylib does not allow it.</summary>
    public static bool Enable()
    {
        if (!_looked)
        {
            _looked = true;
            try
            {
                Resolve();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                Log.Warning($"quick clicks cannot be latched: {e.Message}");
            }
        }
        nint window = (nint)Raylib.GetWindowHandle();
        if (_setInputMode == null || window == 0) return false;
        _setInputMode(window, StickyMouseButtonsMode, 1);
        return true;
    }

    /// <summary>
    /// True when the button is held, or was pressed since the last call even if it is up again (a press is kept
    /// until it is read once).
    /// </summary>
    public static bool PressedSinceLastAsked(int button)
    {
        nint window = (nint)Raylib.GetWindowHandle();
        return _getMouseButton != null && window != 0 && _getMouseButton(window, button) == GlfwPress;
    }

    private static void Resolve()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out nint raylib)) return;
        if (!NativeLibrary.TryGetExport(raylib, "InitWindow", out nint initWindow)) return;
        string? path = LibraryPath(initWindow);
        if (path is null) return;
        string[] names = { "InitWindow", "glfwSetInputMode", "glfwGetMouseButton" };
        Dictionary<string, ulong> at = ElfSymbols.Functions(File.ReadAllBytes(path), names);
        if (!names.All(at.ContainsKey)) return;
        // Where the library was loaded: an exported function's address less its value in the table.
        nint load = initWindow - (nint)at["InitWindow"];
        _setInputMode = (delegate* unmanaged<nint, int, int, void>)(load + (nint)at["glfwSetInputMode"]);
        _getMouseButton = (delegate* unmanaged<nint, int, int>)(load + (nint)at["glfwGetMouseButton"]);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName, FileBase, SymbolName, SymbolAddress;
    }

    /// <summary>The file a loaded function comes from (the C library's dladdr).</summary>
    private static string? LibraryPath(nint function)
    {
        if (!NativeLibrary.TryLoad("libc.so.6", out nint libc) || !NativeLibrary.TryGetExport(libc, "dladdr", out nint dladdr)) return null;
        DlInfo info;
        int ok = ((delegate* unmanaged<nint, DlInfo*, int>)dladdr)(function, &info);
        return ok != 0 && info.FileName != 0 ? Marshal.PtrToStringUTF8(info.FileName) : null;
    }
}
