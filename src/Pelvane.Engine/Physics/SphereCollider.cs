/*
 * Builds a physics sphere from a local centre and radius, calling Changed whenever either is set.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pelvane.Engine;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; scaled by the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }

    public float radius { get => _radius; set { _radius = value; Changed(); } }

    internal override IEnumerable<RigidBodyShape> BuildShapes(Matrix4x4 toBody, bool forDynamicBody)
    {
        ShapeMaths.Decompose(toBody, out _, out var rot, out Vector3 scale);
        // A sphere cannot stretch, so the largest scale wins: radius 0.5 under (1, 3, 2) becomes
        // 1.5. The floor keeps zero or negative radii from reaching the shape.
        float r = MathF.Max(0.001f, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        yield return ShapeMaths.Place(new SphereShape(r), Vector3.Transform(_center, toBody), rot);
    }
}
