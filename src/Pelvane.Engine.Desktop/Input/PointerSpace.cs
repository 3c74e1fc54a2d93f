using System.Numerics;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// From raylib's window coordinates (logical units, origin top left) to the engine's screen pixels (render
/// resolution, origin bottom left).
/// </summary>
internal static class PointerSpace
{
    public static Vector2 ToScreen(Vector2 window, int windowWidth, int windowHeight, int renderWidth, int renderHeight)
    {
        float sx = windowWidth > 0 ? (float)renderWidth / windowWidth : 1f;
        float sy = windowHeight > 0 ? (float)renderHeight / windowHeight : 1f;
        return new Vector2(window.X * sx, renderHeight - window.Y * sy);
    }
}
