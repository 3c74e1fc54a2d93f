using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pelvane.Engine;

/// <summary>Splits an affine matrix into a proper rotation, per-axis scale and translation for placing shapes.</summary>
internal static class ShapeMaths
{
    public static void Decompose(Matrix4x4 m, out Vector3 translation, out JMatrix rotation, out Vector3 scale)
    {
        Vector3 ax = new(m.M11, m.M12, m.M13), ay = new(m.M21, m.M22, m.M23), az = new(m.M31, m.M32, m.M33);
        scale = new Vector3(ax.Length(), ay.Length(), az.Length());
        translation = new Vector3(m.M41, m.M42, m.M43);
        Vector3 x = scale.X > 1e-9f ? ax / scale.X : Vector3.UnitX;
        Vector3 y = scale.Y > 1e-9f ? ay / scale.Y : Vector3.UnitY;
        // Rebuild an orthonormal, right-turning frame; a mirror shows as a flipped Z, which a symmetric shape ignores.
        Vector3 z = Vector3.Normalize(Vector3.Cross(x, y));
        y = Vector3.Cross(z, x);
        rotation = JMatrix.FromColumns(x.J(), y.J(), z.J());
    }

    /// <summary>Places a shape defined around its own origin at a point and turn of the body.</summary>
    public static RigidBodyShape Place(RigidBodyShape shape, Vector3 translation, JMatrix rotation)
    {
        bool identity = rotation.M11 > 0.99999f && rotation.M22 > 0.99999f && rotation.M33 > 0.99999f;
        if (identity && translation.LengthSquared() < 1e-12f) return shape;
        return new TransformedShape(shape, translation.J(), rotation);
    }
}
