using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Scenes.Front;

/// <summary>
/// Keeps a camera's viewport on a window's picture frame, so a menu shows a live 3D picture in it; the camera draws
/// only while the frame is on screen.
/// </summary>
public sealed class ViewportFrame : Behaviour
{
    public RectTransform? frame;
    public Camera? cam;

    protected override void LateUpdate()
    {
        if (cam is null || frame is null) return;
        bool shown = frame.gameObject.activeInHierarchy && frame.isLaidOut && Screen.width > 0 && Screen.height > 0;
        cam.enabled = shown;
        if (!shown) return;
        Rect r = frame.screenRect;
        cam.rect = new Rect(r.x / Screen.width, r.y / Screen.height, r.width / Screen.width, r.height / Screen.height);
    }
}
