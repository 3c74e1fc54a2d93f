using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>Shows the frame around the rear view exactly while the rear-view camera is on.</summary>
public sealed class MirrorFrame : Behaviour
{
    public Camera? mirror;
    public GameObject? frame;

    protected override void LateUpdate()
    {
        if (mirror is not null && frame is not null && frame.activeSelf != mirror.enabled) frame.SetActive(mirror.enabled);
    }
}
