/*
 * Adds direction constants, stepping, angle and length helpers to Vector3 and Vector2 as extension
 * members, all computed afresh from their arguments with no state kept.
 */
using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// Conveniences on System.Numerics vectors. The world is left-handed: X right, Y up, Z forward.
/// </summary>
public static class VectorExtensions
{
    extension(Vector3)
    {
        public static Vector3 forward => new(0f, 0f, 1f);
        public static Vector3 back => new(0f, 0f, -1f);
        public static Vector3 right => new(1f, 0f, 0f);
        public static Vector3 left => new(-1f, 0f, 0f);
        public static Vector3 up => new(0f, 1f, 0f);
        public static Vector3 down => new(0f, -1f, 0f);
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;

        /// <summary>Cross product in the left-handed frame (same formula; right × up = forward).</summary>
        public static Vector3 CrossLH(Vector3 a, Vector3 b) => Vector3.Cross(a, b);

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
        {
            Vector3 d = target - current;
            float len = d.Length();
            // Returns the target itself once it is within reach, so a step never overshoots: with
            // maxDelta 3, x = 0 heading for 10 gives 3, and x = 9 gives 10. The zero-length test
            // keeps a negative maxDelta from dividing by zero.
            return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
        }

        /// <summary>Unsigned angle between two vectors in degrees.</summary>
        public static float AngleBetween(Vector3 a, Vector3 b)
        {
            float den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
            if (den < 1e-15f) return 0f;
            // Rounding can push the quotient slightly past 1, where Acos would return NaN.
            float c = Math.Clamp(Vector3.Dot(a, b) / den, -1f, 1f);
            return MathF.Acos(c) * Mathf.Rad2Deg;
        }
    }

    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector3 normalized
        {
            get
            {
                float l = v.Length();
                // Vectors of length 1e-5 or less give zero, so callers cannot count on a unit
                // result.
                return l > 1e-5f ? v / l : Vector3.Zero;
            }
        }
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
    }
}
