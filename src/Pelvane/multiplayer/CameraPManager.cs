using Pelvane.Engine;

namespace Pelvane.Multiplayer;

/// <summary>The room's camera rig: the main camera moves between the normal view's point and the close view's.</summary>
public sealed class CameraPManager : Behaviour
{
    public Transform? pos1, pos2;
    public Transform? maincam;

    /// <summary>The rear-view camera, which the input panel puts on the car.</summary>
    public GameObject? rearCamera;

    public void ToPos1() => Place(pos1);

    public void ToPos2() => Place(pos2);

    private void Place(Transform? point)
    {
        if (maincam is null || point is null) return;
        maincam.SetPositionAndRotation(point.position, point.rotation);
    }
}
