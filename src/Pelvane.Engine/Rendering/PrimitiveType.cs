/*
 * Names the built-in shapes that Primitives.Create can turn into objects.
 */
namespace Pelvane.Engine;

public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}
