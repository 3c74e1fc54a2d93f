using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// A chase camera: after everything has moved, turns its heading toward the target's heading by
/// <see cref="rotationDamping"/> × frame time and its height toward the target's height + <see cref="height"/>
/// by <see cref="heightDamping"/> × frame time, places itself <see cref="distance"/> behind the target along that
/// heading, and looks at the target. Larger dampings are stiffer; from 1 / frame time up it follows rigidly.
/// It jumps into place behind each new target.
/// </summary>
[ExecutionOrder(1000)]
public sealed class SmoothFollow : Behaviour
{
    public Transform? target;
    public float distance = 3f;
    public float height = 0.5f;
    public float rotationDamping = 3f;
    public float heightDamping = 2f;

    private Transform? _followed;

    protected override void LateUpdate()
    {
        if (target is null) return;
        // A new target is taken up at once: easing in from wherever the camera stood would show the ground
        // from below for the first second.
        if (target != _followed)
        {
            _followed = target;
            Snap();
            return;
        }
        float dt = Time.deltaTime;
        float wantedAngle = target.eulerAngles.Y;
        float wantedHeight = target.position.Y + height;
        float angle = Mathf.LerpAngle(transform.eulerAngles.Y, wantedAngle, rotationDamping * dt);
        float y = Mathf.Lerp(transform.position.Y, wantedHeight, heightDamping * dt);
        Quaternion heading = Quaternion.Euler(0f, angle, 0f);
        Vector3 p = target.position - Vector3.Transform(Vector3.UnitZ, heading) * distance;
        p.Y = y;
        transform.position = p;
        transform.LookAt(target.position);
    }

    /// <summary>Jumps straight to the followed place (after a teleport or at the start).</summary>
    public void Snap()
    {
        if (target is null) return;
        Quaternion heading = Quaternion.Euler(0f, target.eulerAngles.Y, 0f);
        Vector3 p = target.position - Vector3.Transform(Vector3.UnitZ, heading) * distance;
        p.Y = target.position.Y + height;
        transform.position = p;
        transform.LookAt(target.position);
    }
}
