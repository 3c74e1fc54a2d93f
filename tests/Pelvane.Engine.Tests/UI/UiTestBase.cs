using System.Numerics;
using Pelvane.Engine.UI;

namespace Pelvane.Engine.Tests.UI;

/// <summary>A headless 1280×720 host with pointer helpers (screen pixels, origin bottom left).</summary>
public abstract class UiTestBase
{
    protected readonly HeadlessHost Host;

    protected UiTestBase(int width = 1280, int height = 720)
    {
        Log.ToConsole = false;
        Host = new HeadlessHost(1f / 60f, width, height);
        UiSystem.clipboard = new MemoryClipboard();
    }

    protected InjectedInput In => Host.Input;

    /// <summary>Runs one frame with the mouse at a point and the button held or not.</summary>
    protected void Mouse(float x, float y, bool down)
    {
        In.Mouse(new Vector2(x, y), down);
        Host.Frame();
    }

    protected void Click(Vector2 p)
    {
        Mouse(p.X, p.Y, false);
        Mouse(p.X, p.Y, true);
        Mouse(p.X, p.Y, false);
    }

    protected static Vector2 Center(Component c) => RectTransform.Of(c.gameObject).screenRect.center;

    /// <summary>Lays out now (as the frame does) so rectangles can be read.</summary>
    protected static void Layout() => UiSystem.UpdateLayout(Screen.width, Screen.height);

    protected static string[] Errors() => Log.RecentLines().Where(l => l.StartsWith("[error]")).ToArray();
}
