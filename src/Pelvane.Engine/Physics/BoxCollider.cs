/*
 * Turns a local centre and size into one physics box in the carrying body's frame; each setter
 * calls Changed so that a live collider is rebuilt.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pelvane.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }

    public Vector3 size { get => _size; set { _size = value; Changed(); } }

    internal override IEnumerable<RigidBodyShape> BuildShapes(Matrix4x4 toBody, bool forDynamicBody)
    {
        ShapeMaths.Decompose(toBody, out _, out var rot, out Vector3 scale);
        // Negative extents lose their sign and flat ones get a minimum thickness: size (2, 0, -1)
        // at scale 1 becomes (2, 0.001, 1).
        Vector3 s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(0.001f));
        Vector3 at = Vector3.Transform(_center, toBody);
        yield return ShapeMaths.Place(new BoxShape(s.X, s.Y, s.Z), at, rot);
    }
}
