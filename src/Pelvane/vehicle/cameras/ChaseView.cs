using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>
/// The two views of the chase camera. The close view stiffens both dampings by 500, follows at 2 m and 0.2 m,
/// and moves the main camera to the second placement point; the normal view takes the 500 off again, follows at
/// 3 m and 0.5 m, and moves it back to the first point.
/// </summary>
public sealed class ChaseView : Behaviour
{
    public SmoothFollow? follow;
    public Transform? mainCamera;
    public Transform? point1, point2;
    public bool close;

    /// <summary>Switches between the close and the normal view.</summary>
    public void Toggle()
    {
        if (close) Normal();
        else Close();
    }

    public void Close()
    {
        if (follow is null || close) return;
        close = true;
        follow.rotationDamping += 500f;
        follow.heightDamping += 500f;
        follow.distance = 2f;
        follow.height = 0.2f;
        Place(point2);
    }

    public void Normal()
    {
        if (follow is null || !close) return;
        close = false;
        follow.rotationDamping -= 500f;
        follow.heightDamping -= 500f;
        follow.distance = 3f;
        follow.height = 0.5f;
        Place(point1);
    }

    private void Place(Transform? point)
    {
        if (mainCamera is null || point is null) return;
        mainCamera.SetPositionAndRotation(point.position, point.rotation);
    }
}
