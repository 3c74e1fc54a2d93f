/*
 * Turns a radius, total height and axis into one physics capsule in the carrying body's frame;
 * each setter calls Changed so that a live collider is rebuilt.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pelvane.Engine;

/// <summary>A capsule of total <see cref="height"/> along local axis <see cref="direction"/> (0 X, 1 Y, 2 Z).</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }
    public float radius { get => _radius; set { _radius = value; Changed(); } }
    public float height { get => _height; set { _height = value; Changed(); } }
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); Changed(); } }

    internal override IEnumerable<RigidBodyShape> BuildShapes(Matrix4x4 toBody, bool forDynamicBody)
    {
        ShapeMaths.Decompose(toBody, out _, out JMatrix rot, out Vector3 scale);
        float along = _direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        // The cross-section must stay round, so the larger of the two scales across the axis sets
        // the radius.
        float across = _direction switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        float r = MathF.Max(0.001f, _radius * across);
        // The shape takes the length between its cap centres, so both caps come off the total
        // height: 2 - 2 * 0.5 = 1 by default. A height below the diameter gives 0, a sphere.
        float length = MathF.Max(0f, _height * along - 2f * r);
        // The physics capsule lies along Y; turn it onto the chosen axis.
        JMatrix axis = _direction switch
        {
            0 => JMatrix.CreateRotationZ(MathF.PI / 2f),
            2 => JMatrix.CreateRotationX(MathF.PI / 2f),
            _ => JMatrix.Identity,
        };
        // The axis turn applies first, in the capsule's own frame, and then the collider's
        // rotation; swapping the factors would tilt rotated capsules wrongly.
        yield return ShapeMaths.Place(new CapsuleShape(r, length), Vector3.Transform(_center, toBody), JMatrix.Multiply(rot, axis));
    }
}
