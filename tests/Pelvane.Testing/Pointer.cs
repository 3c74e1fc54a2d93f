using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Engine.UI;
using Raylib_cs;

namespace Pelvane.Testing;

/// <summary>Where a player would put the mouse to hit a UI object, and the injected clicks and keys that do it.</summary>
public static class Pointer
{
    /// <summary>The middle of a laid-out UI object in window pixels (origin top left, as the system reports the mouse).</summary>
    public static Vector2 WindowPoint(RectTransform rt)
    {
        Rect r = rt.screenRect;
        if (r.width <= 0f || r.height <= 0f) throw new InvalidOperationException($"{rt.gameObject.name} is not laid out on the screen ({r})");
        return new Vector2(r.x + r.width * 0.5f, Screen.height - (r.y + r.height * 0.5f));
    }

    public static void Click(GameObject uiObject) => InjectedDevices.Click(WindowPoint(uiObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"{uiObject.name} has no RectTransform")));

    /// <summary>Presses the mouse on a UI object and keeps it down (an on-screen pedal held).</summary>
    public static void Hold(GameObject uiObject)
    {
        InjectedDevices.MoveMouse(WindowPoint(uiObject.GetComponent<RectTransform>()!));
        InjectedDevices.MouseDown(MouseButton.Left);
    }
}
