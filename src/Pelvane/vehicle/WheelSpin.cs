using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>Rolls a wheel mesh with the car's speed along its heading (drawing only).</summary>
public sealed class WheelSpin : Behaviour
{
    public Rigidbody? body;
    public float radius = 0.31f;

    /// <summary>+1 for a wheel whose local X points to the car's right, -1 when turned to face left.</summary>
    public float side = 1f;

    private float _angle;

    protected override void Update()
    {
        if (body is null) return;
        float along = Vector3.Dot(body.velocity, body.transform.forward);
        _angle = Mathf.Repeat(_angle + along / radius * Time.deltaTime * Mathf.Rad2Deg * side, 360f);
        transform.localRotation = Quaternion.Euler(0f, side > 0f ? 0f : 180f, 0f) * Quaternion.AngleAxis(_angle, Vector3.UnitX);
    }
}
