using System.Numerics;
using Jitter2.LinearMath;

namespace Pelvane.Engine;

/// <summary>Conversions between System.Numerics and the physics library's types. Both use the same maths
/// conventions, so a rotation means the same turn in either.</summary>
internal static class JitterConvert
{
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 N(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion N(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>A column-vector rotation matrix of the physics library from a rotation.</summary>
    public static JMatrix Matrix(Quaternion q) => JMatrix.CreateFromQuaternion(q.J());
}
