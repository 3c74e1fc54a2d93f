using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>
/// The two views of the chase camera, and the main camera kept out of the scenery. The close view stiffens both
/// dampings by 500, follows at 2 m and 0.2 m, and moves the main camera to the second placement point; the normal
/// view takes the 500 off again, follows at 3 m and 0.5 m, and moves it back to the first point.
/// After the rig has followed the car each frame, a sphere is swept from the car to where the main camera should
/// stand; where it meets a rail, a rock face or a wall, the camera comes in along that line to stay on the car's
/// side of it, and eases back out once the way is clear.
/// </summary>
[ExecutionOrder(1010)]
public sealed class ChaseView : Behaviour
{
    /// <summary>
    /// The close view's placement point in the rig's space: with the rig 2 m behind and 0.2 m above the car and
    /// looking at it, this puts the lens 0.8 m above the road and 2.5 m ahead of the car's middle, clear of the
    /// nose of every car of the roster (the longest reaches 2.3 m), looking ahead and a little down.
    /// </summary>
    public static readonly Vector3 ClosePointPosition = new(0f, 1.045f, 4.42f);

    /// <summary>The close view's placement point's angles in the rig's space (degrees).</summary>
    public static readonly Vector3 ClosePointAngles = new(-2f, 0f, 0f);

    public SmoothFollow? follow;
    public Transform? mainCamera;
    public Transform? point1, point2;
    public bool close;

    /// <summary>Radius of the sphere swept to the camera: how far it keeps from a surface.</summary>
    public float clearance = 0.3f;

    /// <summary>Height above the car's origin the sweep starts from (inside its body).</summary>
    public float pivotHeight = 0.75f;

    /// <summary>How fast (m/s) the camera goes back out to its place once the way is clear.</summary>
    public float easeOut = 6f;

    private Vector3 _wanted, _placed;
    private bool _known;
    private float _reach = float.PositiveInfinity;

    /// <summary>Whether the camera stands in from its place this frame because something is in the way.</summary>
    public bool pulledIn { get; private set; }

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

    protected override void LateUpdate()
    {
        if (mainCamera is null || follow?.target is null || mainCamera.parent is not { } rig) return;
        // The camera's place on the rig: where it stood, unless something else (a view switch) moved it since.
        Vector3 local = mainCamera.localPosition;
        if (!_known || local != _placed)
        {
            _wanted = local;
            _known = true;
            _reach = float.PositiveInfinity;
        }

        Vector3 pivot = follow.target.position + Vector3.UnitY * pivotHeight;
        Vector3 wanted = rig.TransformPoint(_wanted);
        Vector3 way = wanted - pivot;
        float full = way.Length();
        float reach = full;
        // A ray first, a little past the camera: where it meets nothing, the camera is clear; only where it meets
        // something does the sphere find how far in the camera must come to keep its distance.
        if (full > 1e-3f && Physics.Raycast(pivot, way, full + clearance)
            && Physics.SphereCast(pivot, clearance, way, out RaycastHit hit, full, sceneryOnly: true))
            reach = hit.distance;
        // In at once, out gently, so a post flashing past does not shake the picture.
        _reach = reach < _reach ? reach : MathF.Min(reach, _reach + easeOut * Time.deltaTime);
        pulledIn = _reach < full - 1e-3f;
        if (pulledIn) mainCamera.position = pivot + way / full * _reach;
        else mainCamera.localPosition = _wanted;
        _placed = mainCamera.localPosition;
    }
}
