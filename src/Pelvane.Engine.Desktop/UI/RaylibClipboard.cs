/*
 * Exchanges text with the system clipboard through raylib, turning an exception into an empty
 * string on read and a logged warning on write.
 */
using Pelvane.Engine.UI;
using Raylib_cs;

namespace Pelvane.Engine.Desktop;

/// <summary>The system clipboard through raylib (GLFW).</summary>
internal sealed unsafe class RaylibClipboard : IClipboard
{
    public string GetText()
    {
        try
        {
            sbyte* p = Raylib.GetClipboardText();
            // Decoding copies the bytes up to the terminating zero, so the result does not depend
            // on the native buffer.
            return p == null ? "" : System.Text.Encoding.UTF8.GetString(System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)p));
        }
        catch (Exception)
        {
            return "";
        }
    }

    public void SetText(string text)
    {
        try
        {
            Raylib.SetClipboardText(text ?? "");
        }
        catch (Exception e)
        {
            Log.Warning($"clipboard: {e.Message}");
        }
    }
}
