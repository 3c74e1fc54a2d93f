using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Scenes.Front;

/// <summary>A slow sweep around a point: the menus' camera, on real time so it moves on a paused clock too.</summary>
public sealed class BackdropCamera : Behaviour
{
    public Vector3 focus;
    public float radius = 7f;
    public float height = 1.6f;
    public float startAngle;

    /// <summary>Degrees either side of the start angle, and the seconds of one sweep there and back.</summary>
    public float sweep = 28f;
    public float period = 40f;

    protected override void LateUpdate()
    {
        float a = (startAngle + sweep * MathF.Sin(Time.unscaledTime * MathF.Tau / period)) * Mathf.Deg2Rad;
        Vector3 eye = focus + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        transform.position = eye;
        transform.rotation = Quaternion.LookRotation(Vector3.Normalize(focus + Vector3.UnitY * 0.5f - eye), Vector3.UnitY);
    }
}
